using Engine;

// A separate process that works on a data folder, for tests that need a second process or one to kill.
// save-loop DIR: saves an ever-growing counter and a matching text forever, printing "saved N" after each save
// ("failed N" when a save failed);
// when another process holds the folder, prints "read-only: REASON" and exits with 3.
// read DIR: prints the counter and text it finds.
if (args.Length < 2)
{
    Console.Error.WriteLine("usage: PrefsProbe save-loop|read DIR");
    return 2;
}

Log.RemoveConsole();
var store = PreferenceStore.Open(args[1]);
switch (args[0])
{
    case "save-loop" when store.IsReadOnly:
        // Another process holds the folder: say so and write nothing.
        Console.Out.WriteLine("read-only: " + store.ReadOnlyReason);
        return 3;
    case "save-loop":
        for (var i = store.GetInt("counter") + 1; ; i++)
        {
            store.SetInt("counter", i);
            store.SetString("text", new string('x', 1000 + (i % 5000)) + i);
            store.SetLong("big", long.MaxValue - i);
            Console.Out.WriteLine((store.Save() ? "saved " : "failed ") + i);
            Console.Out.Flush();
        }

    case "read":
        Console.Out.WriteLine($"{store.GetInt("counter")} {store.GetString("text")} {store.GetLong("big")}");
        return 0;
    default:
        Console.Error.WriteLine("unknown mode " + args[0]);
        return 2;
}
