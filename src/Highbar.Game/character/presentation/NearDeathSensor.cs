using Highbar.Engine.Physics;

namespace ZelkGames;

/// <summary>
/// The trigger below the level: the first fall past 40% of the level offers the second chance;
/// any other fall, or a second one (a revived character missing its bar included), ends the game.
/// </summary>
public sealed class NearDeathSensor : ZGBehaviour
{
    public const float SecondChanceProgress = 0.4f;
    public const float Width = 6f, Length = 4000f;
    /// <summary>The sensor ends this far above the destroyer floor, which switches off whatever it meets, sensors included.</summary>
    public const float FloorClearance = 1.5f;

    /// <summary>A sensor under the whole level whose top lies at the settings' death-sensor height.</summary>
    public static NearDeathSensor Create(Highbar.Engine.Core.Transform? parent = null)
    {
        float top = SettingsManager.Settings.HeightOfDeathSensor;
        float depth = MathF.Max(1f, top - (LevelBuilder.DestroyerFloorHeight + FloorClearance));
        var o = new Highbar.Engine.Core.SceneObject(nameof(NearDeathSensor), parent);
        o.Transform.Position = new System.Numerics.Vector3(1f, top - depth / 2f, Length / 2f - 100f);
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new System.Numerics.Vector3(Width, depth, Length);
        var sensor = o.AddComponent<NearDeathSensor>();
        sensor.boxCol = box;
        return sensor;
    }

#pragma warning disable IDE1006 // scene fields keep the game's names
    public BoxCollider? boxCol;
    public bool isNearDeathExperienced;
#pragma warning restore IDE1006

    protected override void OnCreate() => boxCol ??= GetComponent<BoxCollider>();

    private bool deferredFall;

    protected override void OnTriggerEnter(Collider other) => Sense();

    protected override void OnUpdate()
    {
        if (deferredFall)
        {
            var character = FindFirst<CharacterPoseHandler>();
            if (character != null && BelowFinish(character)) Sense();
        }
        else if (GameManager.Instance is { CurrentState: GameStates.Revived })
        {
            // A revival puts the body back above the level without leaving the trigger, so its fall may
            // bring no new contact: a revived body that sinks below the top without a bar has fallen.
            // (The camera's point stays where the revival put it; the pelvis is what falls.)
            // Only a second fall can follow a revival, and it ends the game wherever it happens.
            var character = FindFirst<CharacterPoseHandler>();
            if (character is { playerRoot: { } pelvis, IsAttached: false } && pelvis.Position.Y < SettingsManager.Settings.HeightOfDeathSensor) character.OnPlayerDeath();
        }
    }

    private static bool BelowFinish(CharacterPoseHandler character)
    {
        var finish = LevelManager.Instance?.FinishPlatform?.FinishPoint;
        float floor = finish != null ? finish.Position.Y - 1f : float.NegativeInfinity;
        return character.CurrentCharacterPosition.Y < floor;
    }

    /// <summary>What a fall into the sensor does now.</summary>
    public void Sense()
    {
        // A revived character that misses its bar falls too; left alone it would lie there for good.
        if (GameManager.Instance is not { CurrentState: GameStates.Gameplay or GameStates.Revived } gm) return;
        // Every body part enters on its own; while the offer is open the rest must not end the game.
        if (gm.IsNearDeathPending) return;
        var character = FindFirst<CharacterPoseHandler>();
        if (character == null || character.IsAttached) return;
        // A finish pool lies below the sensor's top: a body over the finish is landing, not falling,
        // unless it drops below the finish (then it missed, and the fall counts after all).
        if (character.HasReachedFinishArea && !BelowFinish(character))
        {
            deferredFall = true;
            return;
        }
        deferredFall = false;
        if (isNearDeathExperienced || character.CurrentProgress < SecondChanceProgress)
        {
            character.OnPlayerDeath();
            return;
        }
        isNearDeathExperienced = true;
        gm.PlayerTouchedNearDeath();
    }
}
