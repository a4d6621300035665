using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Scenes;

namespace Schoolday.Engine.Tests.Scenes;

public enum ActivityKind { Chore, Dialogue, Drive }

/// <summary>A component with one field of every kind scene files can set.</summary>
public sealed class Activity : Behaviour
{
    public int Cash = 100;
    public string Time = "";
    public float Delay;
    public double Weight;
    public bool Skippable;
    public ActivityKind Kind;
    public Vector2 Size;
    public Vector3 Offset;
    public Quaternion Facing = Quaternion.Identity;
    public Color Tint = Color.White;
    public List<int> Steps = new();
    public Transform[] levels = [];
    public List<SceneObject> Props = new();
    public SceneObject? Door;
    public Transform? Spot;
    public ActivityManager? Manager;
    public Texture? Icon;
    public Prefab? Spawn;
    public EventHook OnInit = new();
    public readonly EventHook OnDone = new();
    public EventHook<float> OnProgress = new();

    public int Speed { get; set; }
}

/// <summary>A component with a reference every scene must set.</summary>
public sealed class Lamp : Behaviour
{
    [SetInScene]
    public SceneObject Switch = null!;
}

/// <summary>A manager as the game makes them (on a base made for its own type), with calls hook entries name.</summary>
public sealed class ActivityManager : Manager<ActivityManager>
{
    public int Loaded;
    public float TimeScale = 1f;
    public readonly List<string> Calls = new();

    public void NextActivityLoad() => Loaded++;

    public void SetTimeScale(float scale) => TimeScale = scale;

    public void Say(string line) => Calls.Add(line);

    public void Say(int number) => Calls.Add("#" + number);

    public void Progress(float value) => Calls.Add("progress " + value.ToString(System.Globalization.CultureInfo.InvariantCulture));
}

/// <summary>Records its lifecycle so tests can see when a scene's objects are created and go.</summary>
public sealed class LifeProbe : Behaviour
{
    public static readonly List<string> Events = new();

    public string Label = "";

    protected internal override void OnCreate() => Events.Add("create " + Label);

    protected internal override void OnDestroyed() => Events.Add("destroy " + Label);

    public IEnumerator<Wait> Tick()
    {
        while (true)
        {
            Events.Add("tick " + Label);
            yield return Wait.NextFrame;
        }
    }
}

/// <summary>A tiny asset loaded from a text file; "bad" content is refused.</summary>
public sealed class Texture : Asset
{
    public string Text { get; private init; } = "";

    public static Texture FromFile(string fullPath)
    {
        var text = File.ReadAllText(fullPath).Trim();
        if (text == "bad") throw new InvalidDataException("not a texture");
        return new Texture { Text = text };
    }
}

/// <summary>A plain record embedded in a component, as a dialogue is in the game.</summary>
public sealed class Line
{
    public string speaker = "";
    public Transform? Focus;
    public ActivityKind[] Kinds = [];
    public EventHook[] Hooks = [];
    public string[] words = [];
}

public sealed class Conversation : Behaviour
{
    public Line line = new();
}
