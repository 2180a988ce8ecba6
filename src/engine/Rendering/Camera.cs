using System.Numerics;
using Engine.Input;

namespace Engine.Rendering;

/// <summary>
/// The eye the scene is drawn from: its object's world position and rotation (looking along its forward, +z),
/// a vertical field of view, clip distances and the colour the frame is cleared to when there is no sky.
/// The renderer draws the main camera (<see cref="Main"/>).
/// </summary>
public sealed class Camera : Component
{
    private float _fieldOfView = 60f;
    private float _nearClip = 0.3f;
    private float _farClip = 500f;

    /// <summary>The main camera of the current world, or null; see <see cref="RenderScene.MainCamera"/>.</summary>
    public static Camera? Main => RenderScene.Current.MainCamera;

    /// <summary>Vertical field of view in degrees; 60 by default.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Not in (0, 180).</exception>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = LensChecks.FieldOfView(value);
    }

    /// <summary>Nearest distance drawn; 0.3 by default.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Not positive, or not below <see cref="FarClip"/>.</exception>
    public float NearClip
    {
        get => _nearClip;
        set
        {
            if (!(value > 0f) || value >= _farClip)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"The near clip distance must be positive and below the far one ({_farClip}).");
            }

            _nearClip = value;
        }
    }

    /// <summary>Farthest distance drawn; 500 by default.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Not above <see cref="NearClip"/> or not finite.</exception>
    public float FarClip
    {
        get => _farClip;
        set
        {
            if (!(value > _nearClip) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"The far clip distance must be finite and above the near one ({_nearClip}).");
            }

            _farClip = value;
        }
    }

    /// <summary>The colour of the frame where nothing is drawn and no skybox is set; a dark slate by default.</summary>
    public Color ClearColor { get; set; } = new(0.16f, 0.18f, 0.22f);

    /// <summary>Whether this camera may be the main one; true by default.</summary>
    public bool IsMain { get; set; } = true;

    /// <summary>Width over height of the screen the camera draws to.</summary>
    public static float ScreenAspect => Screen.Width / (float)Screen.Height;

    /// <summary>World to camera space: camera space has x right, y up and z forward, like the world.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            return Matrix4x4.CreateTranslation(-t.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(t.Rotation));
        }
    }

    internal int ActivationOrder { get; private set; }

    /// <summary>Camera space to clip space for <paramref name="aspect"/>: depth runs from 0 at the near plane to 1 at the far plane.</summary>
    public Matrix4x4 GetProjectionMatrix(float aspect) =>
        Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(_fieldOfView * MathUtil.Deg2Rad, aspect, _nearClip, _farClip);

    /// <summary>
    /// Where a world point appears on the screen: x and y in pixels from the top-left corner, z its distance in
    /// front of the camera (negative behind it).
    /// </summary>
    public Vector3 ProjectToScreen(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), GetProjectionMatrix(ScreenAspect));
        var w = MathF.Abs(clip.W) < 1e-9f ? 1e-9f : clip.W;
        var ndc = new Vector2(clip.X / w, clip.Y / w);
        return new Vector3((ndc.X + 1f) * 0.5f * Screen.Width, (1f - ndc.Y) * 0.5f * Screen.Height, view.Z);
    }

    /// <summary>The ray from the camera through a screen point (pixels from the top-left corner), in world space.</summary>
    public (Vector3 Origin, Vector3 Direction) RayFromScreen(Vector2 screen)
    {
        var ndc = new Vector2((screen.X / Screen.Width * 2f) - 1f, 1f - (screen.Y / Screen.Height * 2f));
        var tan = MathF.Tan(_fieldOfView * MathUtil.Deg2Rad * 0.5f);
        var local = new Vector3(ndc.X * tan * ScreenAspect, ndc.Y * tan, 1f);
        var t = Transform;
        return (t.Position, Vector3.Normalize(Vector3.Transform(local, t.Rotation)));
    }

    /// <summary>Joins the world's cameras, newest in activation order.</summary>
    protected override void OnEnabled()
    {
        var scene = RenderScene.For(World);
        ActivationOrder = scene.NextActivation();
        scene.Cameras.Add(this);
    }

    /// <summary>Leaves the world's cameras; another enabled one becomes <see cref="Main"/>.</summary>
    protected override void OnDisabled() => RenderScene.For(World).Cameras.Remove(this);
}
