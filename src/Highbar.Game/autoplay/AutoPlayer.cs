using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Input;
using Highbar.Engine.Physics;

namespace ZelkGames;

/// <summary>
/// The built-in player. It plays through the touch input only, as a person would: hold to pump
/// the swing, let go in the forward window, tuck in flight and hold again near the next bar. It
/// reads only what is on screen (the gymnast's pose and place, the bars, the screens and their
/// buttons) and moves the game on by tapping the buttons a person would (<see cref="ButtonTapper"/>).
/// </summary>
public sealed class AutoPlayer : EngineSystem
{
    private readonly ScriptedInputSource finger;
    private readonly AutoPlaySettings settings;
    private readonly Random random;
    private readonly List<BarTargetHandler> grips = new(128);
    private readonly List<AimableTarget> spots = new(128);
    private readonly RunRecorder? recorder;
    private readonly ButtonTapper buttons;

    private CharacterPoseHandler? character;
    private UIHandler? ui;
    private int lookForScreens;
    private bool pressed;
    private SwingReading reading;
    private Vector3 lastBody, lastMiddle, middleVelocity;
    private float lastAngle;
    private bool hadHold;
    private float releasedAt = -10f;
    private float jitter;
    private int gripRefresh;
    // Where each grip was last frame and how it moves: a bobbing bar is aimed at where it will be.
    private Vector3[] gripLast = new Vector3[128], gripVelocity = new Vector3[128];

    public AutoPlayer(ScriptedInputSource finger, AutoPlaySettings settings, int seed, RunRecorder? recorder = null)
    {
        this.finger = finger;
        this.settings = settings;
        this.recorder = recorder;
        random = new Random(seed);
        buttons = new ButtonTapper(finger, settings);
    }

    /// <summary>Finished attempts after which the player stops asking for more; none plays on.</summary>
    public int? MaxAttempts { get; init; }

    public bool Finished => MaxAttempts is { } max && recorder is { } r && r.Attempts.Count >= max;

    public SwingReading Reading => reading;

    /// <summary>Buttons tapped so far.</summary>
    public int Taps => buttons.Taps;

    public override int Order => 1000;

    /// <summary>Decides after the frame's updates; the touch takes effect when the next frame reads input.</summary>
    protected override void OnAfterUpdate()
    {
        FindScreens();
        if (!EngineObject.IsAlive(character)) NewCharacter(Component.FindFirst<CharacterPoseHandler>());
        float now = Time.RealTime;
        if (Finished)
        {
            Lift();
            return;
        }
        // A screen over the play (the menu, an offer, a result, the loading cover) gets the finger.
        if (ScreenOverPlay())
        {
            // A finger lifted now is seen lifting next frame; a tap in the same frame would hide that.
            if (!Lift()) buttons.Step(ui, now);
            return;
        }
        buttons.Forget();
        if (character != null) Play();
    }

    // The game scene's screens come and go with the scene; with none (a bare level) nothing is in the way.
    private void FindScreens()
    {
        if (EngineObject.IsAlive(ui) || --lookForScreens > 0) return;
        ui = Component.FindFirst<UIHandler>();
        lookForScreens = 30;
    }

    private bool ScreenOverPlay()
    {
        if (Framework.PopupManager.Instance is { } popups && popups.HasActivePopup()) return true;
        if (!EngineObject.IsAlive(ui)) return false;
        for (int i = 0; i < CoveringScreens.Length; i++)
            if (ui![CoveringScreens[i]] is { } panel && panel.SceneObject.ActiveInHierarchy) return true;
        return false;
    }

    private static readonly UIHandlerType[] CoveringScreens =
    [
        UIHandlerType.Main, UIHandlerType.Loading, UIHandlerType.SecondChance, UIHandlerType.GameOver,
        UIHandlerType.StageCompleted, UIHandlerType.LevelCompleted, UIHandlerType.CharacterSelection,
    ];

    private void NewCharacter(CharacterPoseHandler? found)
    {
        character = found;
        hadHold = false;
        grips.Clear();
        gripRefresh = 0;
        Lift();
    }

    private void Play()
    {
        if (--gripRefresh <= 0)
        {
            grips.Clear();
            Component.FindAll(grips);
            spots.Clear();
            Component.FindAll(spots);
            gripRefresh = 30;
            if (gripLast.Length < grips.Count)
            {
                gripLast = new Vector3[grips.Count * 2];
                gripVelocity = new Vector3[grips.Count * 2];
            }
            for (int i = 0; i < grips.Count; i++)
            {
                gripLast[i] = grips[i] != null ? grips[i].Transform.Position : default;
                gripVelocity[i] = default;
            }
        }
        else TrackGrips();
        Read();
        if (reading.Holding) Hang();
        else Fly();
    }

    /// <summary>The gymnast as seen: the pelvis, the left hand, and the grip under the hands if any.</summary>
    private void Read()
    {
        var body = character!.playerRoot != null ? character.playerRoot.Transform.Position : character.Transform.Position;
        var hands = character.barHolder?.leftHand is { } hand ? hand.Transform.Position : body;
        float dt = Time.DeltaTime;
        reading.Body = body;
        reading.Hands = hands;
        reading.Chest = character.playerSpine != null ? character.playerSpine.Position : body;
        // The body flies off as a whole: its middle, between hips and chest, moves slower on the
        // swing than the hips do, and its path is the one the flight follows.
        var middle = (body + reading.Chest) * 0.5f;
        if (dt > 0f) middleVelocity = (middle - lastMiddle) / dt;
        lastMiddle = middle;
        reading.Speed = dt > 0f ? Vector3.Distance(body, lastBody) / dt : 0f;
        lastBody = body;

        bool holding = false;
        float best = settings.HoldDistance * settings.HoldDistance;
        for (int i = 0; i < grips.Count; i++)
        {
            var g = grips[i];
            if (g == null || g.LeftJointPos is not { } joint) continue;
            var j = joint.Position;
            float dz = j.Z - hands.Z, dy = j.Y - hands.Y;
            float d = dz * dz + dy * dy;
            if (d < best)
            {
                best = d;
                holding = true;
                reading.Grip = g.Transform.Position;
            }
        }
        if (holding)
        {
            float angle = PlaneAngles.Of(body - reading.Grip);
            reading.AngularSpeed = hadHold && dt > 0f ? PlaneAngles.Wrap180(angle - lastAngle) / dt : 0f;
            if (!hadHold)
            {
                reading.HangSeconds = 0f;
                jitter = ((float)random.NextDouble() * 2f - 1f) * settings.ReleaseJitter;
            }
            else reading.HangSeconds += dt;
            reading.Angle = angle;
            lastAngle = angle;
        }
        reading.Holding = holding;
        hadHold = holding;
    }

    private void Hang()
    {
        var r = reading;
        // Just let go, the hands are still at the grip: a press now would be a reach in flight.
        if (Time.GameTime - releasedAt < settings.TuckSeconds)
        {
            Lift();
            return;
        }
        if (pressed && r.HangSeconds >= settings.MinHangSeconds && WantsRelease(r))
        {
            Lift();
            releasedAt = Time.GameTime;
            return;
        }
        Touch();
    }

    /// <summary>
    /// Lets go when the arc the body would fly from here passes close to the next bar ahead, as a
    /// practised player judges it: swinging forward below the bar, or, when the swing has gone
    /// over the top and turns backward, as it comes over the front. With no bar ahead, or after
    /// hanging too long, in the usual window.
    /// </summary>
    private bool WantsRelease(in SwingReading r)
    {
        bool forward = r.AngularSpeed > 0f;
        bool arcWindow = forward
            ? r.Angle > settings.ArcFromAngle && r.Angle < settings.ArcToAngle
            : r.Angle > OverTopFromAngle && r.Angle < OverTopToAngle;
        if (!arcWindow) return false;
        if (!forward) return r.HangSeconds >= 3f * settings.MaxHangSeconds; // only to break out of a loop that never turns
        bool inWindow = forward
            ? r.Angle > settings.ReleaseFromAngle + jitter && r.Angle < settings.ReleaseToAngle + jitter
            : r.HangSeconds >= settings.MaxHangSeconds;
        if (NextGripAhead(r.Grip.Z, out bool landing, out var moving) is not { } target)
            return inWindow && (r.Speed >= settings.ReleaseSpeed || r.HangSeconds >= settings.MaxHangSeconds);
        if (r.HangSeconds >= settings.MaxHangSeconds && inWindow) return true;
        // A platform is landed on, not caught: throw forward in the usual window so the body comes
        // down on it. A steep lob would drop back onto the bar just left.
        if (landing) return inWindow && LandingMiss(lastMiddle, middleVelocity, target) < settings.LandingTolerance;
        // A lob that meets the bar only late is a throw straight up: it comes down on the bar just left.
        return PredictedMiss(lastMiddle, middleVelocity, target, moving, out float when) < settings.ArcTolerance + jitter * 0.05f
            && when <= settings.MaxFlightSeconds;
    }

    // Coming over the top of the bar toward the front, the body flies forward and a little down.
    private const float OverTopFromAngle = 40f, OverTopToAngle = 110f;

    private void TrackGrips()
    {
        float dt = Time.DeltaTime;
        if (!(dt > 0f)) return;
        for (int i = 0; i < grips.Count; i++)
        {
            if (grips[i] == null) continue;
            var p = grips[i].Transform.Position;
            gripVelocity[i] = (p - gripLast[i]) / dt;
            gripLast[i] = p;
        }
    }

    private Vector3? NextGripAhead(float heldZ, out bool landing, out Vector3 moving)
    {
        landing = false;
        moving = default;
        Vector3? best = null;
        for (int i = 0; i < grips.Count; i++)
        {
            var g = grips[i];
            if (g == null) continue;
            var p = g.Transform.Position;
            if (p.Z <= heldZ + 1f) continue;
            if (best is not { } b || p.Z < b.Z)
            {
                best = p;
                moving = gripVelocity[i];
            }
        }
        // The landing spots of the finish, once no bar is left ahead.
        for (int i = 0; best is null && i < spots.Count; i++)
        {
            var s = spots[i];
            if (s == null || s is BarBase || s.aimTarget == null) continue;
            var p = s.aimTarget.Position;
            if (p.Z > heldZ + 1f)
            {
                best = p;
                landing = true;
            }
        }
        return best;
    }

    /// <summary>How far along the play plane from <paramref name="target"/> a thrown body comes down through its height.</summary>
    private static float LandingMiss(Vector3 from, Vector3 velocity, Vector3 target)
    {
        float g = Physics.Gravity.Y;
        if (!(g < 0f)) return float.PositiveInfinity;
        // from.Y + v t + g t²/2 = target.Y, the later (falling) root.
        float dy = from.Y - target.Y;
        float disc = velocity.Y * velocity.Y - 2f * g * dy;
        if (disc < 0f) return float.PositiveInfinity;
        float t = (-velocity.Y - MathF.Sqrt(disc)) / g;
        return t > 0f ? MathF.Abs(from.Z + velocity.Z * t - target.Z) : float.PositiveInfinity;
    }

    /// <summary>Closest approach in the play plane of a thrown body to <paramref name="target"/>, moving on as it moves now.</summary>
    private static float PredictedMiss(Vector3 from, Vector3 velocity, Vector3 target, Vector3 targetVelocity, out float when)
    {
        float g = Physics.Gravity.Y, best = float.PositiveInfinity;
        when = 0f;
        for (float t = 0f; t < 2.5f; t += 0.02f)
        {
            float z = from.Z + velocity.Z * t, y = from.Y + velocity.Y * t + 0.5f * g * t * t;
            float tz = target.Z + targetVelocity.Z * t, ty = target.Y + targetVelocity.Y * t;
            float d = (z - tz) * (z - tz) + (y - ty) * (y - ty);
            if (d < best)
            {
                best = d;
                when = t;
            }
            if (z > tz + 2f) break;
        }
        return MathF.Sqrt(best);
    }

    private void Fly()
    {
        if (Time.GameTime - releasedAt < settings.TuckSeconds)
        {
            Lift();
            return;
        }
        float reach = settings.ReachDistance * settings.ReachDistance;
        float tuckCatch = settings.TuckCatchDistance * settings.TuckCatchDistance;
        var hands = reading.Hands;
        var chest = reading.Chest;
        bool near = false, chestFirst = false;
        for (int i = 0; i < grips.Count; i++)
        {
            var g = grips[i];
            if (g == null) continue;
            var p = g.Transform.Position;
            if (p.Z < reading.Body.Z - 0.5f) continue; // behind: never reach back
            float toHands = PlaneDistanceSquared(p, hands), toChest = PlaneDistanceSquared(p, chest);
            // Tucked, the catch volume is large and sits at the chest; stretched it is small and at the hands.
            if (toChest < tuckCatch && toChest <= toHands) chestFirst = true;
            else if (toHands < reach) near = true;
        }
        if (near && !chestFirst) Touch();
        else Lift();
    }

    private static float PlaneDistanceSquared(Vector3 a, Vector3 b)
    {
        float dz = a.Z - b.Z, dy = a.Y - b.Y;
        return dz * dz + dy * dy;
    }

    private void Touch()
    {
        if (pressed) return;
        pressed = true;
        finger.Press(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f));
    }

    /// <summary>Lifts the finger; false when it was already up.</summary>
    private bool Lift()
    {
        if (!pressed) return false;
        pressed = false;
        finger.Release();
        return true;
    }
}



