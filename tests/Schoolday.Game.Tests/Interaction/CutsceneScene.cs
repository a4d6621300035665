using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Packages.IK;
using Schoolday.Engine.Rendering;
using Schoolday.Engine.Scenes;
using Schoolday.Engine.Timeline;
using Schoolday.Engine.UI;
using Schoolday.Game.Interaction;

namespace Schoolday.Game.Tests.Interaction;

/// <summary>
/// The interaction scene with a cutscene manager: a cutscene camera, a HUD group it hides, an
/// object it hides and one it shows, the black panel over a button, a skip button, and the
/// player's timeline handler and foot grounder. Timelines are written to a private content folder.
/// </summary>
internal sealed class CutsceneScene : IDisposable
{
    private readonly string _content = Path.Combine(Path.GetTempPath(), "schoolday-cutscenes", Guid.NewGuid().ToString("N"));
    private readonly ContentLibrary _library;

    public CutsceneScene()
    {
        Directory.CreateDirectory(Path.Combine(_content, "timelines"));
        _library = new ContentLibrary(_content);
        Interaction = new InteractionScene();
        var world = Interaction.World;
        var player = Interaction.Scene.PlayerObject;
        Grounder = player.AddComponent<FootGrounder>();
        Handler = player.AddComponent<TimelineHandler>();
        Interaction.Hud.Controls = HudGroup = world.CreateObject("Controls", Interaction.Canvas.Transform).AddComponent<UIGroup>();
        Hidden = world.CreateObject("Props");
        Shown = world.CreateObject("Extras");
        Shown.SetActive(false);
        var camera = world.CreateObject("CutsceneCamera");
        camera.AddComponent<Camera>();
        camera.SetActive(false);

        // The panel covers a button; the skip button lies above the panel.
        Under = Interaction.Button("Under");
        var fade = world.CreateObject("Fade", Interaction.Canvas.Transform);
        fade.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        fade.AddComponent<Image>().color = Color.Black;
        Fade = fade.AddComponent<UIGroup>();
        Fade.blocksInput = false;
        Skip = Interaction.Button("Skip", active: false);

        var managers = world.FindByPath("Managers")!;
        Director = managers.AddComponent<TimelinePlayer>();
        Manager = managers.AddComponent<TimelineManager>();
        Manager.CutsceneCamera = camera.GetComponent<Camera>()!;
        Manager.Fade = Fade;
        Manager.SkipButton = Skip;
        Manager.playableDirector = Director;
        Manager.CutscenesHideObjects = [Hidden];
        Manager.CutscenesShowObject = [Shown];
        Manager.HideUIElement = [HudGroup];
        Interaction.Frames(1);
        Manager.Init();
    }

    public InteractionScene Interaction { get; }
    public World World => Interaction.World;
    public TimelineManager Manager { get; }
    public TimelinePlayer Director { get; }
    public TimelineHandler Handler { get; }
    public FootGrounder Grounder { get; }
    public UIGroup HudGroup { get; }
    public UIGroup Fade { get; }
    public Button Skip { get; }
    public Button Under { get; }
    public SceneObject Hidden { get; }
    public SceneObject Shown { get; }

    /// <summary>An inactive object standing for a cutscene, as level files place them.</summary>
    public TimelineEvents CutsceneObject(string name, bool skipAble)
    {
        var obj = World.CreateObject(name);
        obj.SetActive(false);
        var events = obj.AddComponent<TimelineEvents>();
        events.SkipAble = skipAble;
        return events;
    }

    /// <summary>A timeline of <paramref name="seconds"/> that shows the cutscene object until just before its end.</summary>
    public TimelineAsset Timeline(string name, double seconds, string cutsceneObject, string extraTracks = "")
    {
        string end = (seconds - 0.05).ToString(System.Globalization.CultureInfo.InvariantCulture);
        string duration = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        File.WriteAllText(Path.Combine(_content, "timelines", name + ".yaml"), $"""
            scene: Test
            duration: {duration}
            tracks:
              - kind: activation
                target: {cutsceneObject}
                clips: [{"{"} start: 0, end: {end} {"}"}]
            {extraTracks}
            """);
        return _library.Load<TimelineAsset>("timelines/" + name + ".yaml");
    }

    public void Frames(int count) => Interaction.Frames(count);

    public void Seconds(float seconds) => Interaction.Seconds(seconds);

    public void Dispose()
    {
        Interaction.Dispose();
        Directory.Delete(_content, recursive: true);
    }
}
