using Schoolday.Engine.Core;
using Schoolday.Engine.Input;
using Schoolday.Engine.Platform;
using Schoolday.Engine.Scenes;

namespace Schoolday.Game.Flow;

/// <summary>A button that opens a scene at once; on its screen, holding back (Escape) quits the game.</summary>
public sealed class MenuButton : Behaviour
{
    public string SceneName = "";

    public void ButtonClick() => World.GetSystem<SceneManager>().LoadScene(SceneName);

    protected override void OnFrame()
    {
        if (World.Input.GetKey(Key.Escape)) World.Application.Quit();
    }
}
