using Engine;
using Engine.Hosting;
using Game;
using Plugins.QelStats;
using StatsProbe;

// A separate process that plays with the player data of a data folder, for tests that need a second process
// or one to kill.
// pause-save DIR COINS LEVEL: sets coins and level, then pauses (which saves) and exits without any other save.
// read DIR: prints "coins level firstLevelCompleted vibration".
// play DIR: sets coins to the frame number and level to one more, every frame, forever, and prints "saved N"
// after each frame in which the periodic save wrote coins N.
// hold DIR: runs a few frames, prints "holding", and quits (which saves) when a line arrives on standard input.
if (args.Length < 2)
{
    Console.Error.WriteLine("usage: StatsProbe pause-save DIR COINS LEVEL | read DIR | play DIR | hold DIR");
    return 2;
}

Log.RemoveConsole();
Preferences.Open(args[1]);
var host = new HeadlessHost();
new SceneObject("Game").AddComponent<SaveOnPause>();
PlayerStats.Initialize(PlayerData.Stats);
var player = PlayerData.Instance;

switch (args[0])
{
    case "pause-save" when args.Length == 4:
        // Past the periodic save's first run, so only the pause can write the new values.
        host.Frames(3);
        player.CurrencyAmount = int.Parse(args[2]);
        player.PlayerLevel = int.Parse(args[3]);
        host.Frames(1);
        host.Pause(true);
        Console.Out.WriteLine("paused");
        return 0;
    case "hold":
        host.Frames(3);
        Console.Out.WriteLine("holding");
        Console.Out.Flush();
        Console.In.ReadLine();
        host.Quit();
        return 0;
    case "read":
        Console.Out.WriteLine($"{player.CurrencyAmount} {player.PlayerLevel} {player.FirstLevelCompleted} {player.Vibration}");
        return 0;
    case "play":
        var saved = Preferences.GetInt(StatKeys.CurrencyAmount);
        for (var frame = player.CurrencyAmount + 1; ; frame++)
        {
            player.CurrencyAmount = frame;
            player.PlayerLevel = frame + 1;
            host.Frames(1);
            var now = Preferences.GetInt(StatKeys.CurrencyAmount);
            if (now != saved)
            {
                // The periodic save writes on a worker: "saved" means on disk.
                Preferences.Store.Flush();
                saved = now;
                Console.Out.WriteLine("saved " + now);
                Console.Out.Flush();
            }
        }

    default:
        Console.Error.WriteLine("unknown mode " + args[0]);
        return 2;
}
