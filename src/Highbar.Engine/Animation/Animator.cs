using Highbar.Engine.Core;
using Highbar.Engine.Diagnostics;

namespace Highbar.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/>: keeps its parameter values, the playing state and
/// any cross-fade, and each frame writes the animated pose into <see cref="Pose"/>. Evaluated once
/// a frame after the per-frame calls (so parameters set there count the same frame); a state
/// change asked for from inside a behaviour's callback waits for the next evaluation.
/// </summary>
public sealed class Animator : Component
{
    private AnimatorController? controller;
    private float[] values = []; // float parameters by index; the blend trees read this
    private int[] ints = [];
    private bool[] flags = [];  // bools and triggers
    // Per state, made with its first behaviour: most states have none, and a figure's animator is made with every game scene.
    private List<StateBehaviour>?[] behaviours = [];
    private Pose? output, source;

    private int current = -1;
    private float currentTime;
    private bool freshState;
    private bool entered;

    private bool fading;
    private int sourceState = -1; // -1: the fade starts from a frozen pose in `source`
    private float sourceTime, fadeElapsed, fadeDuration;

    private bool evaluating;
    private int pendingState = -1;
    private float pendingTime, pendingFade;

    private HashSet<string>? warned;
    internal int systemSlot = -1;

    /// <summary>Setting a controller starts it afresh: default parameter values, default state.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            if (ReferenceEquals(controller, value)) return;
            controller = value;
            Rebuild();
        }
    }

    /// <summary>The animated pose, refreshed at each evaluation; null without a controller.</summary>
    public Pose? Pose => output;

    /// <summary>Multiplies every state's playback speed (not the cross-fade times).</summary>
    public float Speed { get; set; } = 1f;

    public AnimatorState? CurrentState => controller is null || current < 0 ? null : controller.States[current];
    public string CurrentStateName => CurrentState?.Name ?? "";
    public bool IsInState(string name) => CurrentState?.Name == name;
    /// <summary>Cycles played of the current state (0 at its start, 1 after one cycle).</summary>
    public float NormalizedTime => currentTime;
    public bool IsInTransition => fading;
    /// <summary>The state being faded out, or null (none, or a fade from a frozen pose).</summary>
    public AnimatorState? FadingFromState => fading && sourceState >= 0 ? controller!.States[sourceState] : null;

    // ---- parameters ----------------------------------------------------------------------

    /// <summary>A parameter's index for the by-index calls, or -1.</summary>
    public int ParameterId(string name) => controller?.ParameterIndex(name) ?? -1;

    public void SetFloat(string name, float value) => SetFloat(Find(name, AnimatorParameterType.Float), value);
    public void SetFloat(int id, float value)
    {
        if (Check(id, AnimatorParameterType.Float)) values[id] = value;
    }
    public float GetFloat(string name) => GetFloat(Find(name, AnimatorParameterType.Float));
    public float GetFloat(int id) => Check(id, AnimatorParameterType.Float) ? values[id] : 0f;

    public void SetInteger(string name, int value) => SetInteger(Find(name, AnimatorParameterType.Int), value);
    public void SetInteger(int id, int value)
    {
        if (Check(id, AnimatorParameterType.Int)) ints[id] = value;
    }
    public int GetInteger(string name) => GetInteger(Find(name, AnimatorParameterType.Int));
    public int GetInteger(int id) => Check(id, AnimatorParameterType.Int) ? ints[id] : 0;

    public void SetBool(string name, bool value) => SetBool(Find(name, AnimatorParameterType.Bool), value);
    public void SetBool(int id, bool value)
    {
        if (Check(id, AnimatorParameterType.Bool)) flags[id] = value;
    }
    public bool GetBool(string name) => GetBool(Find(name, AnimatorParameterType.Bool));
    public bool GetBool(int id) => Check(id, AnimatorParameterType.Bool) && flags[id];

    public void SetTrigger(string name) => SetTrigger(Find(name, AnimatorParameterType.Trigger));
    public void SetTrigger(int id)
    {
        if (Check(id, AnimatorParameterType.Trigger)) flags[id] = true;
    }
    public void ResetTrigger(string name) => ResetTrigger(Find(name, AnimatorParameterType.Trigger));
    public void ResetTrigger(int id)
    {
        if (Check(id, AnimatorParameterType.Trigger)) flags[id] = false;
    }
    /// <summary>Whether a trigger is set and not yet used up by a transition.</summary>
    public bool IsTriggerSet(string name)
    {
        int id = Find(name, AnimatorParameterType.Trigger);
        return Check(id, AnimatorParameterType.Trigger) && flags[id];
    }

    private int Find(string name, AnimatorParameterType type)
    {
        int id = controller?.ParameterIndex(name) ?? -1;
        if (id < 0) WarnOnce(name, $"animator on '{Name}' has no {type.ToString().ToLowerInvariant()} parameter '{name}'");
        return id;
    }

    private bool Check(int id, AnimatorParameterType type)
    {
        if (controller is null || (uint)id >= (uint)values.Length) return false;
        var p = controller.Parameters[id];
        if (p.Type == type) return true;
        WarnOnce(p.Name + "/" + type, $"animator on '{Name}': '{p.Name}' is a {p.Type.ToString().ToLowerInvariant()} parameter, not a {type.ToString().ToLowerInvariant()}");
        return false;
    }

    private void WarnOnce(string key, string message)
    {
        warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (warned.Add(key)) Log.Warning(message);
    }

    // ---- behaviours ----------------------------------------------------------------------

    /// <summary>Attaches a behaviour to a state of this animator's controller.</summary>
    public void AddStateBehaviour(string state, StateBehaviour behaviour)
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        int index = controller?.StateIndex(state) ?? -1;
        if (index < 0) throw new ArgumentException($"no state named '{state}'", nameof(state));
        (behaviours[index] ??= new List<StateBehaviour>()).Add(behaviour);
    }

    /// <summary>The first behaviour of type T on any state, or null.</summary>
    public T? GetBehaviour<T>() where T : StateBehaviour
    {
        foreach (var list in behaviours)
        {
            if (list is null) continue;
            foreach (var b in list)
                if (b is T t) return t;
        }
        return null;
    }

    // ---- playing -------------------------------------------------------------------------

    /// <summary>Jumps to a state at a normalized time, with no cross-fade.</summary>
    public void Play(string state, float normalizedTime = 0f) => Request(state, normalizedTime, 0f);

    /// <summary>Fades to a state over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string state, float duration) => Request(state, 0f, MathF.Max(0f, duration));

    private void Request(string state, float normalizedTime, float duration)
    {
        int index = controller?.StateIndex(state) ?? -1;
        if (index < 0)
        {
            WarnOnce("state " + state, $"animator on '{Name}' has no state '{state}'");
            return;
        }
        if (evaluating)
        {
            pendingState = index;
            pendingTime = normalizedTime;
            pendingFade = duration;
            return;
        }
        EnsureEntered();
        Go(index, duration, normalizedTime);
        SampleOutput();
    }

    /// <summary>Advances by <paramref name="deltaTime"/> seconds, follows at most one transition and refreshes the pose.</summary>
    public void Evaluate(float deltaTime)
    {
        if (controller is null || output is null) return;
        if (!float.IsFinite(deltaTime) || deltaTime < 0f) deltaTime = 0f;
        evaluating = true;
        try
        {
            EnsureEntered();
            if (pendingState >= 0)
            {
                int s = pendingState;
                pendingState = -1;
                Go(s, pendingFade, pendingTime);
            }

            float dt = deltaTime * Speed;
            float previous = freshState ? -1e-6f : currentTime;
            freshState = false;
            currentTime += Advance(current, dt);
            if (fading)
            {
                if (sourceState >= 0) sourceTime += Advance(sourceState, dt);
                fadeElapsed += deltaTime;
                if (fadeElapsed >= fadeDuration) EndFade();
            }

            var next = FindTransition(previous, currentTime);
            if (next is not null)
            {
                ConsumeTriggers(next);
                Go(next.Destination, next.Duration, 0f);
            }
            SampleOutput();
        }
        finally
        {
            evaluating = false;
        }
    }

    private float Advance(int state, float dt)
    {
        if (dt == 0f) return 0f;
        var s = controller!.States[state];
        float length = s.Motion.Length(values);
        return dt * s.Speed / MathF.Max(length, 1e-4f);
    }

    private AnimatorTransition? FindTransition(float previous, float now)
    {
        var c = controller!;
        var any = c.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.Destination == current && !t.CanTransitionToSelf) continue;
            if (ConditionsHold(t)) return t;
        }
        var state = c.States[current];
        var own = state.Transitions;
        for (int i = 0; i < own.Count; i++)
        {
            var t = own[i];
            if (t.ExitTime is { } exit && !ExitTimeReached(previous, now, exit, state.Motion.Loops)) continue;
            if (ConditionsHold(t)) return t;
        }
        return null;
    }

    // A looping state offers an exit time below one cycle once per cycle, as its time passes it.
    private static bool ExitTimeReached(float previous, float now, float exit, bool loops)
    {
        if (!loops || exit > 1f) return now >= exit;
        float k = previous < exit ? 0f : MathF.Floor(previous - exit) + 1f;
        return exit + k <= now;
    }

    private bool ConditionsHold(AnimatorTransition t)
    {
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            var type = controller!.Parameters[c.Parameter].Type;
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.If => flags[c.Parameter],
                AnimatorConditionMode.IfNot => !flags[c.Parameter],
                AnimatorConditionMode.Greater => type == AnimatorParameterType.Int ? ints[c.Parameter] > c.Threshold : values[c.Parameter] > c.Threshold,
                AnimatorConditionMode.Less => type == AnimatorParameterType.Int ? ints[c.Parameter] < c.Threshold : values[c.Parameter] < c.Threshold,
                AnimatorConditionMode.Equals => ints[c.Parameter] == (int)MathF.Round(c.Threshold),
                AnimatorConditionMode.NotEquals => ints[c.Parameter] != (int)MathF.Round(c.Threshold),
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void ConsumeTriggers(AnimatorTransition t)
    {
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            int p = conditions[i].Parameter;
            if (controller!.Parameters[p].Type == AnimatorParameterType.Trigger) flags[p] = false;
        }
    }

    /// <summary>
    /// Moves to a state. A fade from a settled state keeps that state playing underneath; a fade
    /// that interrupts another, or restarts the playing state, starts from a freeze of the pose shown.
    /// </summary>
    private void Go(int destination, float duration, float normalizedTime)
    {
        if (duration <= 0f)
        {
            if (fading) EndFade();
            Exit(current);
            Enter(destination, normalizedTime);
            return;
        }
        if (fading || destination == current)
        {
            source!.CopyFrom(output!);
            if (fading && sourceState >= 0) Exit(sourceState);
            Exit(current);
            sourceState = -1;
        }
        else
        {
            sourceState = current;
            sourceTime = currentTime;
        }
        fading = true;
        fadeElapsed = 0f;
        fadeDuration = duration;
        Enter(destination, normalizedTime);
    }

    private void EndFade()
    {
        fading = false;
        int s = sourceState;
        sourceState = -1;
        if (s >= 0) Exit(s, sourceTime);
    }

    private void Enter(int state, float normalizedTime)
    {
        current = state;
        currentTime = normalizedTime;
        freshState = true;
        Notify(state, normalizedTime, enter: true);
    }

    private void Exit(int state) => Exit(state, state == current ? currentTime : sourceTime);

    private void Exit(int state, float time) => Notify(state, time, enter: false);

    private void Notify(int state, float time, bool enter)
    {
        var list = behaviours[state];
        if (list is null || list.Count == 0) return;
        var info = new AnimatorStateInfo(state, controller!.States[state].Name, time);
        for (int i = 0; i < list.Count; i++)
        {
            try
            {
                if (enter) list[i].OnStateEnter(this, info);
                else list[i].OnStateExit(this, info);
            }
            catch (Exception e)
            {
                Log.Error($"{list[i].GetType().Name}.{(enter ? "OnStateEnter" : "OnStateExit")} on '{Name}' threw: {e}");
            }
        }
    }

    private void EnsureEntered()
    {
        if (entered) return;
        entered = true;
        Notify(current, currentTime, enter: true);
    }

    private void SampleOutput()
    {
        var states = controller!.States;
        states[current].Motion.Sample(currentTime, values, output!);
        if (!fading) return;
        if (sourceState >= 0) states[sourceState].Motion.Sample(sourceTime, values, source!);
        float w = Math.Clamp(fadeElapsed / fadeDuration, 0f, 1f);
        w = w * w * (3f - 2f * w); // eased so muscles following the pose get no kick at either end
        output!.Lerp(source!, output!, w);
    }

    private void Rebuild()
    {
        fading = false;
        sourceState = -1;
        pendingState = -1;
        entered = false;
        if (controller is null)
        {
            values = [];
            ints = [];
            flags = [];
            behaviours = [];
            output = source = null;
            current = -1;
            return;
        }
        int n = controller.Parameters.Count;
        values = new float[n];
        ints = new int[n];
        flags = new bool[n];
        foreach (var p in controller.Parameters)
        {
            switch (p.Type)
            {
                case AnimatorParameterType.Float: values[p.Index] = p.DefaultValue; break;
                case AnimatorParameterType.Int: ints[p.Index] = (int)MathF.Round(p.DefaultValue); break;
                case AnimatorParameterType.Bool: flags[p.Index] = p.DefaultValue != 0f; break;
            }
        }
        behaviours = new List<StateBehaviour>?[controller.States.Count];
        for (int i = 0; i < behaviours.Length; i++)
        {
            foreach (string name in controller.States[i].BehaviourNames)
            {
                if (StateBehaviourRegistry.Create(name, controller.States[i].Name) is { } b) (behaviours[i] ??= new List<StateBehaviour>()).Add(b);
            }
        }
        output = new Pose(controller.Skeleton);
        source = new Pose(controller.Skeleton);
        current = controller.DefaultState;
        currentTime = 0f;
        freshState = true;
        SampleOutput();
    }

    protected override void OnEnable() => AnimationSystem.Current.Add(this);

    protected override void OnDisable()
    {
        EngineRuntime.Current.GetSystem<AnimationSystem>()?.Remove(this);
    }
}
