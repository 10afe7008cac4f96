using System.Numerics;

namespace ZelkGames;

/// <summary>
/// What the built-in player reads off the screen about the gymnast: whether the hands are on a
/// grip, the body's angle around that grip and how fast it turns, and where the body is.
/// </summary>
public struct SwingReading
{
    public bool Holding;
    public Vector3 Grip;
    public Vector3 Body;
    public Vector3 Hands;
    /// <summary>The upper body, where a tucked gymnast catches.</summary>
    public Vector3 Chest;
    /// <summary>Angle of the body around the held grip (degrees, −90 straight below).</summary>
    public float Angle;
    /// <summary>Signed turn rate around the grip (degrees/s, positive swinging forward at the bottom).</summary>
    public float AngularSpeed;
    /// <summary>How fast the body moves (units/s).</summary>
    public float Speed;
    public float HangSeconds;
}
