/*
 * Puts the AutoPlayer in a hand-built level of five bars and checks that it travels along them
 * using touch alone. Build creates the level, adds the recorder and the player as runtime systems,
 * runs a frame and starts the level. From then on the tests only step frames and read the
 * character, the holder's attach event and the scripted touch source.
 */
using Highbar.Engine.Core;
using Highbar.Engine.Input;
using Highbar.Game.Tests.character;
using Xunit;
using ZelkGames;

namespace Highbar.Game.Tests.autoplay;

/// <summary>The built-in player on a hand-built row of bars: it swings, lets go and catches bar after bar.</summary>
public sealed class AutoPlayerTests : GameTest
{
    /// <summary>
    /// Positions along z, with a gap of 5.6 between the first two bars and 5.5 between the others.
    /// </summary>
    private static readonly float[] BarZ = [9.4f, 15f, 20.5f, 26f, 31.5f];

    private (CharacterFixture Level, BarTargetHandler[] Bars, RunRecorder Recorder, AutoPlayer Player) Build(int seed)
    {
        var f = new CharacterFixture();
        f.Flow.Data.CurrentLevel = 3;
        var bars = new BarTargetHandler[BarZ.Length];
        for (int i = 0; i < bars.Length; i++) bars[i] = f.AddBar(5.7f, BarZ[i]);
        // The recorder is made first because the player is given it on construction.
        var recorder = Runtime.AddSystem(new RunRecorder(seed));
        var player = Runtime.AddSystem(new AutoPlayer(f.Script, new AutoPlaySettings(), seed, recorder));
        Frame();
        f.Flow.HideAllButMain();
        f.Manager.LevelStarted(); // the hand-built screens have no play button to tap
        return (f, bars, recorder, player);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void It_swings_from_bar_to_bar_along_the_row(int seed)
    {
        var (f, bars, _, _) = Build(seed);
        var caught = new List<BarTargetHandler>();
        f.Holder.OnAttach += caught.Add;
        // The run ends as soon as the last bar is held and may take up to 2400 frames; on failure
        // the message tells how far it came.
        Assert.True(Host.RunUntil(() => ReferenceEquals(f.Character.lastHeldBar, bars[^1]), 60 * 40),
            $"caught {caught.Count} bars, last at z {f.Character.lastHeldBar?.Transform.Position.Z}");
        // Bar after bar, never back onto the one just left.
        for (int i = 1; i < caught.Count; i++) Assert.NotSame(caught[i - 1], caught[i]);
        Assert.Equal(GameStates.Gameplay, f.Manager.CurrentState);
    }

    [Fact]
    public void It_plays_only_through_the_touch_input()
    {
        var (f, _, _, player) = Build(1);
        int presses = 0;
        bool wasPressed = false;
        for (int i = 0; i < 60 * 8; i++)
        {
            Frame();
            bool now = f.Script.IsPressed(0);
            // Only the change from up to down counts, so a finger held for thirty frames is one
            // press.
            if (now && !wasPressed) presses++;
            wasPressed = now;
        }
        Assert.True(presses >= 2, $"{presses} presses");
        Assert.True(player.Reading.Holding || f.Character.lastHeldBar != null);
    }
}
