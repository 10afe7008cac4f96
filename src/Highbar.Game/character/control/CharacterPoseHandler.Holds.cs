using System.Collections;
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Physics;

namespace ZelkGames;

/// <summary>
/// The physics-step routines of a catch and a launch as reusable steppers: a catch or a release
/// starts one, and overlapping ones each keep their own, so the swing allocates nothing for them.
/// </summary>
public sealed partial class CharacterPoseHandler
{
    private const int LaunchSteps = 20;
    private const int AttachSteps = 10;

    private readonly List<LaunchArc> launchArcs = new(2);
    private readonly List<AttachPull> attachPulls = new(2);

    // One of each made with the character, so an attempt's first catch and launch (and its pole finish) make none.
    public CharacterPoseHandler()
    {
        launchArcs.Add(new LaunchArc(this));
        attachPulls.Add(new AttachPull(this));
        poleHandOver = new PoleHandOver(this);
        poleSlide = new PoleSlide(this);
    }

    /// <summary>The body flies as one block on the launch arc for 20 physics steps, spinning with the launch speed.</summary>
    public IEnumerator VelocitySetRoutine(Vector3 velo) => Free(launchArcs, static h => new LaunchArc(h)).Arm(velo);

    /// <summary>After a catch, 10 physics steps swing the root and spine around the grip at 10 to 20 units a second.</summary>
    public IEnumerator AttachVelocityModifierRoutine(BarTargetHandler bar) => Free(attachPulls, static h => new AttachPull(h)).Arm(bar);

    private T Free<T>(List<T> steppers, Func<CharacterPoseHandler, T> make) where T : Stepper
    {
        for (int i = 0; i < steppers.Count; i++)
            if (steppers[i].IsFree) return steppers[i];
        var made = make(this);
        steppers.Add(made);
        return made;
    }

    /// <summary>One step now, then one after each physics step; free again once it has run out.</summary>
    private abstract class Stepper : IEnumerator
    {
        protected readonly CharacterPoseHandler h;
        private int step = -1;

        protected Stepper(CharacterPoseHandler handler) => h = handler;

        public bool IsFree => step < 0;

        public object? Current => WaitForPhysicsStep.Instance;

        protected abstract int Steps { get; }

        protected void Start() => step = 0;

        public bool MoveNext()
        {
            if (step < 0) return false;
            if (step > 0) AfterStep();
            if (step == Steps)
            {
                step = -1;
                Finished();
                return false;
            }
            Step();
            step++;
            return true;
        }

        public void Reset() => step = -1;

        protected abstract void Step();

        protected virtual void AfterStep() { }

        protected virtual void Finished() { }
    }

    private sealed class LaunchArc(CharacterPoseHandler handler) : Stepper(handler)
    {
        private Vector3 velo, spin;
        private bool armed;

        protected override int Steps => LaunchSteps;

        public LaunchArc Arm(Vector3 velocity)
        {
            velo = velocity;
            armed = true;
            Start();
            return this;
        }

        protected override void Step()
        {
            if (armed)
            {
                // Read when the routine starts, as the launch happens.
                float s = h.isRight ? -1f : 1f;
                spin = new Vector3(velo.Length() * s * 25f, 0f, 0f);
                armed = false;
            }
            h.SetBodyVelocity(velo);
            if (h.playerRoot != null) h.playerRoot.AngularVelocity = spin;
        }

        protected override void AfterStep() => velo += Physics.Gravity * Time.FixedDeltaTime;
    }

    private sealed class AttachPull(CharacterPoseHandler handler) : Stepper(handler)
    {
        private BarTargetHandler? bar;

        protected override int Steps => AttachSteps;

        public AttachPull Arm(BarTargetHandler grip)
        {
            bar = grip;
            Start();
            return this;
        }

        protected override void Step()
        {
            var dir = bar!.Transform.Position - h.SpinePosition;
            if (dir.LengthSquared() > 0f) dir = Vector3.Normalize(dir);
            var v = PlaneAngles.QuarterTurn(dir) * Math.Clamp(h.BodyVelocity.Length(), 10f, 20f);
            if (h.playerRoot != null) h.playerRoot.Velocity = v;
            if (h.playerSpine != null) h.playerSpine.Velocity = v;
        }

        protected override void Finished() => bar = null;
    }
}
