/*
 * Checks how one character gets to its seat in the crowd: the wait, the timed run, the shorter
 * move inside a row, and the clean-up on removal. Characters are seated by the crowd reaching them
 * or by calling the formation directly, and the world is then stepped until the animation state or
 * IsRepositioning changes. Durations are measured in world time, so their tolerances have to leave
 * room for whole frames.
 */
using System.Numerics;
using Engine;
using Kestrix.Foundation;

namespace Game.Tests.Crowd;

public class CharacterBehaviourTests
{
    [Fact]
    public void ACollectedCharacterWaitsUntilItsSeatIsOneAheadThenRunsAtAFifthOfASecondPerUnit()
    {
        using var l = new CrowdLevel(CrowdLevel.Straight(crowd: 1, speed: 5f));
        l.Start();
        l.Frames(1);
        // Placed just beside the crowd so that it is collected by the running level, without a
        // call to the formation; IsInitialized turning true shows that it was.
        var idle = l.Idle(l.Crowd.Transform.Position + new Vector3(0.4f, 0f, 0.2f));
        Assert.True(l.Host.RunUntil(() => idle.IsInitialized, 1f));
        var standing = idle.Transform.Position;

        // Standing while the seat is less than 1 ahead (the run's first step moves it in the frame it starts).
        var before = standing;
        var seat = Vector3.Zero;
        var runFrom = 0.0;
        while (idle.AnimationBehaviour.CurrentState != AnimationData.PlayerRun && l.World.Time.Now < 3.0)
        {
            // Position and time are taken before each frame, so when the loop ends they belong to
            // the start of the frame in which the run began. That lets the next check prove there
            // was no drift while waiting.
            before = idle.Transform.Position;
            seat = l.Crowd.Transform.ToWorldPoint(idle.AssignedSlot!.LocalPosition);
            runFrom = l.World.Time.Now;
            l.Frames(1);
        }

        Assert.Equal(standing, before);
        var ahead = l.Crowd.Transform.ToWorldPoint(idle.AssignedSlot!.LocalPosition).Z - standing.Z;
        // The seat moves with the crowd at 5 units a second, so the 0.2 of slack equals 0.04 s of
        // travel past the threshold.
        Assert.True(ahead >= 1f && ahead < 1.2f, $"seat {ahead:F2} ahead");
        seat = l.Crowd.Transform.ToWorldPoint(idle.AssignedSlot!.LocalPosition);
        // The run's length follows from the distance at its start. A seat 1.4 to the side and 1
        // ahead is about 1.72 away, which gives roughly 0.34 s.
        var expected = 0.2 * Vector3.Distance(standing, seat);
        Assert.True(l.Host.RunUntil(() => !idle.IsRepositioning, 3f));
        Assert.Equal(expected, l.World.Time.Now - runFrom, 0.05);
        Assert.Equal(AnimationData.PlayerDance, idle.AnimationBehaviour.CurrentState);
        l.Frames(2);
        Assert.True(MathUtil.Angle(Quaternion.Identity, idle.Transform.Rotation) < 0.01f);
    }

    /// <summary>
    /// The level is never started, so the seat stays behind the character, which stands at z 0.5,
    /// and the distance rule cannot trigger. Only the frame limit can start the run; the cap of 400
    /// stops the loop if it does not.
    /// </summary>
    [Fact]
    public void WithTheCrowdStandingStillTheRunStartsAfterThreeHundredFrames()
    {
        using var l = new CrowdLevel(CrowdLevel.Straight(crowd: 1));
        var idle = l.Idle(new Vector3(1.5f, 0f, 0.5f));
        l.Formation.AddCharacter(idle);
        var frames = 0;
        while (idle.AnimationBehaviour.CurrentState != AnimationData.PlayerRun && frames < 400)
        {
            l.Frames(1);
            frames++;
        }

        Assert.InRange(frames, 300, 303);
    }

    [Fact]
    public void AReshuffleTakesThreeQuartersOfASecondAndEndsFacingForward()
    {
        using var l = new CrowdLevel(CrowdLevel.Straight(crowd: 3));
        // The crowd begins turned by 40 degrees while the final check compares with the identity
        // rotation, so the facing asked for is the world's forward.
        l.Crowd.Transform.Rotation = MathUtil.Euler(0f, 40f, 0f);
        l.Start();
        var row = l.Formation.Rows[0];
        var left = row.SlotList[0].CharacterInSlot!;
        // Emptying the centre seat makes the restructuring move the left character inward, which
        // is the reshuffle being timed.
        l.Formation.RemoveCharacter(row.SlotList[1].CharacterInSlot!);
        l.Formation.RestructureFormation();
        var from = l.World.Time.Now;
        Assert.True(left.IsRepositioning);
        Assert.True(l.Host.RunUntil(() => !left.IsRepositioning, 2f));
        Assert.Equal(0.75, l.World.Time.Now - from, 0.02);
        Assert.Equal(AnimationData.PlayerDance, left.AnimationBehaviour.CurrentState);
        l.Frames(2);
        Assert.True(MathUtil.Angle(Quaternion.Identity, left.Transform.Rotation) < 0.01f, $"rotation {left.Transform.Rotation}");
    }

    [Fact]
    public void DisposedTheTriggerIsOffAndNoRoutineOfTheCharacterRuns()
    {
        using var l = new CrowdLevel(CrowdLevel.Straight(crowd: 1));
        var idle = l.Idle(new Vector3(2f, 0f, 3f));
        l.Formation.AddCharacter(idle);
        l.Frames(2);
        // The routine counts as running while the character is still waiting for its seat to get
        // ahead, so removal here interrupts it midway.
        Assert.True(CoroutineController.IsCoroutineRunning(idle.RepositioningRoutineKey));
        l.Formation.RemoveCharacter(idle);
        Assert.False(idle.TriggerCollider!.Enabled);
        Assert.False(idle.IsInitialized);
        Assert.False(CoroutineController.IsCoroutineRunning(idle.RepositioningRoutineKey));
        Assert.False(CoroutineController.IsCoroutineRunning(idle.RotationRoutineKey));
        // Removal must also stop the routines without logging a complaint about one that is
        // missing.
        Assert.DoesNotContain(l.Errors, e => e.Contains("does NOT exist", StringComparison.Ordinal));
    }
}
