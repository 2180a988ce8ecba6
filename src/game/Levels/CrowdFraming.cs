using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.Levels;

/// <summary>
/// Pulls the follow shot back and up as the crowd grows, and in again as it shrinks, so that the whole crowd and
/// the road ahead stay in view: the shot's offset from the crowd is <see cref="LevelCameraRig.FollowOffset"/>
/// times <see cref="Zoom"/>, which eases towards what the crowd's width and depth need. Only the shot's offsets
/// are changed, so anything that moves the camera on top of them (a shake) keeps working.
/// </summary>
public sealed class CrowdFraming : Component
{
    /// <summary>The furthest the shot pulls back, as a multiple of its offset for a small crowd.</summary>
    public const float MaxZoom = 3f;

    /// <summary>How quickly the zoom eases towards its goal, per second.</summary>
    public const float Rate = 1.2f;

    // Half the crowd's width, and its depth, that the shot for a small crowd frames.
    private const float FramedHalfWidth = 2f;
    private const float FramedDepth = 3f;
    private const float Margin = 2.5f;

    private Vector3 _aimOffset;

    /// <summary>The crowd framed.</summary>
    public PlayerController? Crowd { get; set; }

    /// <summary>The shot that is moved.</summary>
    public VirtualCamera? Shot { get; set; }

    /// <summary>The shot's current pull-back: 1 for a small crowd, up to <see cref="MaxZoom"/>.</summary>
    public float Zoom { get; private set; } = 1f;

    /// <summary>What the crowd's current extent needs, before easing.</summary>
    public float Goal { get; private set; } = 1f;

    /// <summary>The zoom a crowd reaching <paramref name="halfWidth"/> to either side and <paramref name="depth"/> back needs.</summary>
    public static float ZoomFor(float halfWidth, float depth) =>
        Math.Clamp(MathF.Max((halfWidth + Margin) / (FramedHalfWidth + Margin), (depth + Margin) / (FramedDepth + Margin)), 1f, MaxZoom);

    protected override void OnStart() => _aimOffset = Shot?.AimOffset ?? Vector3.Zero;

    protected override void OnUpdate()
    {
        if (Crowd is null || Shot is null)
        {
            return;
        }

        var halfWidth = 0f;
        var depth = 0f;
        foreach (var row in Crowd.FormationController.Rows)
        {
            foreach (var slot in row.SlotList)
            {
                if (slot.IsFilled)
                {
                    halfWidth = MathF.Max(halfWidth, MathF.Abs(slot.LocalPosition.X));
                    depth = MathF.Max(depth, MathF.Abs(slot.LocalPosition.Z));
                }
            }
        }

        Goal = ZoomFor(halfWidth, depth);
        Zoom += (Goal - Zoom) * (1f - MathF.Exp(-Rate * World.Time.Delta));
        Shot.TargetOffset = LevelCameraRig.FollowOffset * Zoom;

        // Aimed a little further ahead as it rises, so the next obstacle stays in the upper part of the picture.
        Shot.AimOffset = _aimOffset * MathF.Sqrt(Zoom);
    }
}
