/*
 * Holds the authored form of an animation controller as plain records, and the rules a description
 * must meet before it is built. Each Validate checks what its record can judge alone, while the
 * controller's also checks references between records: state names, parameter names and whether a
 * condition suits its parameter's type. Blend trees nest motions inside motions, so
 * CheckParameters recurses through them. Validate does not descend into child records, so a caller
 * has to run it on every record. The checks are lazy iterators: nothing runs until the result is
 * enumerated, and finding one error does not end the search.
 */
using Highbar.Engine.Content;

namespace Highbar.Engine.Animation;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,
    /// <summary>A bool that stays set until a transition that tests it fires.</summary>
    Trigger,
}

public enum AnimatorConditionMode
{
    /// <summary>A bool is true, or a trigger is set.</summary>
    If,
    /// <summary>
    /// Accepted for bools only. A trigger can be tested for being set, but not for being unset.
    /// </summary>
    IfNot,
    Greater,
    Less,
    /// <summary>
    /// Accepted for int parameters only; a float can be compared just with Greater or Less.
    /// </summary>
    Equals,
    NotEquals,
}

/// <summary>An animation controller as authored: parameters, states and the transitions between them.</summary>
public sealed record AnimatorControllerData : IContentValidated
{
    /// <summary>The <see cref="AnimatorTransitionData.From"/> that means "from whatever state is playing".</summary>
    public const string AnyState = "any";

    public string Name { get; init; } = "";
    public List<AnimatorParameterData> Parameters { get; init; } = [];
    public List<AnimatorStateData> States { get; init; } = [];
    /// <summary>The state played first; empty means the first state.</summary>
    public string DefaultState { get; init; } = "";
    /// <summary>Checked in order; any-state transitions come before the playing state's own.</summary>
    public List<AnimatorTransitionData> Transitions { get; init; } = [];

    public IEnumerable<ContentError> Validate()
    {
        var parameters = new Dictionary<string, AnimatorParameterType>(StringComparer.Ordinal);
        for (int i = 0; i < Parameters.Count; i++)
            if (!parameters.TryAdd(Parameters[i].Name, Parameters[i].Type))
                yield return ContentError.At($"$.parameters[{i}].name", $"parameter '{Parameters[i].Name}' is declared twice");

        var states = new HashSet<string>(StringComparer.Ordinal);
        // Checking goes on without states, so each transition is then reported as well for leading
        // to an unknown state.
        if (States.Count == 0) yield return ContentError.At("$.states", "a controller needs at least one state");
        for (int i = 0; i < States.Count; i++)
        {
            var s = States[i];
            // The reserved name is not added to the set, so a transition whose To is "any" is
            // reported as leading to an unknown state.
            if (s.Name == AnyState) yield return ContentError.At($"$.states[{i}].name", $"'{AnyState}' is reserved for any-state transitions");
            else if (!states.Add(s.Name)) yield return ContentError.At($"$.states[{i}].name", $"state '{s.Name}' is declared twice");
            // Done here because only the controller knows the declared parameters. It runs even
            // for a state whose name was rejected.
            foreach (var e in s.Motion.CheckParameters(parameters, $"$.states[{i}].motion")) yield return e;
        }
        // Has to follow the loop above, which fills the set. Empty is allowed and means the first
        // state.
        if (DefaultState.Length > 0 && !states.Contains(DefaultState))
            yield return ContentError.At("$.defaultState", $"no state named '{DefaultState}'");

        for (int i = 0; i < Transitions.Count; i++)
        {
            var t = Transitions[i];
            string at = $"$.transitions[{i}]";
            if (t.From != AnyState && !states.Contains(t.From)) yield return ContentError.At(at + ".from", $"no state named '{t.From}'");
            if (!states.Contains(t.To)) yield return ContentError.At(at + ".to", $"no state named '{t.To}'");
            // Exit time measures progress through one particular state, which an any-state
            // transition does not have. Together with the rule in AnimatorTransitionData.Validate,
            // this means an any-state transition needs at least one condition.
            if (t.From == AnyState && t.ExitTime is not null) yield return ContentError.At(at + ".exitTime", "an any-state transition has no exit time");
            for (int c = 0; c < t.Conditions.Count; c++)
            {
                var cond = t.Conditions[c];
                string cat = $"{at}.conditions[{c}]";
                if (!parameters.TryGetValue(cond.Parameter, out var type))
                {
                    yield return ContentError.At(cat + ".parameter", $"no parameter named '{cond.Parameter}'");
                    // Without a declared type there is nothing to hold the mode against, so only
                    // the unknown name is reported.
                    continue;
                }
                if (!Fits(cond.Mode, type))
                    yield return ContentError.At(cat + ".mode", $"'{ModeName(cond.Mode)}' does not apply to a {type.ToString().ToLowerInvariant()} parameter");
            }
        }
    }

    /// <summary>
    /// The last arm covers Trigger, and any parameter type added later would fall into it too. For
    /// example, Equals on a Float gives false, and the author reads "'equals' does not apply to a
    /// float parameter".
    /// </summary>
    private static bool Fits(AnimatorConditionMode mode, AnimatorParameterType type) => type switch
    {
        AnimatorParameterType.Float => mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less,
        AnimatorParameterType.Int => mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less or AnimatorConditionMode.Equals or AnimatorConditionMode.NotEquals,
        AnimatorParameterType.Bool => mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot,
        _ => mode is AnimatorConditionMode.If,
    };

    /// <summary>
    /// Makes the message show camel case, so NotEquals reads as "notEquals".
    /// </summary>
    private static string ModeName(AnimatorConditionMode mode) => System.Text.Json.JsonNamingPolicy.CamelCase.ConvertName(mode.ToString());
}

public sealed record AnimatorParameterData : IContentValidated
{
    public string Name { get; init; } = "";
    public AnimatorParameterType Type { get; init; } = AnimatorParameterType.Float;
    /// <summary>The start value: a number for float and int, 0 or 1 for bool; triggers start unset.</summary>
    public float Default { get; init; }

    public IEnumerable<ContentError> Validate()
    {
        if (string.IsNullOrWhiteSpace(Name)) yield return ContentError.At("$.name", "a parameter needs a name");
        switch (Type)
        {
            // 2.5 rounds to 2 and is rejected, while 3 rounds to itself and passes. NaN is
            // rejected too, since it is unequal even to itself.
            case AnimatorParameterType.Int when Default != MathF.Round(Default):
                yield return ContentError.At("$.default", "an int parameter needs a whole number");
                break;
            case AnimatorParameterType.Bool when Default is not (0f or 1f):
                yield return ContentError.At("$.default", "a bool parameter starts at 0 or 1");
                break;
            // A trigger that began set could fire a transition without anything having raised it.
            case AnimatorParameterType.Trigger when Default != 0f:
                yield return ContentError.At("$.default", "a trigger starts unset");
                break;
        }
    }
}

public sealed record AnimatorStateData : IContentValidated
{
    public string Name { get; init; } = "";
    /// <summary>
    /// The default motion has no source set, so leaving it out of a state gives a validation error
    /// and not a null reference.
    /// </summary>
    public MotionData Motion { get; init; } = new();
    /// <summary>Playback speed; 0 holds the motion at its start.</summary>
    public float Speed { get; init; } = 1f;
    /// <summary>Names of state behaviours made through <see cref="StateBehaviourRegistry"/> for each animator.</summary>
    public List<string> Behaviours { get; init; } = [];

    public IEnumerable<ContentError> Validate()
    {
        if (string.IsNullOrWhiteSpace(Name)) yield return ContentError.At("$.name", "a state needs a name");
        // IsFinite is needed beside the sign test because NaN < 0 is false and would slip through.
        // Zero is allowed.
        if (!float.IsFinite(Speed) || Speed < 0) yield return ContentError.At("$.speed", "must be zero or more");
    }
}

public sealed record AnimatorTransitionData : IContentValidated
{
    /// <summary>A state name, or "any".</summary>
    public string From { get; init; } = "";
    public string To { get; init; } = "";
    /// <summary>All must hold. Triggers among them are used up when the transition fires.</summary>
    public List<AnimatorConditionData> Conditions { get; init; } = [];
    /// <summary>When set, the transition waits until the state has played this far (1 = one cycle).</summary>
    public float? ExitTime { get; init; }
    /// <summary>Cross-fade seconds; 0 cuts.</summary>
    public float Duration { get; init; } = 0.15f;
    /// <summary>Whether an any-state transition may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; init; }

    public IEnumerable<ContentError> Validate()
    {
        // With neither, nothing would say when the transition should fire. One of the two is
        // enough: an exit time of 1 with no conditions waits for one full cycle.
        if (Conditions.Count == 0 && ExitTime is null)
            yield return ContentError.At("$", "a transition needs conditions or an exit time");
        // Values above 1 are valid: 2.5 means halfway through the third cycle.
        if (ExitTime is { } e && (!float.IsFinite(e) || e < 0)) yield return ContentError.At("$.exitTime", "must be zero or more");
        if (!float.IsFinite(Duration) || Duration < 0) yield return ContentError.At("$.duration", "must be zero or more seconds");
    }
}

/// <summary>
/// Has no Validate of its own. Parameter and mode only make sense against the declared parameters,
/// so AnimatorControllerData.Validate checks them.
/// </summary>
public sealed record AnimatorConditionData
{
    public string Parameter { get; init; } = "";
    public AnimatorConditionMode Mode { get; init; } = AnimatorConditionMode.If;
    public float Threshold { get; init; }
}

/// <summary>Exactly one of a clip (a path relative to the controller file), a 1D tree or a 2D tree.</summary>
public sealed record MotionData : IContentValidated
{
    public string? Clip { get; init; }
    public BlendTree1DData? Blend1D { get; init; }
    public BlendTree2DData? Blend2D { get; init; }

    public IEnumerable<ContentError> Validate()
    {
        // Counts the sources that are present: a clip together with a 1D tree gives 2, an empty
        // motion gives 0, and both are errors. An empty clip string still counts as present, so it
        // is reported once, by the length check below.
        int set = (Clip is not null ? 1 : 0) + (Blend1D is not null ? 1 : 0) + (Blend2D is not null ? 1 : 0);
        if (set != 1) yield return ContentError.At("$", "a motion is exactly one of clip, blend1D or blend2D");
        if (Clip is { Length: 0 }) yield return ContentError.At("$.clip", "names no clip file");
    }

    /// <summary>
    /// Unlike Validate, this takes the motion's full path from the controller's root, because the
    /// caller passes the errors on unchanged. A motion with only a clip yields nothing.
    /// </summary>
    internal IEnumerable<ContentError> CheckParameters(IReadOnlyDictionary<string, AnimatorParameterType> parameters, string at)
    {
        if (Blend1D is { } b1)
        {
            foreach (var e in CheckFloat(parameters, b1.Parameter, at + ".blend1D.parameter")) yield return e;
            for (int i = 0; i < b1.Children.Count; i++)
                foreach (var e in b1.Children[i].Motion.CheckParameters(parameters, $"{at}.blend1D.children[{i}].motion")) yield return e;
        }
        if (Blend2D is { } b2)
        {
            foreach (var e in CheckFloat(parameters, b2.ParameterX, at + ".blend2D.parameterX")) yield return e;
            foreach (var e in CheckFloat(parameters, b2.ParameterY, at + ".blend2D.parameterY")) yield return e;
            for (int i = 0; i < b2.Children.Count; i++)
                foreach (var e in b2.Children[i].Motion.CheckParameters(parameters, $"{at}.blend2D.children[{i}].motion")) yield return e;
        }
    }

    private static IEnumerable<ContentError> CheckFloat(IReadOnlyDictionary<string, AnimatorParameterType> parameters, string name, string at)
    {
        // An unknown name and a wrong type exclude each other, so a reference gives at most one
        // error. Int parameters are refused as well as bools and triggers.
        if (!parameters.TryGetValue(name, out var type)) yield return ContentError.At(at, $"no parameter named '{name}'");
        else if (type != AnimatorParameterType.Float) yield return ContentError.At(at, $"'{name}' is not a float parameter");
    }
}

public sealed record BlendTree1DData : IContentValidated
{
    public string Parameter { get; init; } = "";
    public List<BlendChild1DData> Children { get; init; } = [];

    public IEnumerable<ContentError> Validate()
    {
        if (Children.Count == 0) yield return ContentError.At("$.children", "a blend tree needs at least one child");
        // Written as a negated "greater than" so that equal values and NaN fail as well.
        // BlendTree1D divides by the gap between neighbouring thresholds, so a gap of zero must
        // not get through, and its constructor throws on the same condition. With thresholds 0, 2,
        // 2 the error lands on child 2.
        for (int i = 1; i < Children.Count; i++)
            if (!(Children[i].Threshold > Children[i - 1].Threshold))
                yield return ContentError.At($"$.children[{i}].threshold", "thresholds must increase");
    }
}

public sealed record BlendChild1DData
{
    public float Threshold { get; init; }
    /// <summary>
    /// May itself be a blend tree, to any depth; the checks follow the nesting.
    /// </summary>
    public MotionData Motion { get; init; } = new();
}

public sealed record BlendTree2DData : IContentValidated
{
    public string ParameterX { get; init; } = "";
    public string ParameterY { get; init; } = "";
    public List<BlendChild2DData> Children { get; init; } = [];

    public IEnumerable<ContentError> Validate()
    {
        if (Children.Count == 0) yield return ContentError.At("$.children", "a blend tree needs at least one child");
        // Compares each pair once and reports it on the later child. Three children at (0, 0) give
        // three errors: child 1 against 0, then child 2 against 0 and against 1. Only exactly
        // equal coordinates count, and the order of the children does not matter, unlike in a 1D
        // tree.
        for (int i = 0; i < Children.Count; i++)
            for (int j = 0; j < i; j++)
                if (Children[i].X == Children[j].X && Children[i].Y == Children[j].Y)
                    yield return ContentError.At($"$.children[{i}]", $"sits on the same point as child {j}");
    }
}

public sealed record BlendChild2DData
{
    public float X { get; init; }
    public float Y { get; init; }
    public MotionData Motion { get; init; } = new();
}
