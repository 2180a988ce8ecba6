/*
 * Checks how the crowd's rows are laid out, filled, emptied and closed up again, and what becomes
 * of a character knocked out of them. Apart from the first two, the tests build a level with
 * CrowdLevel and act on its formation. Row 0 is the front row and seat 0 the leftmost, at the
 * lowest x. Removing a character only leaves a gap; RestructureFormation closes it, called
 * directly by some tests and awaited after a hit in another.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game.Tests.Crowd;

public class FormationTests
{
    [Theory]
    [InlineData(1, new[] { 0f })]
    [InlineData(3, new[] { -1f, 0f, 1f })]
    [InlineData(4, new[] { -1.5f, -0.5f, 0.5f, 1.5f })]
    public void RowsAreCentredAndOddRowsHaveASeatOnTheCentreLine(int seats, float[] xs)
    {
        // The arguments are seat spacing, the row's z and the number of seats. Seat i lies at (i -
        // (seats - 1) / 2) times the spacing: with 4 seats the first is at 0 - 1.5 = -1.5 and the
        // last at 3 - 1.5 = 1.5.
        var row = new FormationRow(1f, -2f, seats);
        Assert.Equal(xs, row.SlotList.Select(s => s.LocalPosition.X));
        Assert.All(row.SlotList, s => Assert.Equal(-2f, s.LocalPosition.Z));
        Assert.All(row.SlotList, s => Assert.Same(row, s.AssignedRow));
        Assert.False(row.IsFull);
        Assert.Equal(0, row.AgentCount);
    }

    [Fact]
    public void ARowWithoutSeatListIsNotFullAndSaysSo()
    {
        using var f = new WorldFixture();
        // A row made from a width alone has no seat list: it reports itself as not full and logs
        // an error. A row with a list of zero seats is full, since it has no seat to give.
        Assert.False(new FormationRow(3).IsFull);
        Assert.Contains("Formation Row you are trying to check does not have a slots list", f.Errors);
        Assert.True(new FormationRow(1f, 0f, 0).IsFull);
    }

    [Fact]
    public void SevenCharactersSitCentreFirstLeftBeforeRightRowByRow()
    {
        using var l = new CrowdLevel(CrowdLevel.Straight(crowd: 7));
        var rows = l.Formation.Rows;
        // The first row has the 3 seats set in the level's settings and the next is one wider, so
        // 3 + 4 takes all seven.
        Assert.Equal([3, 4], rows.Select(r => r.RowWidth));
        Assert.Equal([3, 4], rows.Select(r => r.AgentCount));

        // Characters are made in seating order, so their identity numbers tell the order they sat down in.
        var bySeatingOrder = rows.SelectMany(r => r.SlotList).OrderBy(s => s.CharacterInSlot!.InstanceId).Select(s => s.LocalPosition).ToArray();
        // In the odd row the order is the centre, then left and right. The even row has no centre
        // seat, so it starts with the pair at -0.5 and 0.5 and goes on to the outer pair. Each row
        // lies 1 further back.
        Assert.Equal(
            [new(0f, 0f, 0f), new(-1f, 0f, 0f), new(1f, 0f, 0f), new(-0.5f, 0f, -1f), new(0.5f, 0f, -1f), new(-1.5f, 0f, -1f), new(1.5f, 0f, -1f)],
            bySeatingOrder);

        // Seated before the start: straight into the seat, no run.
        Assert.All(l.Seated, c => Assert.Equal(c.AssignedSlot!.LocalPosition, c.Transform.LocalPosition));
        // Seat and character refer to each other, and both references have to agree after every
        // change of seat.
        Assert.All(l.Seated, c => Assert.Same(c.AssignedSlot!.CharacterInSlot, c));
    }

    [Fact]
    public void ANewCharacterFillsTheNarrowestRowWithRoomEvenWithGapsBehind()
    {
        using var l = new CrowdLevel(CrowdLevel.Straight(crowd: 7));
        // One gap in the middle of the front row and one at the right end of the back row. The
        // back one is made first, so filling the gaps in order of removal would pick the wrong
        // seat.
        var front = l.Formation.Rows[0].SlotList[1].CharacterInSlot!;
        var back = l.Formation.Rows[1].SlotList[3].CharacterInSlot!;
        l.Formation.RemoveCharacter(back);
        l.Formation.RemoveCharacter(front);

        var idle = l.Idle(new Vector3(3f, 0f, 2f));
        l.Formation.AddCharacter(idle);
        Assert.Same(l.Formation.Rows[0].SlotList[1], idle.AssignedSlot);

        // A character with a seat is not seated twice.
        l.Formation.AddCharacter(idle);
        // Two of seven were removed and one was added, which makes 6. A second seating of the same
        // character would give 7.
        Assert.Equal(3, l.Formation.Rows[0].AgentCount);
        Assert.Equal(6, l.Formation.AgentCount);
    }

    [Fact]
    public void TheLastRowGoesWithItsOnlyCharacterAndComesBackTheSame()
    {
        // Four characters fill the front row of 3 and leave one alone in the row of 4 behind it,
        // which is what Single relies on.
        using var l = new CrowdLevel(CrowdLevel.Straight(crowd: 4));
        var loner = l.Formation.Rows[1].SlotList.Single(s => s.IsFilled).CharacterInSlot!;
        l.Formation.RemoveCharacter(loner);
        Assert.Single(l.Formation.Rows);
        Assert.Null(loner.AssignedSlot);
        Assert.False(loner.IsInitialized);

        l.Formation.AddCharacter(l.Idle(new Vector3(0f, 0f, 3f)));
        // The row made anew has the width and depth of the one that went: 4 seats at z = -1.
        Assert.Equal(4, l.Formation.Rows[1].RowWidth);
        Assert.Equal(-1f, l.Formation.Rows[1].SlotList[0].LocalPosition.Z);

        // Removing a character that is not in the crowd does nothing.
        l.Formation.RemoveCharacter(loner);
        Assert.Equal(4, l.Formation.AgentCount);
    }

    // Gap closing on a crowd of 3 + 4: removals (by row and seat) first, then one run; the filled seats after it.
    [Theory]
    [InlineData("front centre: same index from behind, then the last row pulls in", new[] { 0, 1 }, "111", "0111")]
    [InlineData("same index empty: the nearest, the lower on a tie", new[] { 1, 1, 0, 1 }, "111", "0110")]
    public void GapsAreFilledFromTheRowBehindAndTheLastRowMovesInward(string why, int[] removals, string front, string back)
    {
        using var l = new CrowdLevel(CrowdLevel.Straight(crowd: 7));
        var rows = l.Formation.Rows;
        // The removals are a flat list of row and seat pairs: 1, 1, 0, 1 means row 1 seat 1, then
        // row 0 seat 1.
        for (var i = 0; i < removals.Length; i += 2)
        {
            l.Formation.RemoveCharacter(rows[removals[i]].SlotList[removals[i + 1]].CharacterInSlot!);
        }

        // Records who sat where before the run, because the seats' contents change in place and
        // could not be compared afterwards.
        var before = rows.SelectMany(r => r.SlotList).Where(s => s.IsFilled).ToDictionary(s => s.CharacterInSlot!, s => s);
        l.Formation.RestructureFormation();
        // First case: the front is 101 and the back 1111; back seat 1 steps forward, leaving 1011,
        // and seat 0 moves in, giving 0111. Second case: the back is 1011, seat 0 goes forward,
        // and the remaining 0011 ends up centred as 0110.
        Assert.True(front == Pattern(rows[0]), why);
        Assert.True(back == Pattern(rows[1]), why);
        Assert.All(rows, r => Assert.Equal(r.SlotList.Count(s => s.IsFilled), r.AgentCount));
        Assert.All(l.Seated, c => Assert.Same(c, c.AssignedSlot!.CharacterInSlot));

        if (removals.Length == 2)
        {
            // The back row's second seat stepped forward; its first seat's character took the freed place.
            Assert.Same(before.Single(p => p.Value == rows[1].SlotList[0]).Key, rows[1].SlotList[1].CharacterInSlot);
        }
        else
        {
            // Seats 0 and 2 behind were equally near the gap: seat 0's character went forward.
            Assert.Same(before.Single(p => p.Value == rows[1].SlotList[0]).Key, rows[0].SlotList[1].CharacterInSlot);
        }
    }

    [Fact]
    public void InTheLastRowTheLeftOfTwoOuterCharactersMovesToTheCentreThenItStops()
    {
        using var l = new CrowdLevel(CrowdLevel.Straight(crowd: 3));
        var row = l.Formation.Rows[0];
        var left = row.SlotList[0].CharacterInSlot!;
        l.Formation.RemoveCharacter(row.SlotList[1].CharacterInSlot!);
        l.Formation.RestructureFormation();
        // The row was 101 with both outer characters equally far from the centre. After the left
        // one has moved it stays at 011, though that is not symmetric, because the centre is
        // taken.
        Assert.Equal("011", Pattern(row));
        Assert.Same(left, row.SlotList[1].CharacterInSlot);
        // After the start-up seating a character changes place by running there, so it is still on
        // its way right after the call.
        Assert.True(left.IsRepositioning);
    }

    [Fact]
    public void AHitCharacterIsFlungAsARagdollAndTheGapClosesAFiftiethOfASecondLater()
    {
        using var l = new CrowdLevel(CrowdLevel.Straight(crowd: 7));
        l.Frames(2);
        var rows = l.Formation.Rows;
        var victim = rows[0].SlotList[1].CharacterInSlot!;
        // Stays at -1 if the removal is not announced. The waiting loop below then ends at once
        // and the last check fails on the empty seat.
        var removedAt = -1.0;
        l.Formation.RemovedFromFormation += c => removedAt = l.World.Time.Now;
        BaseObstacle.RaiseCollided(victim, new Vector3(-1f, 0f, 0f), 50f);

        Assert.True(victim.AnimationBehaviour.IsRagdoll);
        Assert.Same(l.Level.DeactiveCharacterContainer, victim.Transform.Parent);
        Assert.False(victim.TriggerCollider!.Enabled);
        Assert.False(rows[0].SlotList[1].IsFilled);
        l.Frames(1);
        // The way of the hit, up and sideways, but no faster than keeps it in the follow shot.
        var hips = victim.GetComponent<RagdollHelper>()!.ForceRigidbody;
        Assert.True(hips.Velocity.X < -1f && hips.Velocity.Y > 0f, $"hips velocity {hips.Velocity}");
        Assert.True(MathF.Abs(hips.Velocity.X) <= KnockFeedback.MaxSideways, $"hips velocity {hips.Velocity}");

        // Closed in the first frame at or after 0.05 s of game time from the removal, not before.
        while (l.World.Time.Now < removedAt + 0.05 - 1e-6)
        {
            Assert.False(rows[0].SlotList[1].IsFilled);
            l.Frames(1);
        }

        Assert.True(rows[0].SlotList[1].IsFilled);
    }

    [Fact]
    public void ARagdollAtRestLeavesTheSimulationOnlyOnceTheCrowdIsWellAheadAndKeepsItsPose()
    {
        using var l = new CrowdLevel(CrowdLevel.Straight(crowd: 7, length: 200f));
        l.Frames(2);
        var victim = l.Formation.Rows[0].SlotList[1].CharacterInSlot!;
        var ragdoll = victim.GetComponent<RagdollHelper>()!;
        BaseObstacle.RaiseCollided(victim, Vector3.Normalize(new Vector3(-1f, 0.5f, 0f)), 50f);

        // Still beside the standing crowd: it sleeps but stays simulated, so later ragdolls can land on it.
        var asleep = false;
        for (var i = 0; i < 600 && !asleep; i++)
        {
            l.Frames(1);
            asleep = ragdoll.Rigidbodies.All(b => b.IsSleeping);
        }

        Assert.True(asleep, "the ragdoll did not come to rest within 10 s");
        l.Frames(30);
        // IsAtRest is more than being asleep: it stays false while the bodies are simulated and
        // turns true only when the ragdoll is taken out.
        Assert.False(ragdoll.IsAtRest);
        Assert.All(ragdoll.Rigidbodies, b => Assert.True(b.IsSimulated));
        var pose = ragdoll.Rigidbodies.Select(b => (b.Transform.Position, b.Transform.Rotation)).ToArray();
        // Counted while the ragdoll is still simulated, so that the count afterwards must be lower
        // by exactly its own number of bodies.
        var simulated = PhysicsWorld.For(l.World).SimulatedBodyCount;

        l.Start();
        l.Movement.CanMove = true;
        // At 60 frames a second this allows 5 s, in which a crowd at 10 u/s covers about 50 units,
        // far from the end of the 200 long road.
        for (var i = 0; i < 300 && !ragdoll.IsAtRest; i++)
        {
            l.Frames(1);
        }

        Assert.True(ragdoll.IsAtRest, "the ragdoll stayed in the simulation with the crowd far ahead");
        l.Frames(1);
        Assert.True(l.Crowd.Transform.Position.Z > ragdoll.ForceRigidbody.Transform.Position.Z + 6f);
        Assert.All(ragdoll.Rigidbodies, b => Assert.False(b.IsSimulated));
        Assert.Equal(simulated - ragdoll.Rigidbodies.Length, PhysicsWorld.For(l.World).SimulatedBodyCount);
        Assert.Equal(0, l.Formation.FallenInSimulation);
        l.Frames(30);
        // The positions and rotations are compared exactly, so even a slight drift after leaving
        // the simulation would fail.
        Assert.Equal(pose, ragdoll.Rigidbodies.Select(b => (b.Transform.Position, b.Transform.Rotation)));
        Assert.True(ragdoll.RagdollEnabled);
    }

    /// <summary>
    /// Writes a row as one digit per seat from the left, 1 for filled: 011 is a row of three with
    /// its left seat empty.
    /// </summary>
    private static string Pattern(FormationRow row) => string.Concat(row.SlotList.Select(s => s.IsFilled ? '1' : '0'));
}
