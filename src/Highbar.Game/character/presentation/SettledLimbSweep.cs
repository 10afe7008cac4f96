using System.Numerics;
using Highbar.Engine.Physics;

namespace ZelkGames;

/// <summary>
/// Once the attempt's result is decided (game over or level complete), a swept limb that moved
/// less than <see cref="GameSettings.UnsweptLimbStep"/> in the last step is no longer swept:
/// so slow a limb cannot pass through anything in one step, yet sweeping it makes the solver
/// copy both outlines of every shape it lies against, every step. A limb that moves faster
/// again is swept again.
/// </summary>
public sealed class SettledLimbSweep : ZGBehaviour
{
#pragma warning disable IDE1006 // scene fields keep the game's names
    public CharacterPoseHandler? character;
#pragma warning restore IDE1006

    private readonly Action<GameStates> onStateChange;
    private EventDelegateManager? hub;
    private Rigidbody[] limbs = [];
    private Vector3[] lastPositions = [];
    private bool decided;

    public SettledLimbSweep() => onStateChange = OnStateChange;

    /// <summary>Limbs that stopped being swept since the result; empty before it.</summary>
    public int UnsweptCount { get; private set; }

    protected override void OnStart()
    {
        hub = EventDelegateManager.Instance;
        if (hub != null) hub.OnStateChange += onStateChange;
    }

    protected override void OnDestroy()
    {
        if (hub != null) hub.OnStateChange -= onStateChange;
        hub = null;
    }

    private void OnStateChange(GameStates state)
    {
        if (decided || state is not (GameStates.GameOver or GameStates.LevelCompleted) || character == null) return;
        decided = true;
        // Only the limbs swept now are ever switched, each one once even if listed twice.
        var swept = new List<Rigidbody>(character.playerRigidbodies.Count);
        foreach (var rb in character.playerRigidbodies)
            if (rb.CollisionDetectionMode == CollisionDetectionMode.Continuous && !swept.Contains(rb)) swept.Add(rb);
        limbs = swept.ToArray();
        lastPositions = new Vector3[limbs.Length];
        // Not yet seen still: the first step after the result is swept as before.
        Array.Fill(lastPositions, new Vector3(float.NaN));
    }

    protected override void OnPhysicsStep()
    {
        if (!decided) return;
        float step = SettingsManager.Settings.UnsweptLimbStep;
        float stepSq = step * step;
        int unswept = 0;
        for (int i = 0; i < limbs.Length; i++)
        {
            var limb = limbs[i];
            if (limb == null) continue;
            var at = limb.Position;
            var wanted = Vector3.DistanceSquared(at, lastPositions[i]) < stepSq ? CollisionDetectionMode.Discrete : CollisionDetectionMode.Continuous;
            lastPositions[i] = at;
            if (limb.CollisionDetectionMode != wanted) limb.CollisionDetectionMode = wanted;
            if (wanted == CollisionDetectionMode.Discrete) unswept++;
        }
        UnsweptCount = unswept;
    }
}
