namespace ZelkGames.Framework.GDPR;

/// <summary>
/// The consent popup's texts. Header and body take the product name as "{0}"; the body's links
/// are rich-text links whose id is the address they open.
/// </summary>
public sealed record ConsentPopupTexts
{
    public string Header { get; init; } = "Welcome to {0}!";

    public string Content { get; init; } =
        "{0} and its partners use data from this device to show ads and to learn how the game is played. " +
        "Read our <link=\"https://example.com/privacy\"><color=#6C5CE7>Privacy Policy</color></link> and " +
        "<link=\"https://example.com/terms\"><color=#6C5CE7>Terms of Use</color></link>.";

    public string OverFifteen { get; init; } = "I am over 15 years old";

    public string ConsentConfirm { get; init; } = "I agree to the Privacy Policy and the Terms of Use";

    public string Warning { get; init; } = "Please tick both boxes to continue";

    public string Ok { get; init; } = "OK";

    /// <summary>The texts that are formatted with the product name.</summary>
    public IEnumerable<(string Name, string Text)> FormatTexts()
    {
        yield return ("header", Header);
        yield return ("content", Content);
    }
}
