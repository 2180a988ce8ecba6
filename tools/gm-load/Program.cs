using GmLoad;

// Simulated players against a game service: the game's own protocol and retry rules, a ledger of what the
// service confirmed, figures every second, and at the end the service's tables compared with the ledger.
var options = LoadOptions.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine("error: " + error);
    Console.Error.WriteLine(LoadOptions.Usage);
    return LoadRun.Usage;
}

using var interrupt = new CancellationTokenSource();
Console.CancelKeyPress += (_, e) =>
{
    // The first Ctrl+C ends the run early but still checks the ledger.
    e.Cancel = !interrupt.IsCancellationRequested;
    interrupt.Cancel();
};
return await LoadRun.RunAsync(options, Console.Out, cancellation: interrupt.Token);
