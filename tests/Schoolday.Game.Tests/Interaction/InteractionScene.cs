using System.Numerics;
using Schoolday.Engine.Animation;
using Schoolday.Engine.Core;
using Schoolday.Engine.Physics;
using Schoolday.Engine.UI;
using Schoolday.Game.Players;
using Schoolday.Game.Tests.Players;
using Schoolday.Game.Flow;

namespace Schoolday.Game.Tests.Interaction;

/// <summary>
/// The player scene with a camera manager, a HUD manager with action icons and a canvas for
/// buttons, bars and labels; the mouse clicks HUD elements at their centre.
/// </summary>
internal sealed class InteractionScene : IDisposable
{
    public static readonly Sprite DoorIcon = Sprite.RoundedRectangle(4f, "door");
    public static readonly Sprite HandIcon = Sprite.RoundedRectangle(4f, "hand");

    private static readonly AnimatorController NpcController =
        AnimatorController.FromFile(Path.Combine(GameWorld.ContentRoot, "animation", "npc.controller.yaml"));

    private int _row;

    public InteractionScene()
    {
        Scene = new PlayerScene();
        var managers = World.CreateObject("Managers");
        var game = managers.AddComponent<GameManager>();
        game.Enabled = false;
        game.Player = Scene.Animator;
        Hud = managers.AddComponent<UIManager>();
        Hud.ActionButtonSprite = [HandIcon, HandIcon, DoorIcon, HandIcon];
        Camera = managers.AddComponent<CameraManager>();
        Camera.MainCamera = Scene.Orbit;
        Camera.WallProtector = Scene.Protector;
        Camera.GamePlayCamera = Scene.Camera;
        Canvas = World.CreateObject("HUD");
        Canvas.AddComponent<Canvas>();
        Scene.Frames(2);
        Camera.Init();
    }

    public PlayerScene Scene { get; }
    public World World => Scene.World;
    public SceneObject Canvas { get; }
    public UIManager Hud { get; }
    public CameraManager Camera { get; }

    public void Frames(int count) => Scene.Frames(count);

    public void Seconds(float seconds) => Scene.Seconds(seconds);

    /// <summary>A HUD button in its own row of the screen, so that buttons never overlap.</summary>
    public Button Button(string name, bool active = true)
    {
        var obj = Element(name, new Vector2(160f, 60f));
        obj.AddComponent<Image>();
        var button = obj.AddComponent<Button>();
        obj.SetActive(active);
        return button;
    }

    public Slider Slider(string name, float max = 1f)
    {
        var obj = Element(name, new Vector2(300f, 30f));
        obj.AddComponent<Image>();
        var slider = obj.AddComponent<Slider>();
        slider.maxValue = max;
        return slider;
    }

    public TextLabel Label(string name, bool active = true)
    {
        var obj = Element(name, new Vector2(200f, 40f));
        var label = obj.AddComponent<TextLabel>();
        obj.SetActive(active);
        return label;
    }

    /// <summary>A character on the grown-ups' controller (it has the action loops).</summary>
    public Animator Npc(string name)
    {
        var obj = World.CreateObject(name);
        obj.Transform.Position = new Vector3(2f, 0f, 3f);
        var animator = obj.AddComponent<Animator>();
        animator.Controller = NpcController;
        return animator;
    }

    /// <summary>Presses and releases the mouse on a HUD element's centre (two frames), as a player sees it.</summary>
    public void Click(Component element) => Scene.Click(element.SceneObject.Path);

    /// <summary>A trigger box of 2 m at <paramref name="position"/> with the given component on it.</summary>
    public T Volume<T>(Vector3 position) where T : Component, new()
    {
        var volume = Scene.Box("Volume", position, new Vector3(2f, 2f, 2f), trigger: true);
        return volume.SceneObject.AddComponent<T>();
    }

    /// <summary>A free-flying ball with a tag, to walk colliders in and out of volumes.</summary>
    public RigidBody Ball(string tag, Vector3 position)
    {
        var ball = World.CreateObject("Ball " + tag);
        ball.Tag = tag;
        ball.Transform.Position = position;
        ball.AddComponent<SphereCollider>().Radius = 0.25f;
        var body = ball.AddComponent<RigidBody>();
        body.UseGravity = false;
        return body;
    }

    private SceneObject Element(string name, Vector2 size)
    {
        var obj = World.CreateObject(name, Canvas.Transform);
        var rect = obj.AddComponent<RectTransform>();
        rect.Set(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(40f, 40f + 80f * _row++), size);
        return obj;
    }

    public void Dispose() => Scene.Dispose();
}
