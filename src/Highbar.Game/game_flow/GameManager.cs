using System.Collections;
using Highbar.Engine.Core;
using Highbar.Engine.Diagnostics;
using Highbar.Engine.Tweening;
using ZelkGames.Framework.Analytics;
using ZelkGames.Framework;

namespace ZelkGames;

/// <summary>
/// Runs one attempt at a level, from the main screen to its end: owns the game state, the
/// level's score and gems, decides what happens at game over, completion and near death, and
/// replaces the game scene for the next attempt. Lives in the game scene, so every field starts
/// afresh each attempt; what outlives a level is in <see cref="UserDataManager"/>.
/// </summary>
public sealed class GameManager : MonoSingleton<GameManager>
{
    public const string GameSceneName = "GameScene";
    public const string GameFinishedLine = "Game Finished";
    public const float GameOverScreenGap = 0.5f;
    public const float LevelCompletedScoreDelay = 0.1f;
    public const float LevelCompletedScreenDelay = 1.5f;
    public const float SecondChanceStepBlendTime = 0.5f;

#pragma warning disable IDE1006 // scene references and state keep the game's names
    /// <summary>The panel switcher of the game scene.</summary>
    public UIHandler? uiHandler;
    /// <summary>The in-game HUD, told of every flip and catch.</summary>
    public InGameUIHandler? inGameUIHandler;
    /// <summary>The player character.</summary>
    public CharacterPoseHandler? character;
    /// <summary>Chooses the level scene; its current level's repeat counter counts the wins.</summary>
    public LevelHandler? LevelHandler;

    private bool isInitialTouch = true;
    private bool forwarding; // the character's flips and catches reach the screen once the level has started
    private bool isNearDeathPending;
    private GameStates currentState = GameStates.LoadingLevel;
    private int score;
    private int levelAtStart;
    private bool isReloading;
#pragma warning restore IDE1006

    // Made once so subscribing and unsubscribing allocate nothing and match each other.
    private readonly Action forwardFlip;
    private readonly Action forwardAttach;
    private CharacterPoseHandler? subscribedCharacter;

    public GameManager()
    {
        forwardFlip = ForwardFlip;
        forwardAttach = ForwardAttach;
    }

    public CharacterPoseHandler? Character => character;

    /// <summary>
    /// The character's current height, for the near-death slow motion; the character sets it
    /// when it joins the scene. Without it the slow motion leaves the speed alone.
    /// </summary>
    public Func<float>? CharacterHeight { get; set; }

    /// <summary>The total shown on the end screens.</summary>
    public int FinalScore { get; private set; }

    /// <summary>Gems picked up in this level.</summary>
    public int CollectedZelkAmount { get; set; }

    public bool IsNearDeathPending => isNearDeathPending;

    public GameStates CurrentState
    {
        get => currentState;
        set
        {
            currentState = value;
            EventDelegateManager.Instance?.RaiseStateChange(value);
        }
    }

    /// <summary>Points earned in this level; setting it announces the running total.</summary>
    public int Score
    {
        get => score;
        set
        {
            score = value;
            AnnounceScore();
        }
    }

    public bool IsTutorialLevel => UserDataManager.Instance is { CurrentLevel: 0 };

    /// <summary>What the player sees: the points of the streak so far plus those of this level.</summary>
    public int RunningTotal => (UserDataManager.Instance is { } data ? (int)MathF.Round(data.LastScore) : 0) + score;

    // Every (LevelsPerBonus + 1)-th level is a bonus level; fixed for this game scene, like the
    // level it was built for, even after completion has advanced the stored level.
    private bool IsBonusLevel => LevelSegmentManager.Instance?.IsBonusLevel ?? LevelSegment.For(levelAtStart, SettingsManager.Settings.LevelsPerBonus).IsBonusLevel;

    // ---- lifecycle ----------------------------------------------------------------------

    protected override void OnCreate()
    {
        if (UserDataManager.Instance is { IsLevelOverride: true } data) data.CurrentLevel = data.LevelOverride - 1;
    }

    protected override void OnStart()
    {
        CollectedZelkAmount = 0;
        ReviewManager.ReviewPopupWaitCount = SettingsManager.Settings.PlayCountToShowReview;
        ReviewManager.ReviewPopupFirstAppearanceWaitCount = SettingsManager.Settings.PlayCountToShowReviewForTheFirstTime;
        levelAtStart = UserDataManager.Instance?.CurrentLevel ?? 0;
        SpeedRule.RestoreDefaults();
        Score = 0;
        // Now rather than at the level's start, where joining the character's other listeners makes garbage in play.
        SubscribeToCharacter();
        // The character's camera point is held here over the finish: its room is made now, not then.
        Transform.EnsureChildCapacity(1);
    }

    // ---- operations ---------------------------------------------------------------------

    /// <summary>The play button: the in-game screen replaces the main screen.</summary>
    public void LevelStarted()
    {
        EventsHandler.Instance?.SendLevelStartEvent();
        EventDelegateManager.Instance?.RaiseLevelStarting();
        uiHandler?.Transition(UIHandlerType.Main, UIHandlerType.InGame, 0f);
        CurrentState = GameStates.LevelStarting;
        if (UserDataManager.Instance is { } data) data.LastPlayedLevel = data.CurrentLevel;
        forwarding = true;
        SubscribeToCharacter();
    }

    private void SubscribeToCharacter()
    {
        if (subscribedCharacter != null || character == null) return;
        subscribedCharacter = character;
        character.OnFlip += forwardFlip;
        character.OnAttachToBar += forwardAttach;
    }

    private void ForwardFlip()
    {
        if (forwarding) inGameUIHandler?.OnPlayerFlipped();
    }

    private void ForwardAttach()
    {
        if (forwarding) inGameUIHandler?.OnPlayerAttached();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (subscribedCharacter is null) return;
        subscribedCharacter.OnFlip -= forwardFlip;
        subscribedCharacter.OnAttachToBar -= forwardAttach;
        subscribedCharacter = null;
    }

    /// <summary>The character's opening jump has ended: the player is in control.</summary>
    public void GameStarted()
    {
        EventDelegateManager.Instance?.RaiseGameStarted();
        CurrentState = GameStates.Gameplay;
    }

    /// <summary>The first touch of the level, once.</summary>
    public void ScreenTouchedOnGameplay()
    {
        if (!isInitialTouch) return;
        isInitialTouch = false;
        EventDelegateManager.Instance?.RaiseInitialTouch();
    }

    /// <summary>The character died: the streak ends and the game-over screen follows.</summary>
    public void GameOver()
    {
        ReviewManager.CheckAndShowReviewNag(SettingsManager.Settings.ITunesURL, false);
        EventsHandler.Instance?.SendLevelFailEvent();
        CurrentState = GameStates.GameOver;
        int total = RunningTotal;
        bool isHighScore = false;
        if (UserDataManager.Instance is { } data)
        {
            isHighScore = data.AddNewScore(total);
            data.LastScore = 0;
        }
        FinalScore = total;
        EventDelegateManager.Instance?.RaiseGameOver(isHighScore);
        ZelkHapticManager.Haptic(HapticTypes.Failure);
        uiHandler?.Transition(UIHandlerType.InGame, UIHandlerType.GameOver, GameOverScreenGap);
    }

    /// <summary>The finish was reached: the stored level advances at once; a second call does nothing.</summary>
    public void LevelCompleted()
    {
        if (currentState == GameStates.LevelCompleted) return;
        EventsHandler.Instance?.SendLevelCompleteEvent();
        if (LevelHandler?.CurrentLevel is { } level) level.RepeatCount += 1;
        if (UserDataManager.Instance is { } data) data.CurrentLevel += 1;
        CurrentState = GameStates.LevelCompleted;
        StartRoutine(LevelCompletedRoutine());
    }

    private IEnumerator LevelCompletedRoutine()
    {
        yield return new WaitForSeconds(LevelCompletedScoreDelay);
        int total = RunningTotal;
        bool isHighScore = false;
        // The streak continues: the next level counts on from this total.
        if (UserDataManager.Instance is { } data)
        {
            isHighScore = data.AddNewScore(total);
            data.LastScore = total;
        }
        FinalScore = total;
        EventDelegateManager.Instance?.RaiseLevelComplete(isHighScore);
        yield return new WaitForSecondsRealtime(LevelCompletedScreenDelay);
        ReviewManager.CheckAndShowReviewNag(SettingsManager.Settings.ITunesURL, true);
        uiHandler?.Transition(UIHandlerType.InGame, IsBonusLevel ? UIHandlerType.LevelCompleted : UIHandlerType.StageCompleted, 0f);
    }

    /// <summary>Retry: a fresh game scene for the same level.</summary>
    public void ReloadLevel() => StartSceneReload(GameSceneName);

    /// <summary>The next level: the same reload, since completion already advanced the level.</summary>
    public void NextLevel() => StartSceneReload(GameSceneName);

    // One reload per scene: a second press during the fade would otherwise build two game scenes.
    private void StartSceneReload(string sceneName)
    {
        if (isReloading) return;
        isReloading = true;
        ZelkFramework.ShowInterstitial(null); // shown only when its display rules allow
        StartRoutine(ReloadScene(sceneName));
    }

    private IEnumerator ReloadScene(string sceneName)
    {
        float t = uiHandler != null ? uiHandler.TransitionTo(UIHandlerType.Loading, 0f) : 0f;
        yield return new WaitForSecondsRealtime(t);
        ObjectPooler.CallAllPooledObjects(true);
        ObjectPooler.KeepCopiesForNextPool(SceneObject.Scene);
        ReplaceGameScene(sceneName);
    }

    // The old scene goes first and the new one is built right after it, at the end of the next
    // frame, so the new scene's components find only the new managers and hub.
    private void ReplaceGameScene(string sceneName)
    {
        if (LoadingManager.Instance is { } loader)
        {
            loader.ClearLevel();
            loader.LoadScene(sceneName);
            return;
        }
        var scenes = EngineRuntime.Current.Scenes;
        var current = SceneObject.Scene;
        if (!current.IsPersistent) scenes.UnloadAsync(current);
        scenes.LoadAsync(sceneName, LoadSceneMode.Additive);
    }

    public void PlayerReachedFinishPole()
    {
        Log.Debug(GameFinishedLine);
        CurrentState = GameStates.FinishPoleReached;
        ForwardAttach();
    }

    /// <summary>The state stays: the character calls <see cref="LevelCompleted"/> next.</summary>
    public void PlayerReachedFinishPlatform()
    {
        Log.Debug(GameFinishedLine);
        ForwardAttach();
        EventDelegateManager.Instance?.RaiseFinishPlatformReached();
    }

    /// <summary>The first fall into the near-death zone: the world slows to a stop and the second chance is offered.</summary>
    public void PlayerTouchedNearDeath()
    {
        EventDelegateManager.Instance?.RaiseNearDeathTouched();
        uiHandler?.Transition(UIHandlerType.InGame, UIHandlerType.SecondChance, 0f);
        RunRoutine(NearDeathSlowMotion());
    }

    private IEnumerator NearDeathSlowMotion()
    {
        isNearDeathPending = true;
        float baseStep = SettingsManager.DefaultFixedTimestep;
        float sensor = SettingsManager.Settings.HeightOfDeathSensor;
        while (isNearDeathPending)
        {
            if (CharacterHeight is { } height)
            {
                float scale = NearDeathTimeScale(height(), sensor);
                Time.TimeScale = scale;
                Time.FixedDeltaTime = baseStep * scale;
            }
            yield return null;
        }
    }

    /// <summary>Normal speed at the sensor's height, easing out to a standstill at 0.8.</summary>
    public static float NearDeathTimeScale(float height, float sensorHeight)
    {
        float span = GameSettings.NearDeathStopHeight - sensorHeight;
        float t = MathF.Abs(span) < 1e-6f
            ? (height <= GameSettings.NearDeathStopHeight ? 1f : 0f)
            : Math.Clamp((height - sensorHeight) / span, 0f, 1f);
        return 1f - Easing.OutQuart(t);
    }

    /// <summary>The second-chance offer ended, taken or not.</summary>
    public void OnSecondChanceEnded(bool willRevive)
    {
        StartRoutine(SecondChanceEnd());
        if (!willRevive) EventDelegateManager.Instance?.RaiseSecondChanceDeath();
        else EventDelegateManager.Instance?.RaiseSecondChanceRevive();
    }

    private IEnumerator SecondChanceEnd()
    {
        isNearDeathPending = false;
        float t = uiHandler != null ? uiHandler.Transition(UIHandlerType.SecondChance, UIHandlerType.InGame, 0f) : 0f;
        yield return new WaitForSecondsRealtime(t);
        float startStep = Time.FixedDeltaTime;
        float target = SettingsManager.DefaultFixedTimestep;
        float elapsed = 0f;
        while (elapsed < SecondChanceStepBlendTime)
        {
            float a = Easing.InOutSine(elapsed / SecondChanceStepBlendTime);
            Time.TimeScale = 1f;
            Time.FixedDeltaTime = startStep + (target - startStep) * a;
            yield return null;
            elapsed += Time.UnscaledDeltaTime;
        }
        Time.TimeScale = 1f;
        Time.FixedDeltaTime = target;
    }

    public void MainMenuToCharacterSelection()
    {
        uiHandler?.Transition(UIHandlerType.Main, UIHandlerType.CharacterSelection, 0f);
        EventDelegateManager.Instance?.RaiseCharacterSelectionToggle(true);
    }

    public void CharacterSelectionToMainMenu()
    {
        uiHandler?.Transition(UIHandlerType.CharacterSelection, UIHandlerType.Main, 0f);
        EventDelegateManager.Instance?.RaiseCharacterSelectionToggle(false);
    }

    private void AnnounceScore() => EventDelegateManager.Instance?.RaiseScoreChange(RunningTotal);
}
