/*
 * Fills and animates the labels and backgrounds common to the screens that close a run. Fill
 * writes the level, score and best values and picks the visible groups; PlayIntro then starts the
 * width and reveal tweens. Both take the high-score flag from the caller and need the same value,
 * or the tweens would run on groups that Fill has hidden. A widget left null is skipped.
 */
using System.Globalization;
using Highbar.Engine.Core;
using Highbar.Engine.UI;

namespace ZelkGames;

/// <summary>The score part shared by the game-over and level-complete screens.</summary>
public sealed class ScoreScreenTexts
{
    public const float IntroDelay = 0.7f;
    public const float IntroTime = 0.5f;
    public const float ScoreBackgroundWidth = 462f;
    public const float HighScoreBackgroundWidth = 300f;

#pragma warning disable IDE1006
    public Text? levelText;
    public Text? nextLevelText;
    public Text? currentScoreText;
    public Text? highScoreText;
    public Text? newBestScoreText;
    public Image? continueButtonImage;
    public Image? scoreBackgroundImage;
    public Image? highScoreBackgroundImage;
    public Image? newBestScoreBackgroundImage;
    public SceneObject? scoreGroup;
    public SceneObject? highScoreGroup;
    public SceneObject? newBestScoreGroup;
#pragma warning restore IDE1006

    /// <summary>Fills the texts; <paramref name="levelFormat"/> takes the level number.</summary>
    public void Fill(string levelFormat, int levelNumber, bool isHighScore)
    {
        if (levelText is not null) levelText.Value = string.Format(CultureInfo.InvariantCulture, levelFormat, levelNumber);
        // Falls back to 0 without a GameManager. Both score labels get the string, since the flag
        // decides below which of them is seen.
        string final = (GameManager.Instance?.FinalScore ?? 0).ToString(CultureInfo.InvariantCulture);
        if (currentScoreText is not null) currentScoreText.Value = final;
        if (newBestScoreText is not null) newBestScoreText.Value = final;
        if (highScoreText is not null) highScoreText.Value = "<sprite=0> " + (UserDataManager.Instance?.HighScore ?? 0f).ToIntString();
        // The groups exclude each other: a new best shows its own group alone, any other result
        // shows score and best side by side.
        scoreGroup?.SetActive(!isHighScore);
        highScoreGroup?.SetActive(!isHighScore);
        newBestScoreGroup?.SetActive(isHighScore);
    }

    /// <summary>Grows the score backgrounds and reveals the button labels and the score texts.</summary>
    public void PlayIntro(bool isHighScore, float buttonWidth, Text? secondButtonLabel)
    {
        var ease = Highbar.Engine.Tweening.Ease.InOutQuart;
        ScreenTweens.Width(continueButtonImage, buttonWidth, IntroDelay, IntroTime, ease);
        if (isHighScore)
        {
            ScreenTweens.Width(newBestScoreBackgroundImage, ScoreBackgroundWidth, IntroDelay, IntroTime, ease);
            ScreenTweens.Reveal(IntroDelay, IntroTime, ease, nextLevelText, secondButtonLabel, newBestScoreText);
        }
        else
        {
            ScreenTweens.Width(scoreBackgroundImage, ScoreBackgroundWidth, IntroDelay, IntroTime, ease);
            ScreenTweens.Width(highScoreBackgroundImage, HighScoreBackgroundWidth, IntroDelay, IntroTime, ease);
            // Reveal takes at most three labels, so this branch's four need two calls; equal
            // timing keeps them in step. The second button label is null on a screen with one
            // button.
            ScreenTweens.Reveal(IntroDelay, IntroTime, ease, nextLevelText, secondButtonLabel);
            ScreenTweens.Reveal(IntroDelay, IntroTime, ease, highScoreText, currentScoreText);
        }
    }
}
