using Highbar.Engine.Physics;

namespace ZelkGames;

/// <summary>
/// The trigger below the level: the first fall past 40% of the level offers the second chance;
/// any other fall, or a second one, ends the game.
/// </summary>
public sealed class NearDeathSensor : ZGBehaviour
{
    public const float SecondChanceProgress = 0.4f;

#pragma warning disable IDE1006 // scene fields keep the game's names
    public BoxCollider? boxCol;
    public bool isNearDeathExperienced;
#pragma warning restore IDE1006

    protected override void OnCreate() => boxCol ??= GetComponent<BoxCollider>();

    protected override void OnTriggerEnter(Collider other) => Sense();

    /// <summary>What a fall into the sensor does now.</summary>
    public void Sense()
    {
        if (GameManager.Instance is not { CurrentState: GameStates.Gameplay } gm) return;
        var character = FindFirst<CharacterPoseHandler>();
        if (character == null || character.IsAttached) return;
        if (isNearDeathExperienced || character.CurrentProgress < SecondChanceProgress)
        {
            character.OnPlayerDeath();
            return;
        }
        isNearDeathExperienced = true;
        gm.PlayerTouchedNearDeath();
    }
}
