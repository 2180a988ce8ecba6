/*
 * Steps a CameraDirector through frames of 1/64 s and checks where it puts the camera: which shot
 * wins, and how blends, lag, target offsets and snaps move it. MakeCamera puts camera and director
 * on one object, Shot creates the candidates and Helper.Frames advances the world, so a change to
 * a shot shows up on the next frame. The frame that notices a switch starts the blend at weight 0,
 * which is why many tests run 1 + n frames. Tests that set no BlendDuration rely on a default of
 * one second.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class CameraDirectorTests
{
    // Exact binary fractions keep frame times and blend weights free of rounding.
    private const float Step = 1f / 64f;

    [Fact]
    public void FirstLiveCameraIsCutToThenAHigherPriorityOneIsBlendedInAndOut()
    {
        using var h = new Helper(Step);
        var (camera, director) = MakeCamera();
        var a = Shot("a", new Vector3(0f, 5f, -10f), priority: 10);
        var b = Shot("b", new Vector3(20f, 5f, -10f), priority: 20, active: false);
        director.BlendDuration = 1f;

        h.Frames();
        Assert.Same(a, director.ActiveCamera);
        Assert.False(director.IsBlending);
        Assert.Equal(a.Transform.Position, camera.Transform.Position);

        b.SceneObject.SetActive(true);
        h.Frames();
        Assert.Same(b, director.ActiveCamera);
        Assert.True(director.IsBlending);
        // The first frame of a blend still shows the old position; the way to x = 20 starts on the
        // next one.
        Assert.Equal(0f, camera.Transform.Position.X, 4);

        // 32 frames of 1/64 s are half of the one-second blend. The curve gives 0.5 there, so x is
        // halfway from 0 to 20.
        h.Frames(32);
        Assert.Equal(0.5f, director.BlendWeight, 4);
        Assert.Equal(10f, camera.Transform.Position.X, 3);

        h.Frames(32);
        Assert.False(director.IsBlending);
        Assert.Equal(20f, camera.Transform.Position.X, 4);

        b.SceneObject.SetActive(false);
        // One frame to notice that b is gone and 32 to reach the middle of the way back.
        h.Frames(33);
        Assert.Same(a, director.ActiveCamera);
        Assert.Equal(10f, camera.Transform.Position.X, 3);
        // 32 frames would finish the blend; the extra ones show that the camera then stays put.
        h.Frames(40);
        Assert.Equal(0f, camera.Transform.Position.X, 4);
    }

    [Fact]
    public void BlendCurveEasesInAndOut()
    {
        using var h = new Helper(Step);
        var (camera, director) = MakeCamera();
        Shot("a", Vector3.Zero, 10);
        h.Frames();
        Shot("b", new Vector3(100f, 0f, 0f), 20);
        // One frame starts the blend, then 16/64 s make t = 1/4: 3/16 - 2/64 = 0.15625.
        h.Frames(1 + 16);

        // A quarter of the time covers less than a quarter of the way: 3t² − 2t³ at t = 1/4.
        Assert.Equal(100f * 0.15625f, camera.Transform.Position.X, 2);
        Assert.Equal(0.15625f, director.BlendWeight, 4);
    }

    [Fact]
    public void EqualPrioritiesGoToTheLatestActivated()
    {
        using var h = new Helper(Step);
        var (_, director) = MakeCamera();
        director.BlendDuration = 0f;
        var a = Shot("a", Vector3.Zero, 10);
        var b = Shot("b", Vector3.UnitX, 10);
        h.Frames();
        Assert.Same(b, director.ActiveCamera);

        // Switching off and on counts as a new activation even with no frame between, so a
        // overtakes b at equal priority.
        a.Enabled = false;
        a.Enabled = true;
        h.Frames();
        Assert.Same(a, director.ActiveCamera);
    }

    [Fact]
    public void ASwitchDuringABlendStartsFromWhereTheCameraIs()
    {
        using var h = new Helper(Step);
        var (camera, director) = MakeCamera();
        Shot("a", Vector3.Zero, 10);
        h.Frames();
        Shot("b", new Vector3(100f, 0f, 0f), 20);
        h.Frames(1 + 32);
        var halfway = camera.Transform.Position;
        Assert.Equal(50f, halfway.X, 2);

        // The new blend starts from the camera's own place at x = 50, not from b's at x = 100.
        // Starting from b would make the picture jump.
        Shot("c", new Vector3(0f, 100f, 0f), 30);
        h.Frames();
        Assert.Equal(halfway, camera.Transform.Position);
        h.Frames(64);
        Assert.Equal(new Vector3(0f, 100f, 0f), camera.Transform.Position);
    }

    [Fact]
    public void CameraStaysAtTheOffsetInTheTargetsHeadingAndAimsAtItsMark()
    {
        using var h = new Helper(Step);
        var (camera, director) = MakeCamera();
        var target = new SceneObject("target");
        // The turn of 90 degrees about y makes +x the heading, so the offset (0, 3, -4) becomes
        // (-4, 3, 0) and the camera belongs at (1, 3, 5).
        target.Transform.SetPositionAndRotation(new Vector3(5f, 0f, 5f), MathUtil.Euler(0f, 90f, 0f));
        var shot = Shot("follow", Vector3.Zero, 10);
        shot.Target = target.Transform;
        shot.TargetOffset = new Vector3(0f, 3f, -4f);
        shot.AimAt = target.Transform;
        h.Frames();

        // Heading +x: "behind" is −x.
        Assert.True(Vector3.Distance(new Vector3(1f, 3f, 5f), camera.Transform.Position) < 1e-4f);
        var toTarget = Vector3.Normalize(target.Transform.Position - camera.Transform.Position);
        // The dot product of two unit vectors nears 1 as they align, so this checks the aim
        // without comparing angles.
        Assert.True(Vector3.Dot(camera.Transform.Forward, toTarget) > 0.9999f);

        // Now the offset is added unturned: (5, 0, 5) + (0, 3, -4) = (5, 3, 1).
        shot.OffsetFollowsHeading = false;
        h.Frames();
        Assert.True(Vector3.Distance(new Vector3(5f, 3f, 1f), camera.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void LaggedFollowingTrailsButAJustActivatedShotStartsInPlace()
    {
        using var h = new Helper(Step);
        var (camera, _) = MakeCamera();
        var target = new SceneObject("target");
        var shot = Shot("follow", Vector3.Zero, 10);
        shot.Target = target.Transform;
        shot.PositionLag = 0.5f;
        target.Transform.Position = new Vector3(0f, 0f, 50f);
        h.Frames();
        // With lag applied the first frame would fall short of 50; a newly active shot has no
        // earlier place to trail from.
        Assert.Equal(50f, camera.Transform.Position.Z, 4);

        target.Transform.Position = new Vector3(0f, 0f, 60f);
        h.Frames();
        var z = camera.Transform.Position.Z;
        Assert.InRange(z, 50.01f, 59.9f);
        // The gap shrinks exponentially: 1 - exp(-0.015625 / 0.5) is about 0.0308, so one frame
        // covers about 0.31 of the 10 units.
        Assert.Equal(50f + (10f * (1f - MathF.Exp(-Step / 0.5f))), z, 3);
    }

    [Fact]
    public void RealTimeBlendsGoOnWhileGameTimeIsFrozen()
    {
        using var h = new Helper(Step);
        var (camera, director) = MakeCamera();
        Shot("a", Vector3.Zero, 10);
        h.Frames();
        h.World.Time.Scale = 0f;
        Shot("b", new Vector3(10f, 0f, 0f), 20);
        // 65 frames would complete the blend if game time ran. At scale 0 it stays at its start,
        // yet still counts as blending.
        h.Frames(65);
        Assert.True(director.IsBlending);
        Assert.Equal(0f, camera.Transform.Position.X, 4);

        // Switching the clock resumes the blend already under way, and 64 real frames make up its
        // full second.
        director.UseRealTime = true;
        h.Frames(64);
        Assert.Equal(10f, camera.Transform.Position.X, 4);
    }

    [Fact]
    public void FieldOfViewBlendsToo()
    {
        using var h = new Helper(Step);
        var (camera, director) = MakeCamera();
        Shot("a", Vector3.Zero, 10).FieldOfView = 40f;
        h.Frames();
        Shot("b", Vector3.Zero, 20).FieldOfView = 80f;
        // Halfway between 40 and 80 degrees; both shots stand at the same point, so only the angle
        // changes.
        h.Frames(1 + 32);
        Assert.Equal(60f, camera.FieldOfView, 3);
        Assert.Throws<ArgumentOutOfRangeException>(() => director.BlendDuration = -1f);
    }

    [Fact]
    public void AFollowShotKeepsATargetOnACurvedPathNearTheScreensCentre()
    {
        using var h = new Helper(Step);
        var (camera, _) = MakeCamera();
        var path = new SceneObject("path").AddComponent<Engine.Paths.PathComponent>();
        path.SetWaypoints([new(0f, 0f, 0f), new(0f, 0f, 25f), new(12f, 0f, 60f), new(-10f, 0f, 100f), new(8f, 0f, 140f)]);
        var crowd = new SceneObject("crowd");
        var shot = Shot("follow", Vector3.Zero, 10);
        shot.Target = crowd.Transform;
        shot.TargetOffset = new Vector3(0f, 11f, -17f);
        shot.AimAt = crowd.Transform;
        shot.AimOffset = new Vector3(0f, 0f, 9f);
        shot.PositionLag = 0.15f;
        var worst = 0f;
        // Moves the crowd along the path at 5 units per second, one frame at a time, and places it
        // before the frame runs so the director sees the new position.
        for (var d = 0f; d < path.Length; d += 5f * Step)
        {
            crowd.Transform.SetPositionAndRotation(path.GetPositionAtDistance(d), path.GetRotationAtDistance(d));
            h.Frames();
            var x = camera.ProjectToScreen(crowd.Transform.Position).X;
            // The distance from the centre as a share of the width: on a screen 540 wide, x = 297
            // gives 27 / 540 = 0.05. Only the worst frame is kept.
            worst = MathF.Max(worst, MathF.Abs(x - (Engine.Input.Screen.Width * 0.5f)) / Engine.Input.Screen.Width);
        }

        // A lag of 0.15 s trails a little on the sharpest bend; an aim offset in world space drifts by half the screen.
        Assert.True(worst < 0.08f, $"the crowd strayed {worst:P0} of the screen's width from its centre");
    }

    [Fact]
    public void ASnappedShotJumpsWithoutLagAndEndsItsBlend()
    {
        using var h = new Helper(Step);
        var (camera, director) = MakeCamera();
        var target = new SceneObject("target");
        Shot("wide", new Vector3(0f, 50f, 0f), 10);
        h.Frames();
        var follow = Shot("follow", Vector3.Zero, 20);
        follow.Target = target.Transform;
        follow.TargetOffset = new Vector3(0f, 2f, -5f);
        follow.PositionLag = 0.5f;
        // 8 of 64 frames, so the blend is well under way when the snap comes.
        h.Frames(8);
        Assert.True(director.IsBlending);

        target.Transform.Position = new Vector3(0f, 0f, 200f);
        // Called after the target moves, so the next frame lands at the full offset, 200 - 5 =
        // 195, with neither lag nor the rest of the blend.
        follow.Snap();
        h.Frames();
        Assert.False(director.IsBlending);
        Assert.Equal(new Vector3(0f, 2f, 195f), camera.Transform.Position);

        // Lag applies again from the next frame on.
        target.Transform.Position = new Vector3(0f, 0f, 210f);
        h.Frames();
        // The goal is now z = 205. Staying strictly between 195 and 205 shows that the camera
        // moves but trails again.
        Assert.InRange(camera.Transform.Position.Z, 195.01f, 204.9f);
    }

    /// <summary>
    /// Both components share one object, so reading the camera's transform shows what the director
    /// did.
    /// </summary>
    private static (Camera Camera, CameraDirector Director) MakeCamera()
    {
        var o = new SceneObject("Main Camera");
        return (o.AddComponent<Camera>(), o.AddComponent<CameraDirector>());
    }

    /// <summary>
    /// An active shot joins as soon as the component is added and gets its priority just after,
    /// which is in time because the choice is checked after a frame. The position holds until a
    /// test sets Target, which then places the shot.
    /// </summary>
    private static VirtualCamera Shot(string name, Vector3 position, int priority, bool active = true)
    {
        var o = new SceneObject(name, active: active);
        o.Transform.Position = position;
        var v = o.AddComponent<VirtualCamera>();
        v.Priority = priority;
        return v;
    }
}
