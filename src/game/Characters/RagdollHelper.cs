using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;

namespace Game;

/// <summary>
/// Switches a humanoid between its animator and physics. While animated, every body part's rigid body is
/// kinematic and its colliders are off (so the parts cost nothing in the simulation); switched on, physics takes
/// over and the animator stops. Switched off again, the pose is recorded, the animator is told which side to get
/// up from, and the parts blend from the recorded pose into the animation while the root turns to match the
/// direction in which the body lay.
/// </summary>
public class RagdollHelper : Component
{
    public RagdollState state = RagdollState.animated;
    public float ragdollToAnimatorBlendTime = 0.5f;
    public float animatorToGetUpTransitionTime = 0.05f;
    public float ragdollingEndTime = -100f;
    public Vector3 ragdolledHipPosition;
    public Vector3 ragdolledHeadPosition;
    public Vector3 ragdolledFeetPosition;
    public List<BodyPart> bodyParts = [];

    private readonly Dictionary<HumanBone, Transform> _bodyBones = [];
    private RigidBody _forceRigidbody = null!;
    private float _mass;
    private Animator? _animator;
    private RigidBody[] _rigidbodies = [];
    private Collider[] _colliders = [];

    /// <summary>Raised when a ragdoll is switched on.</summary>
    public static event Action<RagdollHelper>? Ragdolled;

    /// <summary>Raised when a blend back to animation has finished.</summary>
    public static event Action<RagdollHelper>? RagdollDisabled;

    /// <summary>The body part that takes the hit.</summary>
    public RigidBody ForceRigidbody
    {
        get => _forceRigidbody;
        set => _forceRigidbody = value;
    }

    /// <summary>Sum of the masses of all rigid bodies, known from the first frame on.</summary>
    public float Mass => _mass;

    /// <summary>The animator of this object, or else the nearest one on an ancestor; looked up once.</summary>
    public Animator? Animator => _animator ??= GetComponent<Animator>() ?? GetComponentInParent<Animator>();

    public RigidBody[] Rigidbodies => _rigidbodies;

    /// <summary>True unless the character is animated. Switching on works only from animated, off only from ragdolled.</summary>
    public bool RagdollEnabled
    {
        get => state != RagdollState.animated;
        set
        {
            if (value)
            {
                TurnOn();
            }
            else
            {
                TurnOff();
            }
        }
    }

    /// <summary>The transform of a humanoid bone of the rig, cached; null when the rig lacks it.</summary>
    public Transform? GetBoneTransform(HumanBone boneId)
    {
        if (!_bodyBones.TryGetValue(boneId, out var t))
        {
            t = Animator?.GetBoneTransform(boneId);
            if (t is null)
            {
                return null;
            }

            _bodyBones[boneId] = t;
        }

        return t;
    }

    /// <summary>Every body's kinematic flag becomes <paramref name="newValue"/>; every solid collider is on exactly when it is false.</summary>
    public void setKinematic(bool newValue)
    {
        foreach (var rb in _rigidbodies)
        {
            rb.IsKinematic = newValue;
        }

        foreach (var c in _colliders)
        {
            c.Enabled = !newValue;
        }
    }

    /// <summary>True once a ragdoll that came to rest has been taken out of the simulation by <see cref="PutToRest"/>.</summary>
    public bool IsAtRest { get; private set; }

    /// <summary>
    /// Takes a ragdoll out of the simulation once every one of its bodies is asleep: the bodies turn kinematic and
    /// the colliders go off, so they cost nothing in the physics step, and the transforms keep the pose the
    /// ragdoll came to rest in. A ragdoll still moving (or not a ragdoll) is left as it is.
    /// </summary>
    /// <returns>True when the ragdoll has left the simulation now.</returns>
    public bool PutToRest()
    {
        if (state != RagdollState.ragdolled || IsAtRest)
        {
            return false;
        }

        foreach (var rb in _rigidbodies)
        {
            if (!rb.IsSleeping)
            {
                return false;
            }
        }

        setKinematic(true);
        IsAtRest = true;
        return true;
    }

    public void Reset()
    {
        RagdollEnabled = false;
        state = RagdollState.animated;
    }

    protected override void OnStart()
    {
        _rigidbodies = [.. GetComponentsInChildren<RigidBody>()];
        _colliders = [.. GetComponentsInChildren<Collider>().Where(c => !c.IsTrigger)];
        setKinematic(true);
        foreach (var rb in _rigidbodies)
        {
            bodyParts.Add(new BodyPart { transform = rb.Transform });
            _mass += rb.Mass;
        }
    }

    protected override void OnAfterAnimation()
    {
        if (state != RagdollState.blendToAnim)
        {
            return;
        }

        var t = World.Time.Now;
        if (t <= ragdollingEndTime + animatorToGetUpTransitionTime)
        {
            TurnRootToRagdolledDirection();
        }

        var blend = (float)Math.Clamp(1.0 - ((t - ragdollingEndTime - animatorToGetUpTransitionTime) / ragdollToAnimatorBlendTime), 0.0, 1.0);

        // The end time is kept as a float, so the frame that lands on the end can miss it by rounding alone.
        if (blend < 1e-4f)
        {
            blend = 0f;
        }
        var hips = GetBoneTransform(HumanBone.Hips);
        foreach (var part in bodyParts)
        {
            if (part.transform == Transform)
            {
                continue;
            }

            if (part.transform == hips)
            {
                part.transform.Position = Vector3.Lerp(part.transform.Position, part.storedPosition, blend);
            }

            part.transform.Rotation = Quaternion.Slerp(part.transform.Rotation, part.storedRotation, blend);
        }

        if (blend == 0f)
        {
            state = RagdollState.animated;
            RagdollDisabled?.Invoke(this);
        }
    }

    private Vector3 BonePosition(HumanBone bone) => GetBoneTransform(bone)?.Position ?? Transform.Position;

    private void TurnOn()
    {
        if (state != RagdollState.animated)
        {
            return;
        }

        setKinematic(false);
        if (Animator is { } a)
        {
            a.Enabled = false;
        }

        state = RagdollState.ragdolled;
        Ragdolled?.Invoke(this);
    }

    private void TurnOff()
    {
        if (state != RagdollState.ragdolled)
        {
            return;
        }

        setKinematic(true);
        IsAtRest = false;
        ragdollingEndTime = (float)World.Time.Now;
        if (Animator is { } a)
        {
            a.Enabled = true;
        }

        state = RagdollState.blendToAnim;
        foreach (var part in bodyParts)
        {
            part.storedRotation = part.transform.Rotation;
            part.storedPosition = part.transform.Position;
        }

        ragdolledFeetPosition = 0.5f * (BonePosition(HumanBone.LeftToes) + BonePosition(HumanBone.RightToes));
        ragdolledHeadPosition = BonePosition(HumanBone.Head);
        ragdolledHipPosition = BonePosition(HumanBone.Hips);

        var hips = GetBoneTransform(HumanBone.Hips);
        if (hips is not null && hips.Forward.Y > 0f)
        {
            Animator?.SetFloat("GetUpFromBack", 1f);
        }
        else
        {
            Animator?.SetFloat("GetUpFromBelly", 1f);
        }
    }

    private void TurnRootToRagdolledDirection()
    {
        var ragdolledDirection = MathUtil.Flat(ragdolledHeadPosition - ragdolledFeetPosition);
        var animatedFeet = 0.5f * (BonePosition(HumanBone.LeftFoot) + BonePosition(HumanBone.RightFoot));
        var animatedDirection = MathUtil.Flat(BonePosition(HumanBone.Head) - animatedFeet);
        Transform.Rotation *= MathUtil.FromToRotation(animatedDirection, ragdolledDirection);
    }
}
