using BenchmarkDotNet.Running;
using StatsBench;

// dotnet run -c Release --project bench/StatsBench [-- BenchmarkDotNet options, e.g. --filter '*Set*']
// dotnet run -c Release --project bench/StatsBench -- disk FOLDER [SAVES]: frame times of saves on that folder.
if (args.Length >= 2 && args[0] == "disk")
{
    return DiskSaves.Run(args[1], args.Length > 2 ? int.Parse(args[2]) : 10);
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
