using Highbar.Engine.Core;
using Highbar.Engine.Services;

namespace ZelkGames.Framework.Analytics;

/// <summary>Thin adapter over the app-events service; its events land in analytics/facebook.jsonl.</summary>
public static class FacebookWrapper
{
    public const string TAG = "FacebookWrapper";
    public const string ServiceName = "facebook";
    public const string ActivateAppEvent = "activate_app";

    private static AnalyticsSink? sink;

    static FacebookWrapper() => EngineRuntime.RegisterStaticReset(() =>
    {
        sink = null;
        IsInitialized = false;
    });

    public static bool IsInitialized { get; private set; }

    private static AnalyticsSink Sink => sink ??= new AnalyticsSink(ServiceName, ZelkClock.Provider);

    /// <summary>Initialises the service and, once it is up, activates the app.</summary>
    public static void Init()
    {
        if (!IsInitialized)
        {
            IsInitialized = true;
            ZelkLog.Log(TAG, "Initialized");
        }
        ActivateApp();
    }

    /// <summary>On resume: activates the app, initialising the service first if it is not up.</summary>
    public static void ApplicationPaused(bool pauseStatus)
    {
        if (pauseStatus) return;
        if (IsInitialized) ActivateApp();
        else Init();
    }

    public static void LogAppEvent(string key, Dictionary<string, object?>? parameters) => Sink.Track(key, parameters);

    public static void LogAppEvent(string key, float? valToSum, Dictionary<string, object?>? parameters) => Sink.Track(key, parameters, valToSum);

    private static void ActivateApp() => Sink.Track(ActivateAppEvent);
}
