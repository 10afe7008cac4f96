/*
 * Runs the gymnast on the start platform, sets a game state and reads back each limb's collision
 * detection mode, where Discrete means unswept. The sweep component keeps its own UnsweptCount,
 * which is compared with a count taken over the bodies themselves. Both tests run 240 frames
 * first, so the limbs are at rest before the state changes.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Physics;
using Xunit;
using ZelkGames;

namespace Highbar.Game.Tests.character;

/// <summary>The gymnast's limbs stop being swept only once the attempt is decided, and only while they are still.</summary>
public sealed class SettledLimbSweepTests : GameTest
{
    private readonly CharacterFixture f;

    public SettledLimbSweepTests() => f = new CharacterFixture();

    private SettledLimbSweep Sweep => f.Character.GetComponent<SettledLimbSweep>()!;

    // The body list holds the root twice.
    private int Unswept() => f.Character.playerRigidbodies.Distinct().Count(rb => rb.CollisionDetectionMode == CollisionDetectionMode.Discrete);

    [Theory]
    [InlineData(GameStates.GameOver, true)]
    [InlineData(GameStates.LevelCompleted, true)]
    [InlineData(GameStates.Gameplay, false)]
    [InlineData(GameStates.Reviving, false)]
    [InlineData(GameStates.FinishPoleReached, false)]
    public void Still_limbs_are_unswept_after_a_result_and_never_before(GameStates state, bool decides)
    {
        Frame(240); // standing on the start platform, settled
        Assert.NotEmpty(f.Character.playerRigidbodies);
        Assert.Equal(0, Unswept());

        f.Manager.CurrentState = state;
        Frame(3);

        if (!decides)
        {
            Assert.Equal(0, Unswept());
            Assert.Equal(0, Sweep.UnsweptCount);
            return;
        }
        // Needed before the equality below, which would also hold with both counts at zero.
        Assert.True(Sweep.UnsweptCount > 0, "resting limbs are still swept after the result");
        Assert.Equal(Sweep.UnsweptCount, Unswept());
    }

    [Fact]
    public void A_limb_that_moves_fast_after_the_result_is_swept_again()
    {
        Frame(240);
        f.Manager.CurrentState = GameStates.GameOver;
        Frame(3);
        var pelvis = f.Character.playerRoot!;
        // Shows the pelvis really was unswept first; without this the Continuous check at the end
        // could pass with no switch back.
        Assert.Equal(CollisionDetectionMode.Discrete, pelvis.CollisionDetectionMode);

        pelvis.Velocity = new Vector3(0f, 0f, 30f); // over half a unit a step
        Frame(3);
        Assert.Equal(CollisionDetectionMode.Continuous, pelvis.CollisionDetectionMode);
    }
}
