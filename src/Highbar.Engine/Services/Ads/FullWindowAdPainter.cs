/*
 * Paints one full-window ad from the state the ad object carries. The network calls Paint while an
 * ad is up, after laying the ad out for the current window, because the rectangles used here are
 * read from the ad and not worked out again. Paint first brings the cached strings up to date
 * through PrepareTexts, then draws from the backdrop forward to the close control. The cache
 * belongs to one ad at a time and is keyed by object identity.
 */
using System.Globalization;
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Rendering;

namespace Highbar.Engine.Services.Ads;

/// <summary>
/// Draws a shown full-window ad into the 2D layer, above the scene and the interface: a dark
/// backdrop, the creative card, the countdown, a progress bar and the close control. Texts
/// are made once per ad (the countdown once per second), so a frame draws without allocating.
/// </summary>
internal sealed class FullWindowAdPainter
{
    private static readonly Color Backdrop = Color.FromHex("#0E1024");
    private static readonly Color InterstitialCard = Color.FromHex("#3B3F92");
    private static readonly Color RewardedCard = Color.FromHex("#11806F");
    private static readonly Color Glow = Color.FromHex("#FFFFFF").WithAlpha(0.12f);
    private static readonly Color Ink = Color.FromHex("#1B1D3A");
    private static readonly Color Gold = Color.FromHex("#FFD24A");
    private static readonly Color Soft = Color.FromHex("#FFFFFF").WithAlpha(0.75f);

    /// <summary>
    /// The ad the cached strings were built for, compared by reference, so a second ad with the
    /// same unit and format still gets fresh texts.
    /// </summary>
    private FullWindowAd? textsFor;
    private string title = "";
    private string filledBy = "";
    private string unit = "";
    private string targeting = "";
    private string countdown = "";
    private int countdownSecond = -1;
    private bool countdownFinished;

    public void Paint(FullWindowAd ad, DrawList2D list, IRenderer renderer)
    {
        PrepareTexts(ad);
        float s = ad.Scale;
        bool rewarded = ad.Format == AdFormat.RewardedVideo;
        list.FillRect(ad.Window, Backdrop);

        var card = ad.Creative;
        list.FillRoundedRect(card, 28 * s, rewarded ? RewardedCard : InterstitialCard);
        // The circle is sized from the shorter side so it fits in both orientations: a card of 400
        // by 600 gives a disc of 220 and an inner disc of 110. Both use the translucent Glow, so
        // the centre, covered twice, looks brighter.
        float disc = MathF.Min(card.Width, card.Height) * 0.55f;
        list.FillRoundedRect(new ScreenRect(card.X + (card.Width - disc) * 0.5f, card.Y + card.Height * 0.14f, disc, disc), disc * 0.5f, Glow);
        float inner = disc * 0.5f;
        list.FillRoundedRect(new ScreenRect(card.X + (card.Width - inner) * 0.5f, card.Y + card.Height * 0.14f + (disc - inner) * 0.5f, inner, inner), inner * 0.5f, Glow);

        // Text starts 28 scaled units below the disc; the offsets of the lines that follow are
        // scaled too, so the block keeps its proportions.
        float textTop = card.Y + card.Height * 0.14f + disc + 28 * s;
        Centred(list, renderer, title, card, textTop, 40 * s, Color.White);
        Centred(list, renderer, filledBy, card, textTop + 58 * s, 22 * s, Soft);
        Centred(list, renderer, unit, card, textTop + 90 * s, 18 * s, Soft);
        Centred(list, renderer, targeting, card, textTop + 116 * s, 18 * s, Soft);

        var pill = ad.Countdown;
        list.FillRoundedRect(pill, pill.Height * 0.5f, Color.Black.WithAlpha(0.45f));
        float size = 20 * s;
        list.DrawText(countdown, new Vector2(pill.X + 16 * s, pill.Y + (pill.Height - size) * 0.5f), size, ad.IsFinished && rewarded ? Gold : Color.White);

        var bar = ad.ProgressBar;
        list.FillRoundedRect(bar, bar.Height * 0.5f, Color.White.WithAlpha(0.18f));
        float filled = bar.Width * ad.Progress;
        // A fill of half a pixel or less is skipped. The finished bar turns gold for both formats,
        // while the countdown text does so for rewarded videos alone.
        if (filled > 0.5f) list.FillRoundedRect(new ScreenRect(bar.X, bar.Y, filled, bar.Height), bar.Height * 0.5f, ad.IsFinished ? Gold : Color.White);
        string hint = rewarded
            ? ad.IsFinished ? "Reward earned: close to go on" : "Closing now earns no reward"
            : "Close to go on";
        Centred(list, renderer, hint, ad.Window, bar.Bottom + 20 * s, 18 * s, Soft);

        // Before a video has earned its reward the close control is there but quieter.
        var close = ad.CloseControl;
        float alpha = rewarded && !ad.IsFinished ? 0.55f : 0.95f;
        list.FillRoundedRect(close, close.Width * 0.5f, Color.White.WithAlpha(alpha));
        float xSize = close.Height * 0.6f;
        var x = renderer.MeasureText(null, "X", xSize);
        list.DrawText("X", new Vector2(close.X + (close.Width - x.X) * 0.5f, close.Y + (close.Height - xSize) * 0.5f), xSize, Ink);
    }

    private void PrepareTexts(FullWindowAd ad)
    {
        if (!ReferenceEquals(textsFor, ad))
        {
            textsFor = ad;
            title = ad.Format == AdFormat.RewardedVideo ? "REWARDED VIDEO" : "INTERSTITIAL AD";
            filledBy = ad.FilledBy.Length > 0 ? "Simulated ad, filled by " + ad.FilledBy : "Simulated ad";
            unit = "Ad unit: " + ad.AdUnit;
            targeting = ad.Personalised ? "Personalised" : "Not personalised";
            // Forces the countdown to be rebuilt for the new ad, since the ceiling of a time left
            // of zero or more cannot be -1.
            countdownSecond = -1;
        }
        // Rounding up shows 5 for 4.2 seconds left, and 0 once no time is left.
        int second = (int)MathF.Ceiling(ad.SecondsLeft);
        // Finishing is compared as well as the second, because the wording changes with it even
        // when the number stays the same.
        if (second == countdownSecond && ad.IsFinished == countdownFinished) return;
        countdownSecond = second;
        countdownFinished = ad.IsFinished;
        string n = second.ToString(CultureInfo.InvariantCulture);
        countdown = ad.Format == AdFormat.RewardedVideo
            ? ad.IsFinished ? "Reward earned" : "Reward in " + n + " s"
            : ad.IsFinished ? "Ad" : "Ad  \u00b7  " + n;
    }

    /// <summary>
    /// Half the spare width goes on the left: a text of 300 in a box of 400 starting at 100 is
    /// drawn at 150. A text wider than the box sticks out equally on both sides.
    /// </summary>
    private static void Centred(DrawList2D list, IRenderer renderer, string text, ScreenRect within, float top, float size, Color color)
    {
        float width = renderer.MeasureText(null, text, size).X;
        list.DrawText(text, new Vector2(within.X + (within.Width - width) * 0.5f, top), size, color);
    }
}
