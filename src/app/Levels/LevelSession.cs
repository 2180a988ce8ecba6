using CrowdRunner.Demos;
using Engine;
using Engine.Hosting;
using Engine.Input;
using Game;
using Game.Levels;

namespace CrowdRunner.Levels;

/// <summary>One level file loaded as its template and composed into a world with input, cameras and a tally.</summary>
internal sealed class LevelSession
{
    private LevelSession(LevelBehaviour level, CrowdTally tally)
    {
        Level = level;
        Tally = tally;
    }

    public LevelBehaviour Level { get; }

    public CrowdTally Tally { get; }

    /// <summary>Game time at the first drag; null before it.</summary>
    public double? StartedAt { get; private set; }

    /// <summary>Game time at the finish or the loss of the last character; null while the crowd runs.</summary>
    public double? EndedAt { get; private set; }

    /// <summary>Loads "Levels/Level_" + <paramref name="name"/> and composes it into <paramref name="world"/>.</summary>
    /// <exception cref="LevelFileException">The level's file has problems.</exception>
    /// <exception cref="LevelSetupException">The built level's values were refused when it initialised.</exception>
    public static LevelSession Open(World world, AppOptions options, string name)
    {
        var template = Templates.Load(LevelLibrary.ResourcePrefix + name);
        var (level, tally) = LevelDemo.Compose(world, options, () => template.Instantiate<LevelBehaviour>());
        var session = new LevelSession(level, tally);
        var player = level.Player!;
        void OnStarted()
        {
            LevelBehaviour.Started -= OnStarted;
            session.StartedAt ??= world.Time.Now;
        }

        LevelBehaviour.Started += OnStarted;
        player.Finished += () => session.EndedAt ??= world.Time.Now;
        player.Failed += () => session.EndedAt ??= world.Time.Now;
        return session;
    }

    /// <summary>Plays the level headless until the crowd finishes or fails, or <paramref name="limit"/> seconds of game time pass.</summary>
    /// <param name="name">The level's name.</param>
    /// <param name="seed">Seeds the random source for the run.</param>
    /// <param name="bot">True: the bot steers; false: the level is started and never steered.</param>
    /// <param name="imprecision">How far the bot's aim wanders (world units); see <see cref="AutoplayBot.Imprecision"/>.</param>
    /// <param name="limit">Seconds of game time before the run counts as lost.</param>
    public static LevelRun Play(string name, int seed, bool bot, float imprecision = 0f, float limit = 120f)
    {
        Rand.Seed(seed);
        PointerInput.Reset();
        var host = new HeadlessHost();
        var session = Open(host.World, new AppOptions { Headless = true, Autoplay = bot, Seed = seed }, name);
        if (!bot)
        {
            new SceneObject("Start Only").AddComponent<StartOnly>().Player = session.Level.Player;
        }
        else if (host.World.FindFirst<AutoplayBot>() is { } autoplay)
        {
            autoplay.Imprecision = imprecision;
        }

        host.RunUntil(() => session.EndedAt is not null, limit);
        var tally = session.Tally;
        var won = tally.Outcome == true;
        var seconds = (float)((session.EndedAt ?? host.World.Time.Now) - (session.StartedAt ?? 0));
        var run = new LevelRun(name, seed, bot, won, won ? tally.Surviving : 0, tally.Collected, tally.Lost, seconds);
        session.Close(host);
        return run;
    }

    /// <summary>Takes the level and everything composed around it out of the world, so no class-wide subscription outlives it.</summary>
    public void Close(HeadlessHost host)
    {
        Tally.Dispose();
        Level.Dispose();
        foreach (var o in host.World.Objects.Where(o => o.Transform.Parent is null).ToArray())
        {
            o.Destroy();
        }

        host.Frames(1);
        PointerInput.Reset();
    }
}
