namespace Engine.Rendering;

/// <summary>
/// How a surface looks: a colour, lit by the scene's light or not. A colour with alpha below 1 is drawn
/// blended after the opaque surfaces. A sky material carries the two ends of its vertical gradient.
/// </summary>
public sealed class Material
{
    /// <param name="color">The surface colour; white by default.</param>
    /// <param name="name">Shown in diagnostics; "Material" by default.</param>
    public Material(Color? color = null, string name = "Material")
    {
        ArgumentNullException.ThrowIfNull(name);
        Color = color ?? Color.White;
        Name = name;
    }

    /// <summary>Shown in diagnostics.</summary>
    public string Name { get; set; }

    /// <summary>The surface colour; white by default.</summary>
    public Color Color { get; set; }

    /// <summary>When true the colour is shown as it is, without light or shade; false by default.</summary>
    public bool Unlit { get; set; }

    /// <summary>The sky colour straight overhead, when this material is a skybox; a clear blue by default.</summary>
    public Color TopColor { get; set; } = new(0.33f, 0.58f, 0.93f);

    /// <summary>The sky colour at and below the horizon, when this material is a skybox; a pale blue by default.</summary>
    public Color BottomColor { get; set; } = new(0.82f, 0.9f, 0.98f);

    /// <summary>
    /// When this material is a skybox, the colour below the horizon, blending in from <see cref="BottomColor"/>
    /// just under it: a far ground that costs nothing to draw. Null (the default) carries the bottom colour on down.
    /// </summary>
    public Color? GroundColor { get; set; }

    /// <summary>True when the colour's alpha is below 1, so the surface is drawn blended after the opaque ones.</summary>
    public bool IsTransparent => Color.A < 0.999f;

    /// <summary>A material for <see cref="RenderSettings.Skybox"/>: a vertical gradient from <paramref name="bottom"/> at the horizon to <paramref name="top"/> overhead.</summary>
    public static Material Sky(Color top, Color bottom, string name = "Sky") =>
        new(bottom, name) { TopColor = top, BottomColor = bottom, Unlit = true };

    /// <summary>The material's name.</summary>
    public override string ToString() => Name;
}
