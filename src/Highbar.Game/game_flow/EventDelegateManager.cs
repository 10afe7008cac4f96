using Highbar.Engine.Core;

namespace ZelkGames;

/// <summary>
/// The game-wide notifications. Components subscribe when they are created; the game manager
/// and a few others raise them through the Raise calls. Raising with no listener does nothing.
/// </summary>
public sealed class EventDelegateManager : MonoSingleton<EventDelegateManager>
{
    protected override void OnCreate() { } // registered on first use, lives and dies with its scene

    public event Action<GameStates>? OnStateChange;
    /// <summary>The running total: points of the streak plus those of this level.</summary>
    public event Action<int>? OnScoreChange;
    public event Action? OnLevelStarting;
    public event Action? OnGameStarted;
    public event Action? OnInitialTouch;
    public event Action? OnOfflineEarningsPresent;
    /// <summary>Argument: whether the total is a new high score.</summary>
    public event Action<bool>? OnGameOver;
    /// <summary>Argument: whether the total is a new high score.</summary>
    public event Action<bool>? OnLevelComplete;
    /// <summary>Course progress, 0..1.</summary>
    public event Action<float>? OnProgressChange;
    /// <summary>The new gem balance.</summary>
    public event Action<double>? OnCurrencyUpdate;
    /// <summary>The change of the balance, and whether the counters jump rather than count.</summary>
    public event Action<double, bool>? OnVisibleCurrencyUpdate;
    /// <summary>The change of the balance, and where on the screen the gems fly from.</summary>
    public event Action<double, Transform?>? OnCurrencyUpdateZelkFlow;
    public event Action? OnFinishAreaReached;
    public event Action? OnCharacterInitialJump;
    public event Action? OnFinishPlatformReached;
    public event Action? OnNearDeathTouched;
    public event Action? OnSecondChanceRevive;
    public event Action? OnSecondChanceDeath;
    /// <summary>Argument: whether the character selection opens (true) or closes.</summary>
    public event Action<bool>? OnCharacterSelectionToggle;
    public event Action? OnCharacterStartRunning;
    public event Action? OnCharacterSelectionScreenOpen;

    public void RaiseStateChange(GameStates state) => OnStateChange?.Invoke(state);
    public void RaiseScoreChange(int runningTotal) => OnScoreChange?.Invoke(runningTotal);
    public void RaiseLevelStarting() => OnLevelStarting?.Invoke();
    public void RaiseGameStarted() => OnGameStarted?.Invoke();
    public void RaiseInitialTouch() => OnInitialTouch?.Invoke();
    public void RaiseOfflineEarningsPresent() => OnOfflineEarningsPresent?.Invoke();
    public void RaiseGameOver(bool isHighScore) => OnGameOver?.Invoke(isHighScore);
    public void RaiseLevelComplete(bool isHighScore) => OnLevelComplete?.Invoke(isHighScore);
    public void RaiseProgressChange(float progress) => OnProgressChange?.Invoke(progress);
    public void RaiseCurrencyUpdate(double balance) => OnCurrencyUpdate?.Invoke(balance);
    public void RaiseVisibleCurrencyUpdate(double amount, bool isInstant) => OnVisibleCurrencyUpdate?.Invoke(amount, isInstant);
    public void RaiseCurrencyUpdateZelkFlow(double amount, Transform? from) => OnCurrencyUpdateZelkFlow?.Invoke(amount, from);
    public void RaiseFinishAreaReached() => OnFinishAreaReached?.Invoke();
    public void RaiseCharacterInitialJump() => OnCharacterInitialJump?.Invoke();
    public void RaiseFinishPlatformReached() => OnFinishPlatformReached?.Invoke();
    public void RaiseNearDeathTouched() => OnNearDeathTouched?.Invoke();
    public void RaiseSecondChanceRevive() => OnSecondChanceRevive?.Invoke();
    public void RaiseSecondChanceDeath() => OnSecondChanceDeath?.Invoke();
    public void RaiseCharacterSelectionToggle(bool open) => OnCharacterSelectionToggle?.Invoke(open);
    public void RaiseCharacterStartRunning() => OnCharacterStartRunning?.Invoke();
    public void RaiseCharacterSelectionScreenOpen() => OnCharacterSelectionScreenOpen?.Invoke();
}
