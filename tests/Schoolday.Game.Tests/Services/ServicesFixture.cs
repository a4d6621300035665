using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Platform;
using Schoolday.Engine.Scenes;
using Schoolday.Engine.UI;
using Schoolday.Packages;
using Schoolday.Scripting;

namespace Schoolday.Game.Tests.Services;

/// <summary>
/// A headless world over a data folder that outlives it, so that a second fixture on the same
/// folder is the game's next start: the preference store is a file there. Links the game opens
/// are collected; a canvas is ready for panels built in code.
/// </summary>
internal sealed class ServicesFixture : WorldFixture
{
    public ServicesFixture(string dataFolder, params (string Key, string Value)[] settings)
        : base(new WorldOptions { Schedule = PackageSchedule.Frame, Seed = 1, Log = new EngineLog { Console = false } })
    {
        DataFolder = dataFolder;
        Directory.CreateDirectory(dataFolder);
        World.Prefs = PreferenceStore.Open(Path.Combine(dataFolder, "prefs.db"), World.Log);
        World.Application = new Application(new ApplicationOptions
        {
            DataFolder = dataFolder,
            Log = World.Log,
            PackageIdentifier = "com.schoolday.game",
            StartOpener = start => Opened.Add(start.ArgumentList.Single()),
        });
        var all = new Dictionary<string, string>
        {
            ["store_link_prefix"] = "https://play.google.com/store/apps/details?id=",
            ["alternative_store_link_prefix"] = "amzn://apps/android?p=",
            ["more_apps_cache_file"] = "more-apps.json",
        };
        foreach (var (key, value) in settings) all[key] = value;
        World.Settings = DeploymentSettings.Load(Path.Combine(dataFolder, "none.yaml"), all);
        Canvas = World.CreateObject("Canvas").AddComponent<Canvas>();
    }

    public string DataFolder { get; }

    public Canvas Canvas { get; }

    /// <summary>Links handed to the operating system, in order.</summary>
    public List<string> Opened { get; } = new();

    /// <summary>A full-screen panel under the canvas (a point anchor at its centre).</summary>
    public SceneObject Panel(string name, Transform? parent = null, Vector2? size = null)
    {
        var obj = World.CreateObject(name, parent ?? Canvas.Transform);
        obj.AddComponent<RectTransform>().Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, size ?? new Vector2(400f, 400f));
        obj.AddComponent<Image>();
        return obj;
    }

    /// <summary>Runs frames, a little real time apart, until the condition holds (downloads finish in real time).</summary>
    public void UntilReal(Func<bool> condition, double seconds = 10,
        [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(condition))] string description = "")
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"'{description}' did not hold within {seconds} s");
            World.RunFrame(FrameSeconds);
            Thread.Sleep(2);
        }
    }

    public bool Logged(string start) => Log.Messages().Any(m => m.StartsWith(start, StringComparison.Ordinal));

    public static string NewDataFolder() => Path.Combine(Path.GetTempPath(), "schoolday-tests", Guid.NewGuid().ToString("N"));
}
