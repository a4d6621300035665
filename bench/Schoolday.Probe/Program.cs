using System.Diagnostics;
using System.Globalization;
using Schoolday;
using Schoolday.Engine.Core;
using Schoolday.Probe;

// Plays GamePlay headless for a number of frames through the game's own loop and writes what each
// frame cost, for the benchmark table (bench/Schoolday.Bench) to read (a data folder that an
// earlier run used holds the start scene's kept plan):
//   Schoolday.Probe CONTENT_FOLDER DATA_FOLDER FRAMES OUTPUT_FILE
// The output's first line holds the milliseconds from the start of the run to the world's attach
// (the content check) and from there to the first frame (the first load), the bytes allocated per
// frame from frame 600 on, and whether thread switches could be counted; the second line the
// median milliseconds of each part of a frame (input, scripts, physics, animation, UI, rendering,
// present) from frame 60 on, as the world itself timed them; then a line per frame: milliseconds,
// p when the system took the game thread's processor, w when the thread waited.
if (args.Length != 4 || !int.TryParse(args[2], CultureInfo.InvariantCulture, out int frames) || frames <= 600)
{
    Console.Error.WriteLine("usage: Schoolday.Probe CONTENT_FOLDER DATA_FOLDER FRAMES(>600) OUTPUT_FILE");
    return 1;
}
var inv = CultureInfo.InvariantCulture;
var window = new TimingWindow(frames);
long start = Stopwatch.GetTimestamp();
string seconds = ((frames + 2) / 60.0).ToString("0.000", inv);
int code = Launcher.Run(["--scene", "GamePlay", "--seconds", seconds, "--data-dir", args[1], "--seed", "1"],
    TextWriter.Null, Console.Error, () => window, args[0]);
if (code != 0) return code;

var times = window.FrameTimes();
using var output = new StreamWriter(args[3]);
double check = (window.AttachedAt - start) * 1000.0 / Stopwatch.Frequency;
double bytes = (double)window.BytesBetween(600, times.Length) / (times.Length - 600);
output.WriteLine(string.Create(inv, $"{check:0.000} {window.MillisecondsToFirstFrame:0.000} {bytes:0.0} {ThreadSwitches.Available}"));
output.WriteLine(string.Join(' ', Enum.GetValues<TimedPart>().Select(part =>
{
    var values = Enumerable.Range(60, times.Length - 60).Select(i => window.PartOf(i, part)).Order().ToArray();
    return values[values.Length / 2].ToString("0.00000", inv);
})));
for (int i = 0; i < times.Length; i++)
    output.WriteLine(string.Create(inv, $"{times[i]:0.00000}{(window.Preempted(i) ? " p" : "")}{(window.Waited(i) ? " w" : "")}"));
return 0;
