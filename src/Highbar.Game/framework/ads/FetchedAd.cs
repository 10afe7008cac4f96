using System.Globalization;

namespace ZelkGames.Framework.Ads;

/// <summary>
/// What the interstitial and the rewarded video share: an ad fetched before it can be shown,
/// whether one is loaded (raising the availability change), the register/destroy lines and the
/// log line under the format's own tag and format.
/// </summary>
public abstract class FetchedAd
{
    private readonly string tag;
    private readonly string lineFormat;

#pragma warning disable IDE1006 // the framework's names
    protected readonly string adUnit = "";
    protected readonly string mediation = "";
    private bool _isLoaded;
#pragma warning restore IDE1006

    /// <summary>
    /// Writes <paramref name="creationLine"/> followed by the unit before the object has its
    /// mediation and unit, so that line carries both empty.
    /// </summary>
    protected FetchedAd(string tag, string lineFormat, string creationLine, string mediation, string adUnit)
    {
        this.tag = tag;
        this.lineFormat = lineFormat;
        Log(creationLine + adUnit);
        this.mediation = mediation;
        this.adUnit = adUnit;
    }

    /// <summary>Raised when <see cref="isLoaded"/> changes.</summary>
    public event Action<bool>? OnAvailabilityChanged;

    public string AdUnit => adUnit;
    public string Mediation => mediation;

#pragma warning disable IDE1006
    public bool isLoaded
    {
        get => _isLoaded;
        protected set
        {
            if (_isLoaded == value) return;
            _isLoaded = value;
            OnAvailabilityChanged?.Invoke(value);
        }
    }
#pragma warning restore IDE1006

    public virtual void Fetch()
    {
        Log("Fetch");
        isLoaded = false;
    }

    public virtual bool IsLoaded() => isLoaded;

    public void Destroy()
    {
        Log("Destroy");
        UnregisterEvents();
    }

    public virtual void RegisterEvents() => Log("RegisterEvents");

    public virtual void UnregisterEvents()
    {
        Log("UnregisterEvents");
        OnAvailabilityChanged = null;
    }

    // Lines built from values are built only when they are written.
    protected static bool IsLogging => ZelkLog.Level >= ZelkLogLevel.DEBUG;

    protected void Log(string message)
    {
        if (!IsLogging) return;
        ZelkLog.Log(tag, string.Format(CultureInfo.CurrentCulture, lineFormat, mediation, adUnit, message));
    }
}
