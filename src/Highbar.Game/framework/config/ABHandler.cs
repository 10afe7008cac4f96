using System.Text.Json.Nodes;
using Highbar.Engine.Randomness;
using Highbar.Engine.Storage;

namespace ZelkGames.Framework.Config;

/// <summary>
/// Puts new users into the A/B tests the configuration document defines and applies the
/// chosen test's overrides to its "DefaultValues". Membership lives in the preferences.
/// </summary>
public static class ABHandler
{
    public const string TAG = "ZelkRemoteConfig.ABTest";
    public const string IsNewUserKey = "Zelkframework.RemoteConfig.IsNewUser";
    public const string ABTestKeyKey = "Zelkframework.RemoteConfig.ABTestKey";
    public const string ABTestValueKey = "Zelkframework.RemoteConfig.ABTestValue";
    public const string JoinEventName = "JoinABTestPanel";

#pragma warning disable IDE1006 // the framework names this one in lower case
    /// <summary>True while the user has not yet been considered for a test.</summary>
    public static bool isNewUser
    {
        get => Prefs.GetInt(IsNewUserKey, 1) == 1;
        set => Prefs.SetInt(IsNewUserKey, value ? 1 : 0);
    }
#pragma warning restore IDE1006

    public static string ABTestKey
    {
        get => Prefs.GetString(ABTestKeyKey, "");
        set => Prefs.SetString(ABTestKeyKey, value);
    }

    /// <summary>The test's override object as JSON text, saved when the user joined.</summary>
    public static string ABTestValue
    {
        get => Prefs.GetString(ABTestValueKey, "");
        set => Prefs.SetString(ABTestValueKey, value);
    }

    /// <summary>Applies the user's test to the document in place and returns it; may join a new user to a test.</summary>
    public static JsonObject UpdateWithABTest(JsonObject serverConfig, bool fromFetched)
    {
        var tests = RemoteConfigDocument.ABTests(serverConfig);
        if (isNewUser && fromFetched)
        {
            if (tests.Count == 0)
            {
                ZelkLog.Log(TAG, "There isnt any AB Tests running.");
                return serverConfig;
            }
            var filterNode = RemoteConfigDocument.DefaultValues(serverConfig)[RemoteConfigKeys.AbTestsFilter];
            if (!RemoteConfigDocument.TryGetInteger(filterNode, out long filter))
            {
                // Without a usable filter nobody can be placed; the user stays new for a sound document.
                ZelkLog.LogE(TAG, $"\"{RemoteConfigKeys.AbTestsFilter}\" must be an integer, not {RemoteConfigDocument.Describe(filterNode)}; the user is not considered for AB Tests this time.");
                return serverConfig;
            }
            ZelkLog.Log(TAG, $"AB Test Filter is : {filter}");
            int draw = Rng.Range(0, 100);
            if (draw < filter) DetermineABTestToJoin(serverConfig);
            else ZelkLog.Log(TAG, "User is not joined to AB Test");
            isNewUser = false;
            return serverConfig;
        }

        string key = ABTestKey;
        string value = ABTestValue;
        if (string.IsNullOrWhiteSpace(key) || string.IsNullOrWhiteSpace(value)) return serverConfig;

        if (!tests.ContainsKey(key))
        {
            if (fromFetched)
            {
                ZelkLog.Log(TAG, "User's ABTest Key Is Removed.");
                ABTestKey = "";
                ABTestValue = "";
                return serverConfig;
            }
            ZelkLog.Log(TAG, "User's ABTest Key Is not found. Reading it from memory!");
            if (!TryParseObject(value, out var stored))
            {
                ZelkLog.LogE(TAG, $"The stored overrides of {key} are not a JSON object; they are not applied.");
                return serverConfig;
            }
            tests[key] = stored;
        }
        ApplyOverrides(serverConfig, key);
        return serverConfig;
    }

    /// <summary>Picks one test uniformly at random, stores it, reports it and applies it.</summary>
    public static void DetermineABTestToJoin(JsonObject serverConfig)
    {
        var tests = RemoteConfigDocument.ABTests(serverConfig);
        if (tests.Count == 0) return;
        int index = Rng.Range(0, tests.Count);
        var chosen = tests.GetAt(index);
        if (chosen.Value is not JsonObject overrides)
        {
            ZelkLog.LogE(TAG, $"AB Test {chosen.Key} is not an object of overrides; the user is not joined.");
            return;
        }
        ABTestKey = chosen.Key;
        ABTestValue = overrides.ToJsonString();
        ZelkFramework.TrackFacebookEvent(JoinEventName, new Dictionary<string, object?> { [chosen.Key] = true });
        Prefs.Save();
        ZelkLog.Log(TAG, $"User is joined to ABTest for key: {chosen.Key}");
        ApplyOverrides(serverConfig, chosen.Key);
    }

    /// <summary>Puts the user in the named test of the document; no report, and the new-user mark stays as it is.</summary>
    public static void ForceUserToJoinABTest(string testToJoin, JsonObject serverConfig)
    {
        if (RemoteConfigDocument.ABTests(serverConfig)[testToJoin] is not JsonObject overrides)
        {
            ZelkLog.LogE(TAG, $"There is no AB Test {testToJoin} to join.");
            return;
        }
        ABTestKey = testToJoin;
        ABTestValue = overrides.ToJsonString();
        Prefs.Save();
    }

    public static void ClearABTest()
    {
        ABTestKey = "";
        ABTestValue = "";
        Prefs.Save();
    }

    public static string GetCrrentABTestKey() => ABTestKey;

    private static void ApplyOverrides(JsonObject serverConfig, string testKey)
    {
        if (RemoteConfigDocument.ABTests(serverConfig)[testKey] is not JsonObject overrides)
        {
            ZelkLog.LogE(TAG, $"AB Test {testKey} is not an object of overrides; nothing applied.");
            return;
        }
        var defaults = RemoteConfigDocument.DefaultValues(serverConfig);
        foreach (var pair in overrides)
        {
            defaults[pair.Key] = pair.Value?.DeepClone();
            ZelkLog.Log(TAG, string.Format("Change Applied from {0} is {1}", testKey, pair.Key));
        }
    }

    private static bool TryParseObject(string text, out JsonObject parsed)
    {
        parsed = null!;
        try
        {
            if (JsonNode.Parse(text) is JsonObject o)
            {
                parsed = o;
                return true;
            }
        }
        catch (System.Text.Json.JsonException)
        {
        }
        return false;
    }
}
