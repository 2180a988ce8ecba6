/*
 * Checks what the player is shown when the crowd changes: the badge's count and its summed change,
 * the shake and white flash of a knock, and the way a knocked character is flung. The first two
 * tests drive a running session, alter the crowd, step some frames and read the state left behind.
 * The fling test calls KnockFeedback directly and needs no world. The waits matter, since the
 * change figure, the flash and the shake end by themselves.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Session;

public class FeedbackTests
{
    [Fact]
    public void TheCrowdBadgeCountsAndAddsUpTheChangesOfOneMoment()
    {
        using var f = new SessionFixture();
        f.UntilReady();
        var badge = f.Scene.Hud.CrowdBadge;
        Assert.False(badge.IsShown);
        f.Drag();
        f.Frames(2);
        var formation = f.Crowd.FormationController;
        Assert.True(badge.IsShown);
        Assert.Equal(formation.AgentCount.ToString(System.Globalization.CultureInfo.InvariantCulture), badge.CountText);

        // One addition, then two more three frames later, must read as a single "+3": changes
        // close together are summed into one figure.
        formation.AddCharacter();
        f.Frames(3);
        formation.AddCharacter();
        formation.AddCharacter();
        f.Frames(3);
        Assert.Equal("+3", badge.DeltaText);
        Assert.Equal(formation.AgentCount.ToString(System.Globalization.CultureInfo.InvariantCulture), badge.CountText);

        // A loss starts a figure of its own, shown in red.
        f.Host.RunFor(0.5f);
        var victim = formation.Rows[0].SlotList[0].CharacterInSlot!;
        BaseObstacle.RaiseCollided(victim, Vector3.UnitX, 50f);
        f.Frames(2);
        // U+2212 is the true minus sign; an ASCII hyphen in the badge would fail this comparison.
        Assert.Equal("\u22121", badge.DeltaText);
        f.Host.RunFor(1.5f);
        Assert.Equal(string.Empty, badge.DeltaText);
    }

    [Theory]
    [InlineData(true, 5, true)]
    [InlineData(true, 4, false)]
    [InlineData(false, 6, false)]
    public void AKnockOfFiveOrMoreShakesTheCameraUnlessScreenShakeIsOff(bool shakeOn, int knocked, bool shakes)
    {
        using var f = new SessionFixture();
        PlayerData.Instance.Vibration = shakeOn;
        f.UntilReady();
        f.Drag();
        var formation = f.Crowd.FormationController;
        // Tops the crowd up to at least one more than will be knocked: starting from 2 with 5 to
        // knock, i runs from 2 to 5 and the crowd reaches 6.
        for (var i = formation.AgentCount; i < knocked + 1; i++)
        {
            formation.AddCharacter();
        }

        f.Host.RunFor(1f);
        var shake = f.World.FindFirst<CameraShake>()!;
        // ToList fixes the victims before the first hit, so nothing a knock does to the slots can
        // change the enumeration.
        var victims = formation.Rows.SelectMany(r => r.SlotList).Where(s => s.IsFilled).Take(knocked).Select(s => s.CharacterInSlot!).ToList();
        // No frame runs between the hits, so they count as one knock: five shake the camera, four
        // do not.
        foreach (var v in victims)
        {
            BaseObstacle.RaiseCollided(v, Vector3.UnitX, 50f);
        }

        Assert.Equal(shakes, shake.IsShaking);

        // The knocked flash white for a moment, then show their own colours again.
        var look = victims[0].Look!;
        Assert.Equal(Color.White, look.ColorOf(BodyPartGroup.Cloth));
        f.Host.RunFor(0.5f);
        Assert.NotEqual(Color.White, look.ColorOf(BodyPartGroup.Cloth));
        Assert.False(shake.IsShaking);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 50f)]     // straight ahead: far ahead is cut to what the shot shows
    [InlineData(-1f, 0f, 0f, 110f)]   // hard to the left, by the car
    [InlineData(0.7f, 0.7f, -0.1f, 90f)]
    [InlineData(0f, 0f, -1f, 50f)]    // back: behind the crowd, out of the shot
    public void AFlingKeepsTheHitsSenseWithinTheFollowShot(float x, float y, float z, float force)
    {
        var hit = Vector3.Normalize(new Vector3(x, y, z));
        var v = KnockFeedback.FlingInView(hit, force, Vector3.UnitZ);
        Assert.InRange(v.Z, -KnockFeedback.MaxBack, KnockFeedback.MaxAhead);
        Assert.InRange(MathF.Abs(v.X), 0f, KnockFeedback.MaxSideways);
        Assert.True(v.Y > 0f);
        if (MathF.Abs(hit.X) > 0.1f)
        {
            Assert.Equal(MathF.Sign(hit.X), MathF.Sign(v.X));
        }

        // Components near zero have no sense to keep. In the third case normalizing turns -0.1
        // into about -0.1005, just past the threshold, so its slight backward sense is checked
        // too.
        if (MathF.Abs(hit.Z) > 0.1f)
        {
            Assert.Equal(MathF.Sign(hit.Z), MathF.Sign(v.Z));
        }
    }
}
