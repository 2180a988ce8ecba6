using System.Numerics;
using Engine;
using Engine.Paths;
using Engine.Rendering;

namespace Game.Levels;

// The look of the genre: a pale road deck raised on pillars over the water, kerbs, a start line, a chequered
// finish gate and a bright end platform with confetti cannons. Merged meshes keep it to a handful of draws.
public static partial class LevelBuilder
{
    private const float PillarSpacing = 14f;
    private const float PlatformDepth = 12f;
    private const float FinishPostHeight = 4.2f;

    // Height above the finish line of the top of the finish banner (its upper row of cells reaches a quarter cell
    // over the row's centre).
    private static float FinishBannerTop(PathComponent path) => FinishPostHeight - 0.25f + (path.Width / 10f * 0.25f);

    /// <summary>Lays the scenery of a level along <paramref name="path"/>: usable for any path, also without a level.</summary>
    public static SceneObject BuildScenery(Transform? parent, PathComponent path, ScenerySettings s)
    {
        // Both checks run before the root is created, so a null argument leaves no half-built tree
        // in the world.
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(s);
        var root = new SceneObject("Scenery", parent);
        // A non-finite, zero or negative thickness becomes 0.6. The pillars and the end platform
        // use this checked value too, so their heights agree with the deck.
        var thickness = float.IsFinite(s.RoadThickness) && s.RoadThickness > 0f ? s.RoadThickness : 0.6f;
        var half = path.Width * 0.5f;
        var length = path.Length;

        new SceneObject("Road", root.Transform).AddComponent<MeshRenderer>()
            .Set(RoadMesh.Build(path, spacing: 1.5f, thickness: thickness), new Material(s.Road, "Road"));
        // Each kerb takes 0.35 of the road from its edge inward, so a road of width 1 or less,
        // including the 0 that BuildPath sets for an unusable width, gets none.
        if (half > 0.5f)
        {
            var kerb = new Material(s.Kerb, "Kerb");
            new SceneObject("Left kerb", root.Transform).AddComponent<MeshRenderer>()
                .Set(RoadMesh.BuildStrip(path, -half, -half + 0.35f, 0.03f, 1.5f, "Left kerb"), kerb);
            new SceneObject("Right kerb", root.Transform).AddComponent<MeshRenderer>()
                .Set(RoadMesh.BuildStrip(path, half - 0.35f, half, 0.03f, 1.5f, "Right kerb"), kerb);
        }

        // The pillars reach far down, so the deck reads as raised above the water whatever the camera height.
        var pillars = new MeshBuilder();
        // Pillars stand at 4, 18, 32 and so on, strictly before the path's end; a path of length 4
        // or less has none.
        for (var d = 4f; d < length; d += PillarSpacing)
        {
            var p = At(path, d, 0f);
            // The box is 14 tall and centred 7 below the deck's thickness, so its top meets the
            // underside: at thickness 0.6 it runs from -0.6 down to -14.6.
            pillars.AddBox(p + new Vector3(0f, -thickness - 7f, 0f), new Vector3(MathF.Max(1f, path.Width * 0.35f), 14f, 1.2f), Heading(path, d));
        }

        new SceneObject("Pillars", root.Transform).AddComponent<MeshRenderer>().Set(pillars.ToMesh("Pillars"), new Material(s.Pillar, "Pillar"));

        var white = new Material(Color.FromHex("#FAFAF7"), "Line white");
        var dark = new Material(Color.FromHex("#23252B"), "Line dark");
        var start = new MeshBuilder();
        // Centred at half its 0.04 height, so it rests on the road at height 0 instead of sharing
        // a plane with it.
        start.AddBox(At(path, 1.2f, 0f) + new Vector3(0f, 0.02f, 0f), new Vector3(path.Width, 0.04f, 0.35f), Heading(path, 1.2f));
        new SceneObject("Start line", root.Transform).AddComponent<MeshRenderer>().Set(start.ToMesh("Start line"), white);

        BuildFinish(root.Transform, path, s, white, dark);
        BuildPlatform(root.Transform, path, s, thickness);
        return root;
    }

    private static void BuildFinish(Transform parent, PathComponent path, ScenerySettings s, Material white, Material dark)
    {
        var end = path.Length;
        var at = At(path, end, 0f);
        var q = Heading(path, end);
        var light = new MeshBuilder();
        var shade = new MeshBuilder();
        const int columns = 10;
        var cell = path.Width / columns;
        for (var row = 0; row < 2; row++)
        {
            for (var col = 0; col < columns; col++)
            {
                var local = new Vector3(((col + 0.5f) * cell) - (path.Width * 0.5f), 0.025f, (row - 0.5f) * cell);
                ((row + col) % 2 == 0 ? light : shade).AddBox(at + Vector3.Transform(local, q), new Vector3(cell, 0.05f, cell), q);
            }
        }

        // A gate over the line, its banner chequered the same way.
        const float postHeight = FinishPostHeight;
        foreach (var side in new[] { -1f, 1f })
        {
            shade.AddBox(at + Vector3.Transform(new Vector3(side * ((path.Width * 0.5f) + 0.3f), postHeight * 0.5f, 0f), q), new Vector3(0.35f, postHeight, 0.35f), q);
        }

        for (var col = 0; col < columns; col++)
        {
            for (var row = 0; row < 2; row++)
            {
                var local = new Vector3(((col + 0.5f) * cell) - (path.Width * 0.5f), postHeight - 0.25f - (row * cell * 0.5f), 0f);
                ((row + col) % 2 == 0 ? light : shade).AddBox(at + Vector3.Transform(local, q), new Vector3(cell, cell * 0.5f, 0.15f), q);
            }
        }

        new SceneObject("Finish light", parent).AddComponent<MeshRenderer>().Set(light.ToMesh("Finish light"), white);
        new SceneObject("Finish dark", parent).AddComponent<MeshRenderer>().Set(shade.ToMesh("Finish dark"), dark);
    }

    private static void BuildPlatform(Transform parent, PathComponent path, ScenerySettings s, float thickness)
    {
        var end = path.Length;
        var q = Heading(path, end);
        var forward = Vector3.Transform(Vector3.UnitZ, q);
        var width = MathF.Max(path.Width * 1.6f, 8f);
        var centre = At(path, end, 0f) + (forward * (PlatformDepth * 0.5f));
        var platform = new SceneObject("End platform", parent);
        var deck = new MeshBuilder();
        deck.AddBox(centre + new Vector3(0f, -thickness * 0.5f + 0.005f, 0f), new Vector3(width, thickness, PlatformDepth), q);
        deck.AddBox(centre + new Vector3(0f, -thickness - 7f, 0f), new Vector3(width * 0.5f, 14f, PlatformDepth * 0.5f), q);
        platform.AddComponent<MeshRenderer>().Set(deck.ToMesh("End platform"), new Material(s.Platform, "Platform"));

        // Confetti when the crowd arrives: a compact set of cannons, which the level moves low in front of the
        // ending shot's camera as it fires, so the bursts fill the celebration's foreground.
        var cannons = new SceneObject("Confetti", parent);
        cannons.Transform.SetPositionAndRotation(centre, q);
        var left = ConfettiFactory.CreateCannon(cannons.Transform, new Vector3(-1.7f, 0f, 0f), new Vector3(0.3f, 1f, 0.35f), name: "Confetti left");
        var right = ConfettiFactory.CreateCannon(cannons.Transform, new Vector3(1.7f, 0f, 0f), new Vector3(-0.3f, 1f, 0.35f), name: "Confetti right");
        var middle = ConfettiFactory.CreateCannon(cannons.Transform, new Vector3(0f, 0f, 2.5f), new Vector3(0f, 1f, 0.15f), 140, "Confetti middle");
        var launcher = cannons.AddComponent<ConfettiBehaviour>();
        launcher.Batches = [new ConfettiBatch([left, right], 0f), new ConfettiBatch([middle], 0.35f)];
        launcher.DelayAfterSequence = 0.5f;
    }
}
