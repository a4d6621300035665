using Schoolday.Engine.Core;

namespace Schoolday.Engine.Audio;

/// <summary>The ears of the scene, normally on the rendering camera: spatial sounds fade and pan from here.</summary>
public sealed class AudioListener : Behaviour
{
    protected internal override void OnEnable() => World.GetSystem<AudioSystem>().Add(this);

    protected internal override void OnDisable() => World.GetSystem<AudioSystem>().Remove(this);
}
