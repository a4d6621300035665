using Schoolday.Engine.Core;

namespace Schoolday.Game.Flow;

// The one lowercase type name in the game: scene files name this component "load", and a
// component's type name is the name scenes use for it, so the class keeps it.
#pragma warning disable CS8981 // the lowercase type name is the scenes' vocabulary

/// <summary>A cover shown while a scene settles: it takes itself away after four seconds of game time.</summary>
public sealed class load : Behaviour
{
    public const float ShowSeconds = 4f;

    protected override void OnFirstFrame() => StartRoutine(HideLater());

    private IEnumerator<Wait> HideLater()
    {
        yield return Wait.ForSeconds(ShowSeconds);
        SceneObject.SetActive(false);
    }
}
