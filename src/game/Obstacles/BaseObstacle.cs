using System.Collections;
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game;

/// <summary>
/// An obstacle with a trigger collider. A character of the "Character" layer touching it is announced through
/// <see cref="CollidedWithCharacter"/>, with the direction from the obstacle to the character and the impact
/// force; something tagged "NonBreakable" (a car) touching it breaks it, unless it is non-breakable itself:
/// the solid model is swapped for fragments thrown apart by an explosion impulse, and the obstacle is destroyed
/// three seconds later.
/// </summary>
public class BaseObstacle : Component, IObstacle
{
    private const float ExplosionRadius = 2f;
    private const float DestroyDelay = 3f;

    private ObstacleType _obstacleType = ObstacleType.BaseObstacle;
    private int _collisionLayer;
    private SceneObject? _solidObject;
    private SceneObject? _fragmentsParent;
    private float _breakingForce = 40f;
    private float _impactForce = 50f;
    private bool _broken;

    /// <summary>A character touched an obstacle: the character, the unit direction from the obstacle to it, and the force.</summary>
    public static event Action<CharacterBehaviour, Vector3, float>? CollidedWithCharacter;

    /// <summary>Raised once, when the obstacle breaks.</summary>
    public event Action? Broken;

    /// <summary>Raised with <see cref="CollidedWithCharacter"/>, on the obstacle that the character touched.</summary>
    public event Action? TouchedCharacter;

    public ObstacleType ObstacleType
    {
        get => _obstacleType;
        set => _obstacleType = value;
    }

    public int CollisionLayer
    {
        get => _collisionLayer;
        set => _collisionLayer = value;
    }

    /// <summary>The intact model, hidden when broken.</summary>
    public SceneObject? SolidObject
    {
        get => _solidObject;
        set => _solidObject = value;
    }

    /// <summary>Parent of the fragment pieces (each with a rigid body), shown when broken.</summary>
    public SceneObject? FragmentsParent
    {
        get => _fragmentsParent;
        set => _fragmentsParent = value;
    }

    /// <summary>Explosion force on the fragments; 40 by default.</summary>
    public float BreakingForce
    {
        get => _breakingForce;
        set => _breakingForce = value;
    }

    /// <summary>Force passed with <see cref="CollidedWithCharacter"/>; 50 by default.</summary>
    public float ImpactForce
    {
        get => _impactForce;
        set => _impactForce = value;
    }

    public bool IsBroken => _broken;

    public virtual void Initialize()
    {
    }

    public virtual void Dispose()
    {
    }

    /// <summary>Swaps the model for its fragments and throws them apart; once only.</summary>
    public virtual void Break()
    {
        if (_broken)
        {
            return;
        }

        _broken = true;
        Broken?.Invoke();
        _solidObject?.SetActive(false);
        if (_fragmentsParent is { } fragments)
        {
            fragments.SetActive(true);
            var point = fragments.Transform.Position;
            if (GetComponent<Collider>() is { } collider)
            {
                var extents = collider.Bounds.Extents;
                point.Y -= extents.Y * 0.5f;
                point.Z -= extents.Z;
            }

            foreach (var body in fragments.GetComponentsInChildren<RigidBody>())
            {
                body.AddExplosionForce(_breakingForce, point, ExplosionRadius, 0f);

                // A little spin of its own, so every piece tumbles as it flies.
                body.AddTorque(new Vector3(Rand.Range(-6f, 6f), Rand.Range(-6f, 6f), Rand.Range(-6f, 6f)), ForceMode.VelocityChange);
            }
        }

        StartRoutine(DestroyLater());
    }

    /// <summary>Adds what is wrong with the scene values to <paramref name="problems"/>.</summary>
    internal virtual void Validate(SetupProblems problems)
    {
        problems.RequireNonNegative(this, nameof(_impactForce), _impactForce);
        problems.RequireNonNegative(this, nameof(_breakingForce), _breakingForce);
        var trigger = false;
        foreach (var c in SceneObject.GetComponents<Collider>())
        {
            trigger |= c.IsTrigger;
        }

        problems.Require(this, "trigger collider", "none", trigger, "an obstacle needs a trigger collider on its own object");
    }

    protected virtual void OnContact(Collider other)
    {
        var o = other.SceneObject;
        if (o.Layer == Layers.NameToLayer(GameLayers.Character) && o.GetComponent<CharacterBehaviour>() is { } c)
        {
            CollidedWithCharacter?.Invoke(c, HitDirection(o.Transform.Position), _impactForce);
            TouchedCharacter?.Invoke();
        }
        else if (o.CompareTag(GameLayers.NonBreakableTag) && !SceneObject.CompareTag(GameLayers.NonBreakableTag))
        {
            Break();
        }
    }

    protected override void OnTriggerEnter(Collider other) => OnContact(other);

    /// <summary>Announces a hit as an obstacle's trigger does (tests, tools).</summary>
    internal static void RaiseCollided(CharacterBehaviour character, Vector3 hitDir, float force) =>
        CollidedWithCharacter?.Invoke(character, hitDir, force);

    /// <summary>
    /// The unit direction from the obstacle to a character standing at <paramref name="characterPosition"/>: across the
    /// ground, tilted up by <see cref="HitLift"/>. Characters stand on their feet while obstacles hit at body height, so the
    /// straight line between the two would drive the ragdoll into the road instead of sending it flying.
    /// </summary>
    public Vector3 HitDirection(Vector3 characterPosition)
    {
        var d = characterPosition - Transform.Position;
        d.Y = 0f;
        d = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Transform.Forward;
        return Vector3.Normalize(d + new Vector3(0f, HitLift, 0f));
    }

    /// <summary>Upward part of the hit direction before normalising (0.45: about 24° above the ground).</summary>
    public const float HitLift = 0.45f;

    private IEnumerator DestroyLater()
    {
        yield return Wait.Seconds(DestroyDelay);
        SceneObject.Destroy();
    }
}
