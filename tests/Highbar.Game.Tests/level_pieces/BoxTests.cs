/*
 * Checks how stacks of boxes are laid out, held still and let loose. CreateBoxes turns a pattern
 * keyword into boxes taken from the pool, lists their bodies in boxBodies and returns the size of
 * the stack. The pool comes from PieceFixture, so a fixture is made first even where the test has
 * no other use for it. BoxHandler is tested for the layout itself, and FinishBoxesHandler for what
 * it adds: boxes that wait for the finish platform, and gems on bonus levels.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Physics;
using ZelkGames;

namespace Highbar.Game.Tests.level_pieces;

public sealed class BoxTests : GameTest
{
    /// <summary>
    /// The object gets its position before the handler is added. Box positions are compared in the
    /// handler's local space, so the place chosen here does not enter into those numbers.
    /// </summary>
    private static BoxHandler Handler(Vector3 at)
    {
        var o = new SceneObject("stack");
        o.Transform.Position = at;
        return o.AddComponent<BoxHandler>();
    }

    /// <summary>
    /// The counts can be worked out by hand. Prism: 3 × 3 × 10 = 90, less a middle column of 10, is
    /// 80. Tower: the heights add up to 30, times 3 columns is 90, less 3 + 10 + 3 for the hollow
    /// rows is 74. Rtriangle: the layers add up to 55, times 3 is 165, and 25 are left out, which
    /// gives 140.
    /// </summary>
    [Theory]
    [InlineData("prism", 80, 3, 3, 10)]      // 3 deep × 10 high × 3 wide, the middle column missing on depth row 1
    [InlineData("rtriangle", 140, 10, 3, 10)] // layer h is 10 − h rows deep
    [InlineData("tower", 74, 7, 3, 10)]      // heights 1, 3, 6, 10, 6, 3, 1, hollow on rows 1, 3, 5
    [InlineData("Prism", 80, 3, 3, 10)]      // keywords are exact: anything else is a prism
    [InlineData("bridge", 80, 3, 3, 10)]
    public void Default_stacks_hold_their_counts(string pattern, int boxes, int faces, int columns, int rows)
    {
        _ = new PieceFixture();
        var handler = Handler(new Vector3(1, 2, 10));
        var size = handler.CreateBoxes(Vector3.Zero, pattern);
        Assert.Equal(new BoxDimensions(faces, columns, rows), size);
        Assert.Equal(boxes, handler.boxBodies.Count);
    }

    [Fact]
    public void An_unknown_keyword_lays_out_exactly_the_prism()
    {
        _ = new PieceFixture();
        var prism = Handler(new Vector3(1, 2, 10));
        prism.CreateBoxes(Vector3.Zero, "prism");
        var other = Handler(new Vector3(1, 2, 10));
        other.CreateBoxes(Vector3.Zero, "pyramids");
        // Comparing the names first also proves that both lists have the same length and order,
        // which the loop below needs to index them together.
        Assert.Equal(Names(prism), Names(other));
        for (int i = 0; i < prism.boxBodies.Count; i++)
            Assert.Equal(prism.boxBodies[i].Transform.LocalPosition, other.boxBodies[i].Transform.LocalPosition);
    }

    /// <summary>
    /// Keeps the order of boxBodies, so comparing two results compares the order of laying as well
    /// as the names.
    /// </summary>
    private static List<string> Names(BoxHandler h) => h.boxBodies.ConvertAll(b => b.SceneObject.Name);

    [Fact]
    public void Boxes_are_sized_spaced_and_named_as_the_layout_says()
    {
        _ = new PieceFixture();
        var handler = Handler(new Vector3(1, 2, 10));
        handler.CreateBoxes(new Vector3(0, 1, 4), "prism");
        var first = handler.boxBodies[0].Transform;
        Assert.Equal("W0H0D0", first.SceneObject.Name);
        Assert.Equal(new Vector3(0.4f, 0.5f, 0.5f), first.LocalScale);
        // The given offset (0, 1, 4) is the middle of the stack's foot. Height 1.25 is that 1 plus
        // half a box of 0.5, and the first column stands one step of 0.41 to the left.
        AssertNear(new Vector3(-0.41f, 1.25f, 4f), first.LocalPosition);
        // Prism order: depth, then layer, then column; names give (layer, column, depth).
        var second = handler.boxBodies[1].Transform;
        Assert.Equal("W0H1D0", second.SceneObject.Name);
        AssertNear(new Vector3(0f, 1.25f, 4f), second.LocalPosition);
        // Index 3 follows the three columns of layer 0, so it opens layer 1, which is one box
        // height (0.5) further up.
        Assert.Equal("W1H0D0", handler.boxBodies[3].SceneObject.Name);
        AssertNear(new Vector3(-0.41f, 1.75f, 4f), handler.boxBodies[3].Transform.LocalPosition);
        // Depth row 1 has no middle column, while its outer column H2 is there: the gap is a
        // single column and not a whole row.
        Assert.DoesNotContain(handler.boxBodies, b => b.SceneObject.Name == "W0H1D1");
        Assert.Contains(handler.boxBodies, b => b.SceneObject.Name == "W0H2D1");
    }

    /// <summary>
    /// Compares by distance because the expected values are float sums. The tolerance is far below
    /// the 0.01 gap between columns, so a misplaced box still fails.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_second_layout_starts_a_fresh_list_and_leaves_the_first_boxes_standing()
    {
        _ = new PieceFixture();
        var handler = Handler(new Vector3(1, 2, 10));
        handler.CreateBoxes(Vector3.Zero, "prism");
        // Holds on to the list object itself. If the second layout cleared and refilled it, the
        // count of 80 below would change.
        var firstList = handler.boxBodies;
        var firstBox = firstList[0];
        var where = firstBox.Transform.Position;
        handler.CreateBoxes(new Vector3(0, 0, 5), "tower");
        Assert.NotSame(firstList, handler.boxBodies);
        Assert.Equal(80, firstList.Count);
        Assert.Equal(74, handler.boxBodies.Count);
        Assert.DoesNotContain(firstBox, handler.boxBodies);
        Assert.Equal(where, firstBox.Transform.Position);
    }

    [Fact]
    public void A_pool_without_a_free_box_ends_the_layout_at_that_box()
    {
        var f = new PieceFixture();
        f.Pool.ItemsToPool.Clear(); // before the pool starts: it makes no boxes at all
        var handler = Handler(new Vector3(1, 2, 10));
        handler.CreateBoxes(Vector3.Zero, "prism");
        // The very first box is refused, so nothing is listed and CreateBoxes still returns
        // normally; the log entry names the box where it stopped.
        Assert.Empty(handler.boxBodies);
        Assert.True(Logged.Contains(Highbar.Engine.Diagnostics.LogLevel.Error, "the stack stops at box W0H0D0"));
    }

    [Fact]
    public void The_finish_stack_holds_still_until_the_finish_platform_is_reached()
    {
        var f = new PieceFixture();
        var stack = new SceneObject("finish boxes").AddComponent<FinishBoxesHandler>();
        // The test never calls CreateBoxes; this frame lets the handler start and lay out its own
        // stack. Which pattern it takes is left open, so the counts of all three are accepted.
        Frame();
        Assert.Contains(stack.boxBodies.Count, new[] { 80, 140, 74 });
        Assert.All(stack.boxBodies, b => Assert.True(b.IsKinematic));
        Host.RunSeconds(0.5f);
        f.Game.PlayerReachedFinishPlatform();
        // No frame runs between the call and this check, so the boxes have to be released within
        // PlayerReachedFinishPlatform itself.
        Assert.All(stack.boxBodies, b => Assert.False(b.IsKinematic));
    }

    [Fact]
    public void Bonus_gems_stand_on_the_grip_line_in_front_of_the_stack_whatever_its_x()
    {
        _ = new PieceFixture(PieceFixture.BonusLevel);
        var o = new SceneObject("finish boxes");
        // An x of 3.5, away from the grip line at 1, tells apart gems placed on the line from gems
        // placed relative to the stack.
        o.Transform.Position = new Vector3(3.5f, 2, 40);
        var stack = o.AddComponent<FinishBoxesHandler>();
        var size = stack.CreateBoxes(new Vector3(7, 7, 7), "prism");
        Assert.Equal(10, size.rows);
        Assert.Equal(10, stack.BonusZelks.Count);
        for (int i = 0; i < stack.BonusZelks.Count; i++)
        {
            var gem = stack.BonusZelks[i];
            // One gem per row: gem 0 stands at 2 + 0.5 = 2.5 and gem 9 at 2 + 5 = 7. In z they
            // stand 0.7 before the stack, at 40 - 0.7 = 39.3.
            AssertNear(new Vector3(1f, 2f + (i + 1) * 0.5f, 39.3f), gem.Transform.Position);
            Assert.Same(o.Transform, gem.Transform.Parent);
        }
        // The override lays out at the origin whatever position it is given.
        AssertNear(new Vector3(-0.41f, 0.25f, 0f), stack.boxBodies[0].Transform.LocalPosition);
    }

    [Fact]
    public void Outside_bonus_levels_the_stack_has_no_gems()
    {
        // Index 3 is the last regular level before the first bonus level at index 4, so an index
        // off by one would show here.
        _ = new PieceFixture(currentLevel: 3);
        var stack = new SceneObject("finish boxes").AddComponent<FinishBoxesHandler>();
        stack.CreateBoxes(Vector3.Zero, "prism");
        Assert.Empty(stack.BonusZelks);
    }

    [Fact]
    public void A_box_comes_back_to_the_pool_upright_and_still()
    {
        _ = new PieceFixture();
        var handler = Handler(new Vector3(1, 5, 10));
        handler.CreateBoxes(Vector3.Zero, "prism");
        handler.AwakenBoxes();
        var body = handler.boxBodies[0];
        body.Velocity = new Vector3(0, 3, 4);
        body.AngularVelocity = new Vector3(5, 0, 0);
        Host.RunSeconds(0.2f);
        // Makes sure the box really turned; otherwise the upright rotation after Deactivate would
        // prove nothing.
        Assert.NotEqual(Quaternion.Identity, body.Transform.Rotation);
        body.GetComponent<FinishBox>()!.Deactivate();
        Assert.Equal(Quaternion.Identity, body.Transform.Rotation);
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(Vector3.Zero, body.AngularVelocity);
    }

    [Fact]
    public void Columns_of_a_stack_sit_apart_across_the_plane_so_they_never_touch()
    {
        _ = new PieceFixture();
        var handler = Handler(new Vector3(1, 2, 10));
        handler.CreateBoxes(Vector3.Zero, "prism");
        Frame(3); // shapes follow their transforms at the next physics step
        // Picks the bottom layer at the front depth row, one box from each column.
        var columns = handler.boxBodies.FindAll(b => b.SceneObject.Name.StartsWith("W0H", StringComparison.Ordinal) && b.SceneObject.Name.EndsWith("D0", StringComparison.Ordinal));
        var colliders = columns.ConvertAll(b => b.GetComponent<BoxCollider>()!);
        // Sorted by left edge so that neighbours in the list are neighbours in space. The
        // comparison below is strict: boxes 0.4 wide at steps of 0.41 leave 0.01 between them, and
        // edges that just meet would fail.
        colliders.Sort((a, b) => a.MinX.CompareTo(b.MinX));
        for (int i = 1; i < colliders.Count; i++) Assert.True(colliders[i].MinX > colliders[i - 1].MaxX);
    }
}
