namespace Highbar.Engine.Animation;

/// <summary>
/// What a state plays: a clip or a blend tree. Motions are shared by every animator using a
/// controller; their scratch poses are used only inside one <see cref="Sample"/> call.
/// </summary>
public abstract class Motion
{
    /// <summary>Seconds for one cycle at the given parameter values.</summary>
    public abstract float Length(ReadOnlySpan<float> parameters);

    /// <summary>The pose at a normalized time (cycles since the state began).</summary>
    public abstract void Sample(float normalizedTime, ReadOnlySpan<float> parameters, Pose into);

    /// <summary>True when the motion wraps; a state whose motion does not loop holds its last pose.</summary>
    public abstract bool Loops { get; }
}

public sealed class ClipMotion(AnimationClip clip) : Motion
{
    public AnimationClip Clip { get; } = clip ?? throw new ArgumentNullException(nameof(clip));

    public override bool Loops => Clip.Loop;

    public override float Length(ReadOnlySpan<float> parameters) => Clip.Length;

    public override void Sample(float normalizedTime, ReadOnlySpan<float> parameters, Pose into) =>
        Clip.Sample(Clip.Loop ? normalizedTime * Clip.Length : Math.Clamp(normalizedTime, 0f, 1f) * Clip.Length, into);
}
