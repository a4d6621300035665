using Schoolday.Engine.Animation;
using Schoolday.Engine.Audio;
using Schoolday.Engine.Core;
using Schoolday.Engine.Navigation;
using Schoolday.Engine.Physics;
using Schoolday.Engine.Platform;
using Schoolday.Engine.Rendering;
using Schoolday.Engine.Scenes;
using Schoolday.Engine.Timeline;
using Schoolday.Engine.UI;

namespace Schoolday.Engine;

/// <summary>The engine's systems in the frame, in running order; assemblies on top add theirs to it.</summary>
public static class EngineSchedule
{
    public static FrameSchedule Frame { get; } = FrameSchedule.Empty
        .With<PhysicsSystem>(FramePhase.Physics)
        .With<UiSystem>(FramePhase.Pointer)
        // Agents move first, so that what runs after them in the frame sees where they went.
        .With<NavigationSystem>(FramePhase.Frame)
        .With<AudioSystem>(FramePhase.Frame)
        .With<RenderSystem>(FramePhase.Frame)
        .With<ToastNotifier>(FramePhase.Frame)
        .With<DebugLines>(FramePhase.Frame)
        // Developers' saves are patched in after the frame's callbacks, before anything poses.
        .With<LiveReload>(FramePhase.Frame)
        // A figure that an animator and a timeline both move ends the phase in the timeline's pose:
        // a cutscene's tracks are laid over the state machine's pose, never under it.
        .With<AnimationSystem>(FramePhase.Animation)
        .With<TimelineSystem>(FramePhase.Animation)
        .With<SceneManager>(FramePhase.EndOfFrame)
        .With<FigureParts>();
}
