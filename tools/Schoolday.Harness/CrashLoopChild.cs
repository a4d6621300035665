using System.Globalization;
using Schoolday.Engine.Core;
using Schoolday.Engine.Platform;
using Schoolday.Game.Flow;
using Schoolday.Packages;

namespace Schoolday.Harness;

/// <summary>
/// The game the crash loop kills: a headless world on the real preference store whose save
/// manager earns and spends cash every frame, going on from the frame the store holds. After each
/// frame (whose preferences are written at its end) it prints the frame's number.
/// </summary>
public static class CrashLoopChild
{
    public const string Command = "crash-loop-child";

    /// <summary>The store entry with the last frame the game played.</summary>
    public const string FrameKey = "CrashLoopFrame";

    public static int Run(string dataDir, int seed)
    {
        var log = new EngineLog { Console = false };
        var prefs = PreferenceStore.Open(Path.Combine(dataDir, "prefs.db"), log);
        using var world = new World(new WorldOptions { Schedule = PackageSchedule.Frame, Seed = seed, Log = log });
        world.Prefs = prefs;
        world.Presenter = new HeadlessPresenter();
        world.CreateObject("Save").AddComponent<SaveManager>();
        world.CreateObject("Shop").AddComponent<Cashier>().Plan = new CashPlan(seed);
        var output = Console.Out;
        while (true)
        {
            world.RunFrame(1f / 60f);
            output.WriteLine(prefs.GetInt(FrameKey).ToString(CultureInfo.InvariantCulture));
            output.Flush();
        }
    }

    private sealed class Cashier : Behaviour
    {
        public CashPlan Plan = null!;

        protected override void OnFrame()
        {
            var save = SaveManager.Instance;
            int frame = World.Prefs.GetInt(FrameKey) + 1;
            save.Cash = Plan.ChangeAt(frame, save.Cash);
            World.Prefs.SetInt(FrameKey, frame);
        }
    }
}
