/*
 * Turns the argument list into a RunOptions in one pass from left to right. A first argument of
 * "validate" selects a small grammar of its own; anything else is read as options for running the
 * game. Bad input ends the parse with a UsageException, so a caller never gets half-read options.
 * When an option is repeated the last value wins, except for --set, whose entries add up in order.
 */
using System.Globalization;
using Schoolday.Engine.Platform;
using Schoolday.Engine.Scenes;

namespace Schoolday;

/// <summary>Parses the command line; anything it does not understand is a <see cref="UsageException"/>.</summary>
public static class CommandLine
{
    /// <summary>
    /// Parse does not read this text, so an option added to the switch has to be added here by
    /// hand.
    /// </summary>
    public const string Usage = """
        schoolday [options]            run the game in a window
          --headless                   no window, no audio device; fixed 1/60 s frames, as fast as possible
          --scene NAME                 start in this scene instead of build index 0
          --script FILE                play an input script; the run ends when it ends
          --seconds N                  end after N seconds (game time headless, real time in a window)
          --data-dir DIR               preference store, engine log, downloads (default: the user's data dir)
          --seed N                     seed the engine's random numbers
          --offline                    the device reports no network reachability
          --set KEY=VALUE              override a deployment setting from content/settings.yaml
          --dump FILE                  at the end, write the live state as JSON
          --log FILE                   also write the engine log to FILE, one line per entry
        schoolday validate [DIR]       check all content files; each error with file and line; exit 1 on any
          --keep-plans FOLDER          also keep the checked scene plans there (the published game's plans/)
        """;

    public static RunOptions Parse(IReadOnlyList<string> args)
    {
        // The word counts only in first place: "--headless validate" reaches the switch below and
        // is refused as an unexpected argument.
        if (args.Count > 0 && args[0] == "validate")
        {
            string? folder = null, keepPlans = null;
            for (int i = 1; i < args.Count; i++)
            {
                if (args[i] == "--keep-plans")
                {
                    if (i + 1 >= args.Count) throw new UsageException("option --keep-plans needs a folder");
                    keepPlans = args[++i];
                }
                else if (args[i].StartsWith("--", StringComparison.Ordinal)) throw new UsageException($"unknown option '{args[i]}' for validate");
                else if (folder is not null) throw new UsageException($"validate takes at most one folder, got '{args[i]}'");
                else folder = args[i];
            }
            // ValidateDir stays null when no folder was given.
            return new RunOptions { Validate = true, ValidateDir = folder, KeepPlans = keepPlans };
        }

        bool headless = false, offline = false, help = false;
        string? scene = null, script = null, dataDir = null, dump = null, log = null;
        // Null means the option was not given, which keeps "--seed 0" distinct from no seed at
        // all.
        double? seconds = null;
        int? seed = null;
        var settings = new List<KeyValuePair<string, string>>();
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Takes the next argument and moves the loop index past it, so it is not read again as
            // an option. Only a double dash is refused as a value: "--seed -5" yields -5, while
            // "--scene --headless" reports that --scene needs a value.
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new UsageException($"option {arg} needs a value");
                return args[++i];
            }
            switch (arg)
            {
                case "--headless": headless = true; break;
                case "--offline": offline = true; break;
                // Only sets a flag; parsing goes on, so a bad argument after --help still throws.
                case "--help" or "-h": help = true; break;
                case "--scene": scene = Value(); break;
                case "--script": script = Value(); break;
                case "--data-dir": dataDir = Value(); break;
                case "--dump": dump = Value(); break;
                case "--log": log = Value(); break;
                case "--seconds":
                    var text = Value();
                    // The invariant culture makes "1.5" mean the same on every machine. The finite
                    // check is needed because "NaN", "Infinity" and an overflowing "1e999" all
                    // parse successfully, and NaN would also pass the test for zero or less.
                    if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !double.IsFinite(s) || s <= 0)
                        throw new UsageException($"option --seconds expects a positive number, got '{text}'");
                    seconds = s;
                    break;
                case "--seed":
                    var seedText = Value();
                    // Text outside the int range fails here too, such as 2147483648, one above the
                    // maximum.
                    if (!int.TryParse(seedText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
                        throw new UsageException($"option --seed expects an integer, got '{seedText}'");
                    seed = n;
                    break;
                case "--set":
                    // ParseOverride reports bad text as a FormatException; it is rethrown so that
                    // callers have one exception type to handle for usage errors. Its message is
                    // continued after the word "option".
                    try
                    {
                        settings.Add(DeploymentSettings.ParseOverride(Value()));
                    }
                    catch (FormatException e)
                    {
                        throw new UsageException("option " + e.Message);
                    }
                    break;
                default:
                    // A leading dash only picks the wording: "-x" is an unknown option, "intro" an
                    // unexpected argument.
                    throw new UsageException(arg.StartsWith('-') ? $"unknown option '{arg}'" : $"unexpected argument '{arg}'");
            }
        }
        return new RunOptions
        {
            Headless = headless, Scene = scene, ScriptPath = script, Seconds = seconds, DataDir = dataDir, Seed = seed,
            Offline = offline, Settings = settings, DumpPath = dump, LogPath = log, Help = help,
        };
    }
}
