namespace ZelkGames;

/// <summary>Flip detection: every time the head direction passes straight up in flight.</summary>
public sealed partial class CharacterPoseHandler
{
    public void CheckForFlips()
    {
        float a = AngleOfBody();
        float lo = MathF.Min(a, previousAngle), hi = MathF.Max(a, previousAngle);
        if (MathF.Abs(a - previousAngle) < 180f && lo < 90f && 90f < hi)
        {
            OnFlip?.Invoke();
            CharacterMissionEvents.Report(MissionsType.Flips, 1);
        }
        previousAngle = a;
    }
}
