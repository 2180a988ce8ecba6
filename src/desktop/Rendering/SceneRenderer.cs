using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop.Rendering;

/// <summary>
/// Draws a world's render scene with raylib from its main camera: sky, opaque surfaces, blob shadows,
/// transparent surfaces, particles. Renderers that share a mesh and pass go out as one instanced draw with a
/// colour per instance; objects outside the view are skipped and far ones swap to their mesh's low-detail
/// stand-in. Meshes marked to be drawn merged (a far crowd's parts) are moved into shared meshes while gathering and
/// drawn together, a colour per vertex. With <see cref="Engine.Input.Screen.RenderScale"/> below 1 the scene is drawn into a smaller
/// texture and scaled up to the window. Needs an open raylib window.
/// </summary>
public sealed partial class SceneRenderer : IDisposable
{
    private readonly Dictionary<(Engine.Rendering.Mesh Mesh, Pass Pass), InstanceBatch> _batches = [];
    private readonly Dictionary<Engine.Rendering.Mesh, InstanceBatch?[]> _batchesByMesh = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Engine.Rendering.Mesh Mesh, Pass Pass)> _idle = [];
    private readonly List<InstanceBatch> _ordered = [];
    private readonly InstancedShader _lit;
    private readonly InstancedShader _shadow;
    private readonly InstancedShader _sky;
    private readonly Engine.Rendering.Mesh _skyDome = SkyDome.Build();
    private readonly Engine.Rendering.Mesh _shadowQuad = Primitives.Plane(1f, 1f, name: "Blob shadow");
    private readonly Engine.Rendering.Mesh _particleQuad = Primitives.Quad(1f, 1f, "Particle");
    private readonly Matrix4x4[] _single = new Matrix4x4[1];
    private readonly WorkerGang _gang;
    private readonly Action<int> _gatherPart;
    private GatherPart[] _gatherParts = [];
    private IReadOnlyList<MeshRenderer>? _gatherRenderers;
    private Frustum _gatherFrustum;
    private Vector3 _gatherEye;
    private int _gatherCount;
    private int _gatherPerPart;
    private RenderTexture2D _target;
    private bool _hasTarget;
    private long _frame;
    private int _drawCalls;
    private int _instances;
    private long _triangles;
    private int _culled;
    private int _lowDetail;
    private double _collectMs;

    /// <param name="gatherHelpers">Threads besides the main one that gather a large scene in parts; 0 (the main thread alone) by default.</param>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="gatherHelpers"/> is negative.</exception>
    public SceneRenderer(int gatherHelpers = 0)
    {
        _gang = new WorkerGang(gatherHelpers, "Scene gathering");
        _lit = InstancedShader.LoadLit();
        _shadow = InstancedShader.LoadShadow();
        _sky = InstancedShader.LoadSky();
        _gatherPart = GatherRange;
    }

    // Below this many renderers one thread gathers them all; a part holds at least this many.
    private const int ParallelGatherFrom = 2048;
    private const int RenderersPerPart = 512;

    private const int PassCount = (int)Pass.ParticleUnlit + 1;

    private enum Pass
    {
        Opaque,
        OpaqueUnlit,
        Transparent,
        TransparentUnlit,
        Shadow,
        ParticleLit,
        ParticleUnlit,
    }

    /// <summary>The GPU copies of the meshes drawn; idle ones are released after <see cref="GpuMeshCache.EvictAfterFrames"/> frames.</summary>
    public GpuMeshCache Meshes { get; } = new();

    /// <summary>What the last <see cref="Render"/> submitted.</summary>
    public RenderStats LastFrame { get; private set; }

    /// <summary>Draws <paramref name="world"/> into the current raylib frame (between BeginDrawing and EndDrawing).</summary>
    /// <param name="world">The world to draw.</param>
    /// <param name="width">The window's width in pixels.</param>
    /// <param name="height">The window's height in pixels.</param>
    public void Render(World world, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(world);
        _frame++;
        _drawCalls = _instances = _culled = _lowDetail = 0;
        _triangles = 0;
        _collectMs = 0;
        var scene = RenderScene.For(world);
        var camera = scene.MainCamera;
        var scale = Math.Clamp(Engine.Input.Screen.RenderScale, 0.25f, 1f);
        var rw = Math.Max(1, (int)MathF.Round(width * scale));
        var rh = Math.Max(1, (int)MathF.Round(height * scale));
        var scaled = rw != width || rh != height;
        if (scaled)
        {
            EnsureTarget(rw, rh);
            Raylib.BeginTextureMode(_target);
        }

        Raylib.ClearBackground(ToRaylib(camera?.ClearColor ?? Engine.Color.Black));
        if (camera is not null)
        {
            DrawScene(scene, camera, rw / (float)rh);
        }

        if (scaled)
        {
            Raylib.EndTextureMode();
            var source = new Rectangle(0, 0, rw, -rh);
            Raylib.DrawTexturePro(_target.Texture, source, new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        }

        DropIdleBatches();
        Meshes.EndFrame();
        LastFrame = new RenderStats(_drawCalls, _instances, _triangles, _culled, _lowDetail, _collectMs);
    }

    /// <summary>Releases the render target, the shaders, the worker threads and every GPU mesh.</summary>
    public void Dispose()
    {
        if (_hasTarget)
        {
            Raylib.UnloadRenderTexture(_target);
            _hasTarget = false;
        }

        Meshes.Dispose();
        DisposeMerged();
        _gang.Dispose();
        _lit.Dispose();
        _shadow.Dispose();
        _sky.Dispose();
    }

    private static Raylib_cs.Color ToRaylib(Engine.Color c) => new(
        (byte)Math.Clamp(c.R * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.G * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.B * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.A * 255f + 0.5f, 0f, 255f));

    /// <summary>
    /// Issues the draws of the last <see cref="Render"/> again, exactly as they were, with none of the work that
    /// produced them: the baseline that the benchmark holds the renderer against.
    /// </summary>
    internal void ReplayLastFrame(World world, int width, int height)
    {
        var scene = RenderScene.For(world);
        if (scene.MainCamera is not { } camera)
        {
            return;
        }

        Raylib.ClearBackground(ToRaylib(camera.ClearColor));
        Draw(scene, camera, camera.ViewMatrix, camera.GetProjectionMatrix(width / (float)height));
    }

    private void DrawScene(RenderScene scene, Engine.Rendering.Camera camera, float aspect)
    {
        var view = camera.ViewMatrix;
        var projection = camera.GetProjectionMatrix(aspect);
        var frustum = Frustum.FromViewProjection(view * projection);
        var eye = camera.Transform.Position;

        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        Collect(scene, camera, frustum, eye);
        _collectMs = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        Draw(scene, camera, view, projection);
    }

    private void Draw(RenderScene scene, Engine.Rendering.Camera camera, Matrix4x4 view, Matrix4x4 projection)
    {
        RaylibSpace.Begin3D(view, projection);
        SetLighting(scene, camera);

        // Meshes without colours of their own read white from this attribute (raylib's colour slot).
        var white = Vector4.One;
        unsafe
        {
            Rlgl.SetVertexAttributeDefault(3, &white, (int)ShaderAttributeDataType.Vec4, 4);
        }

        DrawMerged();
        DrawPass(Pass.Opaque);
        DrawPass(Pass.OpaqueUnlit);
        if (scene.Skybox is { } sky)
        {
            DrawSky(sky, camera);
        }

        Rlgl.DisableDepthMask();
        DrawPass(Pass.Shadow);
        DrawPass(Pass.Transparent);
        DrawPass(Pass.TransparentUnlit);
        Rlgl.DisableBackfaceCulling();
        DrawPass(Pass.ParticleLit);
        DrawPass(Pass.ParticleUnlit);
        RaylibSpace.End3D();
    }

    private void SetLighting(RenderScene scene, Engine.Rendering.Camera camera)
    {
        _lit.Set("lightDirection", scene.LightDirection);
        _lit.Set("lightColor", scene.LightColor);
        _lit.Set("ambientColor", scene.AmbientColor);

        // Far things fade into the horizon colour instead of popping out at the far clip plane.
        _lit.Set("fogColor", scene.Skybox?.BottomColor ?? camera.ClearColor);
        _lit.Set("fogRange", new Vector2(camera.FarClip * 0.4f, camera.FarClip));
    }

    private void DrawSky(Engine.Rendering.Material sky, Engine.Rendering.Camera camera)
    {
        if (!Meshes.TryGet(_skyDome, out var dome))
        {
            return;
        }

        _sky.Set("topColor", sky.TopColor);
        _sky.Set("bottomColor", sky.BottomColor);
        _sky.Set("groundColor", sky.GroundColor ?? sky.BottomColor);
        var radius = camera.FarClip * 0.5f;
        var world = Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(camera.Transform.Position);
        RaylibSpace.WriteInstance(ref _single[0], world, Engine.Color.White);

        // Seen from inside; the depth test (less or equal) keeps it behind everything already drawn.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        _sky.Draw(dome, _single, 1);
        Count(_skyDome, 1);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void DrawPass(Pass pass)
    {
        var shader = pass == Pass.Shadow ? _shadow : _lit;
        if (shader == _lit)
        {
            _lit.Set("unlit", pass is Pass.OpaqueUnlit or Pass.TransparentUnlit or Pass.ParticleUnlit ? 1f : 0f);
            _lit.Set("twoSided", pass is Pass.ParticleLit or Pass.ParticleUnlit ? 1f : 0f);
        }

        _ordered.Clear();
        foreach (var ((_, p), batch) in _batches)
        {
            if (p == pass && batch.Count > 0)
            {
                _ordered.Add(batch);
            }
        }

        // Small things first, so that the big ones drawn behind them (road, ground) skip the pixels already
        // covered: the depth test runs before shading on the software renderer.
        _ordered.Sort(static (a, b) => a.LargestRadius.CompareTo(b.LargestRadius));
        foreach (var batch in _ordered)
        {
            if (Meshes.TryGet(batch.Mesh, out var gpu))
            {
                shader.Draw(gpu, batch.Instances, batch.Count);
                Count(batch.Mesh, batch.Count);
            }
        }
    }

    private void Count(Engine.Rendering.Mesh mesh, int instances)
    {
        _drawCalls++;
        _instances += instances;
        _triangles += (long)mesh.TriangleCount * instances;
    }

    private InstanceBatch BatchFor(Engine.Rendering.Mesh mesh, Pass pass)
    {
        if (!_batchesByMesh.TryGetValue(mesh, out var byPass))
        {
            byPass = new InstanceBatch?[PassCount];
            _batchesByMesh[mesh] = byPass;
        }

        var batch = byPass[(int)pass];
        if (batch is null)
        {
            batch = new InstanceBatch(mesh);
            byPass[(int)pass] = batch;
            _batches[(mesh, pass)] = batch;
        }

        if (batch.LastUsed != _frame)
        {
            batch.LastUsed = _frame;
            batch.Clear();
        }

        return batch;
    }

    private void DropIdleBatches()
    {
        foreach (var (key, batch) in _batches)
        {
            if (batch.LastUsed != _frame)
            {
                batch.Clear();
                if (_frame - batch.LastUsed > 600)
                {
                    _idle.Add(key);
                }
            }
        }

        foreach (var key in _idle)
        {
            _batches.Remove(key);
            var byPass = _batchesByMesh[key.Mesh];
            byPass[(int)key.Pass] = null;
            if (Array.TrueForAll(byPass, static b => b is null))
            {
                _batchesByMesh.Remove(key.Mesh);
            }
        }

        _idle.Clear();
    }

    private void EnsureTarget(int width, int height)
    {
        if (_hasTarget && _target.Texture.Width == width && _target.Texture.Height == height)
        {
            return;
        }

        if (_hasTarget)
        {
            Raylib.UnloadRenderTexture(_target);
        }

        _target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);

        // Repeating would blend the opposite edge into the first row of pixels when scaled up.
        Raylib.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
        _hasTarget = true;
    }
}
