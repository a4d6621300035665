using Schoolday.Engine.Animation;
using Schoolday.Engine.Core;
using Schoolday.Engine.Input;
using Schoolday.Engine.Platform;
using Schoolday.Engine.Scenes;
using Schoolday.Engine.UI;
using Schoolday.Game.Ads;

namespace Schoolday.Game.Flow;

/// <summary>
/// The gameplay HUD: holds its panels, labels and control groups for the other components, and
/// runs the completion panel, the message box, the walking/driving controls, the pause panel,
/// the clothes button and the loading screen. Back (Escape, a gamepad's Start) closes the
/// topmost open <see cref="HudPanel"/> and, with none open, pauses. Sent to the background
/// without a network, the game quits.
/// </summary>
public sealed class UIManager : Manager<UIManager>
{
    /// <summary>The on-screen walking controls; the camera fades them while it focuses on something.</summary>
    [SetInScene]
    public UIGroup Controls = null!;

    [SetInScene]
    public SceneObject ActivityCompletePanel = null!;
    [SetInScene]
    public SceneObject AlertPanel = null!;
    [SetInScene]
    public SceneObject Loading = null!;
    [SetInScene]
    public SceneObject pausepanel = null!;

    /// <summary>Cash label of the completion panel (also written by <see cref="GameManager.DoubleCash"/>).</summary>
    [SetInScene]
    public TextLabel ActivityCompleteCashTxt = null!;

    /// <summary>The HUD clock; each activity writes its time here when it starts.</summary>
    [SetInScene]
    public TextLabel TimerTxt = null!;

    /// <summary>The shop's price label.</summary>
    [SetInScene]
    public TextLabel Pricetxt = null!;

    [SetInScene]
    public TextLabel AlertMsgText = null!;
    [SetInScene]
    public Button AlertPanelActionButton = null!;

    /// <summary>Action button icons indexed by <see cref="ButtonSpriteType"/> (entry 0 is never read).</summary>
    public Sprite[] ActionButtonSprite = [];

    /// <summary>The completion panel's bonus star; authored disabled.</summary>
    [SetInScene]
    public Image Star = null!;

    public SceneObject[] PlayerControls = [];
    public SceneObject[] CarControls = [];

    /// <summary>The clothes button's animator, with the states "ClothesButton" and "ClothesButtonRev".</summary>
    [SetInScene]
    public Animator ClothesButtonAnimator = null!;

    /// <summary>The line that tells what the bonus star is; shown with it.</summary>
    public TextLabel? StarCaption;

    /// <summary>The clothes button's state: true until the first press plays its closing animation.</summary>
    public bool IsPressed = true;

    /// <summary>The HUD's pause button, which back presses when no panel is open; empty: back calls <see cref="pause"/>.</summary>
    public Button? PauseButton;

    private readonly List<IHudPanel> _openPanels = new();
    private SaveManager _save = null!;
    private SceneLoadOperation? _loading;

    /// <summary>Whether any panel of the stack is open (the orbit rig frees the cursor meanwhile).</summary>
    public bool HasOpenPanel => _openPanels.Count > 0;

    /// <summary>The panel back would close: the one opened last of those still open; null when none.</summary>
    public IHudPanel? TopPanel => _openPanels.Count > 0 ? _openPanels[^1] : null;

    public void Init() => _save = SaveManager.Instance;

    /// <summary>Shows the completion panel with the reward (and maybe the star) and pays the reward.</summary>
    public void ActivityComplete(int Cash)
    {
        ActivityCompletePanel.SetActive(true);
        CompletePanelAnim();
        ActivityCompleteCashTxt.text = SaveManager.Money(Cash);
        _save.Cash = Cash;
    }

    /// <summary>
    /// Shows the bonus star with even odds: a draw of 50 to 99 out of 0 to 99. Each star shown is
    /// counted for the end-of-day card.
    /// </summary>
    public void CompletePanelAnim()
    {
        int draw = World.Random.Range(0, 100);
        World.Log.Info(draw.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (draw < 50) return;
        Star.Enabled = true;
        if (StarCaption is not null) StarCaption.Enabled = true;
        var prefs = World.Prefs;
        prefs.SetInt(SaveManager.StarsEarnedKey, prefs.GetInt(SaveManager.StarsEarnedKey) + 1);
        World.Log.Info("OK");
    }

    /// <summary>Shows the walking controls on foot and the car controls while driving.</summary>
    public void Drive(bool isDrive)
    {
        for (int i = 0; i < PlayerControls.Length; i++) PlayerControls[i].SetActive(!isDrive);
        for (int i = 0; i < CarControls.Length; i++) CarControls[i].SetActive(isDrive);
    }

    /// <summary>
    /// Shows the message box: the text in its colour, the action button unless it is an alert,
    /// and <paramref name="action"/> as the button's only run-time listener when given (without
    /// one the button keeps the listeners it had).
    /// </summary>
    public void Msg(string msg, Color textcolor, bool alert, Action? action = null)
    {
        AlertPanel.SetActive(true);
        AlertMsgText.Show(msg);
        AlertMsgText.color = textcolor;
        AlertPanelActionButton.SceneObject.SetActive(!alert);
        if (action is null) return;
        AlertPanelActionButton.onClick.RemoveAllListeners();
        AlertPanelActionButton.onClick.AddListener(action);
    }

    /// <summary>Covers the screen with the loading panel and loads the named scene.</summary>
    public void SceneLoad(string scene) => StartRoutine(LoadScene(scene));

    /// <summary>Opens the pause panel and asks for an interstitial; its own buttons stop time if the level wants that.</summary>
    public void pause()
    {
        pausepanel.SetActive(true);
        AdPlacements.RequestInterstitial(Adspref.Menu);
    }

    /// <summary>Alternates the clothes button between its two animations, the closing one first.</summary>
    public void ClothesButtonToggle()
    {
        ClothesButtonAnimator.Play(IsPressed ? "ClothesButtonRev" : "ClothesButton");
        IsPressed = !IsPressed;
    }

    /// <summary>
    /// What back does in gameplay: closes the topmost open panel, or opens the pause panel as
    /// the pause button would when none is open. Nothing while the loading screen is up.
    /// </summary>
    public void Back()
    {
        if (Loading.ActiveInHierarchy || World.GetSystem<SceneManager>().IsLoading) return;
        if (TopPanel is { } top) top.Close();
        else if (PauseButton is null) pause();
        else if (PauseButton.IsInteractable()) PauseButton.onClick.Invoke();
    }

    internal void PanelOpened(IHudPanel panel)
    {
        _openPanels.Remove(panel);
        _openPanels.Add(panel);
    }

    internal void PanelClosed(IHudPanel panel) => _openPanels.Remove(panel);

    protected override void OnFrame()
    {
        var input = World.Input;
        if (input.GetKeyDown(Key.Escape) || input.GetButtonDown(GamepadInput.PauseButton)) Back();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused && !World.Application.IsNetworkReachable) World.Application.Quit();
    }

    private IEnumerator<Wait> LoadScene(string scene)
    {
        Loading.SetActive(true);
        _loading = World.GetSystem<SceneManager>().LoadSceneAsync(scene);
        while (!_loading.IsDone) yield return Wait.NextFrame;
    }
}
