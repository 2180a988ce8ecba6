using System.Numerics;
using Engine.Rendering;

namespace Engine.Desktop.Rendering;

/// <summary>
/// A unit sphere for the sky whose rings sit close together near the horizon, where the gradient changes
/// fastest, and far apart overhead, so that colours blended between vertices still draw a crisp horizon.
/// </summary>
internal static class SkyDome
{
    private static readonly float[] Elevations = [-90f, -30f, -12f, -6f, -3f, -1.5f, 0f, 1.5f, 4f, 8f, 14f, 22f, 32f, 48f, 68f, 90f];

    public static Mesh Build(int segments = 24)
    {
        var b = new MeshBuilder();
        foreach (var elevation in Elevations)
        {
            var e = elevation * MathUtil.Deg2Rad;
            for (var s = 0; s <= segments; s++)
            {
                var a = MathF.Tau * s / segments;
                var p = new Vector3(MathF.Cos(e) * MathF.Cos(a), MathF.Sin(e), MathF.Cos(e) * MathF.Sin(a));
                b.AddVertex(p, -p);
            }
        }

        // Seen from inside: the triangles face the centre.
        var row = segments + 1;
        for (var r = 0; r + 1 < Elevations.Length; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var i = (r * row) + s;
                b.AddTriangleFacingNormals(i, i + row, i + row + 1);
                b.AddTriangleFacingNormals(i, i + row + 1, i + 1);
            }
        }

        return b.ToMesh("Sky dome");
    }
}
