using System.Numerics;
using Schoolday.Engine.Animation;
using Schoolday.Engine.Audio;
using Schoolday.Engine.Core;
using Schoolday.Engine.Navigation;
using Schoolday.Packages.AiKit;
using Schoolday.Engine.Physics;
using Schoolday.Game.Npcs;
using Schoolday.Game.Players;
using Schoolday.Packages;
using Schoolday.Scripting;

namespace Schoolday.Game.Tests.Npcs;

/// <summary>
/// A headless world with a 120 m floor and its navigation mesh, a player (capsule on the
/// player's layer, a lean point, ground mechanics) and NPCs made on request, stepped in 1/60 s
/// frames. An audio device records which clips start, and when.
/// </summary>
internal sealed class NpcScene : WorldFixture, IAudioDevice
{
    public const int PlayerLayer = 13;
    public const int WallLayer = 10;

    public static readonly AnimatorController Controller =
        AnimatorController.FromFile(Path.Combine(GameWorld.ContentRoot, "animation", "npc.controller.yaml"));

    public NpcScene(int seed = 1) : base(new WorldOptions { Schedule = PackageSchedule.Frame, Seed = seed, Log = new EngineLog { Console = false } })
    {
        World.GetSystem<AudioSystem>().Device = this;
        var floor = World.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(120f, 1f, 120f);
        World.CreateObject("Navigation").AddComponent<NavMeshSurface>().CellSize = 0.5f;

        PlayerObject = World.CreateObject("Player");
        PlayerObject.Tag = "Player";
        PlayerObject.Layer = PlayerLayer;
        PlayerObject.Transform.Position = new Vector3(0f, 0f, 40f);
        var capsule = PlayerObject.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.25f;
        capsule.Height = 1.6f;
        capsule.Center = new Vector3(0f, 0.8f, 0f);
        var lean = World.CreateObject("LeanPoint", PlayerObject.Transform);
        lean.Layer = PlayerLayer;
        lean.Transform.LocalPosition = new Vector3(0f, 1.1f, 0f);
        var leanCol = lean.AddComponent<CapsuleCollider>();
        leanCol.IsTrigger = true;
        Ground = PlayerObject.AddComponent<GroundMechanics>();
        Ground.leanObj = lean;
        Ground.dropTime = -100f;
    }

    public SceneObject PlayerObject { get; }
    public GroundMechanics Ground { get; }

    /// <summary>Clips started on any source, with the scaled time they started at.</summary>
    public List<(AudioClip Clip, double Time)> Played { get; } = new();

    /// <summary>The player's chest, as the NPCs aim at it.</summary>
    public Vector3 PlayerPosition
    {
        get => PlayerObject.Transform.Position;
        set => PlayerObject.Transform.Position = value;
    }

    /// <summary>
    /// An NPC at a position facing a direction (+z by default), with a navigation agent, the NPC
    /// animator and a capsule. Inert ones (<c>spawned</c>) run no routines: tests call the
    /// perception step themselves.
    /// </summary>
    public AI Npc(Vector3 position, bool inert = false, int faction = 1, float yaw = 0f, Action<AI>? configure = null, string name = "Npc")
    {
        var obj = World.CreateObject(name);
        obj.Layer = 9;
        obj.Transform.Position = position;
        obj.Transform.Rotation = GameMath.Euler(0f, yaw, 0f);
        obj.AddComponent<Animator>().Controller = Controller;
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        obj.AddComponent<NavAgent>();
        obj.SetActive(false);
        var ai = obj.AddComponent<AI>();
        ai.spawned = inert;
        ai.factionNum = faction;
        configure?.Invoke(ai);
        obj.SetActive(true);
        return ai;
    }

    public BoxCollider Wall(Vector3 position, Vector3 size)
    {
        var wall = World.CreateObject("Wall");
        wall.Layer = WallLayer;
        wall.Transform.Position = position;
        var box = wall.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    public WaypointGroup Route(string name, params Vector3[] points)
    {
        var group = World.CreateObject(name);
        for (int i = 0; i < points.Length; i++) World.CreateObject("P" + i, group.Transform).Transform.Position = points[i];
        return group.AddComponent<WaypointGroup>();
    }

    public static AudioClip Clip(string name, float seconds = 0.5f) =>
        AudioClip.FromSamples(name, new float[(int)(seconds * 8000)], 1, 8000);

    /// <summary>Runs frames, calling <paramref name="eachFrame"/> after each.</summary>
    public void Frames(int count, Action eachFrame)
    {
        for (int i = 0; i < count; i++)
        {
            World.RunFrame(FrameSeconds);
            eachFrame();
        }
    }

    public void Seconds(float seconds, Action eachFrame) => Frames((int)MathF.Round(seconds * 60f), eachFrame);

    public float Now => (float)World.Time.Time;

    void IAudioDevice.Start(int voice, AudioClip clip) => Played.Add((clip, World.Time.Time));
    void IAudioDevice.Shape(int voice, float volume, float pitch, float pitchPan) { }
    void IAudioDevice.Stop(int voice) { }

}
