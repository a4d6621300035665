using Schoolday.Engine.Core;

namespace Schoolday.Game.Interaction;

/// <summary>Switches the town on in its first frame, so that the scene can be authored with it off.</summary>
public sealed class CityActivator : Behaviour
{
    [SetInScene]
    public SceneObject city = null!;

    protected override void OnFirstFrame() => city.SetActive(true);
}
