using System.Numerics;
using Schoolday.Engine.Animation;
using Schoolday.Engine.Core;
using Schoolday.Engine.UI;

namespace Schoolday.Game.Interaction;

/// <summary>
/// Shows the dialogue box's animator state on screen: the box slides up and fades in while the
/// animator is in (or fading into) its open state, and slides away and lets clicks through when
/// it leaves it. Needs a <see cref="RectTransform"/> and a <see cref="UIGroup"/> on its object.
/// </summary>
public sealed class DialogueBoxSlide : Behaviour
{
    [SetInScene]
    public Animator Animator = null!;
    public string OpenState = "Open";

    /// <summary>Where the closed box sits, relative to its authored place, in reference pixels.</summary>
    public Vector2 ClosedOffset = new(0f, 240f);

    /// <summary>Seconds of one slide.</summary>
    public float Seconds = 0.2f;

    private RectTransform _rect = null!;
    private UIGroup _group = null!;
    private Vector2 _home;
    private float _openness = -1f;

    protected override void OnCreate()
    {
        if (GetComponent<RectTransform>() is not { } rect || GetComponent<UIGroup>() is not { } group)
        {
            World.Log.Error($"DialogueBoxSlide on '{SceneObject.Path}' needs a RectTransform and a UIGroup beside it; the box stays as authored");
            Enabled = false;
            return;
        }
        _rect = rect;
        _group = group;
        _home = rect.anchoredPosition;
    }

    /// <summary>0 closed to 1 open.</summary>
    public float Openness => MathF.Max(0f, _openness);

    protected override void OnAfterFrame()
    {
        bool open = Animator.GetCurrentStateInfo(0).IsName(OpenState)
            ? !Animator.IsInTransition(0) || Animator.GetNextStateInfo(0).IsName(OpenState)
            : Animator.IsInTransition(0) && Animator.GetNextStateInfo(0).IsName(OpenState);
        float target = open ? 1f : 0f;
        // The first frame shows the state as it is, without a slide from nowhere.
        _openness = _openness < 0f ? target : GameMath.MoveTowards(_openness, target, World.Time.UnscaledDeltaTime / MathF.Max(Seconds, 1e-3f));
        float eased = _openness * _openness * (3f - 2f * _openness);
        _rect.anchoredPosition = _home + ClosedOffset * (1f - eased);
        _group.alpha = eased;
        _group.blocksInput = _openness > 0f;
        _group.interactable = open;
    }
}
