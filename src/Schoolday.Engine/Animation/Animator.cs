using System.Numerics;
using Schoolday.Engine.Core;

namespace Schoolday.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the figure of its object (the
/// <see cref="HumanoidRig"/> on it or below it): parameters drive the state machine of layer 0,
/// the states' clips pose the bones, and their root motion moves the object — or is handed to
/// the <see cref="IAnimatorMoveReceiver"/>s on the same object. Without a controller the pose
/// stays as it is, free for a timeline to drive.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Vector4[] _pose = new Vector4[HumanBones.Count];
    private readonly List<IAnimatorMoveReceiver> _receivers = new(2);
    private AnimatorController? _controller;
    private StateMachineRun? _run;
    private AnimationSystem? _system;
    private Vector3 _hips;
    private float _poseWeight;
    private Vector3 _rootDelta;
    private float _rootTurn;
    private int _componentsSeen = -1;
    private bool _reportedNoController;

    /// <summary>
    /// The state machine asset. Setting null freezes the pose and keeps the run (state, time and
    /// parameters, which setters keep updating); putting the same controller back resumes that
    /// run, a different controller starts in its default state with default parameters.
    /// </summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            if (value is not null && _run?.Controller != value) _run = new StateMachineRun(value);
        }
    }

    /// <summary>Playback speed of the whole state machine (1 normal, 0 paused).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Whether root motion moves the object when no receiver takes it.</summary>
    public bool ApplyRootMotion { get; set; } = true;

    /// <summary>The figure posed; found on this object or below when it is enabled, if not set.</summary>
    public HumanoidRig? Rig { get; set; }

    /// <summary>World displacement of the root in the last evaluated frame.</summary>
    public Vector3 DeltaPosition { get; private set; }

    /// <summary>World rotation of the root in the last evaluated frame.</summary>
    public Quaternion DeltaRotation { get; private set; } = Quaternion.Identity;

    protected internal override void OnEnable()
    {
        Rig ??= HumanoidRig.FindFor(this);
        _system = World.GetSystem<AnimationSystem>();
        _system.Add(this);
    }

    protected internal override void OnDisable() => _system?.Remove(this);

    // Parameters -------------------------------------------------------------------------------

    public void SetFloat(string name, float value) => SetFloat(AnimatorController.StringToHash(name), value, name);

    public void SetFloat(int id, float value) => SetFloat(id, value, null);

    /// <summary>
    /// Moves a float towards <paramref name="value"/> as a first-order lag: after
    /// <paramref name="dampTime"/> seconds of calls a step change is 63 % done.
    /// </summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime) =>
        SetFloat(AnimatorController.StringToHash(name), value, dampTime, deltaTime, name);

    public void SetFloat(int id, float value, float dampTime, float deltaTime) => SetFloat(id, value, dampTime, deltaTime, null);

    public float GetFloat(string name) => GetFloat(AnimatorController.StringToHash(name), name);

    public float GetFloat(int id) => GetFloat(id, null);

    public void SetBool(string name, bool value) => SetInt(AnimatorController.StringToHash(name), value ? 1 : 0, AnimatorParameterType.Bool, name);

    public void SetBool(int id, bool value) => SetInt(id, value ? 1 : 0, AnimatorParameterType.Bool, null);

    public bool GetBool(string name) => GetInt(AnimatorController.StringToHash(name), AnimatorParameterType.Bool, name) != 0;

    public bool GetBool(int id) => GetInt(id, AnimatorParameterType.Bool, null) != 0;

    public void SetInteger(string name, int value) => SetInt(AnimatorController.StringToHash(name), value, AnimatorParameterType.Int, name);

    public void SetInteger(int id, int value) => SetInt(id, value, AnimatorParameterType.Int, null);

    public int GetInteger(string name) => GetInt(AnimatorController.StringToHash(name), AnimatorParameterType.Int, name);

    public int GetInteger(int id) => GetInt(id, AnimatorParameterType.Int, null);

    /// <summary>Sets a trigger: it stays set until a transition that tests it fires, or it is reset.</summary>
    public void SetTrigger(string name) => SetInt(AnimatorController.StringToHash(name), 1, AnimatorParameterType.Trigger, name);

    public void SetTrigger(int id) => SetInt(id, 1, AnimatorParameterType.Trigger, null);

    public void ResetTrigger(string name) => SetInt(AnimatorController.StringToHash(name), 0, AnimatorParameterType.Trigger, name);

    public void ResetTrigger(int id) => SetInt(id, 0, AnimatorParameterType.Trigger, null);

    private void SetFloat(int id, float value, string? name)
    {
        int i = Find(id, AnimatorParameterType.Float, name);
        if (i >= 0) _run!.Floats[i] = value;
    }

    private void SetFloat(int id, float value, float dampTime, float deltaTime, string? name)
    {
        int i = Find(id, AnimatorParameterType.Float, name);
        if (i < 0) return;
        float current = _run!.Floats[i];
        _run.Floats[i] = dampTime <= 0f ? value : current + (value - current) * (1f - MathF.Exp(-Math.Max(0f, deltaTime) / dampTime));
    }

    private float GetFloat(int id, string? name)
    {
        int i = Find(id, AnimatorParameterType.Float, name);
        return i < 0 ? 0f : _run!.Floats[i];
    }

    private void SetInt(int id, int value, AnimatorParameterType type, string? name)
    {
        int i = Find(id, type, name);
        if (i >= 0) _run!.Ints[i] = value;
    }

    private int GetInt(int id, AnimatorParameterType type, string? name)
    {
        int i = Find(id, type, name);
        return i < 0 ? 0 : _run!.Ints[i];
    }

    private int Find(int id, AnimatorParameterType type, string? name)
    {
        if (_run is null)
        {
            if (!_reportedNoController)
            {
                _reportedNoController = true;
                World.Log.Warning($"Animator on '{SceneObject.Path}' has no controller");
            }
            return -1;
        }
        int i = _run.Controller.ParameterIndex(id);
        if (i >= 0)
        {
            var actual = _run.Controller.Parameters[i].Type;
            bool fits = actual == type || (type == AnimatorParameterType.Bool && actual == AnimatorParameterType.Trigger);
            if (fits) return i;
            if (_run.FirstReport(id ^ (int)type))
                World.Log.Error($"Animator on '{SceneObject.Path}': parameter '{_run.Controller.Parameters[i].Name}' of {_run.Controller} is a {actual}, not a {type}");
            return -1;
        }
        if (_run.FirstReport(id))
            World.Log.Warning($"Animator on '{SceneObject.Path}': parameter '{name ?? id.ToString(System.Globalization.CultureInfo.InvariantCulture)}' does not exist in {_run.Controller}");
        return -1;
    }

    // States -----------------------------------------------------------------------------------

    /// <summary>Switches layer 0 to a state at once (no cross-fade) at a normalized time.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        if (_run is null)
        {
            World.Log.Error($"Animator on '{SceneObject.Path}' cannot play '{stateName}': it has no controller");
            return;
        }
        int state = _run.Controller.StateIndex(AnimatorController.StringToHash(stateName));
        if (state < 0 || _run.Controller.States[state].Name != stateName)
        {
            World.Log.Error($"Animator on '{SceneObject.Path}': no state '{stateName}' in {_run.Controller}");
            return;
        }
        _run.Play(state, normalizedTime);
    }

    /// <summary>The state that layer 0 plays (the source while a cross-fade runs).</summary>
    public AnimatorStateInfo GetCurrentStateInfo(int layer)
    {
        CheckLayer(layer);
        return _run is null ? default : Info(_run.Current, _run.CurrentTime);
    }

    /// <summary>The state layer 0 is fading into; default when no fade runs.</summary>
    public AnimatorStateInfo GetNextStateInfo(int layer)
    {
        CheckLayer(layer);
        return _run is null || !_run.InTransition ? default : Info(_run.Next, _run.NextTime);
    }

    public bool IsInTransition(int layer)
    {
        CheckLayer(layer);
        return _run?.InTransition ?? false;
    }

    private AnimatorStateInfo Info(int state, float time)
    {
        var s = _run!.Controller.States[state];
        return new AnimatorStateInfo(s.Name, s.NameHash, s.Tag, time, _run.StateLength(state) / MathF.Max(1e-6f, MathF.Abs(s.Speed)), s.Loop);
    }

    private static void CheckLayer(int layer)
    {
        if (layer != 0) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Animators have one layer (0)");
    }

    // Evaluation -------------------------------------------------------------------------------

    /// <summary>Moves the object by this frame's root motion (for receivers that want the default).</summary>
    public void ApplyBuiltinRootMotion()
    {
        Transform.Position += DeltaPosition;
        Transform.Rotation = DeltaRotation * Transform.Rotation;
    }

    internal void Tick(float deltaTime)
    {
        if (_controller is null || _run is null) return;
        var run = _run;
        float dt = deltaTime * Speed;
        run.CheckTransitions();

        Array.Clear(_pose);
        _hips = Vector3.Zero;
        _poseWeight = 0f;
        _rootDelta = Vector3.Zero;
        _rootTurn = 0f;

        if (run.InTransition)
        {
            run.FadeElapsed += MathF.Abs(dt);
            float fade = run.FadeWeight;
            Accumulate(run.Current, ref run.CurrentTime, dt, 1f - fade);
            Accumulate(run.Next, ref run.NextTime, dt, fade);
            if (fade >= 1f) run.Play(run.Next, run.NextTime);
        }
        else
        {
            Accumulate(run.Current, ref run.CurrentTime, dt, 1f);
        }

        WritePose();
        HandOverRootMotion();
    }

    private void Accumulate(int stateIndex, ref float normalizedTime, float dt, float weight)
    {
        var run = _run!;
        var state = run.Controller.States[stateIndex];
        float length = run.StateLength(stateIndex);
        float from = normalizedTime;
        normalizedTime += dt * state.Speed / length;
        int count = state.MotionCount;
        if (count == 0 || weight <= 0f) return;
        if (state.Blend is null) run.Weights[0] = 1f;
        float covered = StateMachineRun.Covered(state.Loop, from, normalizedTime);
        float sampleAt = state.Loop ? normalizedTime : Math.Clamp(normalizedTime, 0f, 1f);
        for (int m = 0; m < count; m++)
        {
            float w = run.Weights[m] * weight;
            if (w <= 1e-4f) continue;
            var clip = state.MotionClip(m);
            float time = sampleAt * clip.Length;
            _rootDelta += clip.RootVelocity * (clip.Length * covered * w);
            _rootTurn += clip.RootTurnSpeed * (clip.Length * covered * w);
            AddClipPose(clip, time, w);
        }
    }

    /// <summary>
    /// Poses the figure with one clip at <paramref name="time"/> seconds, without root motion: a
    /// timeline drives a character this way while its animator has no controller.
    /// </summary>
    public void SampleClip(AnimationClip clip, float time)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Array.Clear(_pose);
        _hips = Vector3.Zero;
        _poseWeight = 0f;
        AddClipPose(clip, time, 1f);
        WritePose();
    }

    private void AddClipPose(AnimationClip clip, float time, float weight)
    {
        _hips += clip.SampleHips(time) * weight;
        _poseWeight += weight;
        if (Rig is null) return;
        for (int b = 0; b < HumanBones.Count; b++)
        {
            Quaternion q = clip.SampleBone((HumanBone)b, time);
            var v = new Vector4(q.X, q.Y, q.Z, q.W);
            if (Vector4.Dot(_pose[b], v) < 0f) v = -v;
            _pose[b] += v * weight;
        }
    }

    private void WritePose()
    {
        var rig = Rig;
        if (rig is null || _poseWeight <= 0f) return;
        for (int b = 0; b < HumanBones.Count; b++)
        {
            var bone = rig[(HumanBone)b];
            if (bone is null) continue;
            var v = _pose[b];
            var q = Quaternion.Normalize(new Quaternion(v.X, v.Y, v.Z, v.W));
            bone.LocalRotation = rig.RestRotation((HumanBone)b) * q;
        }
        if (rig[HumanBone.Hips] is { } hips) hips.LocalPosition = rig.RestHipsPosition + _hips / _poseWeight * rig.MotionScale;
    }

    private void HandOverRootMotion()
    {
        float scale = Rig?.MotionScale ?? 1f;
        DeltaPosition = Vector3.Transform(_rootDelta * scale, Transform.Rotation);
        DeltaRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _rootTurn * GameMath.Deg2Rad);

        if (_componentsSeen != SceneObject.Components.Count)
        {
            _componentsSeen = SceneObject.Components.Count;
            _receivers.Clear();
            SceneObject.GetComponents(_receivers);
        }
        bool handled = false;
        for (int i = 0; i < _receivers.Count; i++)
        {
            var receiver = _receivers[i];
            if (receiver is Behaviour { IsActiveAndEnabled: false }) continue;
            handled = true;
            receiver.OnAnimatorMove(this);
        }
        if (!handled && ApplyRootMotion && (_rootDelta != Vector3.Zero || _rootTurn != 0f)) ApplyBuiltinRootMotion();
    }
}
