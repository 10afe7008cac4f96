using System.Globalization;
using Highbar.Engine.UI;

namespace ZelkGames;

/// <summary>The heads-up display during play: the running score, the gem balance and the flip popup.</summary>
public sealed class InGameUIHandler : BaseUIHandler
{
    private MenuFadeHandler? _menuFade;
    private EventDelegateManager? hub;

#pragma warning disable IDE1006
    public MenuFadeHandler? menuFade => _menuFade ??= GetComponent<MenuFadeHandler>();
    public Text? scoreText;
    public Text? zelkText;
    public Text? sceneNameText;
    public FlipScoreText? flipText;
#pragma warning restore IDE1006

    protected override void OnStart()
    {
        base.OnStart();
        hub = EventDelegateManager.Instance;
        if (hub is not null)
        {
            hub.OnScoreChange += UpdateScore;
            hub.OnCurrencyUpdate += OnCurrencyUpdate;
        }
        if (cg is { } group) group.Alpha = 1f;
        menuFade?.Disappear(true);
        UpdateScore(GameManager.Instance?.Score ?? 0);
        OnCurrencyUpdate(UserDataManager.Instance?.Currency ?? 0);
        sceneNameText?.SceneObject.SetActive(false);
        PrepareDrawing();
    }

    // The display comes in with the level: its labels are laid out and its images' textures made
    // now rather than in play's first frames.
    private void PrepareDrawing()
    {
        var labels = new List<Text>();
        SceneObject.GetComponentsInChildren(labels, includeInactive: true);
        foreach (var label in labels) label.PrepareLayout();
        var images = new List<Image>();
        SceneObject.GetComponentsInChildren(images, includeInactive: true);
        foreach (var image in images) image.PrepareDraw();
    }

    protected override void OnDestroy()
    {
        if (hub is null) return;
        hub.OnScoreChange -= UpdateScore;
        hub.OnCurrencyUpdate -= OnCurrencyUpdate;
    }

    public void UpdateScore(int score) => scoreText?.SetNumber(score);

    public void OnCurrencyUpdate(double newCurrency)
    {
        if (zelkText is not null) zelkText.Value = GemLabel(newCurrency);
    }

    /// <summary>The balance rounded to the nearest whole gem (halves to even) before the gem icon.</summary>
    public static string GemLabel(double balance) =>
        string.Format(CultureInfo.InvariantCulture, "{0} <sprite=0>", Math.Round(balance, MidpointRounding.ToEven));

    public void OnPlayerFlipped() => flipText?.PlayerFlipped();

    public void OnPlayerAttached() => flipText?.PlayerAttached();
}
