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
        var near = Group(f, 20f);
        var far = Group(f, 150f);
        f.Frames(3);

        Assert.All(near, c => Assert.True(Awake(c)));
        Assert.All(far, c => Assert.False(Awake(c)));

        f.Start();
        f.Host.RunUntil(() => f.Movement.Distance > 150f - IdleCharacterWaker.WakeDistance + 1f, 30f);
        Assert.All(far, c => Assert.True(Awake(c) || c.IsInitialized));

        f.Host.RunUntil(() => f.Movement.Distance > 160f, 30f);
        Assert.Equal(13, f.Formation.AgentCount);
    }

    private static List<CharacterBehaviour> Group(CrowdLevel f, float distance) =>
        [.. f.Level.GetComponentsInChildren<CharacterBehaviour>().Where(c => !c.IsInitialized && Math.Abs(c.Transform.Position.Z - distance) < 5f)];

    private static bool Awake(CharacterBehaviour c) => c.GetComponent<Animator>()!.Enabled && c.TriggerCollider!.Enabled;
}
