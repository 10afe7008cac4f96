/*
 * Checks the store that hands out one polygon shape per outline. The first three tests use
 * PolygonShapes directly: lookup by vertex values, the copy each fixture gets, and which outline
 * is dropped when the store is full. The last drops boxes in the scene and checks that each rests
 * on an outline of its own height.
 */
using System.Numerics;
using Highbar.Engine.Physics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Highbar.Engine.Tests.PhysicsTests;

public class PolygonShapesTests : PhysicsTest
{
    /// <summary>
    /// The corners run counter-clockwise from the lower left. Each call builds a new array, so two
    /// calls with one size are equal only in their values.
    /// </summary>
    private static AVec2[] Square(float half) => [new(-half, -half), new(half, -half), new(half, half), new(-half, half)];

    [Fact]
    public void One_outline_is_one_shape_and_each_fixture_made_from_it_has_its_own_copy()
    {
        var shapes = new PolygonShapes();
        var shape = shapes.Get(Square(0.5f));
        Assert.Same(shape, shapes.Get(Square(0.5f)));

        var world = new World(new AVec2(0, -10));
        var a = world.CreateBody(AVec2.Zero, 0, BodyType.Dynamic).CreateFixture(shape);
        var b = world.CreateBody(new AVec2(3, 0), 0, BodyType.Dynamic).CreateFixture(shape);
        Assert.NotSame(a.Shape, b.Shape);
        Assert.NotSame(shape, a.Shape);
        // Changing one fixture's density must not reach the other fixture or the stored shape, or
        // every later user of that outline would get it.
        a.Shape.Density = 5f;
        Assert.Equal(0f, b.Shape.Density);
        Assert.Equal(0f, shape.Density);
    }

    [Theory]
    [InlineData(0, 0.0001f)]
    [InlineData(2, -0.25f)]
    public void An_outline_a_vertex_off_gets_its_own_shape(int vertex, float shift)
    {
        var shapes = new PolygonShapes();
        var first = shapes.Get(Square(0.5f));
        var other = Square(0.5f);
        // Moves one corner in x only, from -0.5 to -0.4999 in the first row and from 0.5 to 0.25
        // in the second. Even the tiny shift has to count as another outline.
        other[vertex] = new AVec2(other[vertex].X + shift, other[vertex].Y);
        var second = shapes.Get(other);
        Assert.NotSame(first, second);
        Assert.Contains(other[vertex], second.Vertices);
        Assert.DoesNotContain(other[vertex], first.Vertices);
    }

    [Fact]
    public void Past_the_kept_count_the_least_recently_used_outline_goes()
    {
        var shapes = new PolygonShapes();
        var oldest = shapes.Get(Square(0.01f));
        var used = shapes.Get(Square(0.02f));
        // With the two above, this fills the store to exactly Kept, and reading the 0.02 square
        // each round keeps it recent while the 0.01 one ages. The sizes run from 1 to Kept - 2, so
        // the 100 asked for next is a new outline only while Kept is below 102.
        for (int i = 0; i < PolygonShapes.Kept - 2; i++)
        {
            shapes.Get(Square(1f + i));
            shapes.Get(Square(0.02f));
        }
        shapes.Get(Square(100f));
        Assert.Equal(PolygonShapes.Kept, shapes.Count);
        Assert.Same(used, shapes.Get(Square(0.02f)));
        // Getting a different object shows that the 0.01 outline was dropped and had to be made
        // again.
        Assert.NotSame(oldest, shapes.Get(Square(0.01f)));
    }

    // Boxes sharing an outline, and one that only differs in height, each rest at their own height.
    [Theory]
    [InlineData(1f, 1f, 2f)]
    [InlineData(0.4f, 0.5f, 0.5f)]
    public void Boxes_of_one_size_and_another_rest_on_their_own_outlines(float width, float height, float otherHeight)
    {
        // The boxes stand 4 apart along z, so none touches another, and an upright box rests with
        // its centre at half its height. In the first row that is 0.5 for a and b and 1 for c; in
        // the second all three share one outline and rest at 0.25.
        Floor();
        var a = Box("a", new Vector3(0, 2, -4), new Vector3(1, height, width), dynamic: true);
        var b = Box("b", new Vector3(0, 2, 0), new Vector3(1, height, width), dynamic: true);
        var c = Box("c", new Vector3(0, 3, 4), new Vector3(1, otherHeight, width), dynamic: true);
        Steps(180);
        Near(height / 2, a.Transform.Position.Y, 0.03f, "a");
        Near(height / 2, b.Transform.Position.Y, 0.03f, "b");
        Near(otherHeight / 2, c.Transform.Position.Y, 0.03f, "c");
    }
}
