using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench/StatsBench [-- BenchmarkDotNet options, e.g. --filter '*Set*']
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
