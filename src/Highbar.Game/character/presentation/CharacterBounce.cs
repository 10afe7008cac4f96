namespace ZelkGames;

/// <summary>The link from a body collider back to its controller, which bounce mats follow.</summary>
public sealed class CharacterBounce : ZGBehaviour
{
#pragma warning disable IDE1006 // scene fields keep the game's names
    public CharacterPoseHandler? characterPoseHandler;
#pragma warning restore IDE1006
}
