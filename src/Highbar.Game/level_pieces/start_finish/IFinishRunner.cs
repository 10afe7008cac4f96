using System.Numerics;

namespace ZelkGames;

/// <summary>What the finish triggers tell the character: it caught the pole here, or it landed on the platform.</summary>
public interface IFinishRunner
{
    void FinishPoleReached(Vector3 polePos);

    void FinishPlatformReached();
}
