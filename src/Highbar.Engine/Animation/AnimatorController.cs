/*
 * Turns an authored AnimatorControllerData into the indexed form that animators play, with
 * parameter and state names replaced by positions in arrays. Build is the way in: it validates the
 * whole description first, then builds parameters, states with their motions, and lastly
 * transitions, which need the finished name tables. Problems are gathered in one list and thrown
 * together as a ContentException, once after validation and once after the motions are built, so
 * an author sees several at a time. Later steps look names up without checks because validation
 * has already proved that they exist.
 */
using System.Numerics;
using Highbar.Engine.Content;

namespace Highbar.Engine.Animation;

/// <summary>
/// Index is the parameter's position in the controller's Parameters list. Conditions and blend
/// trees refer to a parameter by this number, so the list must keep its order once built.
/// </summary>
public sealed class AnimatorParameter
{
    internal AnimatorParameter(int index, string name, AnimatorParameterType type, float defaultValue)
    {
        Index = index;
        Name = name;
        Type = type;
        DefaultValue = defaultValue;
    }

    public int Index { get; }
    public string Name { get; }
    public AnimatorParameterType Type { get; }
    public float DefaultValue { get; }
}

/// <summary>
/// Parameter is an index into the controller's Parameters, already resolved from the authored name,
/// so testing a condition needs no string lookup.
/// </summary>
public readonly record struct AnimatorCondition(int Parameter, AnimatorConditionMode Mode, float Threshold);

public sealed class AnimatorTransition
{
    internal AnimatorTransition(int destination, AnimatorCondition[] conditions, float? exitTime, float duration, bool canTransitionToSelf)
    {
        Destination = destination;
        Conditions = conditions;
        ExitTime = exitTime;
        Duration = duration;
        CanTransitionToSelf = canTransitionToSelf;
    }

    /// <summary>
    /// Index into the controller's States. An index rather than a reference lets a transition point
    /// at any state, including its own or one later in the list.
    /// </summary>
    public int Destination { get; }
    public IReadOnlyList<AnimatorCondition> Conditions { get; }
    /// <summary>
    /// Null means the transition depends on its conditions alone; validation requires at least one
    /// condition in that case.
    /// </summary>
    public float? ExitTime { get; }
    public float Duration { get; }
    public bool CanTransitionToSelf { get; }
}

public sealed class AnimatorState
{
    internal AnimatorState(int index, string name, Motion motion, float speed, string[] behaviours)
    {
        Index = index;
        Name = name;
        Motion = motion;
        Speed = speed;
        BehaviourNames = behaviours;
    }

    public int Index { get; }
    public string Name { get; }
    public Motion Motion { get; }
    public float Speed { get; }
    public IReadOnlyList<string> BehaviourNames { get; }
    /// <summary>
    /// Filled in by Build after the state is constructed, because transitions can only be resolved
    /// once every state name has an index. Authored order is kept.
    /// </summary>
    public IReadOnlyList<AnimatorTransition> Transitions { get; internal set; } = [];
}

/// <summary>
/// A controller compiled for one skeleton: parameters, states with their motions and the
/// transitions between them. Immutable and shared by every animator that plays it; each
/// <see cref="Animator"/> keeps its own parameter values and playing state.
/// </summary>
public sealed class AnimatorController
{
    /// <summary>
    /// Ordinal comparison makes names case-sensitive, matching the comparer used in validation:
    /// "Run" and "run" are two different parameters.
    /// </summary>
    private readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> stateIndex = new(StringComparer.Ordinal);

    private AnimatorController(string name, Skeleton skeleton, AnimatorParameter[] parameters, AnimatorState[] states, int defaultState, AnimatorTransition[] anyState)
    {
        Name = name;
        Skeleton = skeleton;
        Parameters = parameters;
        States = states;
        DefaultState = defaultState;
        AnyStateTransitions = anyState;
        // Build has already rejected duplicate names, so no entry here overwrites an earlier one.
        foreach (var p in parameters) parameterIndex[p.Name] = p.Index;
        foreach (var s in states) stateIndex[s.Name] = s.Index;
    }

    public string Name { get; }
    public Skeleton Skeleton { get; }
    public IReadOnlyList<AnimatorParameter> Parameters { get; }
    public IReadOnlyList<AnimatorState> States { get; }
    public int DefaultState { get; }
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions { get; }

    /// <summary>The parameter's index, or -1.</summary>
    public int ParameterIndex(string name) => parameterIndex.TryGetValue(name, out int i) ? i : -1;

    /// <summary>The state's index, or -1.</summary>
    public int StateIndex(string name) => stateIndex.TryGetValue(name, out int i) ? i : -1;

    /// <summary>
    /// Compiles a controller. <paramref name="clips"/> turns a motion's clip reference into a
    /// clip compiled for <paramref name="skeleton"/> (a loader reads it from a file).
    /// </summary>
    /// <exception cref="ContentException">The description is invalid or a clip cannot be had.</exception>
    public static AnimatorController Build(AnimatorControllerData data, Skeleton skeleton, Func<string, AnimationClip> clips, string source = "")
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(skeleton);
        var errors = new List<ContentError>();
        CollectValidation(data, errors, source);
        // Must come before any building: the code below indexes dictionaries by authored names and
        // would fail with KeyNotFoundException on an unknown one, losing the path that tells the
        // author where the mistake is.
        if (errors.Count > 0) throw new ContentException(errors);

        var parameters = new AnimatorParameter[data.Parameters.Count];
        var paramByName = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < parameters.Length; i++)
        {
            var p = data.Parameters[i];
            parameters[i] = new AnimatorParameter(i, p.Name, p.Type, p.Default);
            // Blend trees and conditions resolve names through this table, so it has to be
            // complete before the states are built.
            paramByName[p.Name] = i;
        }

        var states = new AnimatorState[data.States.Count];
        var stateByName = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < states.Length; i++)
        {
            var s = data.States[i];
            var motion = BuildMotion(s.Motion, paramByName, skeleton.BoneCount, clips, source, $"$.states[{i}].motion", errors);
            // A failed motion does not stop the loop, so the remaining states still report their
            // errors. Behaviours is copied, so later edits to the authored list do not reach the
            // built state; the names are not looked up here.
            states[i] = new AnimatorState(i, s.Name, motion ?? EmptyMotion.Instance, s.Speed, s.Behaviours.ToArray());
            stateByName[s.Name] = i;
        }
        // Second gate, for problems that appear only when clips are fetched. It keeps a state
        // holding EmptyMotion from reaching a finished controller.
        if (errors.Count > 0) throw new ContentException(errors);

        var own = new List<AnimatorTransition>[states.Length];
        for (int i = 0; i < own.Length; i++) own[i] = new List<AnimatorTransition>();
        var any = new List<AnimatorTransition>();
        foreach (var t in data.Transitions)
        {
            var conditions = new AnimatorCondition[t.Conditions.Count];
            for (int c = 0; c < conditions.Length; c++)
            {
                var cd = t.Conditions[c];
                conditions[c] = new AnimatorCondition(paramByName[cd.Parameter], cd.Mode, cd.Threshold);
            }
            var built = new AnimatorTransition(stateByName[t.To], conditions, t.ExitTime, t.Duration, t.CanTransitionToSelf);
            // A state cannot be named "any", since validation reserves the word, so this test
            // cannot mistake a real state for the any-state marker.
            if (t.From == AnimatorControllerData.AnyState) any.Add(built);
            else own[stateByName[t.From]].Add(built);
        }
        for (int i = 0; i < states.Length; i++) states[i].Transitions = own[i].ToArray();

        // An empty name picks state 0, which exists because validation demands at least one state.
        int defaultState = data.DefaultState.Length > 0 ? stateByName[data.DefaultState] : 0;
        return new AnimatorController(data.Name.Length > 0 ? data.Name : source, skeleton, parameters, states, defaultState, any.ToArray());
    }

    // Records built in code skip the loader's walk, so check every record here the same way.
    private static void CollectValidation(AnimatorControllerData data, List<ContentError> errors, string source)
    {
        void Add(IEnumerable<ContentError> found, string at)
        {
            // Each record reports paths relative to itself and knows no file, so the record's
            // place in the document and the source are attached here.
            foreach (var e in found) errors.Add(e.Within(at) with { File = source });
        }
        Add(data.Validate(), "$");
        for (int i = 0; i < data.Parameters.Count; i++) Add(data.Parameters[i].Validate(), $"$.parameters[{i}]");
        for (int i = 0; i < data.States.Count; i++) Add(data.States[i].Validate(), $"$.states[{i}]");
        for (int i = 0; i < data.Transitions.Count; i++) Add(data.Transitions[i].Validate(), $"$.transitions[{i}]");
        for (int i = 0; i < data.States.Count; i++) CollectMotion(data.States[i].Motion, $"$.states[{i}].motion", Add);
    }

    /// <summary>
    /// Walks the motion tree depth first, extending the path at each level, for example
    /// "$.states[0].motion.blend1D.children[2].motion". Parameter names are not checked here;
    /// AnimatorControllerData.Validate does that through CheckParameters.
    /// </summary>
    private static void CollectMotion(MotionData m, string at, Action<IEnumerable<ContentError>, string> add)
    {
        add(m.Validate(), at);
        if (m.Blend1D is { } b1)
        {
            add(b1.Validate(), at + ".blend1D");
            for (int i = 0; i < b1.Children.Count; i++) CollectMotion(b1.Children[i].Motion, $"{at}.blend1D.children[{i}].motion", add);
        }
        if (m.Blend2D is { } b2)
        {
            add(b2.Validate(), at + ".blend2D");
            for (int i = 0; i < b2.Children.Count; i++) CollectMotion(b2.Children[i].Motion, $"{at}.blend2D.children[{i}].motion", add);
        }
    }

    /// <summary>
    /// Returns null when this motion or one nested in it cannot be built, with the reasons added to
    /// errors. Relies on validated data: one source set, known parameter names, increasing
    /// thresholds.
    /// </summary>
    private static Motion? BuildMotion(MotionData m, Dictionary<string, int> parameters, int joints, Func<string, AnimationClip> clips, string source, string at, List<ContentError> errors)
    {
        if (m.Clip is { } clipRef)
        {
            try
            {
                var clip = clips(clipRef);
                // The clip's joint count is compared with the skeleton's bone count, which also
                // sizes the blend trees' poses.
                if (clip.JointCount != joints)
                {
                    errors.Add(new ContentError(source, at + ".clip", $"'{clipRef}' was compiled for another skeleton"));
                    return null;
                }
                return new ClipMotion(clip);
            }
            catch (ContentException e)
            {
                // These errors come from the clip's own loading, so they are passed on as they are
                // instead of being rewritten to point at the controller.
                errors.AddRange(e.Errors);
                return null;
            }
            catch (Exception e) when (e is KeyNotFoundException or IOException or ArgumentException)
            {
                // A missing key, an I/O failure or a bad argument becomes an error at the clip's
                // path. Other exception types are not caught and leave Build at once.
                errors.Add(new ContentError(source, at + ".clip", $"cannot use clip '{clipRef}': {e.Message}"));
                return null;
            }
        }
        if (m.Blend1D is { } b1)
        {
            var children = new List<(float, Motion)>();
            for (int i = 0; i < b1.Children.Count; i++)
            {
                var child = BuildMotion(b1.Children[i].Motion, parameters, joints, clips, source, $"{at}.blend1D.children[{i}].motion", errors);
                // A failed child is skipped, not returned on, so its siblings are still built and
                // can report their own errors.
                if (child is not null) children.Add((b1.Children[i].Threshold, child));
            }
            // A shorter list means some child failed. With three children and one bad clip, 2
            // differs from 3 and the whole tree is dropped. The test also keeps an empty list from
            // the BlendTree1D constructor, which would throw.
            return children.Count == b1.Children.Count ? new BlendTree1D(parameters[b1.Parameter], children, joints) : null;
        }
        // Validation guarantees exactly one source, so with no clip and no 1D tree this one is
        // set.
        var b2 = m.Blend2D!;
        var points = new List<(Vector2, Motion)>();
        for (int i = 0; i < b2.Children.Count; i++)
        {
            var child = BuildMotion(b2.Children[i].Motion, parameters, joints, clips, source, $"{at}.blend2D.children[{i}].motion", errors);
            if (child is not null) points.Add((new Vector2(b2.Children[i].X, b2.Children[i].Y), child));
        }
        return points.Count == b2.Children.Count ? new BlendTree2D(parameters[b2.ParameterX], parameters[b2.ParameterY], points, joints) : null;
    }

    /// <summary>Stands in for a motion that failed to build, only until the errors are thrown.</summary>
    private sealed class EmptyMotion : Motion
    {
        public static readonly EmptyMotion Instance = new();
        public override bool Loops => false;
        public override float Length(ReadOnlySpan<float> parameters) => 1f;
        public override void Sample(float normalizedTime, ReadOnlySpan<float> parameters, Pose into) => into.SetToRest();
    }
}
