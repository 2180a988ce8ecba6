using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.Levels;

/// <summary>
/// The scene camera for playing a level: a main camera with a director, and a follow shot behind and above the crowd
/// that pulls back as the crowd grows (<see cref="CrowdFraming"/>).
/// </summary>
public static class LevelCameraRig
{
    /// <summary>
    /// Where the follow camera sits from the crowd, in world axes: high and behind. Tall things over the road (a
    /// pendulum's gantry) stand clear of its height, so the camera never flies through them.
    /// </summary>
    public static readonly Vector3 FollowOffset = new(0f, 10.5f, -13.5f);

    /// <summary>Creates the main camera and a follow camera on <paramref name="crowd"/>; returns the follow camera.</summary>
    public static VirtualCamera Create(Transform crowd, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(crowd);
        CreateMain(parent);
        return CreateFollow(crowd, parent);
    }

    /// <summary>Creates only the main camera with its director, which shows whichever shot is live.</summary>
    public static Camera CreateMain(Transform? parent = null)
    {
        var cameraObject = new SceneObject("Main Camera", parent);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FarClip = 260f;
        camera.FieldOfView = 55f;
        cameraObject.AddComponent<CameraDirector>().BlendDuration = 1.4f;
        return camera;
    }

    /// <summary>Creates only the follow shot on <paramref name="crowd"/>, for a scene that keeps its own main camera.</summary>
    public static VirtualCamera CreateFollow(Transform crowd, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(crowd);
        var follow = new SceneObject("Follow Camera", parent).AddComponent<VirtualCamera>();
        follow.Target = crowd;
        follow.TargetOffset = FollowOffset;
        follow.OffsetFollowsHeading = false;
        follow.AimAt = crowd;
        follow.AimOffset = new Vector3(0f, 0f, 7f);
        follow.PositionLag = 0.12f;
        follow.FieldOfView = 55f;
        if (crowd.SceneObject.GetComponent<PlayerController>() is { } player)
        {
            var framing = follow.SceneObject.AddComponent<CrowdFraming>();
            framing.Crowd = player;
            framing.Shot = follow;
        }

        return follow;
    }
}
