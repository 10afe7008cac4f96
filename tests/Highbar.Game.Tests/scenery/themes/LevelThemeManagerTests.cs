using Highbar.Engine.Storage;
using ZelkGames;
using static Highbar.Game.Tests.scenery.ThemeFixture;

namespace Highbar.Game.Tests.scenery.themes;

public class LevelThemeManagerTests : GameTest
{
    private static readonly LevelThemeDetails A = Theme("A"), B = Theme("B"), C = Theme("C");

    [Theory]
    // With three themes and four levels per bonus, each segment of five levels has one theme.
    [InlineData(0, "A")]
    [InlineData(4, "A")]
    [InlineData(5, "B")]
    [InlineData(9, "B")]
    [InlineData(10, "C")]
    [InlineData(14, "C")]
    [InlineData(15, "A")]
    [InlineData(19, "A")]
    public void Each_segment_of_levels_takes_the_next_theme(int level, string theme)
    {
        Manager(level, Set(A, B, C));
        Assert.Equal(theme, LevelThemeManager.CurrentTheme!.Name);
    }

    [Fact]
    public void Reading_the_theme_stores_the_highest_position_reached_and_never_lowers_it()
    {
        var manager = Manager(12, Set(A, B, C));
        Assert.False(Prefs.HasKey(LevelThemeManager.BiggestSegmentPlayedKey));
        _ = LevelThemeManager.CurrentTheme;
        Assert.Equal(2, Prefs.GetInt(LevelThemeManager.BiggestSegmentPlayedKey));
        Assert.Equal(2, manager.segment);

        UserDataManager.Instance!.CurrentLevel = 3;
        Assert.Equal("A", LevelThemeManager.CurrentTheme!.Name);
        Assert.Equal(2, manager.BiggestSegmentPlayed);
    }

    [Theory]
    // level (segment = level / 5), highest theme reached before, stored offset after start, theme shown
    [InlineData(20, 0, 0, "B")]   // segment 4 of 3 themes: past the end, go on with the one after the highest reached
    [InlineData(25, 0, -1, "B")]
    [InlineData(25, 1, 0, "C")]
    [InlineData(25, 2, 0, "C")]   // every theme seen: nothing to catch up
    [InlineData(15, 0, 0, "A")]   // segment 3 is not past 3 themes
    [InlineData(30, 0, 1, "B")]
    public void Past_the_last_theme_the_themes_not_yet_reached_come_first(int level, int biggest, int offset, string theme)
    {
        Prefs.SetInt(LevelThemeManager.BiggestSegmentPlayedKey, biggest);
        Manager(level, Set(A, B, C));
        Frame();
        Assert.Equal(offset, Prefs.GetInt(LevelThemeManager.AdditionalSegmentKey, 0));
        Assert.Equal(theme, LevelThemeManager.CurrentTheme!.Name);
    }

    [Fact]
    public void A_negative_offset_or_remote_index_still_lands_on_a_theme()
    {
        // Caught up at segment 5 (offset −1), then played on to segment 6, whose position is 0.
        Prefs.SetInt(LevelThemeManager.AdditionalSegmentKey, -1);
        Prefs.SetInt(LevelThemeManager.BiggestSegmentPlayedKey, 2);
        UseThemeIndex(-1);
        Manager(30, Set(B), Set(A, B, C));
        Assert.Equal("C", LevelThemeManager.CurrentTheme!.Name);
    }

    [Theory]
    [InlineData(0, "A")]
    [InlineData(1, "B")]
    [InlineData(3, "B")]
    public void Remote_configuration_picks_the_theme_set(int themeIndex, string theme)
    {
        UseThemeIndex(themeIndex);
        Manager(0, Set(A), Set(B));
        Assert.Equal(theme, LevelThemeManager.CurrentTheme!.Name);
    }

    [Fact]
    public void The_schemes_of_a_theme_go_round_level_by_level()
    {
        var theme = Theme("four", schemes: 4);
        Manager(6, Set(theme));
        Assert.Same(theme.Colors[2], LevelThemeManager.CurrentColorTheme);
    }

    [Fact]
    public void Without_themes_there_is_no_theme_and_one_error()
    {
        Manager(0, Set());
        Assert.Null(LevelThemeManager.CurrentTheme);
        Assert.Null(LevelThemeManager.CurrentColorTheme);
        Assert.Single(Logged.Entries, e => e.Level == Highbar.Engine.Diagnostics.LogLevel.Error);
    }
}
