using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop.Rendering;

/// <summary>
/// The one place where the engine's left-handed space meets raylib's right-handed OpenGL pipeline.
/// The engine's camera space already looks along +z and its projection writes w = depth, which is what clip
/// space wants whatever the handedness, so no axis is flipped. What differs is (1) OpenGL's depth range of
/// −1…1 against the engine's 0…1, fixed by remapping z in the projection, and (2) the winding: engine
/// triangles run clockwise seen from the front, OpenGL calls counter-clockwise the front, so while the
/// scene draws OpenGL is told to cull the faces it considers front.
/// Matrices go to raylib transposed: raylib reads column vectors where System.Numerics writes rows.
/// </summary>
public static class RaylibSpace
{
    // z' = 2z − w maps the engine's depth 0…1 onto OpenGL's −1…1.
    private static readonly Matrix4x4 DepthRemap = new(
        1f, 0f, 0f, 0f,
        0f, 1f, 0f, 0f,
        0f, 0f, 2f, 0f,
        0f, 0f, -1f, 1f);

    /// <summary>An engine projection (depth 0…1) as the OpenGL projection it stands for.</summary>
    public static Matrix4x4 ToGlProjection(Matrix4x4 engineProjection) => engineProjection * DepthRemap;

    /// <summary>An engine matrix (row vectors) laid out as raylib's (column vectors).</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>
    /// Starts drawing the 3D scene from an engine view and projection: sets raylib's matrices, depth testing and
    /// the engine's winding. Pair with <see cref="End3D"/>.
    /// </summary>
    public static void Begin3D(Matrix4x4 view, Matrix4x4 projection)
    {
        // BeginMode3D saves raylib's 2D matrices so that EndMode3D restores them; ours then replace its own.
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(ToRaylib(ToGlProjection(projection)));
        Rlgl.SetMatrixModelView(ToRaylib(view));
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
    }

    /// <summary>Ends the 3D scene and puts back raylib's own 2D state (its 2D helpers wind the other way).</summary>
    public static void End3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
    }

    /// <summary>
    /// Writes an engine world matrix into an instance slot as raylib expects it, with the colour carried in the
    /// bottom row (always 0, 0, 0, 1 for an affine matrix); the instancing shader reads it back from there and
    /// restores the row, so one draw can give every instance its own colour.
    /// </summary>
    public static void WriteInstance(ref Matrix4x4 slot, in Matrix4x4 world, Engine.Color color)
    {
        slot = new Matrix4x4(
            world.M11, world.M21, world.M31, world.M41,
            world.M12, world.M22, world.M32, world.M42,
            world.M13, world.M23, world.M33, world.M43,
            color.R, color.G, color.B, color.A);
    }
}
