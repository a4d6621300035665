/*
 * Reads the command line into a command and its options and hands them to the matching harness,
 * whose result becomes the exit code. Missing or unknown commands and malformed options print the
 * usage and give 1.
 */
using System.Globalization;
using Schoolday.Harness;

// One entry point for the harnesses; each prints one summary line and exits 0 only when nothing failed.
const string usage = """
    schoolday-harness crash-loop [--runs N] [--seed N] [--dir DIR]
        kills a headless game that earns and spends cash at random moments (default 200 runs) and
        checks after each kill that the preference store opens, is intact and kept the last finished frame
    schoolday-harness monkey [--seconds N] [--seed N]
        random clicks, taps, keys, drags, axes, pause/resume and network flapping over every scene
        for N seconds of game time each (default 60), counting exceptions in the engine log
    """;

if (args.Length == 0)
{
    Console.Error.WriteLine(usage);
    return 1;
}
var options = new Dictionary<string, string>(StringComparer.Ordinal);
for (int i = 1; i < args.Length; i++)
{
    // Each option needs a value, so a trailing "--runs" is refused. "--runs 50" is stored as runs
    // = 50, and a repeated option keeps its last value.
    if (!args[i].StartsWith("--", StringComparison.Ordinal) || i + 1 >= args.Length)
    {
        Console.Error.WriteLine($"schoolday-harness: unexpected argument '{args[i]}'\n{usage}");
        return 1;
    }
    options[args[i][2..]] = args[++i];
}
int Number(string name, int fallback) =>
    options.TryGetValue(name, out var text) ? int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture) : fallback;

switch (args[0])
{
    case "crash-loop":
        return CrashLoop.Run(Number("runs", 200), Number("seed", 1), options.GetValueOrDefault("dir"));
    // CrashLoop starts this command itself, with a data folder, so the usage text leaves it out.
    case CrashLoopChild.Command:
        return CrashLoopChild.Run(options["data-dir"], Number("seed", 1));
    case "monkey":
        return Monkey.Run(Number("seconds", 60), Number("seed", 1));
    default:
        Console.Error.WriteLine(usage);
        return 1;
}
