using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Tweening;
using Highbar.Engine.UI;

namespace ZelkGames;

/// <summary>
/// The in-game flip counter: counts the flips of one flight ("x3 FLIP") and turns them into
/// points at the next catch or finish ("+30 POINTS"), worth more on later levels.
/// </summary>
public sealed class FlipScoreText : ZGBehaviour
{
    public const float FlipPulseScale = 1.2f;
    public const float ScorePulseScale = 1.4f;
    public const float PulseSeconds = 0.25f;
    public const float FadeDelay = 0.6f;
    public const float FadeSeconds = 0.35f;
    public const int PointsPerFlip = 10;
    // "x3 FLIP" and "+30 POINTS", written into the label's own buffer: a flight shows them without making strings.
    public const string FlipsBefore = "x", FlipsAfter = " FLIP";
    public const string PointsBefore = "+", PointsAfter = " POINTS";

#pragma warning disable IDE1006 // scene fields keep the game's names
    public Text? scoreTextMesh;
    public Color flipColor = Color.White;
    public Color scoreColor = new(1f, 0.85f, 0.2f, 1f);
    public int currentFlipCount;
#pragma warning restore IDE1006

    protected override void OnStart()
    {
        currentFlipCount = 0;
        scoreTextMesh?.ReserveNumber(PointsBefore, PointsAfter);
        SceneObject.SetActive(false);
    }

    public void PlayerFlipped()
    {
        if (currentFlipCount == 0)
        {
            SceneObject.SetActive(true);
            SetColor(flipColor);
            currentFlipCount = 1;
        }
        else currentFlipCount++;
        Pulse(FlipPulseScale);
        scoreTextMesh?.SetNumber(currentFlipCount, FlipsBefore, FlipsAfter);
    }

    public void PlayerAttached()
    {
        if (currentFlipCount == 0) return;
        Pulse(ScorePulseScale);
        int points = Points(currentFlipCount, UserDataManager.Instance?.CurrentLevel ?? 0);
        SetColor(scoreColor);
        if (scoreTextMesh != null)
        {
            scoreTextMesh.SetNumber(points, PointsBefore, PointsAfter);
            scoreTextMesh.TweenFade(0f, FadeSeconds).SetDelay(FadeDelay).SetTarget(this);
        }
        if (GameManager.Instance is { } gm) gm.Score += points;
        currentFlipCount = 0;
    }

    /// <summary>The points of <paramref name="flips"/> flips on the 0-based <paramref name="level"/>.</summary>
    public static int Points(int flips, int level) => flips * (level + 1) * PointsPerFlip;

    // Every animation of the element is tagged with it, so a new pulse cancels a running pulse or fade.
    private void Pulse(float scale)
    {
        Tween.KillAll(this);
        if (scoreTextMesh != null)
        {
            var c = scoreTextMesh.Color;
            scoreTextMesh.Color = new Color(c.R, c.G, c.B, 1f);
        }
        Transform.LocalScale = new Vector3(scale);
        Transform.TweenLocalScale(1f, PulseSeconds).SetTarget(this);
    }

    private void SetColor(Color color)
    {
        if (scoreTextMesh == null) return;
        float a = scoreTextMesh.Color.A;
        scoreTextMesh.Color = new Color(color.R, color.G, color.B, a);
    }
}
