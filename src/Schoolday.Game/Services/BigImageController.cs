using Schoolday.Engine.Core;

namespace Schoolday.Game.Services;

/// <summary>Shows the completion panel's in-house promotion on about one opening in three; once shown it stays.</summary>
public sealed class BigImageController : Behaviour
{
    public SceneObject? inhouse;
    public int mine;

    protected override void OnEnable()
    {
        if (World.FindActive("IH_Complete") is not { } complete) return;
        inhouse = complete.Transform.GetChild(1).SceneObject;
        mine = World.Random.Range(0, 3);
        if (inhouse.ActiveSelf) mine = 1;
        if (mine != 1) return;
        complete.Transform.GetChild(3).SceneObject.SetActive(true);
        inhouse.SetActive(true);
    }
}
