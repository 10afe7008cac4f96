using System.Globalization;
using Highbar.Engine.Core;
using Highbar.Engine.UI;

namespace ZelkGames.Framework.GDPR;

/// <summary>
/// The consent popup: two boxes (over fifteen, consent) and an OK button that closes the popup
/// only when both are ticked; tapped too early it shows a warning. There is no way to refuse.
/// </summary>
public sealed class PopupGDPR : PopupBase
{
#pragma warning disable IDE1006
    /// <summary>Authored texts with "{0}" where the product name goes.</summary>
    public Text? headerText;
    public Text? contentText;
    public Button? okButton;
    public CustomUIToggle? overFifteenToggle;
    public CustomUIToggle? consentConfirmToggle;
    /// <summary>Shown when OK is tapped too early.</summary>
    public SceneObject? warningText;
    /// <summary>Looks of the OK button's image, ready and not yet.</summary>
    public ImageLook? buttonEnabledSprite;
    public ImageLook? buttonDisabledSprite;
    /// <summary>The application's name, put in place of "{0}".</summary>
    public string productName = "";

    public bool isOverFifteen { get; private set; }
    public bool isConsentGiven { get; private set; }
#pragma warning restore IDE1006

    public override void OnPreInit()
    {
        overFifteenToggle?.Initialize(false);
        consentConfirmToggle?.Initialize(false);
        isOverFifteen = false;
        isConsentGiven = false;
        if (overFifteenToggle is not null) overFifteenToggle.OnValueChanged += OverFifteenToggleOnValueChanged;
        if (consentConfirmToggle is not null) consentConfirmToggle.OnValueChanged += ConsentConfirmToggleOnValueChanged;
        okButton?.OnClick.AddListener(OnOkButtonTap);
        warningText?.SetActive(false);
        DetermineButtonStatus();
        FillInProductName(headerText);
        FillInProductName(contentText);
    }

    protected override void OnDestroy()
    {
        if (overFifteenToggle is not null) overFifteenToggle.OnValueChanged -= OverFifteenToggleOnValueChanged;
        if (consentConfirmToggle is not null) consentConfirmToggle.OnValueChanged -= ConsentConfirmToggleOnValueChanged;
    }

    private void FillInProductName(Text? text)
    {
        if (text is null) return;
        try { text.Value = string.Format(CultureInfo.CurrentCulture, text.Value, productName); }
        catch (FormatException)
        {
            // A stray brace in an authored text: show it as written rather than stop the start-up.
            ZelkLog.LogE(ZelkGDPRService.TAG, $"Consent text '{text.Name}' is not a valid format text; shown as written.");
        }
    }

    public void OverFifteenToggleOnValueChanged(bool isEnabled)
    {
        isOverFifteen = isEnabled;
        DetermineButtonStatus();
    }

    public void ConsentConfirmToggleOnValueChanged(bool isEnabled)
    {
        isConsentGiven = isEnabled;
        DetermineButtonStatus();
    }

    /// <summary>Both ticked: the ready look and no warning. Otherwise the waiting look; the warning stays as it is.</summary>
    public void DetermineButtonStatus()
    {
        bool ready = isOverFifteen && isConsentGiven;
        if (okButton?.TargetGraphic is Image image) (ready ? buttonEnabledSprite : buttonDisabledSprite)?.ApplyTo(image);
        if (ready) warningText?.SetActive(false);
    }

    public void OnOkButtonTap()
    {
        if (isOverFifteen && isConsentGiven) Close(0);
        else warningText?.SetActive(true);
    }
}
