using Schoolday.Engine.Core;
using Schoolday.Engine.Platform;

namespace Schoolday.Game.Services;

/// <summary>Shows the no-network panel exactly while the device reports no network; lives for the whole run.</summary>
public sealed class InternetChecker : Behaviour
{
    private static readonly WorldSlot<InternetChecker> Live = new();

    public static InternetChecker? instance => Live.Current;

    public SceneObject internetPanel = null!;

    protected override void OnFirstFrame()
    {
        Live.Set(World, this);
        SceneObject.SurviveSceneLoads();
    }

    protected override void OnFrame() => CheckInternetConn();

    /// <summary>Shows or hides the offline panel now.</summary>
    public void CheckInternetConn()
    {
        bool offline = !World.Application.IsNetworkReachable;
        if (internetPanel.ActiveSelf != offline) internetPanel.SetActive(offline);
    }
}
