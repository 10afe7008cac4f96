using Highbar.Engine.Core;

namespace ZelkGames;

/// <summary>
/// A wall that is absent before play and present from the moment play starts, for the rest of the
/// level (what it blocks is its colliders: the way back onto the start platform).
/// </summary>
public sealed class LevelStartBarrierHandler : Component
{
#pragma warning disable IDE1006
    /// <summary>Whether it is subscribed to the game-started event.</summary>
    public bool isListening;
#pragma warning restore IDE1006

    private EventDelegateManager? hub;
    // Made once: taking the handler off at play's start would otherwise make a delegate to compare.
    private readonly Action onGameStarted;

    public LevelStartBarrierHandler() => onGameStarted = OnGameStarted;

    protected override void OnStart()
    {
        StartListening();
        SceneObject.SetActive(false);
    }

    protected override void OnDestroy() => StopListening();

    public void StartListening()
    {
        if (isListening) return;
        hub = EventDelegateManager.Instance;
        if (hub is null) return;
        hub.OnGameStarted += onGameStarted;
        isListening = true;
    }

    public void StopListening()
    {
        if (!isListening) return;
        if (hub != null) hub.OnGameStarted -= onGameStarted;
        hub = null;
        isListening = false;
    }

    public void OnGameStarted()
    {
        SceneObject.SetActive(true);
        StopListening();
    }
}
