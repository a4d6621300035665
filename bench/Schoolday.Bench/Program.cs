using BenchmarkDotNet.Running;

// Runs the benchmarks picked on the command line (or asks which): dotnet run -c Release --project bench/Schoolday.Bench -- --filter '*'
BenchmarkSwitcher.FromAssembly(typeof(Schoolday.Bench.FrameLoopBench).Assembly).Run(args);
