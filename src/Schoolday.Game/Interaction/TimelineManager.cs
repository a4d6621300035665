using Schoolday.Engine.Core;
using Schoolday.Engine.Rendering;
using Schoolday.Engine.Timeline;
using Schoolday.Engine.UI;
using Schoolday.Game.Players;
using Schoolday.Game.Flow;

namespace Schoolday.Game.Interaction;

/// <summary>
/// Switches the level between normal play and cutscene mode, plays the listed cutscenes, wires
/// the skip button to the one playing, and fades the black panel in and out.
/// </summary>
public sealed class TimelineManager : Manager<TimelineManager>
{
    // Skipping lands just before the end, so the end of every track still plays.
    private const double SkipLeadSeconds = 0.1;

    /// <summary>Films cutscenes; its object is active only in cutscene mode.</summary>
    public Camera CutsceneCamera = null!;

    /// <summary>The full-screen black panel.</summary>
    public UIGroup Fade = null!;

    public Button SkipButton = null!;

    /// <summary>Plays the listed cutscenes.</summary>
    public TimelinePlayer playableDirector = null!;

    /// <summary>The cutscenes in <see cref="Cutscene"/> order.</summary>
    public List<TimelineAsset> Custscens = new();

    public SceneObject[] CutscenesShowObject = [];
    public SceneObject[] CutscenesHideObjects = [];
    public UIGroup[] HideUIElement = [];

    // Found by Init.
    public TimelineHandler? Player;
    public OrbitCamera? MainCamera;

    private Action? _skip;

    /// <summary>Level start-up: finds the player's handler and the gameplay camera, then leaves cutscene mode.</summary>
    public void Init()
    {
        Player = GameManager.Instance.Player?.GetComponent<TimelineHandler>();
        if (Player is null) World.Log.Error($"TimelineManager on '{SceneObject.Path}': the player character has no TimelineHandler; cutscenes leave its animation alone");
        MainCamera = CameraManager.HasLiveInstance ? CameraManager.Instance.MainCamera : null;
        isTimeLine(false);
    }

    /// <summary>Enters (true) or leaves (false) cutscene mode; leaving fades the black panel away.</summary>
    public void isTimeLine(bool status)
    {
        Player?.IsTimeLine(status);
        MainCamera?.SceneObject.SetActive(!status);
        CutsceneCamera.SceneObject.SetActive(status);
        foreach (var obj in CutscenesHideObjects) obj.SetActive(!status);
        foreach (var obj in CutscenesShowObject) obj.SetActive(status);
        foreach (var group in HideUIElement)
        {
            group.alpha = status ? 0f : 1f;
            group.blocksInput = !status;
        }
        if (!status) StartRoutine(FadeTo(0f));
    }

    /// <summary>Shows the skip button exactly when the running cutscene may be skipped.</summary>
    public void SkipButtonHadler(bool skiable) => SkipButton.SceneObject.SetActive(skiable);

    public void PlayFromTimelines(Cutscene cutscene) => PlayFromTimelines((int)cutscene);

    /// <summary>Plays a listed cutscene (the last one for an index past the list) and makes the skip button skip it.</summary>
    public void PlayFromTimelines(int index)
    {
        if (Custscens.Count == 0 || index < 0)
        {
            World.Log.Error($"PlayFromTimelines: there is no cutscene {index} ({Custscens.Count} listed on '{SceneObject.Path}')");
            return;
        }
        if (index >= Custscens.Count) index = Custscens.Count - 1;
        playableDirector.Play(Custscens[index]);
        World.Log.Info("Cutscene " + (Enum.IsDefined((Cutscene)index) ? ((Cutscene)index).ToString() : index.ToString(System.Globalization.CultureInfo.InvariantCulture)) + " Start");
        SkipButton.onClick.RemoveAllListeners();
        SkipButton.onClick.AddListener(_skip ??= SkipCutscene);
    }

    /// <summary>Jumps the playing cutscene to just before its end.</summary>
    public void SkipCutscene() => playableDirector.CurrentTime = playableDirector.Duration - SkipLeadSeconds;

    /// <summary>Fades to black, holds for <paramref name="timer"/> seconds and fades back, blocking input meanwhile.</summary>
    public void FadingAuto(float timer) => StartRoutine(FadeOutAndIn(timer));

    private IEnumerator<Wait> FadeTo(float alpha)
    {
        foreach (var wait in ShowPanel()) yield return wait;
        foreach (var wait in MoveOpacity(alpha)) yield return wait;
    }

    private IEnumerator<Wait> FadeOutAndIn(float timer)
    {
        foreach (var wait in ShowPanel()) yield return wait;
        Fade.blocksInput = true;
        foreach (var wait in MoveOpacity(1f)) yield return wait;
        yield return Wait.ForSeconds(timer);
        foreach (var wait in MoveOpacity(0f)) yield return wait;
        Fade.blocksInput = false;
    }

    private IEnumerable<Wait> ShowPanel()
    {
        while (!Fade.SceneObject.ActiveInHierarchy)
        {
            Fade.SceneObject.SetActive(true);
            yield return Wait.NextFrame;
        }
    }

    // One opacity unit per scaled second, a step a frame, then exactly the target. A step that
    // would stop a rounding error short of the target lands on it, so a one-second fade takes
    // one second of frames.
    private IEnumerable<Wait> MoveOpacity(float alpha)
    {
        while (!GameMath.Approximately(Fade.alpha, alpha))
        {
            float step = World.Time.DeltaTime;
            Fade.alpha = MathF.Abs(alpha - Fade.alpha) <= step * 1.001f ? alpha : GameMath.MoveTowards(Fade.alpha, alpha, step);
            yield return Wait.NextFrame;
        }
        Fade.alpha = alpha;
    }
}
