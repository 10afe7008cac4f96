namespace ZelkGames;

/// <summary>
/// A box stack of a chosen pattern (where the finish's own stack picks at random): laid out at
/// start, held still until the character reaches the finish platform, then free to tumble.
/// </summary>
public sealed class BoxStackHandler : BoxHandler
{
#pragma warning disable IDE1006
    public string pattern = BoxPatterns.Prism;
    public int? faces, columns, rows;
#pragma warning restore IDE1006

    private EventDelegateManager? hub;

    protected override void OnStart()
    {
        CreateBoxes(System.Numerics.Vector3.Zero, pattern, faces, columns, rows);
        SleepBoxes();
        hub = EventDelegateManager.Instance;
        if (hub != null) hub.OnFinishPlatformReached += AwakenBoxes;
    }

    protected override void OnDestroy()
    {
        if (hub != null) hub.OnFinishPlatformReached -= AwakenBoxes;
        hub = null;
    }
}
