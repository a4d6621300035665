using Schoolday.Engine.Core;

namespace Schoolday.Game;

#pragma warning disable IDE1006, CS8981 // scenes know the component by this name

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
