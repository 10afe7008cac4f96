/*
 * Keeps the animator parameter names as constants, so the code that sets a blend or trigger spells
 * each one the same way.
 */
namespace ZelkGames;

/// <summary>The gymnast controller's parameter names.</summary>
public static class CharacterAnimatorParameters
{
    public const string MainBlend = "MainBlend";
    public const string HoldingBlend = "HoldingBlend";
    public const string FlyingBlend = "FlyingBlend";
    public const string StartRunning = "StartRunning";
    public const string EndRunning = "EndRunning";
    public const string PoleSlide = "PoleSlide";
    /// <summary>
    /// The value starts in lower case, unlike the constant's own name.
    /// </summary>
    public const string IsSliding = "isSliding";
    public const string RandomIndex = "RandomIndex";
    public const string RandomAnimation = "RandomAnimation";
}
