/*
 * Checks Camera's mapping between world and screen in both directions, the choice of Camera.Main
 * and the limits on its settings. Projection returns screen x and y with the distance ahead as z,
 * and RayFromScreen turns a screen point back into an origin and a direction. The numbers rest on
 * the static screen size that the constructor sets.
 */
using System.Numerics;
using Engine.Input;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// Runs before each test, as xUnit creates a new instance for each. At 540 by 960 the centre is
    /// (270, 480).
    /// </summary>
    public CameraTests() => Screen.SetSize(540, 960);

    [Fact]
    public void ProjectsWorldPointsOntoTheScreenTheWayTheyAreSeen()
    {
        using var h = new Helper();
        var camera = new SceneObject("cam").AddComponent<Camera>();
        // Ten units behind the origin and looking along +z, so the origin lands in the centre at
        // depth 10.
        camera.Transform.Position = new Vector3(0f, 0f, -10f);

        var ahead = camera.ProjectToScreen(Vector3.Zero);
        Assert.Equal(270f, ahead.X, 3);
        Assert.Equal(480f, ahead.Y, 3);
        Assert.Equal(10f, ahead.Z, 4);
        Assert.True(camera.ProjectToScreen(new Vector3(1f, 0f, 0f)).X > 270f, "+x is to the right");
        Assert.True(camera.ProjectToScreen(new Vector3(0f, 1f, 0f)).Y < 480f, "+y is up, screen y grows down");
        // A negative z marks points behind the camera, so callers must check it before using x and
        // y.
        Assert.True(camera.ProjectToScreen(new Vector3(0f, 0f, -20f)).Z < 0f, "behind the camera");
    }

    [Fact]
    public void RayThroughAProjectedPointPassesThroughIt()
    {
        using var h = new Helper();
        var camera = new SceneObject("cam").AddComponent<Camera>();
        camera.Transform.SetPositionAndRotation(new Vector3(3f, 8f, -12f), MathUtil.Euler(30f, 20f, 0f));
        camera.FieldOfView = 50f;
        var target = new Vector3(4f, 1f, 6f);

        var screen = camera.ProjectToScreen(target);
        var (origin, direction) = camera.RayFromScreen(new Vector2(screen.X, screen.Y));

        // The point on the ray nearest the target. The formula holds only for a direction of
        // length 1, which is checked below.
        var closest = origin + (direction * Vector3.Dot(target - origin, direction));
        Assert.True(Vector3.Distance(closest, target) < 1e-3f);
        Assert.Equal(1f, direction.Length(), 4);
    }

    [Fact]
    public void MainCameraPrefersCamerasMarkedMainThenTheFirstEnabled()
    {
        using var h = new Helper();
        Assert.Null(Camera.Main);
        var first = new SceneObject("first").AddComponent<Camera>();
        first.IsMain = false;
        var second = new SceneObject("second").AddComponent<Camera>();
        // Marked main wins over created first; second was left at its default, which this relies
        // on.
        Assert.Same(second, Camera.Main);

        second.Enabled = false;
        // A disabled camera is passed over even when marked main, so the unmarked one takes its
        // place.
        Assert.Same(first, Camera.Main);
        second.SceneObject.Destroy();
        first.SceneObject.SetActive(false);
        h.Frames();
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void ClipDistancesAndFieldOfViewAreChecked()
    {
        using var h = new Helper();
        var camera = new SceneObject("cam").AddComponent<Camera>();
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.FieldOfView = 180f);
        // Near must stay strictly below far: equal values are refused, as is a near distance of 0.
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.NearClip = camera.FarClip);
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.FarClip = 0.1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.NearClip = 0f);
    }
}
