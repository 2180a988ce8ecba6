using System.Numerics;
using Engine;
using Engine.Rendering;

namespace CrowdRunner.Demos;

/// <summary>
/// Low-poly stick-and-ball runners of 12 parts (pelvis, torso, head, cap, two arms and two legs of two parts
/// each), about 380 triangles near the camera and 160 beyond <see cref="LowDetailDistance"/>. Limb meshes
/// hang from their joint (the origin) so that turning a part swings it about the joint.
/// </summary>
public sealed class FigureKit
{
    public const int PartsPerFigure = 12;

    private static readonly Color[] Shirts =
    [
        Color.FromHex("#2E86FF"), Color.FromHex("#1F6FE0"), Color.FromHex("#3C9BFF"), Color.FromHex("#2470D8"),
    ];

    private static readonly Color[] Skins =
    [
        Color.FromHex("#F1C9A5"), Color.FromHex("#E0AC84"), Color.FromHex("#C68642"), Color.FromHex("#8D5524"),
    ];

    private readonly Material[] _shirts = [.. Shirts.Select(c => new Material(c, "Shirt"))];
    private readonly Material[] _skins = [.. Skins.Select(c => new Material(c, "Skin"))];
    private readonly Material _trousers = new(Color.FromHex("#2B2F3A"), "Trousers");
    private readonly Material _cap = new(Color.FromHex("#FFD23F"), "Cap");

    public FigureKit(float lowDetailDistance = 19f)
    {
        LowDetailDistance = lowDetailDistance;
        Pelvis = Primitives.Box(new Vector3(0.3f, 0.16f, 0.19f), "Pelvis");
        Torso = WithLow(Primitives.Capsule(0.16f, 0.46f, 8, 2, "Torso"), Primitives.Capsule(0.16f, 0.46f, 5, 1, "Torso low"));
        Head = WithLow(Primitives.Sphere(0.14f, 8, 5, "Head"), Primitives.Sphere(0.14f, 5, 3, "Head low"));
        Cap = WithLow(Hang(Primitives.Sphere(0.15f, 8, 4, "Cap"), new Vector3(1f, 0.55f, 1f), 0f), Hang(Primitives.Sphere(0.15f, 5, 2), new Vector3(1f, 0.55f, 1f), 0f, "Cap low"));
        UpperArm = WithLow(Hang(Primitives.Capsule(0.055f, 0.3f, 6, 1), Vector3.One, 0.15f, "Upper arm"), Hang(Primitives.Box(new Vector3(0.1f, 0.3f, 0.1f)), Vector3.One, 0.15f, "Upper arm low"));
        LowerArm = WithLow(Hang(Primitives.Capsule(0.05f, 0.28f, 6, 1), Vector3.One, 0.14f, "Lower arm"), Hang(Primitives.Box(new Vector3(0.09f, 0.28f, 0.09f)), Vector3.One, 0.14f, "Lower arm low"));
        UpperLeg = WithLow(Hang(Primitives.Capsule(0.075f, 0.3f, 6, 1), Vector3.One, 0.15f, "Upper leg"), Hang(Primitives.Box(new Vector3(0.14f, 0.3f, 0.14f)), Vector3.One, 0.15f, "Upper leg low"));
        LowerLeg = WithLow(Hang(Primitives.Capsule(0.065f, 0.3f, 6, 1), Vector3.One, 0.15f, "Lower leg"), Hang(Primitives.Box(new Vector3(0.12f, 0.3f, 0.12f)), Vector3.One, 0.15f, "Lower leg low"));
    }

    public float LowDetailDistance { get; }

    public Mesh Pelvis { get; }

    public Mesh Torso { get; }

    public Mesh Head { get; }

    public Mesh Cap { get; }

    public Mesh UpperArm { get; }

    public Mesh LowerArm { get; }

    public Mesh UpperLeg { get; }

    public Mesh LowerLeg { get; }

    /// <summary>Triangles of one figure drawn at full detail.</summary>
    public int TrianglesNear => Pelvis.TriangleCount + Torso.TriangleCount + Head.TriangleCount + Cap.TriangleCount
        + (2 * (UpperArm.TriangleCount + LowerArm.TriangleCount + UpperLeg.TriangleCount + LowerLeg.TriangleCount));

    /// <summary>Triangles of one figure drawn beyond <see cref="LowDetailDistance"/>.</summary>
    public int TrianglesFar => Low(Pelvis) + Low(Torso) + Low(Head) + Low(Cap)
        + (2 * (Low(UpperArm) + Low(LowerArm) + Low(UpperLeg) + Low(LowerLeg)));

    /// <summary>Builds one figure standing at the origin of a new object under <paramref name="parent"/>.</summary>
    /// <param name="parent">The object the runner belongs to.</param>
    /// <param name="variant">Picks shirt and skin colours.</param>
    /// <param name="phase">Where in its stride the runner starts, in radians.</param>
    public Figure Build(Transform parent, int variant, float phase = 0f)
    {
        var root = new SceneObject("Runner", parent);
        var shirt = _shirts[variant % _shirts.Length];
        var skin = _skins[(variant / 3) % _skins.Length];
        Part(root.Transform, "Pelvis", Pelvis, _trousers, new Vector3(0f, 0.5f, 0f));
        Part(root.Transform, "Torso", Torso, shirt, new Vector3(0f, 0.76f, 0f));
        Part(root.Transform, "Head", Head, skin, new Vector3(0f, 1.1f, 0f));
        Part(root.Transform, "Cap", Cap, _cap, new Vector3(0f, 1.15f, -0.01f));
        var figure = new Figure(root.Transform)
        {
            Phase = phase,
            LeftArm = Part(root.Transform, "Left arm", UpperArm, shirt, new Vector3(-0.21f, 0.92f, 0f)),
            RightArm = Part(root.Transform, "Right arm", UpperArm, shirt, new Vector3(0.21f, 0.92f, 0f)),
            LeftLeg = Part(root.Transform, "Left leg", UpperLeg, _trousers, new Vector3(-0.09f, 0.46f, 0f)),
            RightLeg = Part(root.Transform, "Right leg", UpperLeg, _trousers, new Vector3(0.09f, 0.46f, 0f)),
        };
        figure.LeftForearm = Part(figure.LeftArm, "Left forearm", LowerArm, skin, new Vector3(0f, -0.28f, 0f));
        figure.RightForearm = Part(figure.RightArm, "Right forearm", LowerArm, skin, new Vector3(0f, -0.28f, 0f));
        figure.LeftShin = Part(figure.LeftLeg, "Left shin", LowerLeg, _trousers, new Vector3(0f, -0.28f, 0f));
        figure.RightShin = Part(figure.RightLeg, "Right shin", LowerLeg, _trousers, new Vector3(0f, -0.28f, 0f));
        root.AddComponent<BlobShadow>().Radius = 0.32f;
        return figure;
    }

    private static int Low(Mesh m) => (m.LowDetail ?? m).TriangleCount;

    private static Transform Part(Transform parent, string name, Mesh mesh, Material material, Vector3 position)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = position;
        o.AddComponent<MeshRenderer>().Set(mesh, material);
        return o.Transform;
    }

    // Moves a limb mesh so that its top end sits at the origin (the joint), scaling it on the way.
    private static Mesh Hang(Mesh mesh, Vector3 scale, float drop, string? name = null)
    {
        var b = new MeshBuilder();
        b.AddMesh(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(0f, -drop, 0f));
        return b.ToMesh(name ?? mesh.Name);
    }

    private Mesh WithLow(Mesh near, Mesh far)
    {
        near.SetLowDetail(far, LowDetailDistance);
        return near;
    }
}
