/*
 * Checks that idle characters far down the road stay switched off until the crowd comes near, and
 * that a large number of them is built partly at load and partly over the following frames. Both
 * tests drive a CrowdLevel by distance travelled, with a limit of 30 s per wait.
 */
using Engine.Animation;
using Game.Levels;

namespace Game.Tests.Crowd;

public class IdleCharacterWakerTests
{
    [Fact]
    public void FarIdleCharactersSleepUntilTheCrowdComesNearThenJoinIt()
    {
        // A near group awake from the start, a far one that the crowd (10 u/s) reaches about 13 s in.
        var settings = CrowdLevel.Straight(crowd: 3, length: 300f) with
        {
            IdleCharacters =
            [
                new IdleGroupSettings { Distance = 20f, Count = 5 },
                new IdleGroupSettings { Distance = 150f, Count = 5 },
            ],
        };
        using var f = new CrowdLevel(settings);
        // The groups are picked before the run, because Group leaves out characters that have
        // already joined.
        var near = Group(f, 20f);
        var far = Group(f, 150f);
        f.Frames(3);

        Assert.All(near, c => Assert.True(Awake(c)));
        Assert.All(far, c => Assert.False(Awake(c)));

        f.Start();
        f.Host.RunUntil(() => f.Movement.Distance > 150f - IdleCharacterWaker.WakeDistance + 1f, 30f);
        // A character that has joined by now counts as well, whatever its animator and trigger are
        // doing.
        Assert.All(far, c => Assert.True(Awake(c) || c.IsInitialized));

        f.Host.RunUntil(() => f.Movement.Distance > 160f, 30f);
        // The 3 at the start plus two groups of 5.
        Assert.Equal(13, f.Formation.AgentCount);
    }

    [Fact]
    public void ABigLevelBuildsItsFarCharactersAfterLoadingNearestFirstAndTheyStillJoin()
    {
        var settings = CrowdLevel.Straight(crowd: 3, length: 300f, width: 14f) with
        {
            IdleCharacters = [.. Enumerable.Range(0, 4).Select(i => new IdleGroupSettings { Distance = 30f + (i * 50f), Count = 50, Spacing = 0.5f })],
        };
        using var f = new CrowdLevel(settings);
        var waker = f.Level.GetComponentInChildren<IdleCharacterWaker>()!;

        Assert.Equal(IdleCharacterWaker.BuiltAtLoad, waker.Characters.Count);
        Assert.True(waker.Characters.Max(c => c.Transform.Position.Z) < 130f);

        // Frames enough to build 80 characters, with two to spare, which also cover the remainder
        // lost in the integer division.
        f.Frames(2 + (80 / IdleCharacterWaker.BuiltPerFrame));
        Assert.False(waker.Building);
        Assert.Equal(200, waker.Characters.Count);
        Assert.Equal(200, f.Level.GetComponentsInChildren<CharacterBehaviour>().Count(c => !c.IsInitialized));
        // Skipping by count works because the list is in building order, so the late ones come
        // last.
        Assert.All(waker.Characters.Skip(IdleCharacterWaker.BuiltAtLoad), c => Assert.False(Awake(c)));

        f.Start();
        f.Host.RunUntil(() => f.Movement.Distance > 190f, 30f);
        // The crowd running down the middle takes nearly all of each group, the ones built late too.
        Assert.True(waker.Characters.Skip(IdleCharacterWaker.BuiltAtLoad).Count(c => c.IsInitialized) > 70);
    }

    private static List<CharacterBehaviour> Group(CrowdLevel f, float distance) =>
        [.. f.Level.GetComponentsInChildren<CharacterBehaviour>().Where(c => !c.IsInitialized && Math.Abs(c.Transform.Position.Z - distance) < 5f)];

    /// <summary>
    /// Both parts must be on; one alone does not count as awake.
    /// </summary>
    private static bool Awake(CharacterBehaviour c) => c.GetComponent<Animator>()!.Enabled && c.TriggerCollider!.Enabled;
}
