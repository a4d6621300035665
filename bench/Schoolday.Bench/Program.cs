using BenchmarkDotNet.Running;
using Schoolday.Bench;

// "table" prints the whole benchmark table (see BenchTable); anything else goes to
// BenchmarkDotNet, which picks benchmark classes by name: dotnet run -c Release -- --filter '*SceneLoad*'
if (args.Length > 0 && args[0] == "table") return BenchTable.Run(args[1..]);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
