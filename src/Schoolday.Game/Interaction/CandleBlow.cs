using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Input;
using Schoolday.Engine.Rendering;
using Schoolday.Engine.UI;
using Schoolday.Game.Players;

namespace Schoolday.Game.Interaction;

/// <summary>
/// Candles the player blows out: the camera closes in on <see cref="View"/>, the blow button and
/// the bar appear, and while the player holds the action (the button, the action key or the
/// pad's button) the flames shrink, flicker and lean, and the bar fills; let go and they flare
/// back up. Held long enough, the flames go out, the button and the bar go, and
/// <see cref="OnBlownOut"/> runs (the puff, the cheering); the camera stays on the candles until
/// what the hook starts takes it (a dialogue's focus and its end).
/// </summary>
public sealed class CandleBlow : Behaviour
{
    private readonly List<Transform> _flames = new();
    private readonly List<Vector3> _flameScales = new();
    private float _glowIntensity;

    /// <summary>The on-screen control to hold; it holds the "Action" button (see <see cref="HoldButton"/>).</summary>
    [SetInScene]
    public HoldButton BlowButton = null!;

    /// <summary>The progress bar: it fills as the breath goes on; may be empty.</summary>
    public Slider? Bar;

    /// <summary>The bar's goal badge; may be empty.</summary>
    public TextLabel? GoalLabel;

    /// <summary>What the goal badge says while the player blows (text, or a string "@id").</summary>
    public string GoalText = "";

    /// <summary>The flames: every object with a renderer under it shrinks, and the object goes once they are out.</summary>
    [SetInScene]
    public Transform Flames = null!;

    /// <summary>The flames' light, dimmed with them; may be empty.</summary>
    public PointLight? Glow;

    /// <summary>What the camera looks at while the player blows; empty leaves the camera as it is.</summary>
    public Transform? View;

    /// <summary>Seconds of holding that blow the flames out.</summary>
    public float SecondsToBlow = 1.5f;

    /// <summary>How fast the flames come back while the player is not blowing, in shares of the whole per second.</summary>
    public float RecoverRate = 0.5f;

    public readonly EventHook OnBlowStart = new();
    public readonly EventHook OnBlownOut = new();

    /// <summary>Whether the player is being asked to blow.</summary>
    public bool IsBlowing { get; private set; }

    /// <summary>How far the flames are blown down, 0 (burning) to 1 (out).</summary>
    public float Blown { get; private set; }

    /// <summary>Asks the player to blow: the camera, the button and the bar come up.</summary>
    public void StartBlowing()
    {
        if (IsBlowing || !Flames.SceneObject.ActiveInHierarchy) return;
        _flames.Clear();
        _flameScales.Clear();
        var renderers = new List<MeshRenderer>();
        Flames.SceneObject.GetComponentsInChildren(renderers);
        foreach (var renderer in renderers)
        {
            _flames.Add(renderer.Transform);
            _flameScales.Add(renderer.Transform.LocalScale);
        }
        _glowIntensity = Glow?.Intensity ?? 0f;
        Blown = 0f;
        IsBlowing = true;
        if (View is not null && CameraManager.HasLiveInstance) CameraManager.Instance.FocusThis(true, View);
        BlowButton.SceneObject.SetActive(true);
        if (Bar is not null)
        {
            Bar.SceneObject.SetActive(true);
            Bar.value = Bar.minValue;
        }
        GoalLabel?.Show(GoalText);
        ShowProgress();
        OnBlowStart.Invoke();
    }

    protected override void OnFrame()
    {
        if (!IsBlowing) return;
        float dt = World.Time.DeltaTime;
        bool blowing = World.Input.GetButton(KeyBindings.Action);
        Blown = Math.Clamp(Blown + (blowing ? dt / MathF.Max(SecondsToBlow, 0.05f) : -dt * RecoverRate), 0f, 1f);
        float time = (float)World.Time.Time;
        for (int i = 0; i < _flames.Count; i++)
        {
            // A breath flattens a flame and makes it dance; a calm one flickers a little.
            float flicker = 1f + (blowing ? 0.25f : 0.06f) * MathF.Sin(time * (blowing ? 31f : 13f) + i * 2.1f);
            float size = (1f - 0.85f * Blown) * flicker;
            var scale = _flameScales[i];
            _flames[i].LocalScale = new Vector3(scale.X * (1f + 0.3f * Blown), scale.Y * size, scale.Z);
        }
        if (Glow is not null) Glow.Intensity = _glowIntensity * (1f - 0.8f * Blown);
        ShowProgress();
        if (Blown >= 1f) BlowOut();
    }

    // Left half-blown (the level went), the candles burn on and the controls and the camera go back.
    protected override void OnDisable()
    {
        if (!IsBlowing) return;
        Stop();
        if (View is not null && CameraManager.HasLiveInstance) CameraManager.Instance.Focus(false);
    }

    private void BlowOut()
    {
        Stop();
        Flames.SceneObject.SetActive(false);
        World.Log.Info("Candles blown out");
        OnBlownOut.Invoke();
    }

    private void Stop()
    {
        IsBlowing = false;
        for (int i = 0; i < _flames.Count; i++) _flames[i].LocalScale = _flameScales[i];
        if (Glow is not null) Glow.Intensity = _glowIntensity;
        BlowButton.SceneObject.SetActive(false);
        Bar?.SceneObject.SetActive(false);
    }

    private void ShowProgress()
    {
        if (Bar is not null) Bar.value = Bar.minValue + (Bar.maxValue - Bar.minValue) * Blown;
    }
}
