using Schoolday.Engine.Core;
using Schoolday.Engine.Input;

namespace Schoolday.Game;

/// <summary>Closes the panel it sits on when back (Escape) is released.</summary>
public sealed class GoAwayAtEscapeKey : Behaviour
{
    protected override void OnFrame()
    {
        if (World.Input.GetKeyUp(Key.Escape)) SceneObject.SetActive(false);
    }
}
