using System.Globalization;
using Raylib_cs;
using Schoolday.Desktop;
using Schoolday.Desktop.Bench;
using Schoolday.Engine.Animation;
using Schoolday.Engine.Core;
using Schoolday.Packages.IK;
using Schoolday.Packages;
using Schoolday.Scripting;
using System.Numerics;

// Frame rate of the real gameplay scene (see GameplayBench), or of the lit classroom with many boxes (or, with --figures, that many animated
// characters) and a HUD-like overlay, drawn uncapped.
//   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Schoolday.Desktop.Bench -- [count] [frames] [screenshot.png] [--no-shadows] [--figures]
if (args.Contains("--gameplay")) return GameplayBench.Run(args);

int boxes = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 300;
bool figures = args.Contains("--figures");
int frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 600;
string? screenshot = args.Length > 2 && !args[2].StartsWith("--", StringComparison.Ordinal) ? args[2] : null;
bool shadows = !args.Contains("--no-shadows");

if (!DesktopWindow.HasDisplay)
{
    Console.Error.WriteLine("No display: run under xvfb-run");
    return 1;
}

using var window = new DesktopWindow();
using var world = new World(new WorldOptions { Schedule = PackageSchedule.Frame, Seed = 1, Log = new EngineLog { Console = false } });
window.Attach(world);
window.Overlays.Insert(0, new HudLikeOverlay());
SampleRoom.Build(world, figures ? 0 : boxes);
if (figures) AddFigures(world, boxes);
world.GetSystem<Schoolday.Engine.Rendering.RenderSystem>().Shadows = shadows;
world.Time.TargetFrameRate = 0;

for (int i = 0; i < 120; i++) world.RunFrame(window.NextFrame());

var times = new double[frames];
long allocated = GC.GetAllocatedBytesForCurrentThread();
double total = WindowFrames.Time(world, window, times);
allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"{boxes} {(figures ? "animated figures" : "boxes")} + room + HUD{(shadows ? " with shadows" : "")} at {world.Screen.Width}x{world.Screen.Height}: {frames / total:0.0} fps mean, median {times[frames / 2]:0.00} ms, 95th percentile {times[frames * 95 / 100]:0.00} ms, {allocated} bytes allocated in {frames} frames"));
if (screenshot is not null) window.SaveScreenshot(Path.GetFullPath(screenshot));
return 0;

// Children walking on the spot, in action loops and idle, in rows across the room.
static void AddFigures(World world, int count)
{
    var controller = AnimatorController.FromFile(Path.Combine(RepositoryContent.Root, "animation", "player.controller.yaml"));
    int renderers = 0;
    for (int i = 0; i < count; i++)
    {
        var figure = CharacterFigures.CreatePlayer(world, controller);
        figure.Transform.Position = new Vector3(-4.5f + i % 10, 0f, -4f + i / 10 * 0.9f);
        figure.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
        var animator = figure.GetComponent<Animator>()!;
        animator.ApplyRootMotion = false;
        if (i % 3 == 0) animator.SetFloat("Forward", 0.5f);
        else if (i % 3 == 1) { animator.SetBool("Action", true); animator.SetInteger("ActionType", i % 25); }
        if (i == 0)
        {
            var list = new List<Schoolday.Engine.Rendering.MeshRenderer>();
            figure.GetComponentsInChildren(list);
            renderers = list.Count;
        }
    }
    Console.WriteLine($"{renderers} renderers per figure");
}

/// <summary>Stands in for the HUD: a clock panel, a cash panel and a row of action buttons.</summary>
internal sealed class HudLikeOverlay : IOverlayPainter
{
    private static readonly Raylib_cs.Color Panel = new(20, 30, 50, 170);
    private static readonly Raylib_cs.Color Button = new(250, 190, 60, 230);

    public void Draw(World world)
    {
        Raylib.DrawRectangleRounded(new Rectangle(20, 16, 220, 70), 0.3f, 6, Panel);
        Raylib.DrawRectangleRounded(new Rectangle(world.Screen.Width - 240, 16, 220, 70), 0.3f, 6, Panel);
        for (int i = 0; i < 4; i++)
            Raylib.DrawRectangleRounded(new Rectangle(world.Screen.Width - 130, 200 + i * 110, 100, 100), 0.5f, 8, Button);
        Raylib.DrawCircle(140, world.Screen.Height - 140, 90, Panel);
        Raylib.DrawCircle(140, world.Screen.Height - 140, 40, Button);
    }
}
