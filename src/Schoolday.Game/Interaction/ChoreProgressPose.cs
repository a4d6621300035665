using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.UI;

namespace Schoolday.Game.Interaction;

/// <summary>
/// Stages a chore's effect on a prop: as the chore's bar fills, the prop moves from the pose it
/// was placed in by <see cref="DoneOffset"/> and towards <see cref="DoneScale"/> (local), in
/// <see cref="Steps"/> even steps (a slice that loses a bite at a time) or smoothly when 0 (a
/// blanket pulled up).
/// </summary>
public sealed class ChoreProgressPose : Behaviour
{
    private Vector3 _startPosition, _startScale;
    private float _shown = -1f;
    private bool _barShown;

    /// <summary>The chore's progress bar.</summary>
    public Slider? Bar;

    /// <summary>How far (local) the prop has moved once the bar is full.</summary>
    public Vector3 DoneOffset;

    /// <summary>Local scale once the bar is full.</summary>
    public Vector3 DoneScale = Vector3.One;

    /// <summary>The bar's value when the chore is done; 0 takes the bar's maximum (a tap chore that fills to 1 says so).</summary>
    public float Full;

    /// <summary>How many steps the change takes; 0 follows the bar smoothly.</summary>
    public int Steps;

    protected override void OnCreate()
    {
        _startPosition = Transform.LocalPosition;
        _startScale = Transform.LocalScale;
    }

    protected override void OnFrame()
    {
        if (Bar is null) return;
        // The bar is followed while it shows, and once more the frame it goes: a chore hides its
        // bar the moment the last tap fills it, and the prop still takes that last step.
        bool barShown = Bar.SceneObject.ActiveInHierarchy, follow = barShown || _barShown;
        _barShown = barShown;
        if (!follow) return;
        float range = (Full > 0f ? Full : Bar.maxValue) - Bar.minValue;
        float done = range > 0f ? Math.Clamp((Bar.value - Bar.minValue) / range, 0f, 1f) : 0f;
        if (Steps > 0) done = MathF.Floor(done * Steps + 1e-4f) / Steps;
        if (done == _shown) return;
        _shown = done;
        Transform.LocalPosition = _startPosition + DoneOffset * done;
        Transform.LocalScale = Vector3.Lerp(_startScale, DoneScale, done);
    }
}
