namespace Engine.UI;

/// <summary>A filled rectangle drawn without a texture, with optional rounded corners and border.</summary>
public sealed class Image : Graphic
{
    private float _cornerRadius;
    private float _borderWidth;

    /// <summary>The radius of the corners in canvas units; 0 (square) by default. Half the shorter side makes a pill or circle.</summary>
    public float CornerRadius
    {
        get => _cornerRadius;
        set => _cornerRadius = MathF.Max(0f, value);
    }

    /// <summary>Whether the inside is filled; true by default. An image with neither fill nor border draws nothing but still catches the pointer.</summary>
    public bool Fill { get; set; } = true;

    /// <summary>The width of the border in canvas units; 0 (none) by default.</summary>
    public float BorderWidth
    {
        get => _borderWidth;
        set => _borderWidth = MathF.Max(0f, value);
    }

    /// <summary>The border's colour; its alpha follows the image's alpha. Black by default.</summary>
    public Color BorderColor { get; set; } = Color.Black;
}
