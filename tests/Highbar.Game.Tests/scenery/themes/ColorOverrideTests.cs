/*
 * Checks how the player's colour override survives storage as JSON text in the preferences, and
 * how theme JSON reads colours. Tests write either through the UserDataManager property or
 * straight into the preference key, then read back from the other side. Empty and damaged text
 * both give null, and only the damaged kind logs a warning.
 */
using Highbar.Engine.Core;
using Highbar.Engine.Diagnostics;
using Highbar.Engine.Storage;
using ZelkGames;

namespace Highbar.Game.Tests.scenery.themes;

public class ColorOverrideTests : GameTest
{
    private UserDataManager Store()
    {
        using (Runtime.Construct()) return new SceneObject("store").AddComponent<UserDataManager>();
    }

    [Fact]
    public void The_override_is_stored_as_the_json_of_its_nine_colours_and_read_back_whole()
    {
        var store = Store();
        // These fractions are exact in binary, so the JSON shows them in the short form searched
        // for below.
        var scheme = ThemeFixture.Scheme(3) with { BarColor = new Color(0.25f, 0.5f, 0.75f, 0.5f) };
        store.ColorOverride = scheme;
        string text = Prefs.GetString(UserDataManager.ColorOverrideKey, "");
        Assert.Contains("\"barColor\":{\"r\":0.25,\"g\":0.5,\"b\":0.75,\"a\":0.5}", text);
        Assert.Equal(scheme, store.ColorOverride);

        store.ColorOverride = null;
        // The fallback "x" would come back if the key were missing, so this shows that clearing
        // stores an empty text.
        Assert.Equal("", Prefs.GetString(UserDataManager.ColorOverrideKey, "x"));
        Assert.Null(store.ColorOverride);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void Empty_or_blank_text_reads_as_no_override(string text)
    {
        Prefs.SetString(UserDataManager.ColorOverrideKey, text);
        Assert.Null(Store().ColorOverride);
        Assert.Empty(Logged.Entries);
    }

    /// <summary>
    /// The three texts are cut short, hold a word where a number belongs, and name an unknown
    /// member.
    /// </summary>
    [Theory]
    [InlineData("{\"mainColor\":")]
    [InlineData("{\"mainColor\":{\"r\":\"red\"}}")]
    [InlineData("{\"shade\":1}")]
    public void Damaged_text_reads_as_no_override_with_a_warning(string text)
    {
        Prefs.SetString(UserDataManager.ColorOverrideKey, text);
        Assert.Null(Store().ColorOverride);
        Assert.True(Logged.Contains(LogLevel.Warning, "colour override"));
    }

    [Fact]
    public void Theme_files_may_write_colours_as_hex()
    {
        var scheme = Highbar.Engine.Content.ContentJson.Deserialize<ColorThemeDetails>("{\"mainColor\":\"#FF000080\",\"skyColor\":{\"r\":0,\"g\":1,\"b\":0}}");
        // The last hex pair is alpha, 0x80 = 128 of 255. The object form leaves alpha out and gets
        // 1.
        Assert.Equal(new Color(1f, 0f, 0f, 128 / 255f), scheme.MainColor);
        Assert.Equal(new Color(0f, 1f, 0f, 1f), scheme.SkyColor);
    }
}
