using System.Numerics;
using Engine.Particles;

namespace Engine.Rendering;

/// <summary>
/// What one world gives its renderer: the enabled renderers, shadows, particle systems and cameras, and the
/// lighting. A new world starts with its own, at the defaults.
/// </summary>
public sealed class RenderScene
{
    private int _activationCounter;

    private RenderScene()
    {
    }

    /// <summary>The render scene of the current world.</summary>
    public static RenderScene Current => For(World.Current);

    /// <summary>The enabled mesh renderers.</summary>
    public ComponentRegistry<MeshRenderer> Renderers { get; } = new();

    /// <summary>The enabled blob shadows.</summary>
    public ComponentRegistry<BlobShadow> Shadows { get; } = new();

    /// <summary>The enabled particle systems.</summary>
    public ComponentRegistry<ParticleSystem> ParticleSystems { get; } = new();

    /// <summary>The enabled cameras; see <see cref="MainCamera"/> for the one drawn from.</summary>
    public ComponentRegistry<Camera> Cameras { get; } = new();

    /// <summary>The enabled virtual cameras a <see cref="CameraDirector"/> chooses from.</summary>
    public ComponentRegistry<VirtualCamera> VirtualCameras { get; } = new();

    /// <inheritdoc cref="RenderSettings.Skybox"/>
    public Material? Skybox { get; set; }

    /// <inheritdoc cref="RenderSettings.AmbientColor"/>
    public Color AmbientColor { get; set; } = new(0.42f, 0.45f, 0.52f);

    /// <inheritdoc cref="RenderSettings.LightColor"/>
    public Color LightColor { get; set; } = new(1f, 0.96f, 0.88f);

    /// <inheritdoc cref="RenderSettings.LightDirection"/>
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f));

    /// <inheritdoc cref="RenderSettings.ShadowColor"/>
    public Color ShadowColor { get; set; } = new(0f, 0f, 0f, 0.45f);

    /// <summary>The render scene of <paramref name="world"/>, created on first use.</summary>
    public static RenderScene For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.RenderSceneSlot ??= new RenderScene();
    }

    /// <summary>The main camera: the first enabled camera marked main, else the first enabled camera; null when none.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            Camera? main = null;
            // Indexed, not enumerated: through the read-only list an enumerator would be allocated per call.
            var cameras = Cameras.Items;
            for (var i = 0; i < cameras.Count; i++)
            {
                var c = cameras[i];
                if (c.IsMain && (main is null || c.ActivationOrder < main.ActivationOrder))
                {
                    main = c;
                }

                if (first is null || c.ActivationOrder < first.ActivationOrder)
                {
                    first = c;
                }
            }

            return main ?? first;
        }
    }

    internal int NextActivation() => ++_activationCounter;
}
