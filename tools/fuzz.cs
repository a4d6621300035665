/*
 * Makes damaged input in a parent process and has a child process read it, so that a crash or a
 * hang costs only the child. Fuzzer.Run copies the repository's content to a work folder, prepares
 * each case and sends the worker one tab-separated line about it. The worker reads the case, or
 * starts the game on it for the data-folder kinds, and answers with an outcome and a detail.
 * Requests and answers must stay strictly paired, one line each, since nothing else ties an answer
 * to its case. The parent tallies the outcomes and keeps the cases that failed.
 */
#:project ../src/Schoolday/Schoolday.csproj
// Fuzzes the readers of scene, prefab, clip, controller and timeline files, input scripts and
// settings.yaml with structural YAML mutations of the shipped files (and some raw byte damage).
// Every case must end as "valid" or as located errors within the time bound; a crash, a hang
// or an unlocated error is a failure, kept under the work folder for replay.
// Two more kinds damage what the data folder holds: "plan" flips every bit of one kept scene
// plan (with its checksum made to fit, and some without), swaps plans between scenes, cuts and
// extends them; "data" puts a FIFO, a folder, a link, a huge, an empty and a garbage file in
// place of each file the game keeps there. Each such case must start cleanly (or end with a
// clean error), and the start after it must be clean too.
//   dotnet run --file tools/fuzz.cs -- [--seed N] [--cases N per kind] [--kind scene|prefab|clip|controller|timeline|script|settings|plan|data] [--timeout SECONDS] [--show]
using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Schoolday;
using Schoolday.Engine.Scenes;

// WorkerProcess starts this same program with exactly these two arguments; any other command line
// is read as options.
if (args.Length == 2 && args[0] == "--worker") return Worker.Run(args[1]);
return Fuzzer.Run(args);

static class Paths
{
    public static string Repository { get; } = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(ThisFile())!, ".."));

    /// <summary>
    /// The compiler fills in the path of the calling source file, so the repository is found
    /// whatever the working directory is. Call it without an argument.
    /// </summary>
    private static string ThisFile([CallerFilePath] string path = "") => path;
}

/// <summary>One kind of file under test: where its seeds are and where a case goes in the content folder.</summary>
sealed record Kind(string Name, string[] Seeds, Func<string, string> Target);

static class Fuzzer
{
    /// <summary>
    /// Returns 0 when no case failed, 1 when one did and 2 for an unknown option. The work folder
    /// is deleted only when nothing failed, so the kept cases survive for a look.
    /// </summary>
    public static int Run(string[] args)
    {
        int seed = 1, cases = 200;
        double timeout = 10;
        string? only = null;
        bool show = false;
        for (int i = 0; i < args.Length; i++)
        {
            // Moves i on to the value it returns, so the loop's own step then reaches the next
            // option. With "--seed 7" at index 0, i becomes 1 here and 2 after the step.
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--seed": seed = int.Parse(Value(), CultureInfo.InvariantCulture); break;
                case "--cases": cases = int.Parse(Value(), CultureInfo.InvariantCulture); break;
                case "--timeout": timeout = double.Parse(Value(), CultureInfo.InvariantCulture); break;
                case "--kind": only = Value(); break;
                case "--show": show = true; break;
                default: Console.Error.WriteLine($"fuzz: unknown option '{args[i]}'"); return 2;
            }
        }

        var source = Path.Combine(Paths.Repository, "content");
        var work = Path.Combine(Path.GetTempPath(), $"schoolday-fuzz-{seed}-{Environment.ProcessId}");
        var content = Path.Combine(work, "content");
        CopyFolder(source, content);
        // Comes after the copy, because the textures and fonts folders must exist, and touches
        // only the copy, not the repository.
        Hostile.Plant(content);
        var caseFolder = Directory.CreateDirectory(Path.Combine(work, "cases")).FullName;
        var failures = Path.Combine(work, "failures");

        var kinds = Kinds(content).Where(k => only is null || k.Name == only).ToList();
        var clock = Stopwatch.StartNew();
        var summary = new List<string>();
        int failed = 0;
        using var worker = new WorkerProcess(content, TimeSpan.FromSeconds(timeout));
        // Asking for these kinds writes the two seed plans even when --kind names another kind.
        // The cases are made only as the inner loop asks for them, so a skipped kind writes no
        // case files.
        foreach (var (name, cases2) in DataFolderCases.Kinds(content, work, seed))
        {
            if (only is not null && only != name) continue;
            var outcomes = new SortedDictionary<string, int>(StringComparer.Ordinal);
            int n = 0;
            foreach (var (label, caseFile, target) in cases2)
            {
                var (outcome, detail) = worker.Check(name, target, caseFile);
                outcomes[outcome] = outcomes.GetValueOrDefault(outcome) + 1;
                if (show) Console.WriteLine($"{name} {n} ({label}): {outcome} {detail}");
                n++;
                // Valid and error are the two good endings. Any other word, such as hang, crash,
                // exception or unlocated, counts as a failure and is kept.
                if (outcome is "valid" or "error") continue;
                failed++;
                Directory.CreateDirectory(failures);
                var kept = Path.Combine(failures, $"{name}-{n}");
                // For the data kind this field is a word such as fifo and not the path of a case
                // file, hence the test; the note beside it is written either way.
                if (File.Exists(caseFile)) File.Copy(caseFile, kept, overwrite: true);
                File.WriteAllText(kept + ".txt", $"{outcome} ({label}) as {target}: {detail}\n");
            }
            summary.Add($"{name} {n} ({string.Join(", ", outcomes.Select(o => $"{o.Value} {o.Key}"))})");
        }
        foreach (var kind in kinds)
        {
            if (kind.Seeds.Length == 0)
            {
                summary.Add($"{kind.Name} 0 (no files of this kind yet)");
                continue;
            }
            var outcomes = new SortedDictionary<string, int>(StringComparer.Ordinal);
            for (int n = 0; n < cases; n++)
            {
                // Each case has its own generator, so one case can be replayed without the others.
                var random = new Random(HashCode.Combine(seed, kind.Name.GetHashCode(StringComparison.Ordinal) & 0xFFFF, n));
                var seedFile = kind.Seeds[random.Next(kind.Seeds.Length)];
                var bytes = Mutator.Mutate(File.ReadAllBytes(seedFile), random);
                var caseFile = Path.Combine(caseFolder, $"{kind.Name}-{n}{Path.GetExtension(seedFile)}");
                File.WriteAllBytes(caseFile, bytes);
                // The target is relative to the content folder and uses forward slashes on every
                // platform.
                var target = kind.Target(Path.GetRelativePath(content, seedFile).Replace('\\', '/'));
                var (outcome, detail) = worker.Check(kind.Name, target, caseFile);
                outcomes[outcome] = outcomes.GetValueOrDefault(outcome) + 1;
                if (show) Console.WriteLine($"{kind.Name} {n} ({Path.GetFileName(seedFile)}): {outcome} {detail}");
                if (outcome is "valid" or "error") continue;
                failed++;
                Directory.CreateDirectory(failures);
                File.Copy(caseFile, Path.Combine(failures, Path.GetFileName(caseFile)), overwrite: true);
                File.WriteAllText(Path.Combine(failures, Path.GetFileName(caseFile) + ".txt"), $"{outcome} as {target}: {detail}\n");
            }
            summary.Add($"{kind.Name} {cases} ({string.Join(", ", outcomes.Select(o => $"{o.Value} {o.Key}"))})");
        }
        Console.WriteLine($"fuzz seed {seed}: {string.Join("; ", summary)}; {failed} failure(s) in {clock.Elapsed.TotalSeconds:0} s"
            + (failed > 0 ? $" (kept in {failures})" : ""));
        if (failed == 0) Directory.Delete(work, recursive: true);
        return failed == 0 ? 0 : 1;
    }

    private static IEnumerable<Kind> Kinds(string content)
    {
        // A folder that does not exist gives an empty list, which Run reports as having no files
        // yet. The list is sorted because GetFiles promises no order.
        string[] Files(string folder, string pattern) =>
            Directory.Exists(Path.Combine(content, folder))
                ? Directory.GetFiles(Path.Combine(content, folder), pattern, SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToArray()
                : [];
        // A case replaces its seed file in the work folder, so the files around it still fit.
        static string Same(string path) => path;
        yield return new Kind("scene", Files("scenes", "*.yaml").Where(f => Path.GetFileName(f) != "build.yaml").ToArray(), Same);
        yield return new Kind("prefab", Files("prefabs", "*.yaml"), Same);
        yield return new Kind("clip", Files("animation", "*.clip.yaml"), Same);
        yield return new Kind("controller", Files("animation", "*.controller.yaml"), Same);
        yield return new Kind("timeline", Files("timelines", "*.yaml"), Same);
        var scripts = Path.Combine(Paths.Repository, "tests", "Schoolday.Tests");
        // Scripts lie outside the content folder and the worker loads the case file directly, so
        // their target is empty.
        yield return new Kind("script", Directory.GetFiles(scripts, "*.yaml", SearchOption.AllDirectories)
            .Where(f => f.Contains("Scripts", StringComparison.Ordinal) || f.Contains("scripts", StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToArray(), _ => "");
        yield return new Kind("settings", Files("", "settings.yaml"), Same);
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}

/// <summary>Files a hostile content folder holds, which mutated paths may name.</summary>
static class Hostile
{
    /// <summary>
    /// Mutator.Tree writes one of these over a node in a third of its scalar replacements. Some
    /// name what Plant creates, others climb out of the content folder or have an absolute path.
    /// </summary>
    public static readonly string[] Paths =
    [
        "textures/fifo.png", "textures/zero.png", "textures/outside.png", "../../../etc/passwd", "/etc/passwd", "/dev/zero",
        "textures/../../../etc/hostname", "fonts/fifo.ttf", "NUL", "con.png", "textures/", "",
    ];

    public static void Plant(string content)
    {
        // Nothing is planted on Windows, so the FIFO and link names in Paths lead to no such file
        // there.
        if (OperatingSystem.IsWindows()) return;
        // Opening a FIFO to read waits until something opens it to write, so a reader that simply
        // opens one would show up as a hang.
        using (var mkfifo = Process.Start("mkfifo", [Path.Combine(content, "textures", "fifo.png"), Path.Combine(content, "fonts", "fifo.ttf")])) mkfifo.WaitForExit();
        File.CreateSymbolicLink(Path.Combine(content, "textures", "zero.png"), "/dev/zero");
        File.CreateSymbolicLink(Path.Combine(content, "textures", "outside.png"), "/etc/passwd");
    }
}

/// <summary>The child process that reads the cases: a crash or a hang there is seen, not suffered.</summary>
sealed class WorkerProcess(string content, TimeSpan timeout) : IDisposable
{
    /// <summary>
    /// Null before the first case and after Stop. Check starts a new child whenever it is null, so
    /// the run goes on after a hang or a crash.
    /// </summary>
    private Process? _process;

    public (string Outcome, string Detail) Check(string kind, string target, string caseFile)
    {
        _process ??= Start();
        _process.StandardInput.WriteLine($"{kind}\t{target}\t{caseFile}");
        _process.StandardInput.Flush();
        var line = _process.StandardOutput.ReadLineAsync();
        // The time limit covers the whole case, and the child's start-up too when it has only just
        // been started.
        if (!line.Wait(timeout))
        {
            Stop();
            return ("hang", $"no answer within {timeout.TotalSeconds:0} s");
        }
        // A null line means that the child closed its output without answering. It gets one second
        // to finish exiting, and -1 is reported if it has not.
        if (line.GetAwaiter().GetResult() is not { } answer)
        {
            var exit = _process.WaitForExit(1000) ? _process.ExitCode : -1;
            Stop();
            return ("crash", $"the reader's process ended with {exit}");
        }
        // Splits at the first tab only, so a detail may hold tabs of its own. An answer of "valid"
        // has none and gets an empty detail.
        int tab = answer.IndexOf('\t');
        return tab < 0 ? (answer, "") : (answer[..tab], answer[(tab + 1)..]);
    }

    private Process Start()
    {
        var info = new ProcessStartInfo(Environment.ProcessPath!, ["--worker", content])
        {
            RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        var process = Process.Start(info)!;
        // Standard error is read and dropped. Left unread, a full pipe would block the child and
        // look like a hang.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        return process;
    }

    private void Stop()
    {
        if (_process is null) return;
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
        _process = null;
    }

    public void Dispose() => Stop();
}

/// <summary>Reads one case per input line: "kind TAB content path TAB case file"; answers one line.</summary>
static class Worker
{
    /// <summary>
    /// Answers cases until standard input closes. One process serves many cases, so whatever a case
    /// changes has to be put back before the next line is read.
    /// </summary>
    public static int Run(string content)
    {
        Schoolday.Game.SceneTypes.Register();
        var validator = ContentValidator.Standard();
        Schoolday.Game.Interaction.LevelContentChecks.AddTo(validator);
        while (Console.In.ReadLine() is { } line)
        {
            // Split keeps empty fields, so a script request with its empty target still has the
            // case file in parts[2].
            var parts = line.Split('\t');
            Console.Out.WriteLine(Check(validator, content, parts[0], parts[1], parts[2]));
            Console.Out.Flush();
        }
        return 0;
    }

    private static string Check(ContentValidator validator, string content, string kind, string target, string caseFile)
    {
        // These two kinds build their own folders, so they branch off before the code below that
        // replaces a content file. For data, caseFile is the damage word.
        if (kind == "plan") return DataFolderCases.CheckPlan(content, target, caseFile);
        if (kind == "data") return DataFolderCases.CheckData(content, target, caseFile);
        if (kind == "script")
        {
            try
            {
                InputScript.Load(caseFile);
                return "valid";
            }
            catch (UsageException e)
            {
                // A located error starts with the case file's path and a colon and is a single
                // line. Line breaks are taken out of the others because the parent reads one line
                // for each answer.
                return e.Message.StartsWith(caseFile + ":", StringComparison.Ordinal) && !e.Message.Contains('\n')
                    ? "error\t" + e.Message : "unlocated\t" + e.Message.ReplaceLineEndings(" ");
            }
            catch (Exception e)
            {
                return $"exception\t{e.GetType().Name}: {e.Message}".ReplaceLineEndings(" ");
            }
        }
        var path = Path.Combine(content, target);
        // The case stands in for its seed file while it is validated, so that paths to
        // neighbouring files still resolve.
        var original = File.ReadAllBytes(path);
        File.Copy(caseFile, path, overwrite: true);
        try
        {
            var errors = validator.ValidateFile(content, target);
            // No errors is valid. Otherwise all of them must carry a line number, and a single one
            // without it makes the case unlocated.
            return errors.Count == 0 ? "valid" : errors.All(e => e.Line > 0) ? $"error\t{errors.Count}: {errors[0]}" : "unlocated\t" + errors[0];
        }
        catch (Exception e)
        {
            return $"exception\t{e.GetType().Name}: {e.Message}".ReplaceLineEndings(" ");
        }
        finally
        {
            // Later cases are mutated from this same file, so the original bytes go back even when
            // the validator throws.
            File.WriteAllBytes(path, original);
        }
    }
}

/// <summary>
/// Damages a YAML file: most cases change its tree (delete, duplicate, swap, retype, rename,
/// nest, alias) and write it out again; others splice YAML markers into the text, or flip bytes.
/// </summary>
static class Mutator
{
    private static readonly string[] Scalars =
    [
        "", "~", "null", "-1", "0", "-0", "1e309", "NaN", ".inf", "99999999999999999999", "20000", "2147483648", "true", "yes",
        "---", "...", "|", ">-", "*x", "&x", "\t", "🙂", "a: b", "[", "{", "#", "%YAML 1.1", "!!binary aGk=",
    ];

    /// <summary>
    /// Of 100 rolls, 12 damage raw bytes, 28 splice text and 60 change the tree. A tree case gets
    /// one to three changes, and one in five of them a text splice on top.
    /// </summary>
    public static byte[] Mutate(byte[] seed, Random random)
    {
        int roll = random.Next(100);
        if (roll < 12) return Bytes(seed, random);
        var text = Encoding.UTF8.GetString(seed);
        if (roll < 40) return Encoding.UTF8.GetBytes(Text(text, random));
        var file = YamlFile.ParseText(text, "seed");
        // A seed without a root node has no tree to change, so it gets a text splice instead.
        if (file.Root is null) return Encoding.UTF8.GetBytes(Text(text, random));
        var tree = Node.From(file.Root);
        int count = 1 + random.Next(3);
        for (int i = 0; i < count; i++) tree = Tree(tree, random);
        var written = Node.Write(tree);
        return Encoding.UTF8.GetBytes(random.Next(5) == 0 ? Text(written, random) : written);
    }

    private static byte[] Bytes(byte[] seed, Random random)
    {
        var bytes = seed.ToList();
        switch (random.Next(3))
        {
            case 0:
                // Overwrites one to eight bytes. The count test keeps an empty seed from being
                // indexed.
                for (int i = random.Next(1, 9); i > 0 && bytes.Count > 0; i--) bytes[random.Next(bytes.Count)] = (byte)random.Next(256);
                break;
            case 1:
                bytes.InsertRange(random.Next(bytes.Count + 1), Enumerable.Range(0, random.Next(1, 64)).Select(_ => (byte)random.Next(256)));
                break;
            default:
                // Cuts the tail off: the pattern names the drawn index so that the second argument
                // can use it. With 100 bytes and at = 30, the last 70 go; at = 100 removes
                // nothing.
                bytes.RemoveRange(random.Next(bytes.Count + 1) is var at ? at : 0, bytes.Count - at);
                break;
        }
        return bytes.ToArray();
    }

    private static string Text(string text, Random random)
    {
        var lines = text.Split('\n').ToList();
        // May equal the line count, which Insert takes as the end of the text.
        int at = random.Next(lines.Count + 1);
        switch (random.Next(7))
        {
            case 0: lines.Insert(at, random.Next(2) == 0 ? "---" : "..."); break;
            case 1:
                // Looks for a bracket from a random place and, failing that, from the start, then
                // puts a block scalar marker inside the flow list. Text without any bracket gets a
                // broken list added at its end.
                int open = text.IndexOf('[', random.Next(Math.Max(1, text.Length)));
                if (open < 0) open = text.IndexOf('[', StringComparison.Ordinal);
                return open < 0 ? text + "x: [a,\n|\n  b\n]\n" : text[..(open + 1)] + (random.Next(2) == 0 ? "\n|\n  text\n" : " >-\n  folded\n,") + text[(open + 1)..];
            case 2:
                // Each level lists the one before it nine times, so a9 stands for 9^10 =
                // 3,486,784,401 scalars if a reader expands the aliases. The second form also uses
                // it as a mapping key.
                var bomb = new StringBuilder("a0: &a0 [lol, lol, lol, lol, lol, lol, lol, lol, lol]\n");
                for (int i = 1; i < 10; i++) bomb.Append(CultureInfo.InvariantCulture, $"a{i}: &a{i} [{string.Join(", ", Enumerable.Repeat($"*a{i - 1}", 9))}]\n");
                return random.Next(2) == 0 ? bomb + text : text + "\n" + bomb + "? *a9\n: 1\n";
            case 3:
                // Nests 100 to 119,999 lists, to find readers that go one call deeper for each
                // level.
                int depth = random.Next(100, 120_000);
                lines.Insert(at, "deep: " + new string('[', depth) + new string(']', depth));
                break;
            case 4:
                // An insert position past the last line is moved back on to it before the tab goes
                // in front.
                if (lines.Count > 0) lines[Math.Min(at, lines.Count - 1)] = "\t" + lines[Math.Min(at, lines.Count - 1)];
                break;
            case 5:
                // Keeps a prefix of any length, from nothing to the whole text.
                return text[..random.Next(text.Length + 1)];
            default:
                lines.Insert(at, lines.Count > 0 ? lines[random.Next(lines.Count)] : "a: 1");
                break;
        }
        return string.Join('\n', lines);
    }

    /// <summary>
    /// Changes the tree in place and returns the same root. The nodes are listed before the change,
    /// so the root itself can be picked and the walk does not run over a tree that is changing.
    /// </summary>
    private static Node Tree(Node root, Random random)
    {
        var all = root.All().ToList();
        var node = all[random.Next(all.Count)];
        switch (random.Next(9))
        {
            case 0: // remove an entry or an item
                // Nodes are compared by reference. The root has no parent, so picking it leaves
                // the tree as it was.
                var parent = all.FirstOrDefault(n => n.Children.Contains(node));
                if (parent is not null)
                {
                    int index = parent.Children.IndexOf(node);
                    parent.Children.RemoveAt(index);
                    // Keys and children are matched by index, so both lists lose the same
                    // position.
                    if (parent.Keys is not null) parent.Keys.RemoveAt(index);
                }
                break;
            case 1: // repeat an entry: a duplicate key in a mapping
                if (node.Keys is { Count: > 0 } keys)
                {
                    int i = random.Next(keys.Count);
                    keys.Add(keys[i]);
                    node.Children.Add(node.Children[i].Copy());
                }
                break;
            case 2:
                node.Become(Node.Scalar(random.Next(3) == 0 ? Hostile.Paths[random.Next(Hostile.Paths.Length)] : Scalars[random.Next(Scalars.Length)]));
                break;
            case 3:
                // The new wrapper holds a copy, because a node placed inside itself would make an
                // endless tree.
                node.Become(random.Next(2) == 0 ? Node.List(node.Copy()) : Node.Map(("x", node.Copy())));
                break;
            case 4:
                var other = all[random.Next(all.Count)];
                // Two nodes can trade places only when neither lies inside the other; otherwise
                // the outer one would simply be replaced. The test also rules out the same node
                // drawn twice.
                if (!other.All().Contains(node) && !node.All().Contains(other))
                {
                    var copy = other.Copy();
                    other.Become(node.Copy());
                    node.Become(copy);
                }
                break;
            case 5:
                if (node.Keys is { Count: > 0 } names)
                {
                    int k = random.Next(names.Count);
                    // Drops one character from a key, or adds an x when the key is too short to
                    // lose one.
                    names[k] = names[k].Length > 1 ? names[k].Remove(random.Next(names[k].Length), 1) : names[k] + "x";
                }
                break;
            case 6:
                // The copy is made before the target changes, so the target may be an ancestor or
                // a descendant of the node and the tree stays finite.
                all[random.Next(all.Count)].Become(node.Copy());
                break;
            case 7:
                var nested = node.Copy();
                // Wraps the node in 10 to 399 lists.
                for (int i = random.Next(10, 400); i > 0; i--) nested = Node.List(nested);
                node.Become(nested);
                break;
            default:
                // Flips the sign or multiplies by a million, so 1.5 becomes -1.5 or 1500000. A
                // node that is no number stays unchanged.
                if (node.Value is { } v && double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var number))
                    node.Become(Node.Scalar((number * (random.Next(2) == 0 ? -1 : 1e6)).ToString("R", CultureInfo.InvariantCulture)));
                break;
        }
        return root;
    }
}

/// <summary>A mutable YAML tree, written back as flow YAML.</summary>
sealed class Node
{
    /// <summary>
    /// Set for a scalar only. Null marks a list or a mapping, and Write tells the three shapes
    /// apart by this field and Keys.
    /// </summary>
    public string? Value;
    public List<Node> Children = new();
    /// <summary>
    /// Null for a list. In a mapping, Keys[i] belongs to Children[i], so code that adds or removes
    /// an entry must change both lists.
    /// </summary>
    public List<string>? Keys;

    public static Node Scalar(string value) => new() { Value = value };

    public static Node List(params Node[] items) => new() { Children = items.ToList() };

    public static Node Map(params (string Key, Node Value)[] entries) =>
        new() { Keys = entries.Select(e => e.Key).ToList(), Children = entries.Select(e => e.Value).ToList() };

    public static Node From(ContentNode node) => node switch
    {
        ContentScalar s => Scalar(s.Value),
        ContentList l => List(l.Children.Select(From).ToArray()),
        ContentMap m => Map(m.Children.Select(p => (p.Key.Value, From(p.Value))).ToArray()),
        _ => Scalar(""),
    };

    /// <summary>
    /// Gives a node before its children. The walk is lazy and reads Children as it goes, so a
    /// caller that edits the tree should take a list first.
    /// </summary>
    public IEnumerable<Node> All()
    {
        var stack = new Stack<Node>([this]);
        while (stack.Count > 0)
        {
            var node = stack.Pop();
            yield return node;
            foreach (var child in node.Children) stack.Push(child);
        }
    }

    public Node Copy() => new() { Value = Value, Keys = Keys?.ToList(), Children = Children.Select(c => c.Copy()).ToList() };

    /// <summary>
    /// Takes over the other node's lists without copying them, so callers pass a new node or a
    /// copy. Parents keep their reference to this node, which is why a replacement needs no search
    /// for the parent.
    /// </summary>
    public void Become(Node other)
    {
        Value = other.Value;
        Keys = other.Keys;
        Children = other.Children;
    }

    public static string Write(Node root)
    {
        var sb = new StringBuilder();
        Write(root, sb);
        return sb.Append('\n').ToString();
    }

    // Iterative, so that a deeply nested case is written out for the reader to refuse.
    private static void Write(Node root, StringBuilder sb)
    {
        // Holds nodes still to be written and finished pieces of text, with the next one on top.
        var stack = new Stack<object>([root]);
        while (stack.Count > 0)
        {
            switch (stack.Pop())
            {
                case string text:
                    sb.Append(text);
                    break;
                // Must come before the general Node case, which would write a scalar as an empty
                // list.
                case Node { Value: { } value }:
                    sb.Append(Quote(value));
                    break;
                case Node node:
                    bool map = node.Keys is not null;
                    // The closing mark goes in first and the entries in reverse, so they come off
                    // in order. For {a: 1, b: 2} the pushes are "}", 2, "b: ", ", ", 1, "a: ", and
                    // popping them writes the mapping from left to right.
                    stack.Push(map ? "}" : "]");
                    for (int i = node.Children.Count - 1; i >= 0; i--)
                    {
                        stack.Push(node.Children[i]);
                        if (map) stack.Push(Quote(node.Keys![i]) + ": ");
                        if (i > 0) stack.Push(", ");
                    }
                    sb.Append(map ? '{' : '[');
                    break;
            }
        }
    }

    /// <summary>
    /// Simple words go out plain, so null and 1e309 reach the reader unquoted, while -1 and *x are
    /// quoted. Backslashes are doubled first, since doing it later would also double the ones added
    /// for quotes, line breaks and tabs.
    /// </summary>
    private static string Quote(string value) =>
        value.Length > 0 && value.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '.' or '/' or '-') && value[0] is not ('-' or '.')
            ? value
            : "\"" + value.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal).Replace("\t", "\\t", StringComparison.Ordinal) + "\"";
}

/// <summary>The cases of the data folder's kinds, and their checks in the worker.</summary>
static class DataFolderCases
{
    /// <summary>
    /// Both the seed plan and the scene that CheckPlan reads come from this name, so a damaged plan
    /// is tried on the scene it was made for.
    /// </summary>
    private const string PlanScene = "Splash";

    // The files a start reads or writes in the data folder, and what may stand in their place.
    private static readonly string[] Files =
    [
        "prefs.db", "prefs.db-wal", "engine.log", "engine.1.log", "window.json", "analytics.jsonl", "more-apps.json", "remote-config.json",
        "MoreAppIcon_0.png", ".window.json.tmp-0", "plans/PLAN",
    ];
    /// <summary>
    /// Each word travels in the case file field of a request and picks a branch in CheckData, where
    /// garbage is the default one.
    /// </summary>
    private static readonly string[] Damages = ["fifo", "folder", "link", "huge", "empty", "garbage"];

    public static IEnumerable<(string Kind, IEnumerable<(string Label, string CaseFile, string Target)> Cases)> Kinds(string content, string work, int seed)
    {
        Schoolday.Game.SceneTypes.Register();
        var plans = Path.Combine(work, "seed-plans");
        foreach (var scene in new[] { PlanScene, "MainMenu" })
            ScenePlan.Read(Path.Combine(content, "scenes", scene + ".yaml"), new ContentLibrary(content) { PlanCache = new PlanCache(plans) });
        // The work folder is this run's own, so just one plan is expected for each scene; Single
        // throws if there are none or several.
        var plan = Directory.GetFiles(plans, PlanScene + "-*").Single();
        var other = Directory.GetFiles(plans, "MainMenu-*").Single();
        yield return ("plan", PlanCases(plan, other, Path.Combine(work, "cases"), seed));
        // Six damages on eleven files give 66 cases. PLAN is replaced by the file name of the seed
        // plan.
        yield return ("data", Damages.SelectMany(damage => Files.Select(file => ($"{damage} {file}", damage, file.Replace("PLAN", Path.GetFileName(plan), StringComparison.Ordinal)))));
    }

    private static IEnumerable<(string, string, string)> PlanCases(string plan, string other, string folder, int seed)
    {
        var bytes = File.ReadAllBytes(plan);
        var name = Path.GetFileName(plan);
        // Ten leading bytes and an eight-byte checksum come before the body; Frame builds files to
        // the same layout.
        const int bodyStart = 18;
        var random = new Random(seed);
        string Case(string label, byte[] content)
        {
            var path = Path.Combine(folder, "plan-" + label.Replace(' ', '-') + ".plan");
            File.WriteAllBytes(path, content);
            return path;
        }
        for (int at = bodyStart; at < bytes.Length; at++)
        {
            // Taking a range of an array copies it, so each case damages a clean body and the
            // damage does not add up.
            var body = bytes[bodyStart..];
            // Flips one bit in each byte, chosen by the offset: at 18, 18 % 8 is 2, so the mask is
            // 4.
            body[at - bodyStart] ^= (byte)(1 << (at % 8));
            yield return ($"bit {at}", Case($"bit-{at}", Frame(bytes, body)), name);
        }
        // The damage the reader is known to have believed, planted at every place it could stand
        // (under a fitting checksum): a number that is no number (NaN positions and fields), an
        // int out of range (layers, indexes, counts), a byte out of range (hook modes, tags,
        // flags), a zero quaternion, and each component type renamed to Transform.
        (string Label, byte[] Bytes)[] planted = [("nan", [0x00, 0x00, 0xC0, 0x7F]), ("forty", [40, 0, 0, 0]), ("minus-one", [0xFF, 0xFF, 0xFF, 0xFF]), ("zero16", new byte[16])];
        foreach (var (label, patch) in planted)
        {
            // Stops at the last offset where the whole patch fits, so the body keeps its length.
            for (int at = bodyStart; at + patch.Length <= bytes.Length; at++)
            {
                var body = bytes[bodyStart..];
                patch.CopyTo(body, at - bodyStart);
                yield return ($"{label} at {at}", Case($"{label}-{at}", Frame(bytes, body)), name);
            }
        }
        for (int at = bodyStart; at < bytes.Length; at++)
        {
            var body = bytes[bodyStart..];
            body[at - bodyStart] = 7;
            yield return ($"byte 7 at {at}", Case($"seven-{at}", Frame(bytes, body)), name);
        }
        foreach (var component in ComponentNames(bytes.AsSpan(bodyStart)))
        {
            var body = Replace(bytes[bodyStart..], component, "Transform");
            yield return ($"{component} as Transform", Case($"transform-{component}", Frame(bytes, body)), name);
        }
        for (int i = 0; i < 64; i++)
        {
            var raw = (byte[])bytes.Clone();
            // The offset runs over the whole file, leading bytes and checksum included, and the
            // checksum is not worked out again.
            int at = random.Next(raw.Length);
            raw[at] ^= (byte)(1 << random.Next(8));
            yield return ($"raw bit {at}", Case($"raw-{i}", raw), name);
        }
        yield return ("another scene's plan", Case("swapped", File.ReadAllBytes(other)), name);
        // Here the checksum is made to cover the added bytes, while the next case leaves the old
        // one in place.
        yield return ("trailing garbage", Case("trailing", Frame(bytes, [.. bytes.AsSpan(bodyStart), .. "garbage"u8])), name);
        yield return ("trailing garbage, old checksum", Case("trailing-raw", [.. bytes, .. "garbage"u8]), name);
        yield return ("cut in half", Case("half", bytes[..(bytes.Length / 2)]), name);
        yield return ("empty", Case("empty", []), name);
    }

    // The component type names the plan holds (texts that name a component of the catalogue).
    private static IEnumerable<string> ComponentNames(ReadOnlySpan<byte> body)
    {
        // Sorted and without repeats, so the order of the cases does not depend on where the names
        // stand in the plan.
        var names = new SortedSet<string>(StringComparer.Ordinal);
        for (int at = 0; at + 4 < body.Length; at++)
        {
            // Tries every offset as the start of a length prefix, since the plan's structure is
            // not parsed. Chance hits are weeded out by the length range, the letters-and-digits
            // test and the catalogue.
            int length = System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(body[at..]);
            if (length is < 3 or > 64 || at + 4 + length > body.Length) continue;
            var text = Encoding.UTF8.GetString(body.Slice(at + 4, length));
            if (text.All(char.IsAsciiLetterOrDigit) && ComponentCatalog.Find(text, out _) is not null) names.Add(text);
        }
        return names;
    }

    // Every length-prefixed text equal to one, replaced by another (its length prefix with it).
    private static byte[] Replace(byte[] body, string from, string to)
    {
        byte[] Prefixed(string text) => [.. BitConverter.GetBytes(Encoding.UTF8.GetByteCount(text)), .. Encoding.UTF8.GetBytes(text)];
        // Matching the prefix along with the text keeps longer names that merely contain this one
        // intact. A six-letter name turned into Transform changes its prefix from 6 to 9, and the
        // body grows by three bytes.
        var find = Prefixed(from);
        var with = Prefixed(to);
        var result = new List<byte>(body.Length);
        for (int at = 0; at < body.Length;)
        {
            if (body.AsSpan(at).StartsWith(find))
            {
                result.AddRange(with);
                at += find.Length;
            }
            else result.Add(body[at++]);
        }
        return [.. result];
    }

    /// <summary>
    /// Keeps the first ten bytes, writes the XxHash3 of the new body at offset 10 and the body at
    /// 18. The fitting checksum takes a damaged body past a checksum test to the code that reads
    /// it.
    /// </summary>
    private static byte[] Frame(byte[] original, byte[] body)
    {
        var framed = new byte[18 + body.Length];
        original.AsSpan(0, 10).CopyTo(framed);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt64LittleEndian(framed.AsSpan(10), System.IO.Hashing.XxHash3.HashToUInt64(body));
        body.CopyTo(framed.AsSpan(18));
        return framed;
    }

    // A start from the damaged plan, then a start after it: both must build and run the scene.
    public static string CheckPlan(string content, string target, string caseFile)
    {
        var folder = Path.Combine(Path.GetTempPath(), $"schoolday-fuzz-plans-{Environment.ProcessId}");
        try
        {
            // The worker uses one folder for all its plan cases, so it is emptied to leave this
            // case's plan alone in it.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
            Directory.CreateDirectory(folder);
            File.Copy(caseFile, Path.Combine(folder, target));
            var scene = Path.Combine(content, "scenes", PlanScene + ".yaml");
            for (int start = 0; start < 2; start++)
            {
                // A new cache and library for each start, so that only the files in the folder
                // carry over from the first to the second.
                var cache = new PlanCache(folder);
                var plan = ScenePlan.Read(scene, new ContentLibrary(content) { PlanCache = cache });
                // The second start must find a usable kept plan, whether the first accepted the
                // case or wrote a new plan in its place.
                if (start == 1 && !plan.FromKeptPlan) return "unkept\tthe start after the damaged plan read the scene file again";
                using var world = new Schoolday.Engine.Core.World(new Schoolday.Engine.Core.WorldOptions { Schedule = Schoolday.Packages.PackageSchedule.Frame, Seed = 1, ContentRoot = content, Log = new Schoolday.Engine.Core.EngineLog { Console = false } });
                world.GetSystem<SceneManager>().LoadNow(plan);
                // Thirty frames are half a second of game time, so a plan that loads but breaks
                // when it runs is caught as well.
                for (int frame = 0; frame < 30; frame++) world.RunFrame(1f / 60);
            }
            return "valid";
        }
        catch (Exception e)
        {
            return $"exception\t{e.GetType().Name}: {e.Message}".ReplaceLineEndings(" ");
        }
    }

    // Two headless starts on a data folder with the damage planted: the first may refuse with a
    // clean error (exit 1), the second must start; nothing outside the folder changes.
    public static string CheckData(string content, string target, string damage)
    {
        var data = Path.Combine(Path.GetTempPath(), $"schoolday-fuzz-data-{Environment.ProcessId}");
        var outside = data + "-outside";
        try
        {
            foreach (var folder in new[] { data, outside }) if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
            Directory.CreateDirectory(outside);
            // A clean start fills the folder first, so the damage lands among the files that the
            // game itself made.
            var first = Start(content, data);
            if (first != 0) return $"exit\tthe start that made the folder ended with {first}";
            var path = Path.Combine(data, target);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // The file from the first start has to go, because mkfifo and a new link both refuse a
            // path that is taken.
            if (File.Exists(path)) File.Delete(path);
            var outsideFile = Path.Combine(outside, "kept.txt");
            File.WriteAllText(outsideFile, "outside\n");
            switch (damage)
            {
                case "fifo":
                    using (var mkfifo = Process.Start("mkfifo", [path])) mkfifo.WaitForExit();
                    break;
                case "folder":
                    Directory.CreateDirectory(Path.Combine(path, "inside"));
                    break;
                case "link":
                    File.CreateSymbolicLink(path, outsideFile);
                    break;
                case "huge":
                    // Sets the length to 8 * 2^30 = 8,589,934,592 bytes without writing them.
                    using (var stream = File.Create(path)) stream.SetLength(8L << 30);
                    break;
                case "empty":
                    File.WriteAllBytes(path, []);
                    break;
                default:
                    // A fixed pattern, the same in each run: the first bytes are 0, 138 and 25,
                    // and it repeats every 251 bytes.
                    File.WriteAllBytes(path, Enumerable.Range(0, 4096).Select(i => (byte)(i * 7919 % 251)).ToArray());
                    break;
            }
            var damaged = Start(content, data);
            // Refusing the damaged folder with exit code 1 is allowed here, but the start after it
            // has to end with 0.
            if (damaged is not (0 or 1)) return $"exit\tthe start with the damage ended with {damaged}";
            var after = Start(content, data);
            if (after != 0) return $"exit\tthe start after it ended with {after}";
            // Read after both starts, so a write through the link by either of them is noticed.
            if (File.ReadAllText(outsideFile) != "outside\n") return "outside\tthe file a link pointed at was written";
            return damaged == 0 ? "valid" : "error\tthe start refused the folder";
        }
        catch (Exception e)
        {
            return $"exception\t{e.GetType().Name}: {e.Message}".ReplaceLineEndings(" ");
        }
    }

    /// <summary>
    /// Runs the launcher inside the worker for one second and throws its output away, which keeps
    /// the game's text out of the answers on standard output.
    /// </summary>
    private static int Start(string content, string data) =>
        Launcher.Run(["--headless", "--scene", "MainMenu", "--seconds", "1", "--data-dir", data], TextWriter.Null, TextWriter.Null, contentRoot: content);
}
