/*
 * Checks the life of a gem at its generation point: whether one appears, how it moves, what a
 * touch does and how it is reused. Each test builds a PieceFixture, sets the static
 * IsGeneratingZelk switch, places a ZelkPoint piece and runs at least one frame before reading
 * point.zelk. The switch therefore has to be set before that frame. The pickup tests then move a
 * body onto the gem and read the game's count.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Tweening;
using ZelkGames;

namespace Highbar.Game.Tests.level_pieces;

public sealed class ZelkTests : GameTest
{
    [Theory]
    [InlineData(true, 3, true)]
    [InlineData(false, 3, false)]
    [InlineData(false, PieceFixture.BonusLevel, true)] // bonus levels always have their gems
    public void Gem_points_follow_the_remote_switch_outside_bonus_levels(bool generating, int level, bool hasGem)
    {
        var f = new PieceFixture(level);
        PieceFixture.IsGeneratingZelk = generating;
        var point = f.Place(ZelkTemplates.ZelkPoint, new Vector3(1, 9, 12)).GetComponent<ZelkGenerationHandler>()!;
        Frame();
        Assert.Equal(hasGem, point.zelk is not null);
        if (point.zelk is { } gem)
        {
            Assert.Same(point.Transform, gem.Transform.Parent);
            Assert.True(Vector3.Distance(new Vector3(1, 9, 12), gem.Transform.Position) < 0.01f); // bobbing from there
        }
    }

    [Fact]
    public void A_gem_that_returns_stops_moving_and_starts_afresh_upright_where_it_is_handed_out()
    {
        var f = new PieceFixture();
        PieceFixture.IsGeneratingZelk = true;
        var point = f.Place(ZelkTemplates.ZelkPoint, new Vector3(1, 9, 12)).GetComponent<ZelkGenerationHandler>()!;
        Frame();
        var gem = point.zelk!;
        // Long enough for the spin and the bob to show, so there is leftover motion and rotation
        // for the next hand-out to clear.
        Host.RunSeconds(0.7f);
        Assert.True(Tween.IsTweening(gem.SceneObject));
        Assert.NotEqual(Quaternion.Identity, gem.Transform.Rotation);
        Assert.True(gem.Transform.Position.Y > 9f);

        gem.Deactivate();
        Assert.False(Tween.IsTweening(gem.SceneObject));
        var frozen = gem.Transform.Rotation;
        Host.RunSeconds(0.5f);
        Assert.Equal(frozen, gem.Transform.Rotation);

        var again = f.Place(ZelkTemplates.ZelkPoint, new Vector3(1, 4, 30)).GetComponent<ZelkGenerationHandler>()!;
        Frame();
        Assert.Same(gem, again.zelk);
        Assert.True(Vector3.Distance(new Vector3(1, 4, 30), gem.Transform.Position) < 0.01f);
        // The dot product is the cosine of half the angle between the rotations, so 0.999 allows
        // about 5 degrees, which leaves room for the spin of the frame just run.
        Assert.True(Quaternion.Dot(Quaternion.Identity, gem.Transform.Rotation) > 0.999f);
    }

    [Fact]
    public void Touching_a_gem_counts_it_bursts_it_and_hands_it_back()
    {
        var f = new PieceFixture();
        PieceFixture.IsGeneratingZelk = true;
        var bursts = new List<Vector3>();
        ZelkPickupEffects.Spawner = bursts.Add;
        var point = f.Place(ZelkTemplates.ZelkPoint, new Vector3(1, 9, 12)).GetComponent<ZelkGenerationHandler>()!;
        var body = PieceFixture.Character(new Vector3(1, 9, 5));
        Frame(3);
        var gem = point.zelk!;

        // The body spent its first frames 7 units short of the gem, so this move makes the contact
        // a new one.
        body.Transform.Position = new Vector3(1, 9, 12);
        Frame(3);
        Assert.Equal(SettingsManager.Settings.ZelkCollectAmount, f.Game.CollectedZelkAmount);
        Assert.False(gem.isActive);
        Assert.Single(bursts);
        Assert.True(Vector3.Distance(bursts[0], new Vector3(1, 9, 12)) < 0.2f);
    }

    [Fact]
    public void Only_the_character_picks_a_gem_up()
    {
        var f = new PieceFixture();
        PieceFixture.IsGeneratingZelk = true;
        var point = f.Place(ZelkTemplates.ZelkPoint, new Vector3(1, 9, 12)).GetComponent<ZelkGenerationHandler>()!;
        var other = PieceFixture.Character(new Vector3(1, 9, 5));
        // The tag is what sets this body apart from the one in the previous test, so the tag must
        // decide the pickup.
        other.Tag = LevelLayers.BoxTag;
        Frame(3);
        other.Transform.Position = new Vector3(1, 9, 12);
        Frame(3);
        Assert.True(point.zelk!.isActive);
        Assert.Equal(0, f.Game.CollectedZelkAmount);
    }
}
