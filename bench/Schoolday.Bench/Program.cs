using BenchmarkDotNet.Running;

// Every benchmark class of this assembly can be picked by name: dotnet run -c Release -- --filter '*SceneLoad*'
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
