using Schoolday.Engine.Core;
using Schoolday.Engine.Platform;

namespace Schoolday.Game.Services;

#pragma warning disable CA1711 // the lowercase type name is the scenes' vocabulary (the file name keeps it apart from InternetChecker)

/// <summary>Shows the offline alert exactly while the device reports no network; its Quit button ends the game.</summary>
public sealed class internetChecker : Behaviour
{
    public SceneObject AlertCanvas = null!;

    protected override void OnFrame()
    {
        bool offline = !World.Application.IsNetworkReachable;
        if (AlertCanvas.ActiveSelf != offline) AlertCanvas.SetActive(offline);
    }

    public void Quit() => World.Application.Quit();
}
