using System.Numerics;

namespace Highbar.Engine.Input;

/// <summary>Where a finger is in its life on the screen.</summary>
public enum TouchPhase
{
    /// <summary>The finger came down this frame.</summary>
    Began,
    /// <summary>The finger is down and moved since the last frame.</summary>
    Moved,
    /// <summary>The finger is down and did not move since the last frame.</summary>
    Stationary,
    /// <summary>The finger lifted this frame; the touch is gone next frame.</summary>
    Ended,
    /// <summary>The system took the touch away (focus lost, for example); gone next frame.</summary>
    Canceled,
}

/// <summary>
/// One finger on the screen this frame. Positions are in pixels with the origin at the
/// bottom-left corner of the window and y pointing up; <see cref="DeltaPosition"/> is the
/// movement since the last frame (zero in the frame the touch began).
/// </summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase)
{
    /// <summary>Began, moved or stationary: the finger is on the screen.</summary>
    public bool IsDown => Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;

    /// <summary>Ended or cancelled this frame.</summary>
    public bool IsEnding => Phase is TouchPhase.Ended or TouchPhase.Canceled;
}
