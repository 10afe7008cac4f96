using System.Numerics;
using System.Text.Json.Serialization;
using Highbar.Engine.Content;
using Highbar.Engine.Core;
using Highbar.Engine.Rendering;

namespace ZelkGames;

/// <summary>
/// content/scenery/scenery.json: what the game scene's scenery is set up with: the menu and play
/// fog, the default light, the camera lens and framings with their blends, and the effects.
/// </summary>
public sealed record SceneryRigSettings : IContentValidated
{
    public const string ContentPath = "scenery/scenery.json";

    public FogDistances MenuFog { get; init; } = new() { Start = 35f, End = 150f };
    public FogDistances PlayFog { get; init; } = new() { Start = 28f, End = 120f };
    /// <summary>Seconds (game time) the fog takes from the menu distances to the play distances.</summary>
    public float FogTransitionTime { get; init; } = 1.5f;
    public ThemeLight Light { get; init; } = new();
    public CameraRigSettings Camera { get; init; } = new();
    public SplatterSettings Splatter { get; init; } = new();
    public int SplashCopies { get; init; } = 6;

    public IEnumerable<ContentError> Validate()
    {
        if (FogTransitionTime < 0f) yield return ContentError.At("$.fogTransitionTime", "must not be negative");
        if (SplashCopies < 1) yield return ContentError.At("$.splashCopies", "must be at least 1");
    }
}

public sealed record FogDistances : IContentValidated
{
    public float Start { get; init; }
    public float End { get; init; }

    public IEnumerable<ContentError> Validate()
    {
        if (!(End > Start)) yield return ContentError.At("$.end", $"must lie beyond start ({Start})");
    }
}

/// <summary>One virtual camera's framing: where it stands from its follow target, where it looks, how softly it follows.</summary>
public sealed record CameraFraming
{
    [JsonConverter(typeof(Vector3ArrayConverter))]
    public Vector3 FollowOffset { get; init; } = new(18f, 3f, -3f);
    [JsonConverter(typeof(Vector3ArrayConverter))]
    public Vector3 LookAtOffset { get; init; } = new(0f, 0f, 4f);
    /// <summary>Seconds to close 99 % of the gap, per axis.</summary>
    [JsonConverter(typeof(Vector3ArrayConverter))]
    public Vector3 FollowDamping { get; init; } = new(1f, 1f, 1f);
    public float LookAtDamping { get; init; } = 0.5f;
    public float FieldOfView { get; init; } = 45f;
}

public sealed record CameraBlendSettings
{
    /// <summary>A framing's name (StartCam, PlayerCam, FinishCam, NearDeathCam, CharacterSelectionCam) or "*".</summary>
    public string From { get; init; } = "*";
    public string To { get; init; } = "*";
    public float Duration { get; init; } = 1f;
    public BlendCurve Curve { get; init; } = BlendCurve.EaseInOut;
}

public sealed record CameraRigSettings
{
    public float NearClip { get; init; } = 0.3f;
    public float FarClip { get; init; } = 600f;
    public float DefaultBlend { get; init; } = 1.2f;
    public BlendCurve DefaultBlendCurve { get; init; } = BlendCurve.EaseInOut;
    /// <summary>Blend in real time, so a slowed or stopped world still gets its camera moves.</summary>
    public bool BlendInRealTime { get; init; } = true;
    public List<CameraBlendSettings> Blends { get; init; } = new();
    public CameraFraming Start { get; init; } = new();
    public CameraFraming Player { get; init; } = new();
    public CameraFraming Finish { get; init; } = new();
    public CameraFraming NearDeath { get; init; } = new();
    public CameraFraming Selection { get; init; } = new();
}

public sealed record SplatterSettings : IContentValidated
{
    /// <summary>How many splat shapes are drawn (each from its own seed).</summary>
    public int Shapes { get; init; } = 4;
    public int Copies { get; init; } = 24;
    public int NumberOfSplattersPerEmission { get; init; } = 3;
    public float MinScale { get; init; } = 0.5f;
    public float MaxScale { get; init; } = 0.9f;
    public float MinAngle { get; init; } = -90f;
    public float MaxAngle { get; init; } = 90f;
    public float MinIntensity { get; init; } = 0.5f;
    public float MaxIntensity { get; init; } = 1f;
    public float MinAlpha { get; init; } = 0.2f;
    public float MaxAlpha { get; init; } = 0.5f;
    public bool FadesIn { get; init; } = true;
    public float FadeInDuration { get; init; } = 2f;
    public float FadeInStartingScale { get; init; } = 0.5f;
    public bool FadesOut { get; init; }
    public float SecondsUntilFadeOutStarts { get; init; } = 5f;
    public float FadeOutDuration { get; init; } = 3f;

    public IEnumerable<ContentError> Validate()
    {
        if (Shapes < 1) yield return ContentError.At("$.shapes", "at least one splat shape");
        if (Copies < 1) yield return ContentError.At("$.copies", "at least one pooled splat");
    }
}
