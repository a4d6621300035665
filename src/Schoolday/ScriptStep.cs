using System.Numerics;
using Schoolday.Engine.Input;

namespace Schoolday;

/// <summary>Where a pointer step aims: the screen centre of a UI element by scene path, or a point in 1280×720 reference pixels.</summary>
public readonly record struct PointerTarget(string? Path, Vector2 Reference)
{
    public override string ToString() => Path ?? $"[{Reference.X}, {Reference.Y}]";
}

public enum WaitCondition { Active, Inactive, Log, Scene }

public enum KeyAction { Press, Down, Up }

/// <summary>One step of an input script; <see cref="Line"/> is where it stands in its file.</summary>
public abstract record ScriptStep(int Line);

public sealed record WaitStep(int Line, double Seconds) : ScriptStep(Line);

public sealed record WaitForStep(int Line, WaitCondition Condition, string Value, double Timeout) : ScriptStep(Line);

public sealed record ClickStep(int Line, PointerTarget Target) : ScriptStep(Line);

public sealed record TapStep(int Line, Vector2 Reference) : ScriptStep(Line);

public sealed record DragStep(int Line, PointerTarget From, PointerTarget To, double Seconds) : ScriptStep(Line);

public sealed record KeyStep(int Line, KeyAction Action, Key Key) : ScriptStep(Line);

public sealed record AxisStep(int Line, string Name, float Value, double Seconds) : ScriptStep(Line);

public sealed record ButtonStep(int Line, string Name, double Seconds) : ScriptStep(Line);

public sealed record PauseStep(int Line, bool Paused) : ScriptStep(Line);

public sealed record NetworkStep(int Line, bool Reachable) : ScriptStep(Line);

public sealed record DumpStep(int Line, string Path) : ScriptStep(Line);

public sealed record ScreenshotStep(int Line, string Path) : ScriptStep(Line);

public sealed record QuitStep(int Line) : ScriptStep(Line);
