using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Levels;
using Game.Tests.Crowd;

namespace Game.Tests.Obstacles;

public class PendulumGantryTests
{
    private static string Shipped => Path.Combine(AppContext.BaseDirectory, "assets", "levels");

    public static TheoryData<string> ShippedLevels()
    {
        var data = new TheoryData<string>();
        foreach (var name in LevelLibrary.LevelNames(Shipped))
        {
            data.Add(name);
        }

        return data;
    }

    // The follow camera flies high behind the crowd and passes over each pendulum's cross-beam just after the crowd
    // runs under it: wherever along its path it comes near a beam, that beam must not be drawn, else for a moment a
    // dark bar covers the screen. Checked in the running game, with the main camera where the follow shot puts it.
    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void NoPendulumBeamIsDrawnNearTheFollowCamerasPath(string name)
    {
        var file = LevelLibrary.Read(LevelLibrary.FileOf(Shipped, name), new LevelProblemList(name + ".json"))!;
        using var level = new CrowdLevel(file.ToSettings(), initialize: false);
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        var path = level.Level.Path!;
        var beams = level.Level.GetComponentsInChildren<PendulumBeamFade>(includeInactive: true);
        Assert.Equal(file.Obstacles.Count(o => o is PendulumSettings), beams.Count);

        var reach = (path.Width * 0.5f) - 0.5f;
        var nearest = beams.ToDictionary(b => b, _ => float.MaxValue);
        for (var d = 0f; d <= path.Length; d += 0.5f)
        {
            foreach (var side in new[] { -reach, 0f, reach })
            {
                var at = path.GetPositionAtDistance(d, side) + LevelCameraRig.FollowOffset;
                camera.Transform.Position = at;
                level.Frames();
                foreach (var beam in beams)
                {
                    var gap = beam.DistanceFrom(at);
                    nearest[beam] = MathF.Min(nearest[beam], gap);
                    var shown = beam.Renderer!.Enabled ? beam.Material!.Color.A : 0f;
                    Assert.True(
                        gap >= PendulumBeamFade.HiddenDistance || shown == 0f,
                        $"level {name}: the camera at {at} is {gap:0.00} from {beam.Transform.Parent?.SceneObject.Name}'s beam, drawn at alpha {shown:0.00}.");
                    if (gap > PendulumBeamFade.VisibleDistance)
                    {
                        Assert.Equal(1f, shown);
                    }
                }
            }
        }

        // Every beam was in fact flown over closely: the check above was not met by missing them.
        Assert.All(nearest.Values, gap => Assert.True(gap < PendulumBeamFade.HiddenDistance, $"nearest pass {gap:0.00}"));
    }
}
