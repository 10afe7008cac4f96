/*
 * Checks that repeated builds of a template or scene reuse the sizes reached by the previous
 * build, so lists start with fitting room. Pieces are described by count delegates, built several
 * times, and then inspected through ComponentCapacity and ChildCapacity. Two builds have to come
 * first: the tests expect the learned sizes from the third on. The remembered shape affects
 * capacity only, so a build with other counts must still hold the right contents in order.
 */
using Highbar.Engine.Core;

namespace Highbar.Engine.Tests.Core;

public class BuildShapeTests : EngineTest
{
    private sealed class A : Component { }
    private sealed class B : Component { }
    private sealed class C : Component { }

    /// <summary>Adds a component of its own when it is created, as joints add their body.</summary>
    private sealed class AddsOnCreate : Component
    {
        /// <summary>
        /// The recipe never mentions this C, so a remembered size is right only if it is taken
        /// after creation hooks have run.
        /// </summary>
        protected override void OnCreate() => SceneObject.AddComponent<C>();
    }

    /// <summary>
    /// The type follows from the index alone, A, B, C and round again, so a test can work out which
    /// type belongs at position i. Five components come out as A, B, C, A, B.
    /// </summary>
    private static void Give(SceneObject o, int components)
    {
        for (int i = 0; i < components; i++)
        {
            switch (i % 3)
            {
                case 0: o.AddComponent<A>(); break;
                case 1: o.AddComponent<B>(); break;
                default: o.AddComponent<C>(); break;
            }
        }
    }

    /// <summary>A root with the given components and that many children of one component each.</summary>
    private Template Piece(string name, Func<int> components, Func<int> children) => new(name, root =>
    {
        Give(root, components());
        int n = children();
        for (int i = 0; i < n; i++) new SceneObject("child" + i, root.Transform).AddComponent<A>();
    });

    /// <summary>
    /// Component room is expected to be exact, while child room is expected in steps: 1 child gives
    /// 4, 5 give 8, 9 give 16 and none gives 0.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 4)]
    [InlineData(3, 5, 8)]
    [InlineData(5, 9, 16)]
    [InlineData(7, 0, 0)]
    public void From_the_third_build_on_objects_start_with_the_room_the_last_one_ended_with(int components, int children, int childRoom)
    {
        var piece = Piece("piece", () => components, () => children);
        piece.Instantiate();
        piece.Instantiate();
        var third = piece.Instantiate();
        Assert.Equal(components, third.ComponentCapacity);
        Assert.Equal(childRoom, third.Transform.ChildCapacity);
        for (int i = 0; i < children; i++) Assert.Equal(1, third.Transform.GetChild(i).SceneObject.ComponentCapacity);
    }

    [Fact]
    public void A_recipe_built_once_or_twice_sizes_nothing_yet()
    {
        var piece = Piece("piece", () => 3, () => 0);
        var first = piece.Instantiate();
        var second = piece.Instantiate();
        // Three components sit in room for four, the unsized growth, which differs from the exact
        // 3 that a learned shape would give.
        Assert.Equal(4, first.ComponentCapacity);
        Assert.Equal(4, second.ComponentCapacity);
    }

    // The shape is only a guess at sizes: a build that comes out otherwise has every component
    // and child, in order, whether it has more or fewer than last time.
    [Theory]
    [InlineData(2, 6, 3, 1)]
    [InlineData(6, 1, 1, 9)]
    public void A_build_that_comes_out_otherwise_is_whole(int components, int children, int thenComponents, int thenChildren)
    {
        // The lambdas capture these variables, not their values, so the assignments after the
        // second build change what the third one makes.
        int c = components, k = children;
        var piece = Piece("piece", () => c, () => k);
        piece.Instantiate();
        piece.Instantiate();
        c = thenComponents;
        k = thenChildren;
        var other = piece.Instantiate();
        Assert.Equal(thenComponents, other.ComponentList.Count);
        // Repeats the i % 3 rule of Give, so the two must change together.
        for (int i = 0; i < thenComponents; i++)
            Assert.IsType(i % 3 == 0 ? typeof(A) : i % 3 == 1 ? typeof(B) : typeof(C), other.ComponentList[i]);
        Assert.Equal(thenChildren, other.Transform.ChildCount);
        for (int i = 0; i < thenChildren; i++) Assert.Equal("child" + i, other.Transform.GetChild(i).SceneObject.Name);
    }

    [Fact]
    public void Components_added_when_the_build_is_created_count_in_its_shape()
    {
        var piece = new Template("joint", root =>
        {
            root.AddComponent<A>();
            root.AddComponent<AddsOnCreate>();
        });
        piece.Instantiate();
        piece.Instantiate();
        var third = piece.Instantiate();
        // A and AddsOnCreate come from the recipe and C from the creation hook, which makes three.
        Assert.Equal(3, third.ComponentList.Count);
        Assert.Equal(3, third.ComponentCapacity);
    }

    // A piece built inside a scene takes its own sizes, even when the scene around it makes a
    // different number of objects before it every time.
    [Fact]
    public void A_template_inside_a_scene_takes_its_own_shape()
    {
        var piece = Piece("piece", () => 5, () => 2);
        int before = 0;
        Runtime.Scenes.Register("Level", scene =>
        {
            // The filler count grows from 0 to 3 over the four loads, so the piece starts at a
            // different position each time. Sizes matched by position in the whole scene would
            // then land on the wrong objects.
            for (int i = 0; i < before; i++) Give(new SceneObject("filler" + i), 1);
            piece.Instantiate();
        });
        SceneObject? last = null;
        for (int round = 0; round < 4; round++)
        {
            before = round;
            var scene = Runtime.Scenes.Load("Level");
            // The piece is built after the fillers, so it is the last root whatever their number.
            last = scene.RootObjects[^1];
        }
        Assert.Equal("piece", last!.Name);
        Assert.Equal(5, last.ComponentCapacity);
        // Two children fit in the smallest child room of 4.
        Assert.Equal(4, last.Transform.ChildCapacity);
        Assert.Equal(1, last.Transform.GetChild(1).SceneObject.ComponentCapacity);
    }

    [Fact]
    public void A_scene_built_again_sizes_its_objects_from_the_last_build()
    {
        Runtime.Scenes.Register("Game", scene =>
        {
            var manager = new SceneObject("manager");
            Give(manager, 3);
            for (int i = 0; i < 6; i++) new SceneObject("panel" + i, manager.Transform);
        });
        Runtime.Scenes.Load("Game");
        Runtime.Scenes.Load("Game");
        // A frame runs before the third load, so the learned sizes must outlast it.
        Frame();
        var scene = Runtime.Scenes.Load("Game");
        var manager = scene.RootObjects[0];
        Assert.Equal(3, manager.ComponentCapacity);
        // Six panels round up to child room for 8, while the three components are sized exactly.
        Assert.Equal(8, manager.Transform.ChildCapacity);
    }
}
