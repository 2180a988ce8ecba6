using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;

namespace Game;

/// <summary>
/// Builds the character: a humanoid rig of 19 bones standing 1.83 tall on its root (feet at the root's origin,
/// facing +z), 14 primitive body parts in skin, cloth, hair and shoe groups, an animator with the shared state
/// machine, and a ragdoll of 11 rigid bodies joined with cone and hinge limits. The ragdoll bodies start
/// kinematic with their colliders off; the root carries a trigger capsule on the "Character" layer.
/// </summary>
public static class CharacterTemplate
{
    /// <summary>The resource path the template is registered under.</summary>
    public const string Path = "Characters/Character";

    /// <summary>Name of the layer characters are on.</summary>
    public const string LayerName = "Character";

    public static readonly Color DefaultSkin = Color.FromHex("#F2C29B");
    public static readonly Color DefaultCloth = Color.FromHex("#8C8C96");
    public static readonly Color DefaultHair = Color.FromHex("#4A3222");
    public static readonly Color DefaultShoes = Color.FromHex("#2B2B33");

    /// <summary>Registers the template under <see cref="Path"/> (again is harmless).</summary>
    public static Template Register() => Templates.Register(Path, Build);

    /// <summary>Instantiates the registered template, registering it first if needed.</summary>
    public static SceneObject Create(Transform? parent = null) =>
        (Templates.TryLoad(Path, out var t) ? t : Register()).Instantiate(parent);

    private static SceneObject Build()
    {
        var root = new SceneObject("Character") { Layer = Layers.GetOrAdd(LayerName) };
        var rig = new HumanRig();

        SceneObject Bone(HumanBone bone, Transform parent, Vector3 local)
        {
            var o = new SceneObject(bone.ToString(), parent) { Layer = root.Layer };
            o.Transform.LocalPosition = local;
            rig.Bind(bone, o.Transform);
            return o;
        }

        var hips = Bone(HumanBone.Hips, root.Transform, new Vector3(0f, 0.95f, 0f));
        var spine = Bone(HumanBone.Spine, hips.Transform, new Vector3(0f, 0.1f, 0f));
        var chest = Bone(HumanBone.Chest, spine.Transform, new Vector3(0f, 0.2f, 0f));
        var neck = Bone(HumanBone.Neck, chest.Transform, new Vector3(0f, 0.2f, 0f));
        var head = Bone(HumanBone.Head, neck.Transform, new Vector3(0f, 0.06f, 0f));
        var limbs = new Dictionary<HumanBone, SceneObject>();
        foreach (var (side, s) in new[] { ("Left", -1f), ("Right", 1f) })
        {
            var upperArm = Bone(Parse(side + "UpperArm"), chest.Transform, new Vector3(s * 0.21f, 0.17f, 0f));
            var lowerArm = Bone(Parse(side + "LowerArm"), upperArm.Transform, new Vector3(0f, -0.28f, 0f));
            Bone(Parse(side + "Hand"), lowerArm.Transform, new Vector3(0f, -0.25f, 0f));
            var upperLeg = Bone(Parse(side + "UpperLeg"), hips.Transform, new Vector3(s * 0.1f, -0.05f, 0f));
            var lowerLeg = Bone(Parse(side + "LowerLeg"), upperLeg.Transform, new Vector3(0f, -0.42f, 0f));
            var foot = Bone(Parse(side + "Foot"), lowerLeg.Transform, new Vector3(0f, -0.42f, 0f));
            Bone(Parse(side + "Toes"), foot.Transform, new Vector3(0f, -0.04f, 0.13f));
            limbs[Parse(side + "UpperArm")] = upperArm;
            limbs[Parse(side + "LowerArm")] = lowerArm;
            limbs[Parse(side + "UpperLeg")] = upperLeg;
            limbs[Parse(side + "LowerLeg")] = lowerLeg;
            limbs[Parse(side + "Foot")] = foot;
        }

        // What is drawn.
        Part(hips, PrimitiveKind.Box, new Vector3(0.3f, 0.18f, 0.19f), Vector3.Zero, BodyPartGroup.Cloth);
        Part(spine, PrimitiveKind.Box, new Vector3(0.34f, 0.46f, 0.2f), new Vector3(0f, 0.23f, 0f), BodyPartGroup.Cloth);
        Part(head, PrimitiveKind.Sphere, new Vector3(0.27f), new Vector3(0f, 0.13f, 0f), BodyPartGroup.Skin);
        var hair = new SceneObject("Hair", head.Transform) { Layer = root.Layer };
        Part(hair, PrimitiveKind.Sphere, new Vector3(0.29f, 0.17f, 0.29f), new Vector3(0f, 0.21f, -0.02f), BodyPartGroup.Hair);
        foreach (var side in new[] { "Left", "Right" })
        {
            Part(limbs[Parse(side + "UpperArm")], PrimitiveKind.Capsule, new Vector3(0.1f, 0.3f, 0.1f), new Vector3(0f, -0.14f, 0f), BodyPartGroup.Cloth);
            Part(limbs[Parse(side + "LowerArm")], PrimitiveKind.Capsule, new Vector3(0.085f, 0.34f, 0.085f), new Vector3(0f, -0.16f, 0f), BodyPartGroup.Skin);
            Part(limbs[Parse(side + "UpperLeg")], PrimitiveKind.Capsule, new Vector3(0.14f, 0.46f, 0.14f), new Vector3(0f, -0.21f, 0f), BodyPartGroup.Cloth);
            Part(limbs[Parse(side + "LowerLeg")], PrimitiveKind.Capsule, new Vector3(0.11f, 0.44f, 0.11f), new Vector3(0f, -0.21f, 0f), BodyPartGroup.Cloth);
            Part(limbs[Parse(side + "Foot")], PrimitiveKind.Box, new Vector3(0.11f, 0.07f, 0.25f), new Vector3(0f, -0.025f, 0.05f), BodyPartGroup.Shoes);
        }

        // The ragdoll: one body per major part, each joined to the part it hangs from.
        var hipsBody = Body(hips, 10f, Box(hips, new Vector3(0.3f, 0.18f, 0.19f), Vector3.Zero));
        var spineBody = Body(spine, 20f, Box(spine, new Vector3(0.32f, 0.46f, 0.2f), new Vector3(0f, 0.23f, 0f)));
        // A round head would roll about for long once down; a box with rounded-off size settles.
        Body(head, 5f, Box(head, new Vector3(0.22f, 0.25f, 0.24f), new Vector3(0f, 0.12f, 0f))).AngularDamping = 0.2f;
        Join(spine, hipsBody, JointKind.Cone, Vector3.UnitY, swing: 25f, low: -20f, high: 20f);
        Join(head, spineBody, JointKind.Cone, Vector3.UnitY, swing: 35f, low: -45f, high: 45f);
        foreach (var side in new[] { "Left", "Right" })
        {
            var upperArm = limbs[Parse(side + "UpperArm")];
            var lowerArm = limbs[Parse(side + "LowerArm")];
            var upperLeg = limbs[Parse(side + "UpperLeg")];
            var lowerLeg = limbs[Parse(side + "LowerLeg")];
            // Light arms lying on the ground rock on their round sides for long; they get more damping.
            var upperArmBody = Body(upperArm, 2.5f, Capsule(upperArm, 0.05f, 0.3f, new Vector3(0f, -0.14f, 0f)));
            upperArmBody.AngularDamping = 0.2f;
            var lowerArmBody = Body(lowerArm, 1.5f, Capsule(lowerArm, 0.045f, 0.32f, new Vector3(0f, -0.16f, 0f)));
            lowerArmBody.AngularDamping = 0.2f;

            // Arms fold over the body when it lands; they must not sink through it.
            upperArmBody.CollidesWithinGroup = true;
            lowerArmBody.CollidesWithinGroup = true;
            var upperLegBody = Body(upperLeg, 7f, Capsule(upperLeg, 0.07f, 0.44f, new Vector3(0f, -0.21f, 0f)));
            Body(lowerLeg, 4f, Capsule(lowerLeg, 0.055f, 0.48f, new Vector3(0f, -0.23f, 0f)));
            Join(upperArm, spineBody, JointKind.Cone, -Vector3.UnitY, swing: 85f, low: -60f, high: 60f);
            Join(lowerArm, upperArmBody, JointKind.Hinge, Vector3.UnitX, swing: 0f, low: -140f, high: 5f);
            Join(upperLeg, hipsBody, JointKind.Cone, -Vector3.UnitY, swing: 70f, low: -30f, high: 30f);
            Join(lowerLeg, upperLegBody, JointKind.Hinge, Vector3.UnitX, swing: 0f, low: -5f, high: 140f);
        }

        // Joint limits keep the limbs apart; contacts between the parts would only cost time.
        foreach (var b in root.GetComponentsInChildren<RigidBody>(includeInactive: true))
        {
            b.CollisionGroup = root.InstanceId;
        }

        var trigger = root.AddComponent<CapsuleCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 0.3f;
        trigger.Height = 1.8f;
        trigger.Center = new Vector3(0f, 0.9f, 0f);

        var animator = root.AddComponent<Animator>();
        animator.Rig = rig;
        animator.StateMachine = CharacterAnimations.Machine;
        root.AddComponent<RagdollHelper>().ForceRigidbody = hipsBody;
        root.AddComponent<AnimationBehaviour>();
        var look = root.AddComponent<CharacterLook>();
        look.SetMaterial(BodyPartGroup.Skin, DefaultSkin);
        look.SetMaterial(BodyPartGroup.Cloth, DefaultCloth);
        look.SetMaterial(BodyPartGroup.Hair, DefaultHair);
        look.SetMaterial(BodyPartGroup.Shoes, DefaultShoes);
        return root;
    }

    private static HumanBone Parse(string name) => Enum.Parse<HumanBone>(name);

    // The description, and a renderer on a child placed at the part's centre with its shared mesh.
    private static void Part(SceneObject o, PrimitiveKind kind, Vector3 size, Vector3 center, BodyPartGroup group)
    {
        var p = o.AddComponent<BodyPartShape>();
        p.Kind = kind;
        p.Size = size;
        p.Center = center;
        p.Group = group;
        var (mesh, scale) = BodyPartMeshes.For(kind, size);
        var view = new SceneObject(o.Name + ".Mesh", o.Transform) { Layer = o.Layer };
        view.Transform.LocalPosition = center;
        view.Transform.LocalScale = scale;
        view.AddComponent<MeshRenderer>().Mesh = mesh;
        p.Renderer = view.GetComponent<MeshRenderer>();
    }

    private static Collider Box(SceneObject o, Vector3 size, Vector3 center)
    {
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.Center = center;
        return c;
    }

    private static Collider Capsule(SceneObject o, float radius, float height, Vector3 center)
    {
        var c = o.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        c.Center = center;
        return c;
    }

    // Animated from the start: kinematic, collider off, so the parts never enter the simulation until hit.
    private static RigidBody Body(SceneObject o, float mass, Collider collider)
    {
        collider.Enabled = false;
        var b = o.AddComponent<RigidBody>();
        b.Mass = mass;
        b.IsKinematic = true;
        b.AngularDamping = 0.1f;
        b.Friction = 0.6f;
        b.ContinuousCollision = true;

        // A body lying still but for a slow rock is at rest: let the whole ragdoll sleep then.
        b.SleepThreshold = (0.3f, 0.8f);
        b.SleepDelay = 0.5f;
        return b;
    }

    private static void Join(SceneObject o, RigidBody to, JointKind kind, Vector3 axis, float swing, float low, float high)
    {
        var j = o.AddComponent<BodyJoint>();
        j.ConnectedBody = to;
        j.Kind = kind;
        j.Axis = axis;
        j.SwingLimit = swing;
        j.LowLimit = low;
        j.HighLimit = high;
    }
}
