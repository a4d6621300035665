using System.Numerics;
using Schoolday.Engine.Animation;
using Schoolday.Engine.Core;
using Schoolday.Engine.Physics;
using Schoolday.Engine.Rendering;
using Schoolday.Game.Players;
using Schoolday.Packages;
using Schoolday.Scripting;

namespace Schoolday.Game.Tests.Players;

/// <summary>
/// A headless world with a floor, the player character of the real animator controller, an
/// orbit rig and a camera manager, stepped in 1/60 s frames; keys and the mouse are driven through its scripted input.
/// </summary>
internal sealed class PlayerScene : WorldFixture
{
    private static readonly AnimatorController Controller =
        AnimatorController.FromFile(Path.Combine(GameWorld.ContentRoot, "animation", "player.controller.yaml"));

    public PlayerScene() : base(new WorldOptions { Schedule = PackageSchedule.Frame, Log = new EngineLog { Console = false } })
    {
        Input.PointerMove(new Vector2(900f, 300f));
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
        Controls = PlayerObject.AddComponent<PlayerInput>();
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

    public SceneObject PlayerObject { get; }
    public Animator Animator { get; }
    public RigidBody Body { get; }
    public CapsuleCollider Capsule { get; }
    public PlayerInput Controls { get; }
    public PlayerMovement Movement { get; }
    public SceneObject Rig { get; }
    public Camera Camera { get; }
    public OrbitCamera Orbit { get; }
    public CameraWallProtector Protector { get; }

    /// <summary>Presses the left button and drags the pointer <paramref name="perFrame"/> pixels a frame for <paramref name="frames"/> frames; the button stays down.</summary>
    public void Drag(Vector2 perFrame, int frames)
    {
        Input.PointerDown(Input.Pointer);
        for (int i = 0; i < frames; i++)
        {
            Input.PointerMove(Input.Pointer + perFrame);
            Frames(1);
        }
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
}
