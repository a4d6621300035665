using System.Globalization;
using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Input;
using Schoolday.Engine.Platform;
using Schoolday.Engine.Scenes;
using Schoolday.Engine.UI;

namespace Schoolday;

/// <summary>
/// Plays an input script as the world's input source: at the start of each frame it runs steps
/// until one has to wait for later frames. Waits count real (unscaled) seconds, so a time scale
/// of 0 does not stall a script. Pointer steps drive the mouse as the primary pointer.
/// </summary>
public sealed class ScriptPlayer : IInputSource
{
    private readonly InputScript _script;
    private readonly HashSet<Key> _heldKeys = new();
    private int _index;
    private int _phase;
    private double _elapsed;
    private Vector2 _from;
    private Vector2 _to;
    private bool _pointerDown;
    private bool _pointerActive;
    private Vector2 _pointer;
    private long _logBookmark;

    /// <param name="inner">The window's own input, polled first (null headless).</param>
    /// <param name="window">The window for screenshots (null headless: screenshot steps are logged and skipped).</param>
    /// <param name="setNetworkReachable">Switches the device's network reachability for <c>network</c> steps.</param>
    public ScriptPlayer(InputScript script, IInputSource? inner = null, IGameWindow? window = null, Action<bool>? setNetworkReachable = null)
    {
        _script = script;
        Inner = inner;
        Window = window;
        SetNetworkReachable = setNetworkReachable;
    }

    public IInputSource? Inner { get; }

    public IGameWindow? Window { get; }

    public Action<bool>? SetNetworkReachable { get; }

    public ScriptOutcome Outcome { get; private set; } = ScriptOutcome.Running;

    /// <summary>Why the script failed or timed out: file, line and step.</summary>
    public string? Failure { get; private set; }

    public void Poll(InputState input, World world)
    {
        Inner?.Poll(input, world);
        if (Outcome == ScriptOutcome.Running) Advance(input, world);
        foreach (var key in _heldKeys) input.SetKey(key, true);
        if (!_pointerActive) return;
        input.SetMousePosition(_pointer);
        input.SetMouseButton(MouseButton.Left, _pointerDown);
        // The frame that releases the button is the last one this script holds the pointer.
        _pointerActive = _pointerDown;
    }

    private void Advance(InputState input, World world)
    {
        bool firstPoll = _phase == 0;
        while (_index < _script.Steps.Count)
        {
            var step = _script.Steps[_index];
            bool done;
            try
            {
                done = Run(step, input, world, firstPoll);
            }
            catch (UsageException e)
            {
                Fail(ScriptOutcome.Failed, e.Message);
                return;
            }
            if (Outcome != ScriptOutcome.Running) return;
            if (!done) return;
            _index++;
            _phase = 0;
            _elapsed = 0;
            firstPoll = true;
            // A release needs a frame of its own, or a following press would not be a new press.
            if (step is ClickStep or TapStep or DragStep) return;
        }
        Outcome = ScriptOutcome.Finished;
    }

    // Returns true when the step is complete. Phase 0 means the step has not started yet.
    private bool Run(ScriptStep step, InputState input, World world, bool starting)
    {
        if (!starting) _elapsed += world.Time.UnscaledDeltaTime;
        switch (step)
        {
            case WaitStep wait:
                _phase = 1;
                return _elapsed >= wait.Seconds - 1e-9;

            case WaitForStep waitFor:
                _phase = 1;
                if (Holds(waitFor, world))
                {
                    if (waitFor.Condition == WaitCondition.Log) _logBookmark = world.Log.Count;
                    return true;
                }
                if (_elapsed >= waitFor.Timeout - 1e-9)
                    Fail(ScriptOutcome.TimedOut, $"{Where(step)}: wait_for {Describe(waitFor)} timed out after {Seconds(waitFor.Timeout)} s");
                return false;

            case ClickStep click:
                if (_phase == 0)
                {
                    _pointer = Locate(click.Target, world, step, "click");
                    _pointerDown = _pointerActive = true;
                    _phase = 1;
                    return false;
                }
                _pointerDown = false;
                return true;

            case TapStep tap:
                if (_phase == 0)
                {
                    input.SetFinger(0, ToWindow(tap.Reference, world));
                    _phase = 1;
                    return false;
                }
                return true;

            case DragStep drag:
                return Drag(drag, world);

            case KeyStep key:
                return PressKey(key, input);

            case AxisStep axis:
                if (_phase == 0)
                {
                    input.SetVirtualAxis(axis.Name, axis.Value);
                    _phase = 1;
                }
                if (_elapsed < axis.Seconds - 1e-9) return false;
                input.SetVirtualAxis(axis.Name, 0f);
                return true;

            case ButtonStep button:
                if (_phase == 0)
                {
                    input.SetVirtualButton(button.Name, true);
                    _phase = 1;
                    return false;
                }
                if (_elapsed < button.Seconds - 1e-9) return false;
                input.SetVirtualButton(button.Name, false);
                return true;

            case PauseStep pause:
                world.SendApplicationPause(pause.Paused);
                return true;

            case NetworkStep network:
                if (SetNetworkReachable is null) throw new UsageException($"{Where(step)}: network: this run cannot switch the network");
                SetNetworkReachable(network.Reachable);
                return true;

            case DumpStep dump:
                StateDump.Write(world, dump.Path);
                return true;

            case ScreenshotStep shot:
                if (Window is null) world.Log.Info($"screenshot {shot.Path} skipped: no window");
                else Window.SaveScreenshot(shot.Path);
                return true;

            case QuitStep:
                Outcome = ScriptOutcome.Quit;
                return true;

            default:
                throw new InvalidOperationException($"unhandled script step {step}");
        }
    }

    private bool Drag(DragStep drag, World world)
    {
        if (_phase == 0)
        {
            _from = Locate(drag.From, world, drag, "drag from");
            _to = Locate(drag.To, world, drag, "drag to");
            _pointer = _from;
            _pointerDown = _pointerActive = true;
            _phase = 1;
            return false;
        }
        if (_phase == 1)
        {
            float t = drag.Seconds <= 0 ? 1f : (float)Math.Min(1.0, _elapsed / drag.Seconds);
            _pointer = Vector2.Lerp(_from, _to, t);
            if (t >= 1f) _phase = 2;
            return false;
        }
        _pointerDown = false;
        return true;
    }

    private bool PressKey(KeyStep key, InputState input)
    {
        switch (key.Action)
        {
            case KeyAction.Down:
                _heldKeys.Add(key.Key);
                return true;
            case KeyAction.Up:
                _heldKeys.Remove(key.Key);
                input.SetKey(key.Key, false);
                return true;
            default:
                if (_phase == 0)
                {
                    _heldKeys.Add(key.Key);
                    _phase = 1;
                    return false;
                }
                _heldKeys.Remove(key.Key);
                input.SetKey(key.Key, false);
                return true;
        }
    }

    private bool Holds(WaitForStep step, World world) => step.Condition switch
    {
        WaitCondition.Active => world.FindByPath(step.Value)?.ActiveInHierarchy == true,
        WaitCondition.Inactive => world.FindByPath(step.Value) is not { ActiveInHierarchy: true },
        WaitCondition.Log => world.Log.ContainsSince(_logBookmark, step.Value),
        _ => world.FindSystem<SceneManager>()?.ActiveSceneName == step.Value,
    };

    private Vector2 Locate(PointerTarget target, World world, ScriptStep step, string what)
    {
        if (target.Path is null) return ToWindow(target.Reference, world);
        var obj = world.FindByPath(target.Path)
            ?? throw new UsageException($"{Where(step)}: {what}: no object at path '{target.Path}'");
        var placement = obj.GetComponent<IScreenPlacement>()
            ?? throw new UsageException($"{Where(step)}: {what}: '{target.Path}' is not on the screen (it has no UI placement)");
        return placement.ScreenCenter;
    }

    private static Vector2 ToWindow(Vector2 reference, World world) =>
        new(reference.X * world.Screen.Width / Screen.ReferenceWidth, reference.Y * world.Screen.Height / Screen.ReferenceHeight);

    private void Fail(ScriptOutcome outcome, string message)
    {
        Outcome = outcome;
        Failure = message;
        _pointerDown = false;
    }

    private string Where(ScriptStep step) => $"{_script.Path}:{step.Line}";

    private static string Describe(WaitForStep step) =>
        $"{step.Condition.ToString().ToLowerInvariant()}: {step.Value}";

    private static string Seconds(double s) => s.ToString("0.###", CultureInfo.InvariantCulture);
}
