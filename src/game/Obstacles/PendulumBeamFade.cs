using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game;

/// <summary>
/// Fades a pendulum frame's cross-beam out as the camera comes near it. The follow camera passes over the beam just
/// after the crowd runs under it; seen from that close the beam would cover much of the screen for a moment, so it
/// fades from <see cref="VisibleDistance"/> and is gone inside <see cref="HiddenDistance"/>.
/// </summary>
public sealed class PendulumBeamFade : Component
{
    /// <summary>Nearer than this (metres from the beam's surface) the beam is not drawn at all.</summary>
    public const float HiddenDistance = 5.5f;

    /// <summary>Farther than this the beam is drawn whole.</summary>
    public const float VisibleDistance = 9f;

    /// <summary>The beam's size, centred on this object, in its own axes.</summary>
    public Vector3 Size { get; set; }

    /// <summary>The beam's own material, whose alpha is faded; its colour is the beam's when whole.</summary>
    public Material? Material { get; set; }

    /// <summary>The renderer turned off while the beam is hidden.</summary>
    public MeshRenderer? Renderer { get; set; }

    /// <summary>How much of the beam shows (0 to 1) with the camera at <paramref name="distance"/> from it.</summary>
    public static float AlphaAt(float distance) =>
        Math.Clamp((distance - HiddenDistance) / (VisibleDistance - HiddenDistance), 0f, 1f);

    /// <summary>The distance from <paramref name="point"/> (world) to the beam's surface; 0 inside it.</summary>
    public float DistanceFrom(Vector3 point)
    {
        var p = Vector3.Abs(Vector3.Transform(point, Transform.WorldToLocal));
        var outside = Vector3.Max(Vector3.Zero, p - (Size * 0.5f));
        return outside.Length();
    }

    protected override void OnUpdate()
    {
        var camera = Camera.Main;
        if (camera == null || Material == null)
        {
            return;
        }

        var alpha = AlphaAt(DistanceFrom(camera.Transform.Position));
        Material.Color = Material.Color.WithAlpha(alpha);
        if (Renderer != null)
        {
            Renderer.Enabled = alpha > 0.01f;
        }
    }
}
