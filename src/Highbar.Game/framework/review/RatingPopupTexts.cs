namespace ZelkGames.Framework;

/// <summary>The review prompt's texts; the header takes the product name as "{0}".</summary>
public sealed record RatingPopupTexts
{
    public string Header { get; init; } = "Enjoying {0}?";

    public string Content { get; init; } = "Tap Rate to leave a few stars on the store page. It helps a lot!";

    public string Ok { get; init; } = "RATE";

    public string NoThanks { get; init; } = "No thanks";
}
