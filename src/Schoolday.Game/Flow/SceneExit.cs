using Schoolday.Engine.Core;
using Schoolday.Engine.Input;
using Schoolday.Engine.Scenes;

namespace Schoolday.Game.Flow;

/// <summary>Back (Escape) leaves for the school menu at once, as soon as it goes down.</summary>
public sealed class SceneExit : Behaviour
{
    public const string SchoolMenuScene = "SchoolSceneMenu";

    protected override void OnFrame()
    {
        if (World.Input.GetKeyDown(Key.Escape)) World.GetSystem<SceneManager>().LoadScene(SchoolMenuScene);
    }
}
