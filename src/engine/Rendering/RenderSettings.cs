using System.Numerics;

namespace Engine.Rendering;

/// <summary>The lighting and sky of the current world's scene (see <see cref="RenderScene"/>).</summary>
public static class RenderSettings
{
    /// <summary>The sky drawn behind everything, a vertical gradient from the material's bottom to top colour; null clears to the camera's colour.</summary>
    public static Material? Skybox
    {
        get => RenderScene.Current.Skybox;
        set => RenderScene.Current.Skybox = value;
    }

    /// <summary>Light that reaches every surface from all around; a cool grey by default.</summary>
    public static Color AmbientColor
    {
        get => RenderScene.Current.AmbientColor;
        set => RenderScene.Current.AmbientColor = value;
    }

    /// <summary>Colour and strength of the one directional light (values above 1 brighten); a warm white by default.</summary>
    public static Color LightColor
    {
        get => RenderScene.Current.LightColor;
        set => RenderScene.Current.LightColor = value;
    }

    /// <summary>The way the directional light travels, a unit vector in world space; down and forward by default.</summary>
    /// <exception cref="ArgumentException">The vector is zero or not finite.</exception>
    public static Vector3 LightDirection
    {
        get => RenderScene.Current.LightDirection;
        set
        {
            if (!(value.LengthSquared() > 1e-12f) || !float.IsFinite(value.X + value.Y + value.Z))
            {
                throw new ArgumentException("The light direction must be a non-zero, finite vector.", nameof(value));
            }

            RenderScene.Current.LightDirection = Vector3.Normalize(value);
        }
    }

    /// <summary>Colour and opacity at the centre of blob shadows; black at 45% by default.</summary>
    public static Color ShadowColor
    {
        get => RenderScene.Current.ShadowColor;
        set => RenderScene.Current.ShadowColor = value;
    }
}
