/*
 * Checks Rigidbody2D, the body for pieces that move in the x-y plane and keep their z. Each test
 * makes pieces with no collider, sets gravity or velocity, steps, and compares with plain motion:
 * 60 steps make one second. Gravity is a static setting, so a test that depends on its value sets
 * it before stepping.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Physics.Screen;

namespace Highbar.Engine.Tests.PhysicsTests;

public class ScreenBodyTests : PhysicsTest
{
    private static Rigidbody2D Piece(Vector3 at)
    {
        var o = new SceneObject("piece");
        o.Transform.Position = at;
        return o.AddComponent<Rigidbody2D>();
    }

    [Fact]
    public void Pieces_fall_with_their_gravity_scale_and_keep_their_depth()
    {
        Physics2D.Gravity = new Vector2(0, -100);
        var normal = Piece(new Vector3(0, 0, 5));
        var heavy = Piece(new Vector3(10, 0, 5));
        heavy.GravityScale = 3;
        Steps(60);
        Near(-100, normal.Velocity.Y, 1e-2f, "speed after a second");
        Near(-300, heavy.Velocity.Y, 1e-2f, "three times the gravity");
        // Three times the pull gives three times the drop, about -150 against -50. That is below
        // the bound of -125, which leaves room for rounding.
        Assert.True(heavy.Position.Y < 2.5f * normal.Position.Y);
        Assert.Equal(5f, normal.Transform.Position.Z);
    }

    [Fact]
    public void Forces_impulses_and_spin_move_a_piece_and_kinematic_ones_only_coast()
    {
        Physics2D.Gravity = Vector2.Zero;
        var piece = Piece(Vector3.Zero);
        piece.Mass = 2;
        piece.AddForce(new Vector2(10, 0), ForceMode2D.Impulse);
        // An impulse changes the velocity at once, before any step, by 10 / 2 = 5.
        Assert.Equal(new Vector2(5, 0), piece.Velocity);
        piece.AngularVelocity = 90;
        // Without drag the spin stays at 90 degrees per second, so a second turns the piece
        // exactly a quarter and its up axis points along -x.
        piece.AngularDrag = 0;
        Steps(60);
        Near(5, piece.Position.X, 1e-3f, "coasted a second");
        Near(90, piece.Rotation, 1e-2f, "turned a quarter");
        Assert.True(piece.Transform.Up.X < -0.99f, "counter-clockwise about z");

        Physics2D.Gravity = new Vector2(0, -10);
        var coasting = Piece(Vector3.Zero);
        // A kinematic piece keeps the velocity it is given but takes nothing from gravity or
        // forces, so it rises 1 in a second and stays at x = 0.
        coasting.IsKinematic = true;
        coasting.Velocity = new Vector2(0, 1);
        coasting.AddForce(new Vector2(100, 0));
        Steps(60);
        Near(1, coasting.Position.Y, 1e-3f, "no gravity or force");
        Near(0, coasting.Position.X, 1e-6f, "force ignored");
    }

    [Fact]
    public void Pieces_stop_with_time_and_follow_a_moved_transform()
    {
        var piece = Piece(Vector3.Zero);
        Time.TimeScale = 0;
        Steps(10);
        Assert.Equal(Vector2.Zero, piece.Position);
        Time.TimeScale = 1;
        // Moved through the transform, not the body: the next step must start from here, so y
        // drops a little below 50 and x stays exactly 50.
        piece.Transform.Position = new Vector3(50, 50, 0);
        Steps(1);
        Assert.True(piece.Position.Y < 50 && piece.Position.X == 50);
    }
}
