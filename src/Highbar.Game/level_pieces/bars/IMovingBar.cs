using System.Numerics;

namespace ZelkGames;

/// <summary>A bar that carries grips along (rails, wheels): how fast the grip with a given index moves.</summary>
public interface IMovingBar
{
    Vector3 GetBarVelocity(int barIndex);
}
