using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Schoolday.Engine.Core;
using Schoolday.Engine.Scenes;
using Schoolday.Packages;
using Schoolday.Scripting;

namespace Schoolday.Bench;

/// <summary>
/// The benchmark table, every row measured in this one run:
///   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Schoolday.Bench -- table
/// In-process rows time the engine with a stopwatch; the gameplay frames run the real game loop in
/// a fresh process of bench/Schoolday.Probe; cold starts run the published game under /usr/bin/time; the
/// window row runs bench/Schoolday.Desktop.Bench; the peer row runs bench/peer/ in Godot 3
/// (godot3-server) when the machine has it. Without a display or Godot those rows say so.
/// </summary>
internal static class BenchTable
{
    private const int GameplayFrames = 100_000;
    private const int FirstSecond = 60;

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static int Run(string[] args)
    {
        string root = Path.GetDirectoryName(RepositoryContent.Root)!;
        var rows = new List<(string Row, string Figure)>();
        void Add(string row, string figure)
        {
            rows.Add((row, figure));
            Console.Error.WriteLine($"{row}: {figure}");
        }

        // Rows may be picked by name (table physics agents); --plots DIR draws charts beside the text.
        int plotsAt = Array.IndexOf(args, "--plots");
        if (plotsAt >= 0 && plotsAt + 1 >= args.Length)
        {
            Console.Error.WriteLine("--plots needs a folder");
            return 1;
        }
        var plots = new BenchPlots(plotsAt >= 0 ? Path.GetFullPath(args[plotsAt + 1]) : null);
        if (plotsAt >= 0) args = [.. args[..plotsAt], .. args[(plotsAt + 2)..]];
        // --against COMMIT puts that commit's window frames per level beside this tree's.
        int againstAt = Array.IndexOf(args, "--against");
        if (againstAt >= 0 && againstAt + 1 >= args.Length)
        {
            Console.Error.WriteLine("--against needs a commit");
            return 1;
        }
        string? against = againstAt >= 0 ? args[againstAt + 1] : null;
        if (againstAt >= 0) args = [.. args[..againstAt], .. args[(againstAt + 2)..]];
        var sections = new (string Name, Action Run)[]
        {
            ("gameplay", () => Gameplay(Add, root, plots)),
            ("physics", () => Physics(Add, root, plots)),
            ("agents", () => Agents(Add)),
            ("scene", () => SceneRead(Add)),
            ("start", () => ColdStarts(Add, root)),
            ("window", () => WindowFps(Add, root, against)),
            ("peer", () => DrawingPeer(Add, root)),
        };
        foreach (var (name, run) in sections)
        {
            if (args.Length == 0 || args.Contains(name)) run();
        }

        Console.WriteLine();
        Console.WriteLine($"Schoolday benchmark table ({RuntimeInformation.OSDescription}, {Environment.ProcessorCount} cores, .NET {Environment.Version})");
        Console.WriteLine();
        // The frame every row runs, as a benchmark world logs it at its start.
        using (var world = new World(new WorldOptions { Schedule = PackageSchedule.Frame, Log = new EngineLog { Console = false } }))
            Console.WriteLine(world.Log.Messages().Single(m => m.StartsWith("Frame schedule: ", StringComparison.Ordinal)));
        Console.WriteLine();
        int width = rows.Max(r => r.Row.Length);
        Console.WriteLine("| " + "measure".PadRight(width) + " | figure |");
        Console.WriteLine("|-" + new string('-', width) + "-|--------|");
        foreach (var (row, figure) in rows) Console.WriteLine("| " + row.PadRight(width) + " | " + figure + " |");
        return 0;
    }

    private static string F(double value, string format = "0.000") => value.ToString(format, Inv);

    // The game's own loop in fresh processes of bench/Schoolday.Probe, published the way the game
    // is, so that start-up and the first frames show as they do in the game. The first run reads
    // the scene file and keeps its plan in the data folder; the next ones start from that plan.
    // The game is deterministic (one seed, fixed frames), so frame i does the same work in every
    // run: a frame that is slow in one run only was slowed from outside (another process, an
    // interrupt), and the game's own cost of a frame is the least it took in any run.
    private static void Gameplay(Action<string, string> add, string root, BenchPlots plots)
    {
        const int runs = 3;
        string publish = Path.Combine(Path.GetTempPath(), "schoolday-bench-probe-" + Environment.ProcessId);
        string data = Path.Combine(publish, "data");
        var probes = new List<ProbeReport>();
        if (Publish(Path.Combine(root, "bench", "Schoolday.Probe"), publish, root))
        {
            for (int run = 0; run < runs; run++)
            {
                string report = Path.Combine(publish, $"frames-{run}.txt");
                if (Capture(Path.Combine(publish, "Schoolday.Probe"), [Path.Combine(root, "content"), data, GameplayFrames.ToString(Inv), report], root) is null) break;
                probes.Add(ProbeReport.Read(report));
            }
        }
        Directory.Delete(publish, recursive: true);
        if (probes.Count < runs)
        {
            add("headless gameplay frame", "probe failed (see above)");
            return;
        }
        foreach (var (probe, run) in probes.Select((p, i) => (p, i + 1)))
        {
            var steady = new FrameTimes(probe.Times[FirstSecond..], 0);
            add($"run {run}: headless gameplay frame, frames {FirstSecond}-{GameplayFrames}: median, p99", $"{F(steady.Median)} ms, {F(steady.Percentile(99))} ms");
            FrameRows(add, $"run {run}: ", probe, steady.Median);
        }
        // Every frame at the least it cost in any run, against the median of those.
        var least = Enumerable.Range(0, probes.Min(p => p.Times.Length)).Select(i => probes.Min(p => p.Times[i])).ToArray();
        var leastReport = probes[0] with { SwitchesCounted = false, Times = least, Preempted = new bool[least.Length], Waited = new bool[least.Length] };
        double leastMedian = new FrameTimes(least[FirstSecond..], 0).Median;
        add($"the game's own: every frame at its least over the {runs} runs: median", $"{F(leastMedian)} ms");
        FrameRows(add, "the game's own: ", leastReport, leastMedian);
        plots.FrameTimes("gameplay-frames", $"Headless GamePlay frames, {runs} runs of the published game", probes.Select((p, i) => ($"run {i + 1}", p.Times)).Append(("least of the runs", least)).ToList());
        plots.Bars("gameplay-parts", "Median headless GamePlay frame by part (run 3, as the world timed it)", "ms",
            Enum.GetValues<TimedPart>().Select(p => (p.ToString(), probes[^1].PartMedians[(int)p])).ToList());
        add("bytes per frame (steady)", F(probes[0].BytesPerFrame, "0.0"));
        add("run 3: median of each part of a frame, as the world timed it (ms)",
            string.Join(", ", Enum.GetValues<TimedPart>().Select(p => $"{p.ToString().ToLowerInvariant()} {F(probes[^1].PartMedians[(int)p], "0.000")}")));
        add("GamePlay start in a fresh process, from the scene file: content check and data folder, then first load",
            $"{F(probes[0].CheckMs, "0")} ms + {F(probes[0].LoadMs, "0")} ms");
        add("GamePlay start in a fresh process, from the kept plan (runs 2, 3): content check and data folder, then first load",
            string.Join("; ", probes.Skip(1).Select(p => $"{F(p.CheckMs, "0")} ms + {F(p.LoadMs, "0")} ms")));
    }

    // Frames after the first second by game time and by real time that cost over 4× the median.
    private static void FrameRows(Action<string, string> add, string prefix, ProbeReport probe, double median)
    {
        var times = probe.Times;
        // Frame times are wall-clock; a frame in which the system gave the game thread's processor
        // to another process (a busy machine) is counted but told apart.
        var game = Tail(probe, FirstSecond, median);
        add($"{prefix}frames after the first second of game time (frame {FirstSecond} on): worst ÷ median",
            $"{F(game.Worst / median, "0.0")}× ({F(game.Worst)} ms); {game.Count} of {game.Frames} frames above 4×"
            + (probe.SwitchesCounted ? $", {game.Count - game.OwnCount} of them preempted by the system" : ""));
        if (game.OwnCount > 0) add($"{prefix}frames above 4× not preempted (frame:ms, w: the game thread waited; first 20)", game.Slow);
        // The first frame that starts a second of real time after the first frame did.
        int realSecond = 0;
        for (double elapsed = 0; realSecond < times.Length && elapsed < 1000.0; realSecond++) elapsed += times[realSecond];
        var real = Tail(probe, realSecond, median);
        add($"{prefix}frames after the first second of real time (frame {realSecond} on): worst ÷ median; above 4×",
            $"{F(real.Worst / median, "0.0")}× ({F(real.Worst)} ms); {real.Count}");
    }

    private static FrameTail Tail(ProbeReport probe, int from, double median)
    {
        var times = probe.Times;
        var slow = Enumerable.Range(from, times.Length - from).Where(i => times[i] > 4 * median).ToArray();
        var own = slow.Where(i => !probe.Preempted[i]).ToArray();
        return new FrameTail(times.Length - from, from < times.Length ? times[from..].Max() : 0, slow.Length,
            own.Length, string.Join(' ', own.Take(20).Select(i => $"{i}:{F(times[i], "0.00")}{(probe.Waited[i] ? "w" : "")}")));
    }

    private sealed record FrameTail(int Frames, double Worst, int Count, int OwnCount, string Slow);

    // What bench/Schoolday.Probe wrote: a line of start-up figures, then a line per frame.
    private sealed record ProbeReport(double CheckMs, double LoadMs, double BytesPerFrame, bool SwitchesCounted,
        double[] PartMedians, double[] Times, bool[] Preempted, bool[] Waited)
    {
        public static ProbeReport Read(string path)
        {
            var lines = File.ReadAllLines(path);
            var head = lines[0].Split(' ');
            var parts = lines[1].Split(' ').Select(p => double.Parse(p, Inv)).ToArray();
            var frames = lines.Skip(2).Select(l => l.Split(' ')).ToArray();
            return new ProbeReport(double.Parse(head[0], Inv), double.Parse(head[1], Inv), double.Parse(head[2], Inv), bool.Parse(head[3]),
                parts, frames.Select(f => double.Parse(f[0], Inv)).ToArray(), frames.Select(f => f.Contains("p")).ToArray(),
                frames.Select(f => f.Contains("w")).ToArray());
        }
    }

    private static void Physics(Action<string, string> add, string root, BenchPlots plots)
    {
        FrameTimes single;
        using (var crowd = new CapsuleCrowd())
        {
            crowd.Settle();
            single = FrameTimes.Measure(200, 1000, () => crowd.StepWithRays());
        }
        add("200 capsules + 2,000 rays, settled step (median)", $"{F(single.Median)} ms");
        add("  bytes per step", F(single.BytesPerCall, "0"));

        // The peer's run: 1,000 steps from the drop, every step with its rays.
        double ours;
        int hits = 0;
        using (var crowd = new CapsuleCrowd())
        {
            var clock = Stopwatch.StartNew();
            for (int i = 0; i < 1000; i++) hits += crowd.StepWithRays();
            ours = clock.Elapsed.TotalMilliseconds / 1000;
            hits /= 1000;
        }
        add("200 capsules + 2,000 rays, 1,000 steps from the drop (mean per step)", $"{F(ours)} ms ({hits} hits a step)");

        var bars = new List<(string, double)> { ("Schoolday", ours) };
        string? godot = FindOnPath("godot3-server");
        if (godot is null)
        {
            add("same workload in Godot 3 headless", "godot3-server is not installed (apt-get install godot3-server)");
            plots.Bars("physics", "200 capsules + 2,000 rays, mean per step from the drop", "ms", bars);
            return;
        }
        // Godot's default 3D physics (Bullet), then its own engine through an override next to a copy of the project.
        foreach (string? engine in new[] { null, "GodotPhysics" })
        {
            var peer = Peer(godot, Path.Combine(root, "bench", "peer"), engine);
            if (peer is null)
            {
                add($"same workload in Godot 3 headless ({engine ?? "default"} physics)", "the run failed (see above)");
                continue;
            }
            add($"same workload in Godot 3 headless ({peer.Value.Engine} physics)", $"{F(peer.Value.Ms)} ms per step ({peer.Value.Hits / 1000} hits a step)");
            add($"  Godot ({peer.Value.Engine}) ÷ Schoolday", $"{F(peer.Value.Ms / ours, "0.0")}×");
            bars.Add(($"Godot 3, {peer.Value.Engine}", peer.Value.Ms));
        }
        plots.Bars("physics", "200 capsules + 2,000 rays, mean per step from the drop", "ms", bars);
    }

    private static (double Ms, long Hits, string Engine)? Peer(string godot, string project, string? engine)
    {
        string folder = project;
        if (engine is not null)
        {
            folder = Path.Combine(Path.GetTempPath(), "schoolday-bench-peer-" + Environment.ProcessId);
            Directory.CreateDirectory(folder);
            foreach (var file in Directory.GetFiles(project)) File.Copy(file, Path.Combine(folder, Path.GetFileName(file)), overwrite: true);
            File.WriteAllText(Path.Combine(folder, "override.cfg"), $"[physics]\n\n3d/physics_engine=\"{engine}\"\n");
        }
        var output = Capture(godot, ["--path", folder, "--fixed-fps", "50"], project);
        if (engine is not null) Directory.Delete(folder, recursive: true);
        var line = output?.Split('\n').FirstOrDefault(l => l.StartsWith("peer: ", StringComparison.Ordinal));
        if (line is null) return null;
        // peer: 1000 steps, 16.013 ms per step, 15.725 ms of rays per step, 1688477 hits, engine DEFAULT
        var parts = line.Split(", ");
        double ms = double.Parse(parts[1].Split(' ')[0], Inv);
        long hits = long.Parse(parts[3].Split(' ')[0], Inv);
        string name = parts[4].Split(' ')[1];
        return (ms, hits, name == "DEFAULT" ? "default, Bullet" : name);
    }

    private static void Agents(Action<string, string> add)
    {
        var navigation = new NavigationBenchmarks();
        navigation.SetupFrame();
        var frames = FrameTimes.Measure(300, 2000, navigation.Frame);
        navigation.Cleanup();
        add("200 NPC agents re-planning every 0.3 s: frame median, p99", $"{F(frames.Median)} ms, {F(frames.Percentile(99))} ms");

        // Patrolling NPCs with perception at three crowd sizes: the cost per NPC should hold as the crowd grows.
        double perNpcAt200 = 0;
        foreach (int count in (int[])[200, 1000, 5000])
        {
            var patrol = new NpcPatrolBenchmarks { Count = count };
            patrol.Setup();
            var patrolFrames = FrameTimes.Measure(120, count >= 5000 ? 300 : 1000, patrol.Frame);
            int timed = Math.Min(300, patrol.World.Timings.Count);
            string parts = PartMedians(patrol.World.Timings, timed);
            // Five frames in six take a physics step at 60 frames a second: the mean counts them all.
            double physics = Enumerable.Range(0, timed).Average(f => patrol.World.Timings.Milliseconds(f, TimedPart.Physics));
            patrol.Cleanup();
            double perNpc = patrolFrames.Median * 1000.0 / count;
            if (count == 200) perNpcAt200 = perNpc;
            add($"{count} patrolling NPCs with perception: frame median, per NPC, per NPC vs 200", $"{F(patrolFrames.Median)} ms, {F(perNpc, "0.00")} µs, {F(perNpc / perNpcAt200, "0.00")}×");
            add($"  {count} NPCs: median of each part of a frame, as the world timed it (ms)", parts);
            add($"  {count} NPCs: physics, mean per frame and per NPC; bytes allocated per frame",
                $"{F(physics, "0.000")} ms, {F(physics * 1000.0 / count, "0.00")} µs; {F(patrolFrames.BytesPerCall, "0")}");
        }
    }

    // The median of each part over a world's last frames, from its own frame timings.
    private static string PartMedians(FrameTimings timings, int frames) =>
        string.Join(", ", Enum.GetValues<TimedPart>().Select(part =>
        {
            var values = Enumerable.Range(0, frames).Select(f => timings.Milliseconds(f, part)).Order().ToArray();
            return $"{part.ToString().ToLowerInvariant()} {F(values[values.Length / 2], "0.000")}";
        }));

    // The generated scene at 5,000 and 50,000 objects: each figure is the least of three runs, each
    // run from a collected heap, so that what the collector does for the read counts and other
    // processes' time does not.
    private static void SceneRead(Action<string, string> add)
    {
        foreach (int groups in (ReadOnlySpan<int>)[SceneLoadBenchmark.Groups, SceneLoadBenchmark.Groups * 10])
        {
            string folder = Path.Combine(Path.GetTempPath(), "schoolday-bench-scene-" + Environment.ProcessId);
            Directory.CreateDirectory(Path.Combine(folder, "scenes"));
            string file = Path.Combine(folder, "scenes", "Big.yaml");
            File.WriteAllText(file, SceneLoadBenchmark.Generate(groups));
            var content = new ContentLibrary(folder);
            var plan = ScenePlan.Read(file, content);
            var (readMs, readBytes, readPause) = LeastOfThree(() => ScenePlan.Read(file, content));
            var (buildMs, _, buildPause) = LeastOfThree(() =>
            {
                using var world = new World(new WorldOptions { Schedule = PackageSchedule.Frame, Seed = 1, Log = new EngineLog { Console = false } });
                plan.Build(world);
            });
            // The same read when an earlier run kept the checked plan in the data folder.
            var kept = new PlanCache(Path.Combine(folder, "plans"));
            ScenePlan.Read(file, new ContentLibrary(folder) { PlanCache = kept });
            var (keptMs, keptBytes, keptPause) = LeastOfThree(() => ScenePlan.Read(file, new ContentLibrary(folder) { PlanCache = kept }));
            long fileBytes = new FileInfo(file).Length;
            Directory.Delete(folder, recursive: true);
            int objects = plan.ObjectCount;
            string name = objects.ToString("N0", Inv) + "-object scene";
            add($"{name} ({F(fileBytes / 1e6, "0.0")} MB of YAML): read, allocated (an object), build",
                $"{F(readMs, "0.0")} ms, {F(readBytes / 1e6, "0.0")} MB ({F(readBytes / 1024.0 / objects, "0.00")} KB), {F(buildMs, "0.0")} ms");
            add($"{name}: read from the kept plan, allocated (an object)",
                $"{F(keptMs, "0.0")} ms, {F(keptBytes / 1e6, "0.0")} MB ({F(keptBytes / 1024.0 / objects, "0.00")} KB)");
            add($"{name}: read, build and kept read, µs an object (of it the collector's pauses)",
                string.Join(", ", new[] { (readMs, readPause), (buildMs, buildPause), (keptMs, keptPause) }
                    .Select(f => $"{F(f.Item1 * 1000 / objects, "0.0")} ({F(f.Item2 * 1000 / objects, "0.0")})")));
        }
    }

    // The least wall time of three runs with the collector's pauses in it, and the bytes the first allocated on this thread.
    private static (double Ms, long Bytes, double PauseMs) LeastOfThree(Action run)
    {
        double least = double.MaxValue, pause = 0;
        long bytes = 0;
        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            long before = GC.GetAllocatedBytesForCurrentThread();
            var paused = GC.GetTotalPauseDuration();
            var clock = Stopwatch.StartNew();
            run();
            double ms = clock.Elapsed.TotalMilliseconds;
            if (ms < least) (least, pause) = (ms, (GC.GetTotalPauseDuration() - paused).TotalMilliseconds);
            if (i == 0) bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        return (least, bytes, pause);
    }

    // The published game (ready-to-run) from process start to the end of its first frame, and
    // the README's dotnet run for comparison.
    private static void ColdStarts(Action<string, string> add, string root)
    {
        string publish = Path.Combine(Path.GetTempPath(), "schoolday-bench-publish-" + Environment.ProcessId);
        string game = Path.Combine(publish, "schoolday");
        if (!Publish(Path.Combine(root, "src", "Schoolday"), publish, root))
        {
            add("cold start", "publish failed (see above)");
            return;
        }
        string[] firstFrame = ["--scene", "GamePlay", "--seconds", "0.001", "--data-dir", Path.Combine(publish, "data")];
        // The game comes with its scenes' plans (see src/Schoolday/Schoolday.csproj) and logs how long its start scene took.
        add("cold start to first frame, published build, headless (median of 5, wall clock)", ColdStart(game, ["--headless", .. firstFrame], root));
        string log = Path.Combine(publish, "data", "engine.log");
        var loads = File.Exists(log) ? File.ReadLines(log).Where(l => l.StartsWith(StartSceneLine, StringComparison.Ordinal)).ToList() : [];
        if (loads.Count == 5)
            add("GamePlay first load in the published game, headless, from its log: read + built (the five runs)", string.Join("; ", loads.Select(LoadMilliseconds)));
        add("cold start to first frame, published build, window under Xvfb (median of 5)",
            Environment.GetEnvironmentVariable("DISPLAY") is null ? "no display (run the table under xvfb-run)" : ColdStart(game, firstFrame, root));
        // The README's command, built already: what remains is its build check and the JIT start.
        Capture("dotnet", ["build", Path.Combine(root, "src", "Schoolday"), "-v", "q"], root);
        add("cold start to first frame, dotnet run --project src/Schoolday, headless (median of 5)",
            ColdStart("dotnet", ["run", "--project", Path.Combine(root, "src", "Schoolday"), "--no-launch-profile", "--", "--headless", .. firstFrame], root));
        Directory.Delete(publish, recursive: true);
    }

    private const string StartSceneLine = "Start scene GamePlay: ";

    // "Start scene GamePlay: read in 52.1 ms from the kept plan, built in 9.3 ms" gives "61.4 ms (52.1 + 9.3, kept plan)".
    private static string LoadMilliseconds(string line)
    {
        var numbers = line.Split(' ').Select(w => double.TryParse(w, NumberStyles.Float, Inv, out double v) ? v : double.NaN).Where(v => !double.IsNaN(v)).ToArray();
        string from = line.Contains("from the kept plan", StringComparison.Ordinal) ? "kept plan" : "scene file";
        return $"{F(numbers.Sum(), "0.0")} ms ({F(numbers[0], "0.0")} + {F(numbers[1], "0.0")}, {from})";
    }

    // Five runs timed from outside, from starting the process to its exit; the median and every run.
    private static string ColdStart(string program, string[] args, string root)
    {
        var seconds = new List<double>();
        for (int i = 0; i < 5; i++)
        {
            var clock = Stopwatch.StartNew();
            if (Capture(program, args, root) is null) return "failed (see above)";
            seconds.Add(clock.Elapsed.TotalSeconds);
        }
        var sorted = seconds.Order().ToList();
        return $"{F(sorted[2])} s (runs in order {string.Join(", ", seconds.Select(s => F(s)))})";
    }

    private static void WindowFps(Action<string, string> add, string root, string? against)
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is null)
        {
            add("window fps under Xvfb", "no display (run the table under xvfb-run)");
            return;
        }
        var output = Capture("dotnet", ["run", "-c", "Release", "--project", Path.Combine(root, "bench", "Schoolday.Desktop.Bench"), "--", "300", "600"], root);
        var line = output?.Split('\n').FirstOrDefault(l => l.Contains(" fps mean", StringComparison.Ordinal));
        add("window fps under Xvfb, 300 boxes + room + HUD, 1280x720", line is null ? "failed (see above)" : line[(line.IndexOf(':') + 2)..].Trim());
        WindowLevels.Add(add, root, against);
    }

    // The house and the town drive drawn by the game's window and by Godot 3 (bench/peer-draw) from
    // the same parked camera, with the same meshes, materials and one shadow-casting sun: the game
    // exports what it draws (scene.glb, view.json), Godot imports that and draws it.
    private static void DrawingPeer(Action<string, string> add, string root)
    {
        string? godot = FindOnPath("godot3");
        if (Environment.GetEnvironmentVariable("DISPLAY") is null || godot is null)
        {
            add("drawing peer (Godot 3, GLES3)", godot is null ? "godot3 is not installed (apt-get install godot3)" : "no display (run the table under xvfb-run)");
            return;
        }
        foreach (var (activity, place) in new[] { (0, "the house (wake up)"), (4, "the town drive") })
        {
            string folder = Path.Combine(Path.GetTempPath(), $"schoolday-bench-draw-{Environment.ProcessId}-{activity}");
            string project = Path.Combine(folder, "godot");
            Directory.CreateDirectory(project);
            var ours = Capture("dotnet", ["run", "-c", "Release", "--project", Path.Combine(root, "bench", "Schoolday.Desktop.Bench"), "--",
                "--gameplay", "--activity", activity.ToString(Inv), "--frames", "600", "--export", project], root);
            var ourLine = ours?.Split('\n').FirstOrDefault(l => l.Contains(" fps mean", StringComparison.Ordinal));
            foreach (var file in Directory.GetFiles(Path.Combine(root, "bench", "peer-draw"))) File.Copy(file, Path.Combine(project, Path.GetFileName(file)), overwrite: true);
            // The editor imports scene.glb once; the second run draws it.
            var theirs = ourLine is null || Capture(godot, ["--path", project, "--editor", "--quit"], project) is null ? null : Capture(godot, ["--path", project], project);
            var peerLine = theirs?.Split('\n').FirstOrDefault(l => l.StartsWith("peer-draw: ", StringComparison.Ordinal));
            Directory.Delete(folder, recursive: true);
            if (ourLine is null || peerLine is null)
            {
                add($"drawing peer, {place}", "a run failed (see above)");
                continue;
            }
            // "... median 9.36 ms, 95th percentile ..., 5th percentile 7.12 ms (140 fps), ..." and "peer-draw: 600 frames, median 12.3 ms, 5th percentile 10.1 ms"
            double ourMedian = Number(ourLine, "median "), ourFast = Number(ourLine, "5th percentile ");
            double peerMedian = Number(peerLine, "median "), peerFast = Number(peerLine, "5th percentile ");
            add($"window, {place}, parked camera, 1280x720: Schoolday median (5th percentile)", $"{F(1000 / ourMedian, "0.0")} fps ({F(1000 / ourFast, "0.0")} fps)");
            add($"  same scene in Godot 3 GLES3, one shadowed sun, 2048 map: median (5th percentile)", $"{F(1000 / peerMedian, "0.0")} fps ({F(1000 / peerFast, "0.0")} fps)");
            add($"  Schoolday ÷ Godot frame rate: median (5th percentile)", $"{F(peerMedian / ourMedian, "0.00")}× ({F(peerFast / ourFast, "0.00")}×)");
        }
    }

    // The number after a label in a line of figures ("median 9.36 ms").
    private static double Number(string line, string label)
    {
        int at = line.IndexOf(label, StringComparison.Ordinal) + label.Length;
        return double.Parse(line[at..].Split(' ')[0], Inv);
    }

    // A release build for this machine like the game that players get (native code, see src/Schoolday/NativeBuild.props).
    private static bool Publish(string project, string folder, string root) =>
        Capture("dotnet", ["publish", project, "-c", "Release", "-r", RuntimeInformation.RuntimeIdentifier, "--self-contained", "true",
            "-o", folder, "-v", "q"], root) is not null;

    // Runs a program to its end; its standard output, or null (with its error output shown) when it fails.
    internal static string? Capture(string program, string[] args, string workingDirectory)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = workingDirectory };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode == 0) return output;
        Console.Error.WriteLine($"{program} {string.Join(' ', args)} exited with {process.ExitCode}:\n{output}{error.GetAwaiter().GetResult()}");
        return null;
    }

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}
