namespace CrowdRunner.Demos;

/// <summary>The joints of one runner that the run cycle turns.</summary>
public sealed class Figure(Engine.Transform root)
{
    public Engine.Transform Root { get; } = root;

    public Engine.Transform LeftArm { get; init; } = null!;

    public Engine.Transform RightArm { get; init; } = null!;

    public Engine.Transform LeftLeg { get; init; } = null!;

    public Engine.Transform RightLeg { get; init; } = null!;

    public Engine.Transform LeftForearm { get; set; } = null!;

    public Engine.Transform RightForearm { get; set; } = null!;

    public Engine.Transform LeftShin { get; set; } = null!;

    public Engine.Transform RightShin { get; set; } = null!;

    /// <summary>Where in its stride this runner is, so the crowd does not move in lockstep.</summary>
    public float Phase { get; init; }
}
