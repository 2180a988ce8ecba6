namespace Engine.Rendering;

/// <summary>
/// A soft round shadow on the ground under its object (a character): a flat disc at the object's world
/// position, darkest in the middle, in <see cref="RenderSettings.ShadowColor"/>. Cheap enough for a crowd.
/// </summary>
public sealed class BlobShadow : Component
{
    private float _radius = 0.45f;
    private float _opacity = 1f;

    /// <summary>Radius of the disc in world units; 0.45 by default.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Not positive.</exception>
    public float Radius
    {
        get => _radius;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A shadow's radius must be positive.");
            }

            _radius = value;
        }
    }

    /// <summary>Multiplies the shadow colour's opacity, in [0, 1]; 1 by default.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Outside [0, 1].</exception>
    public float Opacity
    {
        get => _opacity;
        set
        {
            if (!(value >= 0f && value <= 1f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A shadow's opacity lies in [0, 1].");
            }

            _opacity = value;
        }
    }

    /// <summary>Height of the disc above the object's position, so that it does not flicker with the ground; 0.03 by default.</summary>
    public float Lift { get; set; } = 0.03f;

    protected override void OnEnabled() => RenderScene.For(World).Shadows.Add(this);

    protected override void OnDisabled() => RenderScene.For(World).Shadows.Remove(this);
}
