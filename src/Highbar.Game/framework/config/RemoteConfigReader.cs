/*
 * Copies tuning values from parsed JSON into an existing configuration object, one field at a
 * time, so one refused value does not stop the others. Fill sends each field through the helper
 * for its kind, giving it the key, usually a default, and the field's present value. The helper
 * returns whichever of these applies and adds a line to the caller's list on refusal. Nothing is
 * kept between calls, and the list is only appended to, so the caller clears it.
 */
using System.Text.Json.Nodes;

namespace ZelkGames.Framework.Config;

/// <summary>
/// Fills <see cref="RemoteConfigClass"/> from a document's "DefaultValues". A key left out gives
/// its default; a key whose value is of the wrong kind keeps the value in force and is reported.
/// </summary>
public static class RemoteConfigReader
{
    /// <summary>Fills <paramref name="config"/> in place; <paramref name="problems"/> gets one line per value refused.</summary>
    public static void Fill(RemoteConfigClass config, JsonObject defaultValues, List<string> problems)
    {
        // The literal defaults repeat the initial values in RemoteConfigClass, so change both
        // together. With 45 in force, a document without the key gives 10, while one holding "abc"
        // leaves 45 and adds a problem.
        config.TimeBeforeFirstInterstitial = Int(defaultValues, RemoteConfigKeys.FirstInterstitialTime, 10, config.TimeBeforeFirstInterstitial, problems);
        config.InterstitialFrequency = Int(defaultValues, RemoteConfigKeys.InterstitialFrequency, 30, config.InterstitialFrequency, problems);
        config.MaxGameCountForInterstitial = Int(defaultValues, RemoteConfigKeys.MaxGameCountForAds, 2, config.MaxGameCountForInterstitial, problems);
        config.IsRetractable = Bool(defaultValues, RemoteConfigKeys.IsRetractable, true, config.IsRetractable, problems);
        config.HoldingTimeScale = Real(defaultValues, RemoteConfigKeys.HoldingTimeScale, 0.8f, config.HoldingTimeScale, problems);
        config.ThemeIndex = Int(defaultValues, RemoteConfigKeys.ThemeIndex, 0, config.ThemeIndex, problems);
        config.IsGeneratingZelk = Bool(defaultValues, RemoteConfigKeys.IsGeneratingZelk, false, config.IsGeneratingZelk, problems);
        // No default is passed, because a missing id also keeps the value in force.
        config.CharacterSkinSetupId = SkinSetupId(defaultValues, config.CharacterSkinSetupId, problems);
        config.LevelSetupIndex = Int(defaultValues, RemoteConfigKeys.LevelSetupIndex, 0, config.LevelSetupIndex, problems);
        config.HelpingHandMultiplier = Real(defaultValues, RemoteConfigKeys.HelpingHandMultiplier, 1f, config.HelpingHandMultiplier, problems);
    }

    private static int Int(JsonObject values, string key, int missing, int inForce, List<string> problems)
    {
        // A key present with JSON null is not missing: it goes on to the kind check, fails there
        // and is reported.
        if (!values.TryGetPropertyValue(key, out var node)) return missing;
        // The range is checked before the cast, which could otherwise wrap: 3000000000 fits a long
        // but is refused here. So is 5.0, which TryGetInteger does not take as an integer.
        if (RemoteConfigDocument.TryGetInteger(node, out long value) && value is >= int.MinValue and <= int.MaxValue) return (int)value;
        problems.Add($"\"{key}\" must be a 32-bit integer, not {RemoteConfigDocument.Describe(node)}");
        return inForce;
    }

    private static float Real(JsonObject values, string key, float missing, float inForce, List<string> problems)
    {
        if (!values.TryGetPropertyValue(key, out var node)) return missing;
        // Finiteness is tested again after narrowing, since 1e300 is a finite double but becomes
        // infinity as a float. Whole numbers such as 1 are accepted.
        if (RemoteConfigDocument.TryGetReal(node, out double value) && float.IsFinite((float)value)) return (float)value;
        problems.Add($"\"{key}\" must be a number, not {RemoteConfigDocument.Describe(node)}");
        return inForce;
    }

    private static bool Bool(JsonObject values, string key, bool missing, bool inForce, List<string> problems)
    {
        if (!values.TryGetPropertyValue(key, out var node)) return missing;
        // Only JSON true and false pass; 1 or "true" in quotes is refused.
        if (RemoteConfigDocument.TryGetBool(node, out bool value)) return value;
        problems.Add($"\"{key}\" must be true or false, not {RemoteConfigDocument.Describe(node)}");
        return inForce;
    }

    private static string SkinSetupId(JsonObject values, string inForce, List<string> problems)
    {
        const string key = RemoteConfigKeys.CharacterSkinSetupId;
        // Unlike the other helpers, absence is reported here as a problem.
        if (!values.TryGetPropertyValue(key, out var node))
        {
            problems.Add($"\"{key}\" is missing");
            return inForce;
        }
        if (RemoteConfigDocument.TryGetString(node, out string? value)) return value;
        problems.Add($"\"{key}\" must be a string, not {RemoteConfigDocument.Describe(node)}");
        return inForce;
    }
}
