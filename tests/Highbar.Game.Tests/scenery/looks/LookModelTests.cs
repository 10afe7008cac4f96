/*
 * Checks how a look, a model of one mesh part per material, is placed on scene objects and how
 * deferred looks are built ahead of use. Placement tests compare renderers and children with the
 * parts. Deferred tests count calls of the building function while MakeDeferredAhead runs it on a
 * worker, including a reader that arrives midway and a build that throws. Waits on the worker have
 * a ten-second limit, so a hang ends as a failure.
 */
using System.Numerics;
using Highbar.Engine.Rendering;
using Xunit;
using ZelkGames;

namespace Highbar.Game.Tests.scenery.looks;

public sealed class LookModelTests : GameTest
{
    private static readonly Material Paint = new("paint", ShaderKind.Lit);

    private static LookModel Cube(string name)
    {
        var m = new ModelBuilder(name);
        m.With(Paint).Box(Vector3.Zero, Vector3.One);
        return m.Build();
    }

    private static readonly Material Trim = new("trim", ShaderKind.Lit);

    /// <summary>
    /// A single part goes on the holder itself if that has no renderer yet. Two parts get a child
    /// each, and a holder that already draws keeps its renderer and gets one child.
    /// </summary>
    public static TheoryData<int, bool, int> Holders() => new()
    {
        // parts in the look, the holder draws already, children made
        { 1, false, 0 },
        { 2, false, 2 },
        { 1, true, 1 },
    };

    [Theory]
    [MemberData(nameof(Holders))]
    public void A_one_mesh_look_is_drawn_on_its_holder_and_any_other_under_it(int parts, bool holderDraws, int children)
    {
        var m = new ModelBuilder("look");
        m.With(Paint).Box(Vector3.Zero, Vector3.One);
        // The second box uses another material, which makes it a second part of the look.
        if (parts == 2) m.With(Trim).Box(Vector3.UnitY, Vector3.One);
        var look = m.Build();
        var holder = new Highbar.Engine.Core.SceneObject("holder");
        holder.Transform.LocalPosition = new Vector3(0f, 0f, 7f);
        if (holderDraws) holder.AddComponent<MeshRenderer>();

        var first = look.PlaceOn(holder);

        Assert.Equal(children, holder.Transform.ChildCount);
        Assert.Same(look.Parts[0].Mesh, first!.Mesh);
        Assert.Same(Paint, first.Material);
        // Drawn on the holder or on a child, the first part appears at the holder's own position.
        Assert.Equal(new Vector3(0f, 0f, 7f), first.Transform.Position);
    }

    [Fact]
    public async Task Looks_made_ahead_are_each_made_once_and_placing_them_later_builds_nothing()
    {
        // The count is raised with Interlocked because the building functions may run on other
        // threads.
        int made = 0;
        var looks = new[]
        {
            LookModel.Deferred("a", () => { Interlocked.Increment(ref made); return Cube("a"); }),
            LookModel.Deferred("b", () => { Interlocked.Increment(ref made); return Cube("b"); }),
        };
        Assert.All(looks, l => Assert.False(l.IsMade));

        await LookModel.MakeDeferredAhead().WaitAsync(TimeSpan.FromSeconds(10));

        Assert.All(looks, l => Assert.True(l.IsMade));
        var placed = looks[0].Place(new Highbar.Engine.Core.SceneObject("holder").Transform);
        Assert.Equal("a.paint", placed!.SceneObject.Name);
        // Still two after placing: Place used the look already made.
        Assert.Equal(2, made);
        // Already handed over: a second call has nothing left to make.
        Assert.True(LookModel.MakeDeferredAhead().IsCompleted);
    }

    [Fact]
    public async Task A_look_wanted_while_the_worker_makes_it_waits_for_that_one_making()
    {
        int made = 0;
        // The two events fix the order: entered tells the test that building has begun, and
        // release holds it there until the test lets go.
        using var entered = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var look = LookModel.Deferred("slow", () =>
        {
            Interlocked.Increment(ref made);
            entered.Set();
            release.Wait();
            return Cube("slow");
        });
        var ahead = LookModel.MakeDeferredAhead();
        Assert.True(entered.Wait(TimeSpan.FromSeconds(10)));

        var wanted = Task.Run(() => look.Parts.Count);
        // The pause gives the reader time to come back early, which would mean it had not waited
        // for the build.
        await Task.Delay(100);
        Assert.False(wanted.IsCompleted);
        release.Set();

        Assert.Equal(1, await wanted.WaitAsync(TimeSpan.FromSeconds(10)));
        await ahead.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(1, made);
    }

    [Fact]
    public async Task A_look_that_fails_ahead_leaves_the_others_made_and_fails_again_where_it_is_wanted()
    {
        var broken = LookModel.Deferred("broken", () => throw new InvalidOperationException("no such material"));
        var fine = LookModel.Deferred("fine", () => Cube("fine"));

        // Awaiting does not throw although one look failed, so a failure does not reach whoever
        // waits for the batch.
        await LookModel.MakeDeferredAhead().WaitAsync(TimeSpan.FromSeconds(10));

        Assert.True(fine.IsMade);
        Assert.False(broken.IsMade);
        // Reading the parts brings the error up again in its own type, at the place where the look
        // is needed.
        Assert.Throws<InvalidOperationException>(() => broken.Parts);
    }
}
