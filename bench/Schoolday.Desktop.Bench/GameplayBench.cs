using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Schoolday.Desktop;
using Schoolday.Engine.Core;
using Schoolday.Engine.Platform;
using Schoolday.Engine.Scenes;
using Schoolday.Game.Flow;
using Schoolday.Game.Players;
using Schoolday.Packages;
using Schoolday.Scripting;

namespace Schoolday.Desktop.Bench;

/// <summary>
/// The real gameplay scene in the window, uncapped: the level at a saved activity index, its HUD
/// and its light, optionally at another time of day and seen from a chosen spot.
/// </summary>
internal static class GameplayBench
{
    // --gameplay [--activity N] [--frames N] [--time timeofday/Noon.yaml] [--view x,y,z,lookX,lookY,lookZ] [--shot file.png] [--export DIR]
    // --export parks the camera where the level put it and writes what is drawn for another engine (PeerExport).
    public static int Run(string[] args)
    {
        int activity = int.Parse(Option(args, "--activity") ?? "0", CultureInfo.InvariantCulture);
        int frames = int.Parse(Option(args, "--frames") ?? "600", CultureInfo.InvariantCulture);
        string? time = Option(args, "--time");
        string? view = Option(args, "--view");
        string? shot = Option(args, "--shot");
        string? export = Option(args, "--export");

        Schoolday.Game.SceneTypes.Register();
        using var window = new DesktopWindow(contentRoot: RepositoryContent.Root);
        using var world = new World(new WorldOptions { Schedule = PackageSchedule.Frame, Seed = 1, Log = new EngineLog { Console = false }, ContentRoot = RepositoryContent.Root });
        window.Attach(world);
        world.Prefs.SetInt(SaveManager.ActivityKey, activity);
        world.GetSystem<SceneManager>().LoadNow("GamePlay");

        // Past the level's start-up: the activity's opening hooks have run and set its light.
        for (int i = 0; i < 90; i++) world.RunFrame(window.NextFrame());
        if (time is not null) TimeManager.Instance.SetTime(world.GetSystem<SceneManager>().Content.Load<TimeSettings>(time));
        if (view is not null) Place(world, view);
        else if (export is not null) Park(world);
        world.Time.TargetFrameRate = 0;
        // The level applied the player's settings (a 60 fps cap by default): uncapped for timing.
        world.Display.Apply(world.Display.Options with { FrameRateCap = 0 });
        for (int i = 0; i < 60; i++) world.RunFrame(window.NextFrame());
        if (export is not null) PeerExport.Write(world, Path.GetFullPath(export));

        var times = new double[frames];
        var process = Process.GetCurrentProcess();
        TimeSpan cpuBefore = process.TotalProcessorTime;
        double threadBefore = WindowFrames.ThreadProcessorMilliseconds();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        double total = WindowFrames.Time(world, window, times);
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        double thread = (WindowFrames.ThreadProcessorMilliseconds() - threadBefore) / frames;
        process.Refresh();
        // All threads' processor time (the software rasteriser's too): steadier than the wall clock on a busy machine.
        double cpu = (process.TotalProcessorTime - cpuBefore).TotalMilliseconds / frames;
        // The fastest frames (the 5th percentile) are the ones other work on a busy machine disturbed least.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"GamePlay activity {activity}{(time is null ? "" : " at " + time)} at {world.Screen.Width}x{world.Screen.Height}: {frames / total:0.0} fps mean, median {times[frames / 2]:0.00} ms, 95th percentile {times[frames * 95 / 100]:0.00} ms, 5th percentile {times[frames / 20]:0.00} ms ({1000.0 / times[frames / 20]:0} fps), {cpu:0.00} ms of processor time a frame ({thread:0.00} ms on the game thread), {allocated} bytes allocated in {frames} frames"));
        if (shot is not null) window.SaveScreenshot(Path.GetFullPath(shot));
        return 0;
    }

    // Parks the gameplay camera at a point looking at another, for pictures of places the level does not film.
    private static void Place(World world, string view)
    {
        var v = view.Split(',').Select(s => float.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        var eye = new Vector3(v[0], v[1], v[2]);
        Park(world);
        var camera = CameraManager.Instance.GamePlayCamera.Transform;
        camera.Position = eye;
        camera.Rotation = GameMath.LookRotation(Vector3.Normalize(new Vector3(v[3], v[4], v[5]) - eye), Vector3.UnitY);
    }

    // Stops the rig moving the gameplay camera: it stays where it is.
    private static void Park(World world)
    {
        var camera = CameraManager.Instance.GamePlayCamera.Transform;
        var (position, rotation) = (camera.Position, camera.Rotation);
        CameraManager.Instance.MainCamera.Enabled = false;
        CameraManager.Instance.MainCamera.SceneObject.GetComponent<CameraWallProtector>()!.Enabled = false;
        camera.Position = position;
        camera.Rotation = rotation;
    }

    private static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
