/*
 * Drives a bar's grip through its states in a running world and checks colliders, joints and
 * meshes at each stop. A test builds a PieceFixture first, because its constructor registers the
 * templates and layers that placing a bar needs. NewBar then places the bar and returns its grip,
 * and the test calls Attach and Detach and moves time on with Frame or Host.RunSeconds. The later
 * tests turn to the velocity a grip reports, the bend of the held look and the animation that
 * drops a bar.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Physics;
using ZelkGames;

namespace Highbar.Game.Tests.level_pieces;

public sealed class BarTests : GameTest
{
    private static readonly Vector3 GripAt = new(1, 10, 20);

    /// <summary>
    /// Needs a fixture that already exists. Without a position the bar stands at GripAt, the point
    /// the hand offsets and drop distances in the tests are measured from.
    /// </summary>
    private (RegularBar Bar, BarTargetHandler Grip) NewBar(PieceFixture f, Vector3? at = null)
    {
        var o = f.Place(RegularBarTemplate.Name, at ?? GripAt);
        var bar = o.GetComponent<RegularBar>()!;
        Frame(); // the bar sets its looks up when it starts
        return (bar, bar.bar!);
    }

    /// <summary>
    /// The full picture of a grip that can be caught: both colliders on, both joints without a body
    /// and unlocked, and the stiff mesh shown instead of the skinned one. It serves before the
    /// first attach and again after cooling, so a state that Detach or the wait leaves half
    /// restored fails here.
    /// </summary>
    private static void AssertFree(BarTargetHandler grip)
    {
        Assert.True(grip.sensor!.Enabled);
        Assert.True(grip.bar!.Enabled);
        foreach (var joint in new[] { grip.leftJoint!, grip.rightJoint! })
        {
            Assert.Null(joint.ConnectedBody);
            Assert.Equal(ConfigurableJointMotion.Free, joint.YMotion);
            Assert.Equal(ConfigurableJointMotion.Free, joint.ZMotion);
        }
        Assert.True(grip.VisualObject!.barMesh!.SceneObject.ActiveSelf);
        Assert.False(grip.VisualObject.barSkinnedMesh!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_grip_goes_free_then_held_then_cooling_then_free_again()
    {
        var f = new PieceFixture();
        var (_, grip) = NewBar(f);
        // The hands start 0.2 to either side of the grip and 0.05 below it, left on positive x.
        // They have no gravity, so they do not fall away by themselves.
        var left = PieceFixture.Hand("left", GripAt + new Vector3(0.2f, -0.05f, 0));
        var right = PieceFixture.Hand("right", GripAt + new Vector3(-0.2f, -0.05f, 0));
        var heard = new List<string>();
        grip.OnPlayerAttach += g => heard.Add(g == grip ? "attach" : "?");
        grip.OnPlayerDetach += g => heard.Add(g == grip ? "detach" : "?");
        AssertFree(grip);

        Assert.Same(grip, grip.Attach(left, right));
        Assert.True(grip.IsHeld);
        Assert.False(grip.sensor!.Enabled);
        Assert.False(grip.bar!.Enabled);
        Assert.Same(left, grip.leftJoint!.ConnectedBody);
        Assert.Same(right, grip.rightJoint!.ConnectedBody);
        Assert.Equal(ConfigurableJointMotion.Limited, grip.leftJoint.XMotion);
        Assert.Equal(ConfigurableJointMotion.Limited, grip.rightJoint.ZMotion);
        Assert.True(grip.VisualObject!.barSkinnedMesh!.SceneObject.ActiveSelf);
        Assert.False(grip.VisualObject.barMesh!.SceneObject.ActiveSelf);

        // Half a second of physics gives the limited joints time to act; a hand that drifted 0.1
        // or more from its joint would show that the body was connected but not held.
        Host.RunSeconds(0.5f);
        Assert.True(Vector3.Distance(left.Position, grip.leftJoint.Transform.Position) < 0.1f, "the joint holds the hand");

        grip.Detach();
        Assert.False(grip.IsHeld);
        Assert.True(grip.IsCooling);
        Assert.Null(grip.leftJoint.ConnectedBody);
        Assert.Equal(ConfigurableJointMotion.Free, grip.leftJoint.YMotion);
        Assert.False(grip.sensor.Enabled);
        Assert.False(grip.bar.Enabled);
        Assert.True(grip.VisualObject.barMesh.SceneObject.ActiveSelf);

        // The two waits bracket the cooling time: at 0.2 s the sensor must still be off, at 0.3 s
        // in total it must be back.
        Host.RunSeconds(0.2f);
        Assert.False(grip.sensor.Enabled);
        Host.RunSeconds(0.1f);
        Assert.False(grip.IsCooling);
        AssertFree(grip);
        Assert.Equal(["attach", "detach"], heard);
    }

    [Fact]
    public void The_cooling_wait_runs_on_game_time()
    {
        var f = new PieceFixture();
        var (_, grip) = NewBar(f);
        // Null hands are enough here, since the test looks at the wait and not at the joints.
        grip.Attach(null, null);
        grip.Detach();
        Time.TimeScale = 0.5f;
        Host.RunSeconds(0.4f); // 0.2 s of game time
        Assert.False(grip.sensor!.Enabled);
        // Another 0.2 s at half speed brings game time to 0.3 s, past the cooling. A wait on
        // unscaled time would already have ended at the check before, 0.4 s in.
        Host.RunSeconds(0.2f);
        Assert.True(grip.sensor.Enabled);
    }

    /// <summary>The character's catch volume, without its own re-grip guard: it grips whatever grip sensor it meets.</summary>
    private sealed class Catcher : Component
    {
        public Rigidbody? Left, Right;
        public BarTargetHandler? Held;
        public readonly List<float> CaughtAt = new();

        protected override void OnTriggerEnter(Collider other)
        {
            // One grip at a time, and contacts with other layers, such as a bar's solid collider,
            // are passed over. The lookup below counts on an AttachSensor collider having a
            // BarTargetHandler on its own object.
            if (Held is not null || other.Layer != LevelLayers.AttachSensor) return;
            Held = other.GetComponent<BarTargetHandler>()!.Attach(Left, Right);
            CaughtAt.Add(Time.GameTime);
        }

        /// <summary>
        /// Does nothing to the grip when none is held. Clearing Held is what lets OnTriggerEnter
        /// catch again, so any later refusal comes from the grip and not from this class.
        /// </summary>
        public void Release()
        {
            Held?.Detach();
            Held = null;
        }
    }

    [Fact]
    public void A_released_grip_cannot_be_caught_again_for_a_quarter_second()
    {
        var f = new PieceFixture();
        var (_, grip) = NewBar(f);
        var volume = new SceneObject("catch volume");
        // Starts 3 below the grip with a radius of 0.3, clear of the sensor, so that the move up
        // to GripAt makes a fresh trigger entry.
        volume.Transform.Position = GripAt + new Vector3(0, -3, 0);
        volume.AddComponent<Rigidbody>().IsKinematic = true;
        var sphere = volume.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 0.3f;
        var catcher = volume.AddComponent<Catcher>();
        catcher.Left = PieceFixture.Hand("left", GripAt);
        catcher.Right = PieceFixture.Hand("right", GripAt);
        Frame();

        volume.Transform.Position = GripAt;
        Frame(2);
        Assert.Same(grip, catcher.Held);
        // Read just before the release with no frame between, so it is also the game time at which
        // cooling begins.
        float released = Time.GameTime;
        catcher.Release();

        // Swinging straight back through the sensor, out and in again, within the cooling time.
        for (int i = 0; i < 6; i++)
        {
            // Even rounds put the volume 2 below the grip, odd rounds back on it. The last round,
            // i = 5, leaves it on the grip.
            volume.Transform.Position = GripAt + new Vector3(0, i % 2 == 0 ? -2 : 0, 0);
            Frame(2);
        }
        Assert.Null(catcher.Held);
        // Guards the check above: had the six rounds outlasted the cooling, an empty Held would
        // prove nothing about it.
        Assert.True(Time.GameTime - released < BarTargetHandler.CoolingSeconds);

        // The volume is not moved again. It already sits in the sensor's place, so the second
        // catch has to come from the sensor being switched back on.
        Host.RunSeconds(0.3f);
        Assert.Same(grip, catcher.Held);
        Assert.Equal(2, catcher.CaughtAt.Count);
        // The small allowance absorbs float rounding in the summed game time.
        Assert.True(catcher.CaughtAt[1] - released >= BarTargetHandler.CoolingSeconds - 1e-4f);
    }

    [Fact]
    public void A_grip_caught_again_while_cooling_keeps_its_colliders_off()
    {
        var f = new PieceFixture();
        var (_, grip) = NewBar(f);
        grip.Attach(null, null);
        grip.Detach();
        // The second attach comes 0.1 s into the cooling. The 0.4 s that follow reach 0.5 s after
        // the release, so a first wait left running would by then have switched the colliders on
        // under the held grip.
        Host.RunSeconds(0.1f);
        grip.Attach(null, null);
        Host.RunSeconds(0.4f);
        Assert.True(grip.IsHeld);
        Assert.False(grip.sensor!.Enabled);
        Assert.False(grip.bar!.Enabled);
    }

    private sealed class Carrier : IMovingBar
    {
        /// <summary>
        /// Starts at -1, a value the test never sets as BarIndex, so reading 2 afterwards proves
        /// that the grip passed its own index on.
        /// </summary>
        public int AskedFor = -1;

        public Vector3 GetBarVelocity(int barIndex)
        {
            AskedFor = barIndex;
            return new Vector3(1, 2, 3);
        }
    }

    [Fact]
    public void A_grip_moves_only_with_its_moving_bar_and_never_carries_the_forward_part()
    {
        var f = new PieceFixture();
        var (_, grip) = NewBar(f);
        // With no moving bar attached the answer is zero, not a failure.
        Assert.Equal(Vector3.Zero, grip.GetVelocity());
        var carrier = new Carrier();
        grip.AttachedMovingBar = carrier;
        grip.BarIndex = 2;
        // The carrier answers (1, 2, 3) and the grip reports (1, 2, 0): z, the forward direction
        // of a level, is dropped.
        Assert.Equal(new Vector3(1, 2, 0), grip.GetVelocity());
        Assert.Equal(2, carrier.AskedFor);
    }

    /// <summary>
    /// The rows fit a bend of 0.2 × intensity, with the sine of the angle on y and the cosine on z.
    /// For 270 degrees at 0.5 that is 0.2 × 0.5 × -1 = -0.1 on y and 0 on z.
    /// </summary>
    [Theory]
    [InlineData(90f, 1f, 0f, 0.2f, 0f)]
    [InlineData(0f, 1f, 0f, 0f, 0.2f)]
    [InlineData(270f, 0.5f, 0f, -0.1f, 0f)]
    public void The_held_look_bends_toward_the_body(float angle, float intensity, float x, float y, float z)
    {
        var f = new PieceFixture();
        var (_, grip) = NewBar(f);
        grip.VisualObject!.SetAngle(angle, intensity);
        var bone = grip.VisualObject.barBone!.LocalPosition;
        Assert.Equal(x, bone.X, 4);
        Assert.Equal(y, bone.Y, 4);
        Assert.Equal(z, bone.Z, 4);
    }

    [Fact]
    public void Dropping_a_bar_twice_moves_it_once()
    {
        var f = new PieceFixture();
        var (bar, _) = NewBar(f);
        var animator = bar.GetComponent<BarAnimator>()!;
        animator.MoveVector = new Vector3(0, -2, 0);
        // The length sets the distance and MoveVector the direction: the bar ends 3 lower, at 7,
        // not 2 × 3 lower. The calls to DropTheBar cover a repeat at once, one 0.75 s later and
        // one after isAnimDone.
        animator.moveLength = 3;
        animator.DropTheBar();
        animator.DropTheBar();
        Host.RunSeconds(0.75f);
        animator.DropTheBar();
        Host.RunSeconds(2f);
        Assert.True(animator.isAnimDone);
        Assert.Equal(GripAt.Y - 3, bar.Transform.Position.Y, 3);
        animator.DropTheBar();
        Host.RunSeconds(2f);
        Assert.Equal(GripAt.Y - 3, bar.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_bar_that_gives_way_starts_dropping_when_gripped()
    {
        var f = new PieceFixture();
        var level = new LevelFile
        {
            Pieces =
            [
                new StartPlatformPiece { At = new PiecePosition { Y = 5 } },
                new BarPiece { At = new PiecePosition { Z = 9, Y = 10 }, Move = new BarMove { Length = 2 } },
                new FinishPlatformPiece { At = new PiecePosition { Z = 20, Y = 3 } },
            ],
        };
        var built = LevelBuilder.Build(level, "drop")!;
        var bar = built.Root.GetComponentInChildren<RegularBar>()!;
        // Two idle seconds at an unchanged height show that the drop waits for a grip and does not
        // start with the level.
        Host.RunSeconds(2f);
        Assert.Equal(10f, bar.Transform.Position.Y, 4);
        bar.bar!.Attach(null, null);
        Host.RunSeconds(1.5f); // 2 units at 2 units per second
        Assert.Equal(8f, bar.Transform.Position.Y, 2);
    }
}
