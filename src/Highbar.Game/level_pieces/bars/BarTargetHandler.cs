using System.Collections;
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Physics;

namespace ZelkGames;

/// <summary>
/// The grip of a bar, which the character's hands are jointed to while it hangs. Free (colliders
/// on, joints free), held (colliders off, joints limited and connected to the hands) or cooling
/// (released, colliders still off for 0.25 s of game time, so the bar cannot be caught again at once).
/// </summary>
public class BarTargetHandler : ZGBehaviour
{
    /// <summary>How long a released grip keeps its colliders off, in seconds of game time.</summary>
    public const float CoolingSeconds = 0.25f;

#pragma warning disable IDE1006 // scene fields keep the game's names
    /// <summary>The joints that hold the left and right hand; their limits are set in the template.</summary>
    public ConfigurableJoint? leftJoint, rightJoint;
    /// <summary>The solid bar collider.</summary>
    public Collider? bar;
    /// <summary>The grip sensor (layer "AttachSensor"); the box collider on this object when not set.</summary>
    public Collider? sensor;
    /// <summary>The displayed contents, switched by <see cref="BarActivateTrigger"/>.</summary>
    public SceneObject? content;
#pragma warning restore IDE1006

    /// <summary>Where the themed grip look is placed.</summary>
    public Transform? VisualRoot;

    private Transform? pivotPoint;
    private readonly WaitForSeconds coolingWait = new(CoolingSeconds);
    // Each release runs a cooling wait; a catch or the grip going inactive calls the running one
    // off by moving the ticket on. The waits are reused, so a release allocates nothing.
    private readonly List<KeptWait> coolingWaits = new(2);
    private readonly Action<int> coolingEnds;
    private int coolingTicket;

    public BarTargetHandler() => coolingEnds = CoolingEnded;

    /// <summary>The instantiated grip look, set by the owning bar.</summary>
    public BarVisualHandler? VisualObject { get; set; }

    /// <summary>The centre the hanging body swings around: this grip unless a bar replaces it.</summary>
    public Transform PivotPoint
    {
        get => pivotPoint ?? Transform;
        set => pivotPoint = value;
    }

    public event Action<BarTargetHandler>? OnPlayerAttach;
    public event Action<BarTargetHandler>? OnPlayerDetach;

    /// <summary>Index of this grip within its moving bar; 0 otherwise.</summary>
    public int BarIndex { get; set; }

    /// <summary>The moving bar that owns this grip, if any.</summary>
    public IMovingBar? AttachedMovingBar { get; set; }

    public Transform? LeftJointPos => leftJoint != null ? leftJoint.Transform : null;
    public Transform? RightJointPos => rightJoint != null ? rightJoint.Transform : null;

    /// <summary>True while hands are jointed to this grip.</summary>
    public bool IsHeld { get; private set; }

    /// <summary>True between a release and the end of the cooling wait.</summary>
    public bool IsCooling { get; private set; }

    protected override void OnCreate()
    {
        coolingWaits.Add(new KeptWait(coolingEnds));
        pivotPoint ??= Transform;
        sensor ??= GetComponent<BoxCollider>();
        // A catch parents the camera's follow point here; the room is made with the bar, not at the catch.
        Transform.EnsureChildCapacity(Transform.ChildCount + 1);
    }

    /// <summary>Joins the hands to the grip and switches its colliders off. Returns the grip.</summary>
    public BarTargetHandler Attach(Rigidbody? leftHand, Rigidbody? rightHand)
    {
        OnPlayerAttach?.Invoke(this);
        // A grip caught again while cooling must not have its colliders switched back on under the hands.
        CallOffCooling();
        Hold(leftJoint, leftHand);
        Hold(rightJoint, rightHand);
        SetColliders(false);
        VisualObject?.SetSkinnedBar(true);
        IsHeld = true;
        return this;
    }

    /// <summary>Lets the hands go; the colliders come back after the cooling wait.</summary>
    public void Detach()
    {
        OnPlayerDetach?.Invoke(this);
        Release(leftJoint);
        Release(rightJoint);
        IsHeld = false;
        CallOffCooling();
        if (SceneObject.ActiveInHierarchy)
        {
            IsCooling = true;
            RunRoutine(FreeCoolingWait().Arm(coolingWait, coolingTicket));
        }
        VisualObject?.SetSkinnedBar(false);
    }

    public void BecameVisible()
    {
        if (content != null) content.SetActive(true);
    }

    public void BecameInvisible()
    {
        if (content != null) content.SetActive(false);
    }

    /// <summary>The grip's own motion: zero unless a moving bar carries it; its forward (z) part is never carried.</summary>
    public Vector3 GetVelocity()
    {
        if (AttachedMovingBar is null) return Vector3.Zero;
        var v = AttachedMovingBar.GetBarVelocity(BarIndex);
        return new Vector3(v.X, v.Y, 0f);
    }

    /// <summary>Bends the grip's look by <paramref name="angle"/> degrees at full intensity.</summary>
    public void UpdateBarAngle(float angle) => VisualObject?.SetAngle(angle, 1f);

    // Going inactive stops the grip's routines: a wait that was running is over, its colliders stay off.
    protected override void OnDisable()
    {
        if (SceneObject.ActiveInHierarchy) return;
        CallOffCooling();
        for (int i = 0; i < coolingWaits.Count; i++) coolingWaits[i].Reset();
    }

    private void CallOffCooling()
    {
        coolingTicket++;
        IsCooling = false;
    }

    private void CoolingEnded(int forTicket)
    {
        if (forTicket != coolingTicket) return;
        IsCooling = false;
        if (sensor != null) sensor.Enabled = true;
        if (bar != null) bar.Enabled = true;
    }

    private KeptWait FreeCoolingWait()
    {
        for (int i = 0; i < coolingWaits.Count; i++)
            if (coolingWaits[i].IsFree) return coolingWaits[i];
        var made = new KeptWait(coolingEnds);
        coolingWaits.Add(made);
        return made;
    }

    private void SetColliders(bool on)
    {
        if (bar != null) bar.Enabled = on;
        if (sensor != null) sensor.Enabled = on;
    }

    private static void Hold(ConfigurableJoint? joint, Rigidbody? hand)
    {
        if (joint == null) return;
        joint.ConnectedBody = hand;
        joint.SetLinearMotion(ConfigurableJointMotion.Limited);
    }

    private static void Release(ConfigurableJoint? joint)
    {
        if (joint == null) return;
        joint.ConnectedBody = null;
        joint.SetLinearMotion(ConfigurableJointMotion.Free);
    }
}
