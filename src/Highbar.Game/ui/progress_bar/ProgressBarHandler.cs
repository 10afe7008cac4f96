/*
 * Draws progress through the current group of levels. OnStart writes the end numbers, builds the
 * points from the templates, sets the fill for the current segment and subscribes to
 * OnLevelComplete; a win then runs Advance, which eases the fill one step on and animates the
 * point it reaches. The texts, markers and templates must be assigned before OnStart, which is
 * where they are read to build the bar. Points and fill share one scale, set by the two markers
 * and levelsPerSegment.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.UI;

namespace ZelkGames;

/// <summary>
/// The stage bar: one point per level of the current group (the last the bonus level), the
/// group's number and the next one at its ends, and a fill that grows a point per win.
/// </summary>
public sealed class ProgressBarHandler : ZGBehaviour
{
    public const float AdvanceTime = 0.5f;
    /// <summary>
    /// The next point starts its animation this long before the fill arrives, once the timer is
    /// past 0.5 - 0.15 = 0.35 seconds.
    /// </summary>
    public const float PopLead = 0.15f;
    /// <summary>Keeps the fill's rounded end past the point it reaches.</summary>
    public const float FillOverhang = 10f;

    private EventDelegateManager? hub;

#pragma warning disable IDE1006
    public Text? currentLevelText;
    public Text? nextLevelText;
    public Image? progressBarFill;
    public Image? currentLevelForeground;
    public Image? nextLevelForeground;
    public RectTransform? fillMinPoint;
    public RectTransform? fillMaxPoint;
    public Transform? levelPointsRoot;
    /// <summary>Builds a regular point under the given parent.</summary>
    public Func<Transform, ProgressBarPointBase>? levelPointTemplate;
    /// <summary>Builds the bonus point under the given parent.</summary>
    public Func<Transform, ProgressBarPointBase>? bonusPointTemplate;
    /// <summary>
    /// Advance indexes this list by level, which holds while both templates are set, since
    /// BuildPoints adds nothing for a null one.
    /// </summary>
    public readonly List<ProgressBarPointBase> levelPoints = new();
#pragma warning restore IDE1006

    public int levelsPerSegment => SettingsManager.Settings.LevelsPerBonus + 1;
    public int currentSegment => LevelSegmentManager.Instance?.SegmentIndex ?? 0;
    public float minWidth => fillMinPoint?.AnchoredPosition.X ?? 0f;
    public float maxWidth => fillMaxPoint?.AnchoredPosition.X ?? 0f;
    public float barWidth => maxWidth - minWidth;
    /// <summary>
    /// One more gap than points, leaving a gap free at both ends: 5 points on a bar 600 wide stand
    /// 100 apart, at 100 to 500.
    /// </summary>
    public float levelPointwidth => barWidth / (levelsPerSegment + 1);

    protected override void OnStart()
    {
        // The index counts from 0, so city 0 shows 1 and 2.
        int city = LevelSegmentManager.Instance?.CityIndex ?? 0;
        if (currentLevelText is not null) currentLevelText.Value = (city + 1).ToString(CultureInfo.InvariantCulture);
        if (nextLevelText is not null) nextLevelText.Value = (city + 2).ToString(CultureInfo.InvariantCulture);
        BuildPoints();
        SetProgressBar(ProgressForLevel(currentSegment));
        hub = EventDelegateManager.Instance;
        if (hub is not null) hub.OnLevelComplete += OnLevelComplete;
    }

    protected override void OnDestroy()
    {
        if (hub != null) hub.OnLevelComplete -= OnLevelComplete;
    }

    private void BuildPoints()
    {
        var parent = levelPointsRoot ?? Transform;
        int count = levelsPerSegment, segment = currentSegment;
        float step = levelPointwidth;
        for (int i = 0; i < count; i++)
        {
            var make = i == count - 1 ? bonusPointTemplate : levelPointTemplate;
            if (make is null) continue;
            var point = make(parent);
            point.Transform.LocalScale = Vector3.One;
            point.Transform.LocalPosition = new Vector3(minWidth + step * (i + 1), 0f, 0f);
            // The level being played is lit along with those before it: segment 2 lights points 0,
            // 1 and 2.
            point.SetActive(segment >= i);
            levelPoints.Add(point);
        }
    }

    /// <summary>Fill width for a progress, clamped to 0..1.</summary>
    public void SetProgressBar(float percent)
    {
        if (progressBarFill is null) return;
        float p = Math.Clamp(percent, 0f, 1f);
        progressBarFill.RectTransform.Width = minWidth + (maxWidth - minWidth) * p + FillOverhang;
    }

    /// <summary>
    /// Matches the spacing of the points: with 5 levels, level 1 gives 2 / 6, a third of the bar,
    /// where point 1 stands. The cast keeps the division from truncating to 0.
    /// </summary>
    public float ProgressForLevel(int level) => (level + 1) / (float)(levelsPerSegment + 1);

    public void SetCurrentLevelForegroundColor(Color color) { if (currentLevelForeground is not null) currentLevelForeground.Color = color; }
    public void SetNexttLevelForegroundColor(Color color) { if (nextLevelForeground is not null) nextLevelForeground.Color = color; }
    public void SetProgressBarColor(Color color) { if (progressBarFill is not null) progressBarFill.Color = color; }

    public void OnLevelComplete(bool ishighScore)
    {
        if (!SceneObject.ActiveInHierarchy) return;
        // The segment is read now and passed in, so the animation keeps its start and target even
        // if the segment manager moves on while it runs.
        StartRoutine(Advance(currentSegment));
    }

    private IEnumerator Advance(int segment)
    {
        float from = ProgressForLevel(segment);
        float to = ProgressForLevel(segment + 1);
        float timer = 0f;
        bool popped = false;
        while (timer < AdvanceTime)
        {
            if (!popped && timer > AdvanceTime - PopLead)
            {
                popped = true;
                int next = segment + 1;
                // After the bonus level there is no further point to animate; the fill just runs
                // on to the end of the bar.
                if (next < levelsPerSegment && next < levelPoints.Count) levelPoints[next].Animate();
            }
            timer += Time.DeltaTime;
            // The last frame usually carries the timer past AdvanceTime; the clamp makes that
            // final write land exactly on the target.
            SetProgressBar(from + (to - from) * EaseFunctionHelper.EaseInOutSine(Math.Clamp(timer / AdvanceTime, 0f, 1f)));
            yield return null;
        }
    }
}
