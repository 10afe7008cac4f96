using Highbar.Engine.Core;

namespace ZelkGames;

/// <summary>The finish platform: its themed look and the end point of the level.</summary>
public sealed class FinishPlatformHandler : ZGBehaviour
{
#pragma warning disable IDE1006
    /// <summary>Where the themed look goes; none for a finish that brings its own.</summary>
    public Transform? visualRoot;
#pragma warning restore IDE1006

    /// <summary>The end of the level, for length and progress.</summary>
    public Transform? FinishPoint;

    protected override void OnStart()
    {
        if (PieceLooks.Current.EndPlatformVisual is { } look && visualRoot != null) PieceLooks.Place(look, visualRoot);
    }
}
