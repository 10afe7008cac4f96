using Highbar.Engine.Core;

namespace ZelkGames;

/// <summary>The platform the level starts on: its themed look and the character's start point.</summary>
public sealed class StartPlatformHandler : ZGBehaviour
{
#pragma warning disable IDE1006
    /// <summary>Where the themed look goes.</summary>
    public Transform? visualRoot;
#pragma warning restore IDE1006

    /// <summary>Where the character starts; the level's length is measured from here.</summary>
    public Transform? StartPoint;

    protected override void OnStart()
    {
        if (PieceLooks.Current.StartPlatformVisual is { } look && visualRoot != null) PieceLooks.Place(look, visualRoot);
    }
}
