namespace Schoolday.Engine.Animation;

/// <summary>
/// One animator's run of a controller: parameter values, the current state and its time, and a
/// cross-fade in progress. It outlives a removal of the controller from the animator, so that
/// putting the same controller back resumes exactly here.
/// </summary>
internal sealed class StateMachineRun
{
    public readonly AnimatorController Controller;
    public readonly float[] Floats;
    public readonly int[] Ints;
    public readonly float[] Weights;
    public int Current;
    public float CurrentTime;
    public int Next = -1;
    public float NextTime;
    public float FadeElapsed;
    public float FadeDuration;
    private HashSet<int>? _reported;

    public StateMachineRun(AnimatorController controller)
    {
        Controller = controller;
        int n = controller.Parameters.Count;
        Floats = new float[n];
        Ints = new int[n];
        for (int i = 0; i < n; i++)
        {
            Floats[i] = controller.Parameters[i].DefaultFloat;
            Ints[i] = controller.Parameters[i].DefaultInt;
        }
        Weights = new float[Math.Max(1, controller.MaxMotionCount)];
        Current = controller.DefaultState;
    }

    public bool InTransition => Next >= 0;

    /// <summary>Fade progress 0..1 towards <see cref="Next"/>.</summary>
    public float FadeWeight => Next < 0 ? 0f : FadeDuration <= 0f ? 1f : Math.Min(1f, FadeElapsed / FadeDuration);

    /// <summary>True the first time a problem with this key is seen (so a per-frame caller logs it once).</summary>
    public bool FirstReport(int key) => (_reported ??= new HashSet<int>()).Add(key);

    public void Play(int state, float normalizedTime)
    {
        Current = state;
        CurrentTime = normalizedTime;
        Next = -1;
    }

    /// <summary>Starts the first transition whose conditions hold: any-state ones first, then the current state's.</summary>
    public void CheckTransitions()
    {
        if (Next >= 0) return;
        var any = Controller.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.To != Current && Holds(t)) { Start(t); return; }
        }
        var own = Controller.States[Current].Transitions;
        for (int i = 0; i < own.Length; i++)
        {
            if (Holds(own[i])) { Start(own[i]); return; }
        }
    }

    private bool Holds(AnimatorTransition t)
    {
        if (t.ExitTime is { } exit && CurrentTime < exit) return false;
        foreach (var c in t.Conditions)
        {
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.If => Ints[c.Parameter] != 0,
                AnimatorConditionMode.IfNot => Ints[c.Parameter] == 0,
                AnimatorConditionMode.Greater => Value(c.Parameter) > c.Threshold,
                AnimatorConditionMode.Less => Value(c.Parameter) < c.Threshold,
                AnimatorConditionMode.Equals => Ints[c.Parameter] == (int)c.Threshold,
                _ => Ints[c.Parameter] != (int)c.Threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    private float Value(int parameter) =>
        Controller.Parameters[parameter].Type == AnimatorParameterType.Float ? Floats[parameter] : Ints[parameter];

    private void Start(AnimatorTransition t)
    {
        foreach (var c in t.Conditions)
        {
            if (Controller.Parameters[c.Parameter].Type == AnimatorParameterType.Trigger) Ints[c.Parameter] = 0;
        }
        if (t.Duration <= 0f)
        {
            Play(t.To, t.Offset);
            return;
        }
        Next = t.To;
        NextTime = t.Offset;
        FadeElapsed = 0f;
        FadeDuration = t.Duration;
    }

    /// <summary>Seconds of one pass of a state at the current parameter values.</summary>
    public float StateLength(int state)
    {
        var s = Controller.States[state];
        if (s.Blend is null) return s.Clip?.Length ?? 1f;
        Weigh(s.Blend);
        float length = 0f;
        for (int i = 0; i < s.Blend.Motions.Length; i++) length += Weights[i] * s.Blend.Motions[i].Clip.Length;
        return length > 0f ? length : 1f;
    }

    /// <summary>Fills <see cref="Weights"/> for a blend tree at the current parameter values.</summary>
    public void Weigh(BlendTree tree)
    {
        float y = tree.ParameterY < 0 ? 0f : Floats[tree.ParameterY];
        tree.Weigh(Floats[tree.ParameterX], y, Weights.AsSpan(0, tree.Motions.Length));
    }

    /// <summary>The share of a non-looping clip's pass covered between two normalized times.</summary>
    public static float Covered(bool loop, float from, float to) =>
        loop ? to - from : Math.Clamp(to, 0f, 1f) - Math.Clamp(from, 0f, 1f);

}
