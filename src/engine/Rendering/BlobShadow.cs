using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A soft round shadow on the ground under its object (a character, an obstacle): a flat disc, darkest in the
/// middle, in <see cref="RenderSettings.ShadowColor"/>. Cheap enough for a crowd. The disc lies at the height of
/// this object (which stands on the ground) under <see cref="Follow"/> when that is set, so it can stay under a
/// moving part (a ragdoll's hips, a pendulum's bob) while the object itself stays put; the higher that part rises
/// above <see cref="FullHeight"/>, the smaller and fainter the shadow.
/// </summary>
public sealed class BlobShadow : Component
{
    private float _radius = 0.45f;
    private float _opacity = 1f;
    private float _fadeHeight = 4f;
    private float _stretch = 1f;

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

    /// <summary>The part the shadow stays under (only its x and z count); null for this object.</summary>
    public Transform? Follow { get; set; }

    /// <summary>Height of <see cref="Follow"/> above this object up to which the shadow is whole; 0 by default.</summary>
    public float FullHeight { get; set; }

    /// <summary>How far above <see cref="FullHeight"/> the followed part rises before the shadow is gone; 4 by default.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Not positive.</exception>
    public float FadeHeight
    {
        get => _fadeHeight;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The fade height must be positive.");
            }

            _fadeHeight = value;
        }
    }

    /// <summary>
    /// Length of the shadow along this object's forward axis as a multiple of its width (<see cref="Radius"/> across),
    /// for long or wide footprints such as a car or a block: the disc becomes an ellipse turned with the object's
    /// heading. 1 (round) by default.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">Not positive.</exception>
    public float Stretch
    {
        get => _stretch;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A shadow's stretch must be positive.");
            }

            _stretch = value;
        }
    }

    /// <summary>
    /// Where the shadow lies this frame as the world matrix of a unit quad in the x–z plane centred on the origin,
    /// the radius of a sphere round it (for culling) and its opacity factor; false when it has faded out.
    /// </summary>
    public bool TryGetFootprint(out Matrix4x4 world, out float boundingRadius, out float opacity)
    {
        if (!TryGetDisc(out var p, out var radius, out opacity))
        {
            world = default;
            boundingRadius = 0f;
            return false;
        }

        var d = radius * 2f;
        if (_stretch == 1f)
        {
            // Round shadows (a crowd's) need no heading.
            world = new Matrix4x4(d, 0f, 0f, 0f, 0f, 1f, 0f, 0f, 0f, 0f, d, 0f, p.X, p.Y, p.Z, 1f);
            boundingRadius = radius;
            return true;
        }

        var f = Transform.Forward with { Y = 0f };
        f = f.LengthSquared() > 1e-8f ? Vector3.Normalize(f) : Vector3.UnitZ;
        var l = d * _stretch;
        world = new Matrix4x4(f.Z * d, 0f, -f.X * d, 0f, 0f, 1f, 0f, 0f, f.X * l, 0f, f.Z * l, 0f, p.X, p.Y, p.Z, 1f);
        boundingRadius = radius * MathF.Max(1f, _stretch);
        return true;
    }

    /// <summary>Where the disc lies this frame (world centre), its radius across and its opacity factor; false when it has faded out.</summary>
    public bool TryGetDisc(out Vector3 center, out float radius, out float opacity)
    {
        var ground = Transform.Position;
        var over = Follow is { } f && !f.SceneObject.IsDestroyed ? f.Position : ground;
        center = new Vector3(over.X, ground.Y + Lift, over.Z);

        // Rising shrinks the disc a little and fades it out completely.
        var rise = MathF.Max(0f, over.Y - ground.Y - FullHeight) / _fadeHeight;
        var k = 1f - MathF.Min(1f, rise);
        radius = _radius * (0.6f + (0.4f * k));
        opacity = _opacity * k;
        return opacity > 0f;
    }

    /// <summary>Joins the world's render scene, so it is drawn.</summary>
    protected override void OnEnabled() => RenderScene.For(World).Shadows.Add(this);

    /// <summary>Leaves the world's render scene.</summary>
    protected override void OnDisabled() => RenderScene.For(World).Shadows.Remove(this);
}
