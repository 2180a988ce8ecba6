/*
 * Tests rotation tweens by running a known length of time and reading the angles they leave. The
 * shared step of 0.125 s is exact in binary, so eight frames make one second without drift. Angles
 * read back as positive, 355 for −5, so the pendulum test wraps them before comparing signs.
 */
using System.Numerics;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class RotationTweenTests
{
    private const float Step = 0.125f;

    [Fact]
    public void RelativeTurnCountsFullTurnsAndIncrementsPerLoop()
    {
        using var h = new Helper(Step);
        var t = new SceneObject("spinner").Transform;
        t.EulerAngles = new Vector3(0, 30, 0);
        t.RotateTo(new Vector3(0, 180, 0), 1f).AsRelative().WithEase(Easing.Linear).WithLoops(-1, LoopMode.Incremental);
        h.Frames(4);
        // Half a loop adds 90 to the starting 30. The second loop goes on from 210, giving 300 at
        // 1.5 s, and at 2 s the full turn brings 390 back to 30.
        Assert.Equal(120f, t.EulerAngles.Y, 2);
        h.Frames(8);
        Assert.Equal(300f, t.EulerAngles.Y, 2);
        h.Frames(4);
        Assert.Equal(30f, t.EulerAngles.Y, 2);
    }

    [Fact]
    public void ShortestPathTurnsThroughTheNearSide()
    {
        using var h = new Helper(Step);
        var a = new SceneObject("a").Transform;
        a.EulerAngles = new Vector3(0, 350, 0);
        a.RotateTo(new Vector3(0, 10, 0), 1f).WithEase(Easing.Linear);
        var b = new SceneObject("b").Transform;
        b.LocalRotateTo(new Vector3(0, 0, -5), 1f).From(new Vector3(0, 0, 5)).WithEase(Easing.Linear);
        h.Frames(4);
        // Both turns pass through zero at half time; the long way from 350 to 10 would be at 180
        // here.
        Assert.True(MathUtil.Angle(a.Rotation, Quaternion.Identity) < 0.05f);
        Assert.True(MathUtil.Angle(b.LocalRotation, Quaternion.Identity) < 0.05f);
        h.Frames(4);
        Assert.Equal(10f, a.EulerAngles.Y, 2);
        Assert.Equal(355f, b.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void TurnAboutLocalAxesSwingsLikeAPendulum()
    {
        using var h = new Helper(Step);
        var t = new SceneObject("pendulum").Transform;
        t.EulerAngles = new Vector3(0, 0, 70);
        var steps = new List<float>();
        t.RotateAboutLocalAxes(new Vector3(0, 0, -140), 2f).WithEase(Easing.InOutSine).WithLoops(-1, LoopMode.Yoyo)
            .WhenStepDone(() => steps.Add(MathUtil.Wrap180(t.EulerAngles.Z)));
        h.Host.RunFor(1f);
        Assert.Equal(0f, MathUtil.Wrap180(t.EulerAngles.Z), 2);
        h.Host.RunFor(5f);
        // Legs of 2 s end at 2, 4 and 6 s, swinging to −70, back to 70 and to −70 again.
        Assert.Equal(3, steps.Count);
        Assert.Equal(-70f, steps[0], 2);
        Assert.Equal(70f, steps[1], 2);
        Assert.Equal(-70f, steps[2], 2);
    }

    [Fact]
    public void ShakeOfThreeRestartLoopsEndsWhereItIsPut()
    {
        using var h = new Helper(1f / 60f);
        var t = new SceneObject("coins").Transform;
        var done = false;
        t.LocalRotateTo(new Vector3(0, 0, -5), 0.1f).From(new Vector3(0, 0, 5)).WithLoops(3)
            .WhenCompleted(() =>
            {
                // Without this the last loop would leave −5; the tween must not write again after
                // its completion callback.
                t.LocalRotation = Quaternion.Identity;
                done = true;
            });
        h.Host.RunFor(0.3f);
        Assert.True(done);
        Assert.Equal(Quaternion.Identity, t.LocalRotation);
    }
}
