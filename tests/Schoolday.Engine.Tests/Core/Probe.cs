/*
 * Gives the engine tests a behaviour whose callbacks can be read back as text, and short helpers
 * to add behaviours and run frames. Each callback appends the label, a dot and its name, so an
 * unlabelled probe writes ".Create". A probe starts with its own list; tests that compare the
 * order between objects assign one list to several.
 */
using Schoolday.Engine.Core;

namespace Schoolday.Engine.Tests.Core;

/// <summary>A behaviour that records every callback it receives into a shared journal.</summary>
internal class Probe : Behaviour
{
    public List<string> Journal { get; set; } = new();
    public string Label { get; set; } = "";
    public bool RecordPhysics { get; set; }

    private void Note(string what) => Journal.Add(Label + "." + what);

    protected internal override void OnCreate() => Note("Create");
    protected internal override void OnEnable() => Note("Enable");
    protected internal override void OnDisable() => Note("Disable");
    protected internal override void OnFirstFrame() => Note("FirstFrame");
    protected internal override void OnFrame() => Note("Frame");
    protected internal override void OnPhysicsStep()
    {
        // Off unless asked for, because physics steps don't match frames one to one: a frame of
        // 1/60 second is shorter than the 0.02 second step, so some frames have none.
        if (RecordPhysics) Note("Physics");
    }
    protected internal override void OnAfterFrame() => Note("AfterFrame");
    protected internal override void OnDestroyed() => Note("Destroyed");
    protected internal override void OnApplicationPause(bool paused) => Note(paused ? "Paused" : "Resumed");
}

internal static class WorldSteps
{
    public const float Frame = 1f / 60f;

    public static void Frames(this World world, int count, float delta = Frame)
    {
        for (int i = 0; i < count; i++) world.RunFrame(delta);
    }

    /// <summary>
    /// Outside a build, Create and Enable run before this returns, so a label or journal set on the
    /// result comes too late for them.
    /// </summary>
    public static T Add<T>(this World world, string name, Transform? parent = null) where T : Behaviour, new() =>
        world.CreateObject(name, parent).AddComponent<T>();
}
