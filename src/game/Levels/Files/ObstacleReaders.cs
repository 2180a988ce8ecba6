namespace Game.Levels;

/// <summary>
/// One reader per obstacle kind, found by the kind's "type" in the file: each reads the kind's own fields straight
/// into its settings (the fields every obstacle has are read before it). A new kind adds its line here.
/// </summary>
internal static class ObstacleReaders
{
    /// <summary>The kinds in the order messages list them: the type, whether it can break, and its reader (given the obstacle's offset).</summary>
    public static readonly IReadOnlyList<(string Type, bool CanBreak, Func<JsonFields, float, ObstacleSettings> Read)> Kinds =
    [
        ("pendulum", true, (f, _) => Pendulum(f)),
        ("jaggedCylinder", true, JaggedCylinder),
        ("onwardBlock", true, (f, _) => new BlockSettings { MovementSpeed = f.Number("movementSpeed", 0.1f, 40f, null), Size = Size(f) }),
        ("car", false, (f, _) => new CarSettings { MovementSpeed = f.Number("movementSpeed", 1f, 60f, 10f) }),
        ("block", true, (f, _) => new BlockSettings { Size = Size(f) }),
    ];

    private static readonly (string, JaggedCylinderMovement)[] Motions =
    [
        ("horizontal", JaggedCylinderMovement.Horizontal), ("vertical", JaggedCylinderMovement.Vertical),
        ("onward", JaggedCylinderMovement.Onward), ("none", JaggedCylinderMovement.None),
    ];

    private static PendulumSettings Pendulum(JsonFields f) => new()
    {
        Angle = f.Number("angle", 1f, 180f, 140f),
        Invert = f.Boolean("invert", false),
        AnimationDuration = f.Number("animationDuration", 0.2f, 20f, 2f),
        Delay = f.Number("delay", 0f, 60f, 0f),
        PivotHeight = f.Number("pivotHeight", 3f, 12f, 5.5f),
    };

    private static JaggedCylinderSettings JaggedCylinder(JsonFields f, float offset)
    {
        var motion = f.Choice("jaggedCylinderMovement", Motions, (JaggedCylinderMovement?)null);
        var s = new JaggedCylinderSettings
        {
            Movement = motion,
            RotationAnglePerSecond = f.Number("rotationAnglePerSecond", -2000f, 2000f, null),
            AnimationDuration = f.Number("animationDuration", 0.2f, 20f, 2f),
            Delay = f.Number("delay", 0f, 60f, 0f),
            Height = f.Number("height", 0.3f, 4f, 1.6f),
            Radius = f.Number("radius", 0.2f, 2f, 0.5f),
        };
        return motion switch
        {
            // The file gives where across the road the slide goes; the cylinder moves relative to where it stands.
            JaggedCylinderMovement.Horizontal => s with { TargetValue = f.Number("targetValue", -50f, 50f, null) - offset },
            JaggedCylinderMovement.Vertical => s with { TargetValue = f.Number("targetValue", 0f, 10f, null) },
            JaggedCylinderMovement.Onward => s with { OnwardSpeed = f.Number("movementSpeed", 0.1f, 40f, 3f) },
            _ => s,
        };
    }

    private static System.Numerics.Vector3 Size(JsonFields f)
    {
        if (!f.TryGet("size", false, out var e) || f.ReadNumbers(e, f.PathOf("size"), 3, 0.2f, 30f) is not { } v)
        {
            return LevelFileReader.DefaultBlockSize;
        }

        return new System.Numerics.Vector3(v[0], v[1], v[2]);
    }
}
