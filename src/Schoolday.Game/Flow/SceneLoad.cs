using Schoolday.Engine.Core;
using Schoolday.Engine.Scenes;

namespace Schoolday.Game.Flow;

/// <summary>A home button: opens the scene registered second in the build, at once.</summary>
public sealed class SceneLoad : Behaviour
{
    public const int HomeBuildIndex = 1;

    public void LoadScene() => World.GetSystem<SceneManager>().LoadScene(HomeBuildIndex);
}
