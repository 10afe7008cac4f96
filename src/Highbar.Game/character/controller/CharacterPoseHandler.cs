using System.Collections;
using System.Numerics;
using Highbar.Engine.Animation;
using Highbar.Engine.Core;
using Highbar.Engine.Physics;
using Highbar.Engine.Ragdoll;
using ZelkGames.Framework;

namespace ZelkGames;

/// <summary>
/// The player character: an active ragdoll whose muscles follow an animated pose, and a catch
/// volume at the hands that grips bars. Holding the screen while hanging shapes the swing,
/// letting go launches the body, holding in flight reaches for the next bar. This part holds the
/// data, the start-up, the frame update, progress, time scale, death and the ragdoll modes; the
/// controls, catching, flips and scripted sequences are in the other parts of the class.
/// </summary>
public sealed partial class CharacterPoseHandler : ZGBehaviour, IFinishRunner
{
    public const int OverlapSlots = 100;

#pragma warning disable IDE1006 // scene fields and state keep the game's names
    // ---- scene references ----
    public CharacterBarHolder? barHolder;
    public Rigidbody? playerRoot;
    public Rigidbody? playerSpine;
    public Puppet? playerPuppet;
    public Transform? playerObjectRoot;
    public Transform? playerAnimRoot;
    public Transform? cameraFollowPoint;
    public Animator? characterAnimator;

    // ---- tuning ----
    public float blendAngleOffset = 20f;
    public float smoothDampSpeedContract = 0.2f;
    public float smoothDampSpeedStretch = 0.2f;
    public float flyingStretchMusclePower = 20f;
    public float flyingContractMusclePower = 100f;
    public float holdingStretchMusclePower = 20f;
    public float holdingContractMusclePower = 100f;
    public float minimumHoldingSpeed = 5f;
    public float maximumHoldingSpeed = 20f;
    public float maximumReverseHoldingSpeed = 15f;
    public int directionChangeThreshold = 10;

    // ---- run-time state ----
    public float blendT;
    public float mainBlendT;
    public float inputBlendSpeed;
    public float mainBlendSpeed;
    public readonly List<Rigidbody> playerRigidbodies = new(32);
    public Vector3 centerOfMass;
    public Vector3 prevCenterOfMass;
    public bool isRight = true;
    public float muscleWeightMultiplier = 1f;
    public float currentAngle;
    public float previousAngle = -90f;
    public HangingStates currentHangingState;
    public float lastAttachedTime;
    public bool isLevelLoaded;
    public bool isCharacterJumpSequenceFinished;
    public bool isCharacterDead;
    public Vector3? currentReachTarget;
    public BarTargetHandler? currentReachBar;
    public int directionChangeCounter;
    public BarTargetHandler? lastHeldBar;

    // Tutorial state; the tutorial's routines hook in here.
    public bool isTutorialInputDisable;
    public bool isMagnetTutorialGiven;
    public bool isMagnetTutorialFinished;

    /// <summary>Reused by every nearby-object query; results beyond its slots are not seen.</summary>
    public readonly Collider[] overlapResults = new Collider[OverlapSlots];
#pragma warning restore IDE1006

    public Vector3 BodyVelocity { get; set; }
    public float CurrentProgress { get; set; }
    public bool IsTutorialFirstAttach { get; set; } = true;

    public event Action? OnFlip;
    public event Action? OnAttachToBar;

    public bool IsTutorialLevel => GameManager.Instance is { IsTutorialLevel: true };
    public Vector3 CurrentCharacterPosition => cameraFollowPoint != null ? cameraFollowPoint.Position : Transform.Position;
    public bool IsAttached => barHolder != null && barHolder.IsAttached;

    private static GameStates State => GameManager.Instance is { } gm ? gm.CurrentState : GameStates.LoadingLevel;
    private static float NowMs => Time.GameTime * 1000f;
    private bool InputEnabled => !isTutorialInputDisable;

    private EventDelegateManager? subscribedEvents;
    private Func<float>? heightReading;

    // ---- start-up ---------------------------------------------------------------------------

    protected override void OnStart() => StartRoutine(StartSequence());

    private IEnumerator StartSequence()
    {
        CollectBodies();
        HandleFlyingControls();
        if (barHolder != null)
        {
            barHolder.OnAttach += BarHolderOnAttach;
            barHolder.OnDetach += BarHolderOnDetach;
        }
        subscribedEvents = EventDelegateManager.Instance;
        if (subscribedEvents != null)
        {
            subscribedEvents.OnLevelComplete += OnLevelCompleted;
            // The game manager ends a second-chance offer through these two events.
            subscribedEvents.OnSecondChanceDeath += OnPlayerDeath;
            subscribedEvents.OnSecondChanceRevive += OnPlayerRevive;
        }
        if (GameManager.Instance is { } gm && playerRoot != null)
        {
            heightReading ??= RootHeight;
            gm.CharacterHeight = heightReading;
        }

        while (LevelManager.Instance is not { IsInitialized: true }) yield return null;

        isLevelLoaded = true;
        CalculateProgress();
        if (LevelManager.Instance.CharacterStartPoint is { } start && playerObjectRoot != null)
            playerObjectRoot.SetPositionAndRotation(start.Position, start.Rotation);
        yield return null;

        CalculateCenterOfMassAndVelocity();
        if (cameraFollowPoint != null) cameraFollowPoint.Position = centerOfMass;
        if (subscribedEvents != null) subscribedEvents.OnFinishAreaReached += OnFinishAreaReached;

        yield return CharacterJumpSequence();
    }

    private float RootHeight() => playerRoot != null ? playerRoot.Position.Y : 0f;

    /// <summary>The root first, then every body under it, the root included again, as the weighted means expect.</summary>
    private void CollectBodies()
    {
        playerRigidbodies.Clear();
        if (playerRoot == null) return;
        playerRigidbodies.Add(playerRoot);
        playerRoot.SceneObject.GetComponentsInChildren(playerRigidbodies);
        foreach (var rb in playerRigidbodies) rb.MaxAngularVelocity = float.PositiveInfinity;
    }

    protected override void OnDestroy()
    {
        if (barHolder != null)
        {
            barHolder.OnAttach -= BarHolderOnAttach;
            barHolder.OnDetach -= BarHolderOnDetach;
        }
        if (subscribedEvents != null)
        {
            subscribedEvents.OnLevelComplete -= OnLevelCompleted;
            subscribedEvents.OnSecondChanceDeath -= OnPlayerDeath;
            subscribedEvents.OnSecondChanceRevive -= OnPlayerRevive;
            subscribedEvents.OnFinishAreaReached -= OnFinishAreaReached;
        }
        if (GameManager.Instance is { } gm && ReferenceEquals(gm.CharacterHeight, heightReading)) gm.CharacterHeight = null;
    }

    // ---- frame update -----------------------------------------------------------------------

    protected override void OnUpdate()
    {
        if (!isLevelLoaded) return;
        CalculateProgress();
        if (!isCharacterJumpSequenceFinished || State != GameStates.Gameplay)
        {
            // The volume rides with the hands even while the controls are idle, so the opening
            // jump and the fall after a revival can meet a bar.
            if (barHolder != null) barHolder.UpdateState(blendT);
            return;
        }

        CalculateCenterOfMassAndVelocity();
        if (IsAttached)
        {
            HangingControls();
            HandleMinimumHoldingVelocity();
        }
        else
        {
            HandleFlyingControls();
            if (cameraFollowPoint != null) cameraFollowPoint.Position = centerOfMass;
        }
        HandleMainBlend();
        if (barHolder != null) barHolder.UpdateState(blendT);
        AdjustArmMuscles();
    }

    public void CalculateProgress()
    {
        var level = LevelManager.Instance;
        float progress = 0f;
        if (level != null && level.CharacterStartPoint is { } start && cameraFollowPoint != null)
        {
            float width = level.GetLevelWidth();
            float z = cameraFollowPoint.Position.Z - start.Position.Z;
            // A level without length has no progress to show, rather than a division by zero.
            progress = width > 0f ? Math.Clamp(z / width, 0f, 1f) : 0f;
        }
        if (State == GameStates.LevelCompleted) progress = 1f;
        CurrentProgress = progress;
        EventDelegateManager.Instance?.RaiseProgressChange(CurrentProgress);
    }

    public void UpdateTimeScale(float scale)
    {
        Time.TimeScale = scale;
        float slow = IsTutorialLevel && IsTutorialFirstAttach ? 0.5f : 1f;
        Time.FixedDeltaTime = SettingsManager.DefaultFixedTimestep * scale * slow;
    }

    // ---- death and ragdoll ------------------------------------------------------------------

    public void OnPlayerDeath()
    {
        if (isCharacterDead || State == GameStates.LevelCompleted) return;
        isCharacterDead = true;
        if (cameraFollowPoint != null) cameraFollowPoint.SetParent(null, true);
        SetRagdollMode();
        GameManager.Instance?.GameOver();
    }

    public void SetRagdollMode()
    {
        if (playerPuppet == null) return;
        playerPuppet.MuscleWeight = 0f;
        playerPuppet.MuscleDamper = 0.1f;
    }

    public void ResetRagdollMode()
    {
        if (playerPuppet == null) return;
        playerPuppet.MuscleWeight = 0.3f;
        playerPuppet.MuscleDamper = 0f;
    }

    public void SetCameraY(float cameraY)
    {
        if (cameraFollowPoint == null) return;
        var p = cameraFollowPoint.Position;
        cameraFollowPoint.Position = new Vector3(p.X, cameraY + 1f, p.Z);
    }

    private static bool IsRetractable =>
        ZelkFramework.RemoteConfig.IsRetractable || UserDataManager.Instance is { IsVideoMode: true };

    private void Haptic(HapticTypes type) => ZelkHapticManager.Haptic(type);
}
