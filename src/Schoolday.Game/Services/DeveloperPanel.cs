using Schoolday.Engine.Core;
using Schoolday.Engine.Platform;

namespace Schoolday.Game.Services;

/// <summary>
/// A developer aid placed in a player scene: its object shows only while the deployment setting
/// <see cref="Setting"/> is on (off unless set), so that players never meet it.
/// </summary>
public sealed class DeveloperPanel : Behaviour
{
    public string Setting = "";

    protected override void OnCreate()
    {
        if (!World.Settings.GetBool(Setting, false)) SceneObject.SetActive(false);
    }
}
