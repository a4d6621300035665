using Schoolday.Engine.Audio;
using Schoolday.Engine.Core;
using Schoolday.Engine.Platform;
using Schoolday.Engine.Scenes;
using Schoolday.Engine.Text;
using Schoolday.Engine.UI;
using Schoolday.Game.Ads;
using Schoolday.Game.Util;

namespace Schoolday.Game.Flow;

/// <summary>
/// The level selection: unlocks the buttons of the levels reached so far, stores the chosen
/// level as the activity the gameplay scene starts on, and fills the loading bar while it loads.
/// </summary>
public sealed class LevelSelection : Behaviour
{
    public const string GameplayScene = "GamePlay";
    public const string MenuScene = "MainMenu";
    public const string ActivityKey = "Activity";
    public const string UnlockedLevelsKey = "UnlockedLevels";

    /// <summary>The level panel; its first page is shown when the screen opens.</summary>
    [SetInScene]
    public SceneObject LevelPanel = null!;

    /// <summary>One button per level, in level order; first child the unlocked look, second the locked look.</summary>
    public Transform[] levels = [];

    /// <summary>The loading screen.</summary>
    [SetInScene]
    public SceneObject loading = null!;

    [SetInScene]
    public Slider LoadingSlider = null!;

    [SetInScene]
    public AudioClip ButtonSound = null!;

    /// <summary>The line that says which level opens a locked one (on a card that shows while it speaks).</summary>
    public TextLabel? LockedNote;

    private const float NoteSeconds = 2.5f;

    private int _unlockedLevels;
    private Routine? _noteHiding;
    private AudioSource? _audio;

    /// <summary>The highest unlocked level as read when the screen opened.</summary>
    public int UnlockedLevels => _unlockedLevels;

    protected override void OnFirstFrame()
    {
        var page = LevelPanel.Transform.GetChild(0);
        page.SceneObject.SetActive(true);
        page.GetChild(0).SceneObject.SetActive(true);
        page.GetChild(1).SceneObject.SetActive(false);

        _unlockedLevels = World.Prefs.GetInt(UnlockedLevelsKey);
        World.Log.Info("Unlocked Level : " + _unlockedLevels.ToString(System.Globalization.CultureInfo.InvariantCulture));

        for (int i = 0; i <= _unlockedLevels && i < levels.Length; i++) Unlock(levels[i], finished: i < _unlockedLevels);
        // The locked tiles answer a tap with the level that opens them (set up once, as the screen opens).
        for (int i = _unlockedLevels + 1; i < levels.Length; i++)
        {
            int level = i;
            levels[i].GetChild(1).SceneObject.GetComponent<Button>()?.onClick.AddListener(() => TellLocked(level));
        }
    }

    /// <summary>The line a locked tile's tap shows for level <paramref name="level"/>: the level before it opens it.</summary>
    public string LockedLine(int level) =>
        level <= 0 ? "" : Strings.Of(World).Format(GameText.LockedLevel, LevelName(level - 1));

    /// <summary>Shows which level opens the locked level <paramref name="level"/>, for a few seconds.</summary>
    public void TellLocked(int level)
    {
        PlayButtonSound();
        if (LockedNote is null) return;
        LockedNote.text = LockedLine(level);
        LockedNote.SceneObject.Transform.Parent?.SceneObject.SetActive(true);
        if (_noteHiding is not null) StopRoutine(_noteHiding);
        _noteHiding = StartRoutine(HideNote());
    }

    private string LevelName(int level) =>
        level < levels.Length && levels[level].Find("Locked/Name")?.SceneObject.GetComponent<TextLabel>() is { } name
            ? name.text
            : Strings.Of(World).Format(GameText.LevelNumber, (level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));

    private IEnumerator<Wait> HideNote()
    {
        yield return Wait.ForSeconds(NoteSeconds);
        LockedNote?.SceneObject.Transform.Parent?.SceneObject.SetActive(false);
        _noteHiding = null;
    }

    private static void Unlock(Transform level, bool finished)
    {
        level.SceneObject.GetComponent<Button>()!.interactable = true;
        var unlockedLook = level.GetChild(0).SceneObject;
        unlockedLook.SetActive(true);
        unlockedLook.GetComponent<Image>()!.Enabled = true;
        level.GetChild(1).SceneObject.SetActive(false);
        if (finished) unlockedLook.Transform.Find("Done")?.SceneObject.SetActive(true);
    }

    /// <summary>A level button: remembers the level, then opens the gameplay scene behind the loading screen.</summary>
    public void PlayLevel(int lvl)
    {
        // On disk before the load starts: the gameplay scene starts on this activity even if the game dies on the way.
        var prefs = World.Prefs;
        prefs.SetInt(ActivityKey, lvl);
        prefs.Flush();
        loading.SetActive(true);
        StartRoutine(LevelLoading(GameplayScene));
        PlayButtonSound();
        AdPlacements.RequestInterstitial(Adspref.Selection);
    }

    public void BackButton()
    {
        PlayButtonSound();
        loading.SetActive(true);
        StartRoutine(LevelLoading(MenuScene));
    }

    public void PressButton() => PlayButtonSound();

    /// <summary>A hook target for ad buttons of the screen; does nothing.</summary>
    public void Adds() { }

    public void GoogleAnalytic(string Msg) => Analytics.Write(World.Log, Msg);

    /// <summary>The loading bar's value for a load's progress: full at 0.9, when only activation is left.</summary>
    public static float LoadingBarValue(float progress) =>
        GameMath.Clamp01(progress / SceneLoadOperation.LoadedProgress);

    private void PlayButtonSound()
    {
        _audio ??= GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        _audio.PlayOneShot(ButtonSound);
    }

    private IEnumerator<Wait> LevelLoading(string scene)
    {
        var load = World.GetSystem<SceneManager>().LoadSceneAsync(scene);
        while (!load.IsDone)
        {
            LoadingSlider.value = LoadingBarValue(load.Progress);
            yield return Wait.NextFrame;
        }
    }
}
