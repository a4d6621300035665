using System.Numerics;
using Schoolday.Engine.Animation;
using Schoolday.Engine.Core;
using Schoolday.Engine.Input;
using Schoolday.Engine.Physics;
using Schoolday.Engine.Rendering;
using Schoolday.Game.Players;

namespace Schoolday.Game.Tests.Players;

/// <summary>
/// A headless world with a floor, the player character of the real animator controller, an
/// orbit rig and a camera manager, stepped in 1/60 s frames; the mouse is driven by the test.
/// </summary>
internal sealed class PlayerScene : IDisposable, IInputSource
{
    public const float Frame = 1f / 60f;

    private static readonly AnimatorController Controller =
        AnimatorController.FromFile(Path.Combine(GameWorld.ContentRoot, "animation", "player.controller.yaml"));

    public PlayerScene()
    {
        World = new World(new WorldOptions { Log = new EngineLog { Console = false } });
        World.InputSource = this;
        var floor = World.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        World.BeginBuild();

        PlayerObject = World.CreateObject("Player");
        PlayerObject.Tag = "Player";
        PlayerObject.AddComponent<Player>();
        Animator = PlayerObject.AddComponent<Animator>();
        Animator.Controller = Controller;
        // The collider goes on before the body: a body enabled first in one build takes the
        // collider's shape twice (an open physics fault).
        Capsule = PlayerObject.AddComponent<CapsuleCollider>();
        Body = PlayerObject.AddComponent<RigidBody>();
        Capsule.Height = 1.6f;
        Capsule.Radius = 0.3f;
        Capsule.Center = new Vector3(0f, 0.8f, 0f);
        Input = PlayerObject.AddComponent<PlayerInput>();
        Movement = PlayerObject.AddComponent<PlayerMovement>();

        Rig = World.CreateObject("OrbitRig");
        var pivot = World.CreateObject("Pivot", Rig.Transform);
        pivot.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        var camera = World.CreateObject("Camera", pivot.Transform);
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.LocalPosition = new Vector3(0f, 0f, -4f);
        Camera = camera.AddComponent<Camera>();
        Orbit = Rig.AddComponent<OrbitCamera>();
        Protector = Rig.AddComponent<CameraWallProtector>();
        World.EndBuild();
    }

    public World World { get; }
    public SceneObject PlayerObject { get; }
    public Animator Animator { get; }
    public RigidBody Body { get; }
    public CapsuleCollider Capsule { get; }
    public PlayerInput Input { get; }
    public PlayerMovement Movement { get; }
    public SceneObject Rig { get; }
    public Camera Camera { get; }
    public OrbitCamera Orbit { get; }
    public CameraWallProtector Protector { get; }

    /// <summary>Keys held down this frame and on.</summary>
    public HashSet<Key> Keys { get; } = new();

    public Vector2 Mouse { get; set; } = new(900f, 300f);

    public bool MouseHeld { get; set; }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) World.RunFrame(Frame);
    }

    /// <summary>Adds a static box (or one on a rigid body) after the scene is built.</summary>
    public BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false, bool onBody = false, int layer = 0)
    {
        var box = World.CreateObject(name);
        box.Layer = layer;
        box.Transform.Position = position;
        if (onBody) box.AddComponent<RigidBody>().IsKinematic = true;
        var collider = box.AddComponent<BoxCollider>();
        collider.Size = size;
        collider.IsTrigger = trigger;
        return collider;
    }

    void IInputSource.Poll(InputState input, World world)
    {
        foreach (Key key in Enum.GetValues<Key>()) input.SetKey(key, Keys.Contains(key));
        input.SetMousePosition(Mouse);
        input.SetMouseButton(MouseButton.Left, MouseHeld);
    }

    public void Dispose() => World.Dispose();
}
