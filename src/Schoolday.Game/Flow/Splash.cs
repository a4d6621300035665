using Schoolday.Engine.Core;
using Schoolday.Engine.Platform;
using Schoolday.Engine.Scenes;

namespace Schoolday.Game.Flow;

/// <summary>
/// The first screen: keeps the screen awake, lets the player in only with network access (the
/// no-internet notice otherwise) and opens the main menu two seconds after the tap.
/// </summary>
public sealed class Splash : Behaviour
{
    public const string MenuScene = "MainMenu";
    public const float LoadDelay = 2f;

    /// <summary>The no-internet notice.</summary>
    [SetInScene]
    public SceneObject Alert = null!;

    private bool _loadStarted;
    private SceneLoadOperation? _load;

    protected override void OnFirstFrame() => World.Application.KeepScreenOn = true;

    // Shown as soon as the network goes; only the loading routine hides it again.
    protected override void OnFrame()
    {
        if (!World.Application.IsNetworkReachable) Alert.SetActive(true);
    }

    /// <summary>"Tap to start" and the notice's retry: opens the main menu when the network is reachable.</summary>
    public void LoadScene()
    {
        if (!World.Application.IsNetworkReachable)
        {
            Alert.SetActive(true);
            return;
        }
        // Further taps during the wait would queue the menu a second time.
        if (_loadStarted) return;
        StartRoutine(Loading(MenuScene));
    }

    public void Quit() => World.Application.Quit();

    // Leaving the splash for the background ends the game, network or not.
    protected override void OnApplicationPause(bool paused)
    {
        if (paused) World.Application.Quit();
    }

    private IEnumerator<Wait> Loading(string scene)
    {
        _loadStarted = true;
        Alert.SetActive(false);
        yield return Wait.ForSeconds(LoadDelay);
        _load = World.GetSystem<SceneManager>().LoadSceneAsync(scene);
        while (!_load.IsDone) yield return Wait.NextFrame;
    }
}
