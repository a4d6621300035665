using System.Globalization;
using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Input;
using Schoolday.Engine.Platform;
using Schoolday.Engine.Scenes;
using Schoolday.Scripting;

namespace Schoolday;

/// <summary>
/// Plays an input script as the world's input source: at the start of each frame it runs steps
/// until one has to wait for later frames, and hands the input they make to a
/// <see cref="ScriptedInput"/> (the same one tests drive). Waits count real (unscaled) seconds, so
/// a time scale of 0 does not stall a script. Pointer steps aim as a player sees the screen: a
/// click at something hidden, transparent or covered fails the run.
/// </summary>
public sealed class ScriptPlayer : IInputSource
{
    private readonly InputScript _script;
    private readonly ScriptedInput _input;
    private int _index;
    private int _phase;
    private double _elapsed;
    private long _logBookmark;

    /// <param name="inner">The window's own input, polled first (null headless).</param>
    /// <param name="window">The window for screenshots (null headless: screenshot steps are logged and skipped).</param>
    /// <param name="setNetworkReachable">Switches the device's network reachability for <c>network</c> steps.</param>
    public ScriptPlayer(InputScript script, IInputSource? inner = null, IGameWindow? window = null, Action<bool>? setNetworkReachable = null)
    {
        _script = script;
        _input = new ScriptedInput(inner);
        Window = window;
        SetNetworkReachable = setNetworkReachable;
    }

    public IGameWindow? Window { get; }

    public Action<bool>? SetNetworkReachable { get; }

    public ScriptOutcome Outcome { get; private set; } = ScriptOutcome.Running;

    /// <summary>Why the script failed or timed out: file, line and step.</summary>
    public string? Failure { get; private set; }

    public void Poll(InputState input, World world)
    {
        if (Outcome == ScriptOutcome.Running) Advance(world);
        _input.Poll(input, world);
    }

    private void Advance(World world)
    {
        bool firstPoll = _phase == 0;
        while (_index < _script.Steps.Count)
        {
            var step = _script.Steps[_index];
            bool done;
            try
            {
                done = Run(step, world, firstPoll);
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
        }
        Outcome = ScriptOutcome.Finished;
    }

    // Returns true when the step is complete. Phase 0 means the step has not started yet.
    private bool Run(ScriptStep step, World world, bool starting)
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
                return Gesture(() => _input.Click(Aim(click.Target, world, step, "click")));

            case TapStep tap:
                return Gesture(() => _input.Tap(ToWindow(tap.Reference, world)));

            case DragStep drag:
                return Gesture(() => _input.Drag(Aim(drag.From, world, step, "drag from"), Aim(drag.To, world, step, "drag to"), drag.Seconds));

            case KeyStep key:
                switch (key.Action)
                {
                    case KeyAction.Down:
                        _input.KeyDown(key.Key);
                        return true;
                    case KeyAction.Up:
                        _input.KeyUp(key.Key);
                        return true;
                    default:
                        return Gesture(() => _input.PressKey(key.Key));
                }

            case AxisStep axis:
                return Hold(axis.Seconds, atLeastOneFrame: false, () => _input.SetAxis(axis.Name, axis.Value), () => _input.SetAxis(axis.Name, 0f));

            case ButtonStep button:
                return Hold(button.Seconds, atLeastOneFrame: true, () => _input.SetButton(button.Name, true), () => _input.SetButton(button.Name, false));

            case PauseStep pause:
                world.SendApplicationPause(pause.Paused);
                return true;

            case NetworkStep network:
                if (SetNetworkReachable is null) throw new UsageException($"{Where(step)}: network: this run cannot switch the network");
                SetNetworkReachable(network.Reachable);
                return true;

            case DumpStep dump:
                try
                {
                    StateDump.Write(world, dump.Path);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    throw new UsageException($"{Where(step)}: dump: '{dump.Path}' cannot be written: {e.Message}");
                }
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

    // A gesture starts in the step's first frame and the step ends in the frame after its last
    // one, so a release always has a frame of its own before the next press.
    private bool Gesture(Action start)
    {
        if (_phase == 0)
        {
            start();
            _phase = 1;
            return false;
        }
        return !_input.Busy;
    }

    // Axes and buttons hold from the step's first frame for its seconds, and let go in the frame
    // that ends it; a button is always seen held for at least one frame.
    private bool Hold(double seconds, bool atLeastOneFrame, Action press, Action release)
    {
        if (_phase == 0)
        {
            press();
            _phase = 1;
            if (seconds > 0 || atLeastOneFrame) return false;
        }
        if (_elapsed < seconds - 1e-9) return false;
        release();
        return true;
    }

    private bool Holds(WaitForStep step, World world) => step.Condition switch
    {
        WaitCondition.Active => world.FindByPath(step.Value)?.ActiveInHierarchy == true,
        WaitCondition.Inactive => world.FindByPath(step.Value) is not { ActiveInHierarchy: true },
        WaitCondition.Log => world.Log.ContainsSince(_logBookmark, step.Value),
        _ => world.FindSystem<SceneManager>()?.ActiveSceneName == step.Value,
    };

    // A click or the start of a drag must land on something a player sees; a drop only needs a place on the screen.
    private Vector2 Aim(PointerTarget target, World world, ScriptStep step, string what)
    {
        if (target.Path is null) return ToWindow(target.Reference, world);
        try
        {
            return what == "drag to" ? UiAim.Shown(world, target.Path) : UiAim.Clickable(world, target.Path);
        }
        catch (UnreachableTargetException e)
        {
            throw new UsageException($"{Where(step)}: {what}: {e.Message}");
        }
    }

    private static Vector2 ToWindow(Vector2 reference, World world) =>
        new(reference.X * world.Screen.Width / Screen.ReferenceWidth, reference.Y * world.Screen.Height / Screen.ReferenceHeight);

    private void Fail(ScriptOutcome outcome, string message)
    {
        Outcome = outcome;
        Failure = message;
        _input.Cancel();
    }

    private string Where(ScriptStep step) => $"{_script.Path}:{step.Line}";

    private static string Describe(WaitForStep step) =>
        $"{step.Condition.ToString().ToLowerInvariant()}: {step.Value}";

    private static string Seconds(double s) => s.ToString("0.###", CultureInfo.InvariantCulture);
}
