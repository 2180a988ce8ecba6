namespace Game;

/// <summary>
/// The character's detail levels, chosen per body part by its distance from the camera. A crowd seen from the
/// follow camera is mostly at <see cref="Far"/> with its nearest rows at <see cref="Mid"/>, so those two levels set
/// what a crowd costs to draw; <see cref="Near"/> is for close-ups.
/// </summary>
public static class CharacterDetail
{
    /// <summary>Number of levels: near, mid, far, tiny and speck.</summary>
    public const int Levels = 5;

    public const int Near = 0;

    public const int Mid = 1;

    /// <summary>About 150 triangles a character: no eyes, no shoes, three-sided limbs.</summary>
    public const int Far = 2;

    /// <summary>Fewer than 100 triangles: head, hair, body and the upper limbs only.</summary>
    public const int Tiny = 3;

    /// <summary>
    /// Head, hair, body and thighs: five parts and about 50 triangles, for the waiting groups and rows far down the
    /// road. On the software renderer each part drawn costs about as much as seven of its triangles, so a figure
    /// this far off is cheapened by its number of parts as much as by its segments.
    /// </summary>
    public const int Speck = 4;

    /// <summary>Distances from the camera, in world units, at which a part drops to level 1, 2, 3 and 4.</summary>
    public static IReadOnlyList<float> Distances { get; } = [10f, 15f, 30f, 42f];

    /// <summary>Triangles drawn for <paramref name="character"/> when all its parts are at <paramref name="level"/>.</summary>
    public static int TrianglesOf(Engine.SceneObject character, int level)
    {
        ArgumentNullException.ThrowIfNull(character);
        ArgumentOutOfRangeException.ThrowIfNegative(level);
        return character.GetComponentsInChildren<Engine.Rendering.MeshRenderer>()
            .Sum(r => r.Mesh is { } m ? BodyPartMeshes.TrianglesAt(m, level) : 0);
    }
}
