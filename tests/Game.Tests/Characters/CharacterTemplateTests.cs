/*
 * Checks the character built by CharacterTemplate: triangle cost per detail level, body
 * proportions, material swaps and the blob shadow. Each test creates a Helper and then one or more
 * characters, finds the parts through their components and measures the actual meshes and
 * transforms, so a change to the template's shapes or sizes can break these limits.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;

namespace Game.Tests.Characters;

public class CharacterTemplateTests
{
    [Fact]
    public void EveryDetailLevelCostsLessThanTheOneBeforeAndTheFarOneFitsACrowd()
    {
        using var h = new Helper();
        var character = CharacterTemplate.Create();
        var counts = Enumerable.Range(0, CharacterDetail.Levels).Select(l => CharacterDetail.TrianglesOf(character, l)).ToArray();
        // Starts at 1 because each level is compared with the one before; an equal count fails
        // too, since a level that saves nothing is useless.
        for (var l = 1; l < counts.Length; l++)
        {
            Assert.True(counts[l] < counts[l - 1], $"level {l}: {string.Join(", ", counts)}");
        }

        Assert.InRange(counts[CharacterDetail.Far], 1, 150);
        Assert.InRange(counts[CharacterDetail.Tiny], 1, 100);

        // Two characters share every mesh, so each part at each level is one instanced draw for the whole crowd.
        var other = CharacterTemplate.Create();
        // Meshes are gathered from the first character, and every mesh of the second must be among
        // them. A template that built new meshes per character would fail here. The limit of 9 is
        // below the 14 body parts, so parts within one character have to share as well.
        var meshes = character.GetComponentsInChildren<MeshRenderer>().Select(r => r.Mesh).Distinct().ToList();
        Assert.All(other.GetComponentsInChildren<MeshRenderer>(), r => Assert.Contains(r.Mesh, meshes));
        Assert.True(meshes.Count <= 9, $"{meshes.Count} distinct part meshes");
    }

    [Fact]
    public void HeadIsAboutAQuarterOfTheHeightAndEveryGroupIsDrawn()
    {
        using var h = new Helper();
        var character = CharacterTemplate.Create();
        h.Frames(1);
        var parts = character.GetComponentsInChildren<BodyPartShape>();
        Assert.Equal(14, parts.Count);
        // Both sides are sorted, so this compares sets: each enum value must be used by at least
        // one part.
        Assert.Equal(Enum.GetValues<BodyPartGroup>().Order(), parts.Select(p => p.Group).Distinct().Order());

        // The extremes start reversed so that the first vertex replaces both.
        var top = float.MinValue;
        var bottom = float.MaxValue;
        foreach (var r in character.GetComponentsInChildren<MeshRenderer>())
        {
            foreach (var v in r.Mesh!.Vertices)
            {
                // Vertices are taken to world space, so the height includes the pose and placement
                // of each part rather than its local size.
                var y = Vector3.Transform(v, r.Transform.LocalToWorld).Y;
                top = MathF.Max(top, y);
                bottom = MathF.Min(bottom, y);
            }
        }

        var head = parts.Single(p => p.Name == nameof(HumanBone.Head));
        Assert.Equal(CharacterTemplate.Height, top - bottom, 0.05f);
        Assert.InRange(head.Size.Y / (top - bottom), 0.22f, 0.3f);
        // The character stands at the origin, so its lowest vertex has to be within 0.02 of the
        // ground at 0.
        Assert.InRange(bottom, -0.02f, 0.02f);
    }

    [Fact]
    public void JoiningTheCrowdSwapsClothAndHairOnly()
    {
        using var h = new Helper();
        var look = CharacterTemplate.Create().GetComponent<CharacterLook>()!;
        var cloth = new Material(Color.FromHex("#2F7DE1"), "Crowd cloth");
        var hair = new Material(Color.FromHex("#F2D04B"), "Crowd hair");
        look.SetMaterial(BodyPartGroup.Cloth, cloth);
        look.SetMaterial(BodyPartGroup.Hair, hair);
        foreach (var part in look.GetComponentsInChildren<BodyPartShape>())
        {
            // Only the two swapped groups expect the new materials. The rest must still match what
            // the look reports, by reference, so an equal copy would not pass.
            var expected = part.Group switch
            {
                BodyPartGroup.Cloth => cloth,
                BodyPartGroup.Hair => hair,
                _ => look.MaterialOf(part.Group),
            };
            Assert.Same(expected, part.Renderer!.Material);
        }

        Assert.Equal(CharacterTemplate.DefaultEyes, look.ColorOf(BodyPartGroup.Eyes));
    }

    [Fact]
    public void ShadowStaysUnderTheHipsWhenTheRagdollFliesAndFadesHighUp()
    {
        using var h = new Helper();
        var character = CharacterTemplate.Create();
        // Set away from the origin, so a shadow left at the world's centre would be noticed.
        character.Transform.Position = new Vector3(2f, 0f, 3f);
        var shadow = character.GetComponent<BlobShadow>()!;
        h.Frames(2);
        Assert.True(shadow.TryGetDisc(out var standing, out var fullRadius, out var fullOpacity));
        Assert.Equal(2f, standing.X, 0.05f);
        Assert.Equal(1f, fullOpacity);

        // The direction is normalized, so 50 splits into about 35 up and 35 forward. In 0.3
        // seconds that carries the hips far beyond the required Z of 4 from their start near 3.
        character.GetComponent<AnimationBehaviour>()!.ActivateRagdoll(Vector3.Normalize(new Vector3(0f, 1f, 1f)), 50f);
        h.Host.RunFor(0.3f);
        var hips = character.GetComponent<RagdollHelper>()!.GetBoneTransform(HumanBone.Hips)!.Position;
        Assert.True(shadow.TryGetDisc(out var flying, out var radius, out var opacity));
        // The disc follows the hips in X and Z only; its height comes from the character's root
        // plus Lift, which keeps it on the ground while the body flies.
        Assert.Equal(new Vector2(hips.X, hips.Z), new Vector2(flying.X, flying.Z));
        Assert.Equal(character.Transform.Position.Y + shadow.Lift, flying.Y, 1e-4f);
        Assert.True(hips.Z > 4f, $"the hips should have flown forward, at {hips}");
        // Height above the ground must lower both opacity and radius compared with the standing
        // values taken earlier.
        Assert.True(opacity < fullOpacity && radius < fullRadius, $"opacity {opacity}, radius {radius} at hips height {hips.Y}");
    }
}
