using Highbar.Engine.Content;

namespace Highbar.Engine.Animation;

public enum ClipInterpolation
{
    /// <summary>Straight lines between keys.</summary>
    Linear,
    /// <summary>A smooth curve through the keys (Catmull-Rom), so cycles have no corners.</summary>
    Smooth,
}

/// <summary>A keyframed clip as authored: joint angles in degrees by joint (or alias) name.</summary>
public sealed record AnimationClipData : IContentValidated
{
    public string Name { get; init; } = "";
    /// <summary>Seconds. A looping clip wraps from its last key back to its first at this time.</summary>
    public float Length { get; init; } = 1f;
    public bool Loop { get; init; }
    public ClipInterpolation Interpolation { get; init; } = ClipInterpolation.Smooth;
    public List<ClipKeyData> Keys { get; init; } = [];

    public IEnumerable<ContentError> Validate()
    {
        if (!float.IsFinite(Length) || Length <= 0) yield return ContentError.At("$.length", "must be a positive number of seconds");
        if (Keys.Count == 0) yield return ContentError.At("$.keys", "a clip needs at least one key");
        for (int i = 0; i < Keys.Count; i++)
        {
            float t = Keys[i].Time;
            if (!float.IsFinite(t) || t < 0 || t > Length || (Loop && t >= Length && Keys.Count > 1))
                yield return ContentError.At($"$.keys[{i}].time", Loop ? "must lie in [0, length) for a looping clip" : "must lie in [0, length]");
            else if (i > 0 && t <= Keys[i - 1].Time)
                yield return ContentError.At($"$.keys[{i}].time", "keys must be in increasing time order");
        }
    }
}

public sealed record ClipKeyData : IContentValidated
{
    public float Time { get; init; }
    /// <summary>Degrees about +x (positive turns up toward forward). A joint a key leaves out holds its last value.</summary>
    public Dictionary<string, float> Angles { get; init; } = new(StringComparer.Ordinal);
    public PlaneOffsetData? RootOffset { get; init; }

    public IEnumerable<ContentError> Validate()
    {
        foreach (var (name, degrees) in Angles)
            if (!float.IsFinite(degrees)) yield return ContentError.At($"$.angles.{name}", "must be a number");
    }
}

/// <summary>An offset in the play plane: forward along z, up along y.</summary>
public sealed record PlaneOffsetData
{
    public float Forward { get; init; }
    public float Up { get; init; }
}
