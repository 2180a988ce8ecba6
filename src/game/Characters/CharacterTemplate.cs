using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;

namespace Game;

/// <summary>
/// Builds the character: a humanoid rig of 19 bones standing <see cref="Height"/> tall on its root (feet at the
/// root's origin, facing +z), 14 body parts in skin, cloth, hair, shoe and eye groups with a chain of lower
/// detail meshes each (<see cref="CharacterDetail"/>), an animator with the shared state machine, a blob shadow
/// under the hips, and a ragdoll of 11 rigid bodies joined with cone and hinge limits. The ragdoll bodies start
/// kinematic with their colliders off; the root carries a trigger capsule on the "Character" layer.
/// </summary>
public static class CharacterTemplate
{
    /// <summary>The resource path the template is registered under.</summary>
    public const string Path = "Characters/Character";

    /// <summary>Name of the layer characters are on.</summary>
    public const string LayerName = "Character";

    /// <summary>From the soles to the top of the hair, in world units.</summary>
    public const float Height = 1.56f;

    public static readonly Color DefaultSkin = Color.FromHex("#FFD1AC");
    public static readonly Color DefaultCloth = Color.FromHex("#FF8A3D");
    public static readonly Color DefaultHair = Color.FromHex("#5B3A24");
    public static readonly Color DefaultShoes = Color.FromHex("#2E2E3A");
    public static readonly Color DefaultEyes = Color.FromHex("#1C1C26");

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

        var hips = Bone(HumanBone.Hips, root.Transform, new Vector3(0f, 0.62f, 0f));
        var spine = Bone(HumanBone.Spine, hips.Transform, new Vector3(0f, 0.06f, 0f));
        var chest = Bone(HumanBone.Chest, spine.Transform, new Vector3(0f, 0.16f, 0f));
        var neck = Bone(HumanBone.Neck, chest.Transform, new Vector3(0f, 0.2f, 0f));
        var head = Bone(HumanBone.Head, neck.Transform, new Vector3(0f, 0.04f, 0f));
        var limbs = new Dictionary<HumanBone, SceneObject>();
        foreach (var (side, s) in new[] { ("Left", -1f), ("Right", 1f) })
        {
            var upperArm = Bone(Parse(side + "UpperArm"), chest.Transform, new Vector3(s * 0.25f, 0.12f, 0f));
            var lowerArm = Bone(Parse(side + "LowerArm"), upperArm.Transform, new Vector3(0f, -0.2f, 0f));
            Bone(Parse(side + "Hand"), lowerArm.Transform, new Vector3(0f, -0.19f, 0f));
            var upperLeg = Bone(Parse(side + "UpperLeg"), hips.Transform, new Vector3(s * 0.1f, -0.04f, 0f));
            var lowerLeg = Bone(Parse(side + "LowerLeg"), upperLeg.Transform, new Vector3(0f, -0.26f, 0f));
            var foot = Bone(Parse(side + "Foot"), lowerLeg.Transform, new Vector3(0f, -0.24f, 0f));
            Bone(Parse(side + "Toes"), foot.Transform, new Vector3(0f, -0.06f, 0.1f));
            limbs[Parse(side + "UpperArm")] = upperArm;
            limbs[Parse(side + "LowerArm")] = lowerArm;
            limbs[Parse(side + "UpperLeg")] = upperLeg;
            limbs[Parse(side + "LowerLeg")] = lowerLeg;
            limbs[Parse(side + "Foot")] = foot;
        }

        // What is drawn: a chunky body in one piece, a head a quarter of the height with a cap of hair and two dot
        // eyes, short round limbs. Segments per detail level (near, mid, far, tiny, speck); 0 hides the part from there.
        Part(spine, "Body", PrimitiveKind.Capsule, new Vector3(0.44f, 0.54f, 0.32f), new Vector3(0f, 0.16f, 0f), BodyPartGroup.Cloth, [12, 6, 5, 4, 4]);
        Part(head, "Head", PrimitiveKind.Sphere, new Vector3(0.42f, 0.4f, 0.4f), new Vector3(0f, 0.2f, 0f), BodyPartGroup.Skin, [14, 8, 7, 5, 4]);
        var hair = new SceneObject("Hair", head.Transform) { Layer = root.Layer };
        Part(hair, "Hair", PrimitiveKind.Dome, new Vector3(0.445f, 0.38f, 0.45f), new Vector3(0f, 0.27f, -0.02f), BodyPartGroup.Hair, [14, 8, 7, 5, 4]);
        var eyes = new SceneObject("Eyes", head.Transform) { Layer = root.Layer };
        eyes.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
        Part(eyes, "Eyes", PrimitiveKind.Dots, new Vector3(0.062f), new Vector3(0.08f, -0.03f, 0.186f), BodyPartGroup.Eyes, [8, 6, 0, 0, 0]);
        foreach (var side in new[] { "Left", "Right" })
        {
            Part(limbs[Parse(side + "UpperArm")], "UpperArm", PrimitiveKind.Capsule, new Vector3(0.13f, 0.24f, 0.13f), new Vector3(0f, -0.08f, 0f), BodyPartGroup.Cloth, [6, 4, 3, 3, 0]);
            Part(limbs[Parse(side + "LowerArm")], "LowerArm", PrimitiveKind.Capsule, new Vector3(0.12f, 0.24f, 0.12f), new Vector3(0f, -0.1f, 0f), BodyPartGroup.Skin, [6, 4, 3, 0, 0]);
            Part(limbs[Parse(side + "UpperLeg")], "UpperLeg", PrimitiveKind.Capsule, new Vector3(0.15f, 0.3f, 0.15f), new Vector3(0f, -0.12f, 0f), BodyPartGroup.Cloth, [6, 4, 3, 3, 3]);
            Part(limbs[Parse(side + "LowerLeg")], "LowerLeg", PrimitiveKind.Capsule, new Vector3(0.13f, 0.28f, 0.13f), new Vector3(0f, -0.12f, 0f), BodyPartGroup.Cloth, [6, 4, 3, 0, 0]);
            Part(limbs[Parse(side + "Foot")], "Foot", PrimitiveKind.Box, new Vector3(0.15f, 0.09f, 0.24f), new Vector3(0f, -0.035f, 0.04f), BodyPartGroup.Shoes, [1, 1, 0, 0, 0]);
        }

        // The ragdoll: one body per major part, each joined to the part it hangs from. The body's box is narrower
        // than the drawn body so that the arms, which collide with it, start clear of it.
        var hipsBody = Body(hips, 10f, Box(hips, new Vector3(0.34f, 0.18f, 0.28f), Vector3.Zero));
        var spineBody = Body(spine, 20f, Box(spine, new Vector3(0.34f, 0.42f, 0.28f), new Vector3(0f, 0.2f, 0f)));
        // A round head would roll about for long once down; a box with rounded-off size settles.
        Body(head, 5f, Box(head, new Vector3(0.34f, 0.36f, 0.36f), new Vector3(0f, 0.2f, 0f))).AngularDamping = 0.2f;
        Join(spine, hipsBody, JointKind.Cone, Vector3.UnitY, swing: 25f, low: -20f, high: 20f);
        Join(head, spineBody, JointKind.Cone, Vector3.UnitY, swing: 35f, low: -45f, high: 45f);
        foreach (var side in new[] { "Left", "Right" })
        {
            var upperArm = limbs[Parse(side + "UpperArm")];
            var lowerArm = limbs[Parse(side + "LowerArm")];
            var upperLeg = limbs[Parse(side + "UpperLeg")];
            var lowerLeg = limbs[Parse(side + "LowerLeg")];
            // Short light arms on round sides would rock and spin on the ground for long: boxes, and more damping.
            var upperArmBody = Body(upperArm, 2.5f, Box(upperArm, new Vector3(0.11f, 0.22f, 0.11f), new Vector3(0f, -0.08f, 0f)));
            upperArmBody.AngularDamping = 0.3f;
            var lowerArmBody = Body(lowerArm, 1.5f, Box(lowerArm, new Vector3(0.1f, 0.2f, 0.1f), new Vector3(0f, -0.11f, 0f)));
            lowerArmBody.AngularDamping = 0.3f;

            // Arms fold over the body when it lands; they must not sink through it.
            upperArmBody.CollidesWithinGroup = true;
            lowerArmBody.CollidesWithinGroup = true;
            var upperLegBody = Body(upperLeg, 7f, Capsule(upperLeg, 0.075f, 0.3f, new Vector3(0f, -0.12f, 0f)));

            // The shin reaches the sole, since the foot has no body of its own; short round legs rock like the arms.
            Body(lowerLeg, 4f, Capsule(lowerLeg, 0.07f, 0.32f, new Vector3(0f, -0.15f, 0f))).AngularDamping = 0.2f;
            upperLegBody.AngularDamping = 0.2f;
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
        trigger.Height = Height;
        trigger.Center = new Vector3(0f, Height * 0.5f, 0f);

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
        look.SetMaterial(BodyPartGroup.Eyes, DefaultEyes);

        // The shadow stays on the ground under the hips, also once the ragdoll has flung them away from the root.
        var shadow = root.AddComponent<BlobShadow>();
        shadow.Radius = 0.42f;

        // Above the road's painted lines and kerbs, which lie a few centimetres up.
        shadow.Lift = 0.05f;
        shadow.Follow = hips.Transform;
        shadow.FullHeight = 0.62f;
        return root;
    }

    private static HumanBone Parse(string name) => Enum.Parse<HumanBone>(name);

    // The description, and a renderer on the part's own object with its shared mesh (built in the object's space).
    private static void Part(SceneObject o, string name, PrimitiveKind kind, Vector3 size, Vector3 center, BodyPartGroup group, int[] segments)
    {
        var p = o.AddComponent<BodyPartShape>();
        p.Kind = kind;
        p.Size = size;
        p.Center = center;
        p.Group = group;
        p.Renderer = o.AddComponent<MeshRenderer>();
        p.Renderer.Mesh = BodyPartMeshes.For("Character." + name, kind, size, center, segments);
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
