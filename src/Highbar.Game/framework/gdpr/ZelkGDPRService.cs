using System.Globalization;
using Highbar.Engine.Storage;

namespace ZelkGames.Framework.GDPR;

/// <summary>
/// Decides whether the player must be asked for consent before the other services start, asks
/// with <see cref="PopupGDPR"/> when needed, and calls the start-up chain back once consent is settled.
/// </summary>
public sealed class ZelkGDPRService : IConsentService
{
    public const string TAG = "ZelkGDPRService";

#pragma warning disable CA1707, IDE1006 // the framework's names
    /// <summary>Regions whose players are asked.</summary>
    public static readonly IReadOnlyList<string> GDPR_COUNTRIES = new[]
    {
        "AT", "BE", "BG", "CH", "CY", "CZ", "DE", "DK", "EE", "ES", "FI", "FR", "GR", "HR", "HU",
        "IE", "IT", "LT", "LU", "LV", "MT", "NL", "PL", "PT", "RO", "SE", "SI", "SK", "UK", "GB",
    };

    /// <summary>Stored int, 1 (the default) until the player has answered.</summary>
    public const string SHOULD_ASK_FOR_CONSENT = "ShouldAskForConsent";

    /// <summary>The region code the decision uses, read at <see cref="Init"/>.</summary>
    public string userCountry { get; private set; } = "";
#pragma warning restore CA1707, IDE1006

    private readonly Func<ZelkFrameworkSettings> settings;
    private readonly Func<string> machineRegion;

    public ZelkGDPRService() : this(static () => ZelkFramework.Settings, MachineRegionCode) { }

    /// <summary>Tests hand in their settings and the machine's region.</summary>
    public ZelkGDPRService(Func<ZelkFrameworkSettings> settings, Func<string> machineRegion)
    {
        this.settings = settings ?? throw new ArgumentNullException(nameof(settings));
        this.machineRegion = machineRegion ?? throw new ArgumentNullException(nameof(machineRegion));
    }

#pragma warning disable IDE1006
    public bool isEnabled => settings().IsEnabled;

    public bool isTesting => isEnabled && settings().EnableTesting;

    public bool shouldAskForConsent
    {
        get => isTesting || Prefs.GetInt(SHOULD_ASK_FOR_CONSENT, 1) == 1;
        set => Prefs.SetInt(SHOULD_ASK_FOR_CONSENT, value ? 1 : 0);
    }
#pragma warning restore IDE1006

    public bool IsGdprApplicable
    {
        get
        {
            if (!isEnabled) return false;
            if (isTesting) return true;
            foreach (var code in GDPR_COUNTRIES)
                if (string.Equals(code, userCountry, StringComparison.Ordinal)) return true;
            return false;
        }
    }

    public void Init(Action onConsentCallback)
    {
        ArgumentNullException.ThrowIfNull(onConsentCallback);
        userCountry = GetUserCountry();
        if (IsGdprApplicable && shouldAskForConsent)
        {
            DebugLog("User is applicable for GDPR. Need to get consent. Showing Consent Popup.");
            ShowConsentDialog(onConsentCallback);
            return;
        }
        DebugLog(IsGdprApplicable ? "User has given consent already" : "User is not Applicable for GDPR.");
        onConsentCallback();
    }

    /// <summary>Shows the consent popup; when it closes the answer is stored and the callback runs.</summary>
    public void ShowConsentDialog(Action onConsentResultCallback)
    {
        ArgumentNullException.ThrowIfNull(onConsentResultCallback);
        var popup = PopupManager.Instance?.Show<PopupGDPR>(0, false);
        if (popup is null)
        {
            // Without the popup the game would wait forever; start now and ask again next time.
            ZelkLog.LogE(TAG, "The consent popup could not be shown; starting without asking. The player is asked at the next start.");
            onConsentResultCallback();
            return;
        }
        popup.OnClose += _ =>
        {
            shouldAskForConsent = false;
            onConsentResultCallback();
        };
    }

    /// <summary>The region override of the framework settings, or the machine's region.</summary>
    public string GetUserCountry()
    {
        string overridden = settings().RegionOverride?.Trim() ?? "";
        return overridden.Length > 0 ? overridden.ToUpperInvariant() : machineRegion();
    }

    public static string MachineRegionCode()
    {
        try { return RegionInfo.CurrentRegion.TwoLetterISORegionName.ToUpperInvariant(); }
        catch (ArgumentException) { return ""; }
    }

    public static void DebugLog(string message) => ZelkLog.Log(TAG, message);
}
