using System.Buffers;
using System.Numerics;
using Highbar.Engine.Core;

namespace Highbar.Engine.Rendering;

public enum ParticleSpace
{
    /// <summary>Particles move with the effect's object.</summary>
    Local,
    /// <summary>Particles stay where they were emitted when the object moves.</summary>
    World,
}

public enum ParticleRenderMode
{
    /// <summary>Camera-facing sprite quads.</summary>
    Billboard,
    /// <summary>A mesh per particle (cubes by default), lit with the material.</summary>
    Mesh,
}

public enum ParticleShapeKind
{
    Point,
    Sphere,
    Hemisphere,
    /// <summary>Opens along the object's +z from a disc of the radius.</summary>
    Cone,
    /// <summary>Flat: from a disc of the radius in the object's xy plane, outward in that plane, within <see cref="ParticleShape.Arc"/> of +y.</summary>
    Circle,
    /// <summary>Flat: from anywhere in a rectangle of <see cref="ParticleShape.Size"/> in the object's xy plane, within <see cref="ParticleShape.Arc"/> of +y.</summary>
    Rectangle,
}

public enum ParticleStopBehavior
{
    StopEmitting,
    StopEmittingAndClear,
}

/// <summary>Where particles start and which way they fly.</summary>
public sealed class ParticleShape
{
    public ParticleShapeKind Kind { get; set; } = ParticleShapeKind.Cone;
    public float Radius { get; set; } = 1f;
    /// <summary>Half-angle of a cone, degrees.</summary>
    public float Angle { get; set; } = 25f;
    /// <summary>Start on the surface of the sphere or the rim of the cone's or circle's disc rather than inside.</summary>
    public bool FromShell { get; set; }
    /// <summary>Spread of the flat shapes' directions, degrees, centred on the object's +y (360 all round).</summary>
    public float Arc { get; set; } = 360f;
    /// <summary>Width and height of a rectangle shape.</summary>
    public Vector2 Size { get; set; } = Vector2.One;
}

/// <summary>A number of particles at a time in the cycle, repeated <see cref="Cycles"/> times every <see cref="Interval"/>.</summary>
public readonly record struct ParticleBurst(float Time, int MinCount, int MaxCount, int Cycles = 1, float Interval = 0.01f)
{
    public ParticleBurst(float time, int count) : this(time, count, count) { }
}

/// <summary>One live particle. Positions are in the object's space or the world's, by <see cref="ParticleSystem.Space"/>.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color StartColor;
    public Vector3 RotationAxis;
    public float Angle;
    public float AngularSpeed;
    public float Drag;

    public readonly float NormalizedAge => Lifetime > 0 ? Math.Clamp(Age / Lifetime, 0, 1) : 1;
}

/// <summary>
/// A particle effect: bursts and a steady rate, start ranges, colour and size over the
/// particle's life, gravity, a sphere or cone shape, local or world space, drawn as
/// billboards or meshes. Particles live in one array sized on play to the most the emission
/// can keep alive at once (never past <see cref="MaxParticles"/>), so steady play allocates
/// nothing and a small effect does not hold room for a thousand; it grows only for what goes
/// past that (more bursts or rate set while playing, <see cref="Emit"/>). Play, Stop and Clear
/// reach child effects unless told otherwise.
/// </summary>
public sealed class ParticleSystem : Component
{
    public const float Gravity = 9.81f;

    private static uint seedCounter = 0x9E3779B9u;
    private static readonly List<ParticleSystem> scratch = new();

    // Rented, and given back when the effect goes: effects are made again with every scene, and
    // each would otherwise allocate its store at its first play and again as it grows. The array
    // may be longer than the capacity.
    private Particle[] particles = Array.Empty<Particle>();
    private int capacity;
    private int[] burstCyclesDone = Array.Empty<int>(); // rented too; counts for the first burstSlots bursts
    private int burstSlots;
    private int count;
    private float cycleTime;
    private float emitDebt;
    private bool playing;
    private bool emitting;
    private uint rng = NextSeed();
    internal bool listed; // in the particle simulation's list of effects stepped each frame

    // ---- main ---------------------------------------------------------------------------

    /// <summary>Length of one emission cycle, seconds.</summary>
    public float Duration { get; set; } = 1f;
    public bool Looping { get; set; }
    /// <summary>Start playing whenever the object becomes active.</summary>
    public bool PlayOnEnable { get; set; } = true;
    public int MaxParticles { get; set; } = 1000;
    /// <summary>Step with real time instead of game time (effects on a paused or slowed world).</summary>
    public bool UseUnscaledTime { get; set; }

    public FloatRange StartLifetime { get; set; } = 1f;
    public FloatRange StartSpeed { get; set; } = 5f;
    public FloatRange StartSize { get; set; } = 0.2f;
    public ColorRange StartColor { get; set; } = Color.White;
    /// <summary>When set and not empty, each particle starts in one of these colours, picked at random, instead of <see cref="StartColor"/>.</summary>
    public Color[]? StartColorPalette { get; set; }
    /// <summary>Spin speed range, degrees per second (about a random axis for meshes, the view axis for billboards).</summary>
    public FloatRange StartSpin { get; set; } = 0f;
    /// <summary>Multiple of standard gravity pulling down the world's −y.</summary>
    public float GravityModifier { get; set; }
    /// <summary>Fraction of speed lost per second; a range gives each particle its own, so a cloud of them spreads as it falls.</summary>
    public FloatRange Drag { get; set; }
    public ParticleSpace Space { get; set; } = ParticleSpace.Local;

    // ---- emission and shape -------------------------------------------------------------

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;
    public List<ParticleBurst> Bursts { get; } = new();
    public ParticleShape Shape { get; } = new();

    // ---- over lifetime ------------------------------------------------------------------

    /// <summary>Multiplies the start colour by age (0..1); null keeps it.</summary>
    public ColorGradient? ColorOverLifetime { get; set; }
    /// <summary>Multiplies the start size by age (0..1); null keeps it.</summary>
    public FloatCurve? SizeOverLifetime { get; set; }

    // ---- drawing ------------------------------------------------------------------------

    public ParticleRenderMode RenderMode { get; set; } = ParticleRenderMode.Billboard;
    /// <summary>The mesh of mesh particles (null draws quads).</summary>
    public Mesh? Mesh { get; set; }
    /// <summary>The image of billboard particles (null draws the material's texture or plain squares).</summary>
    public Sprite? Sprite { get; set; }
    /// <summary>Null uses the engine's default lit (mesh) or sprite (billboard) material.</summary>
    public Material? Material { get; set; }
    /// <summary>Drawn by the scene's cameras; off when something else draws the particles (an interface renderer).</summary>
    public bool DrawnInScene { get; set; } = true;

    // ---- state --------------------------------------------------------------------------

    public bool IsPlaying => playing;
    public bool IsEmitting => emitting;
    public int ParticleCount => count;
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);
    /// <summary>Seconds into the current emission cycle.</summary>
    public float CycleTime => cycleTime;

    /// <summary>Reseeds the random start values, for repeatable effects.</summary>
    public void SetSeed(uint seed) => rng = seed == 0 ? 1u : seed;

    /// <summary>Playing or with particles still alive (here, or in a child when asked).</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (playing || count > 0) return true;
        return withChildren && AnyChildAlive();
    }

    // Apart, so that asking only about this effect does not make the closure.
    private bool AnyChildAlive()
    {
        bool alive = false;
        ForChildren(c => alive |= c.playing || c.count > 0);
        return alive;
    }

    public void Play(bool withChildren = true)
    {
        PlaySelf();
        if (withChildren) ForChildren(static c => c.PlaySelf());
    }

    public void Stop(bool withChildren = true, ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        StopSelf(behavior);
        if (withChildren)
        {
            if (behavior == ParticleStopBehavior.StopEmitting) ForChildren(static c => c.StopSelf(ParticleStopBehavior.StopEmitting));
            else ForChildren(static c => c.StopSelf(ParticleStopBehavior.StopEmittingAndClear));
        }
    }

    /// <summary>Removes every live particle; playing goes on.</summary>
    public void Clear(bool withChildren = true)
    {
        count = 0;
        if (withChildren) ForChildren(static c => c.count = 0);
    }

    /// <summary>Emits particles now, playing or not (up to the capacity).</summary>
    public void Emit(int particleCount)
    {
        Wake();
        EnsureCapacity();
        var world = Space == ParticleSpace.World ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        var rotation = Space == ParticleSpace.World ? Transform.Rotation : Quaternion.Identity;
        for (int i = 0; i < particleCount && HasRoom(); i++) Spawn(world, rotation);
    }

    /// <summary>Advances the effect by a time step; the particle simulation calls this with the frame time.</summary>
    public void Simulate(float dt)
    {
        if (!(dt > 0) || !float.IsFinite(dt)) return;
        if (emitting) Emission(dt);
        Age(dt);
    }

    private void PlaySelf()
    {
        Wake();
        EnsureCapacity();
        if (playing && emitting) return;
        playing = true;
        emitting = true;
        cycleTime = 0;
        emitDebt = 0;
        Array.Clear(burstCyclesDone);
    }

    private void StopSelf(ParticleStopBehavior behavior)
    {
        playing = false;
        emitting = false;
        if (behavior == ParticleStopBehavior.StopEmittingAndClear) count = 0;
    }

    private void ForChildren(Action<ParticleSystem> action)
    {
        if (Transform.ChildCount == 0) return;
        scratch.Clear();
        SceneObject.GetComponentsInChildren(scratch, includeInactive: true);
        for (int i = 0; i < scratch.Count; i++)
            if (!ReferenceEquals(scratch[i], this)) action(scratch[i]);
        scratch.Clear();
    }

    private void EnsureCapacity()
    {
        int cap = Math.Max(1, MaxParticles);
        if (capacity > cap) Resize(cap);
        else if (capacity < cap)
        {
            int alive = (int)Math.Min(cap, MostAlive());
            if (capacity < alive) Resize(alive);
        }
        if (burstSlots != Bursts.Count)
        {
            burstSlots = Bursts.Count;
            if (burstCyclesDone.Length < burstSlots)
            {
                GiveBack(burstCyclesDone);
                burstCyclesDone = ArrayPool<int>.Shared.Rent(burstSlots);
            }
            Array.Clear(burstCyclesDone);
        }
    }

    /// <summary>
    /// Makes room now for that many live particles (never past <see cref="MaxParticles"/>): an
    /// effect played again while its last particles still fly needs more than one play's worth,
    /// and would otherwise grow during play.
    /// </summary>
    public void Reserve(int particles)
    {
        int size = Math.Min(Math.Max(1, MaxParticles), particles);
        if (size > capacity) Resize(size);
    }

    /// <summary>The most particles the rate and bursts can have alive at once.</summary>
    private long MostAlive()
    {
        float life = MathF.Max(0f, MathF.Max(StartLifetime.Min, StartLifetime.Max));
        double fromRate = Math.Ceiling(Math.Max(0f, RateOverTime) * (double)life) + 1;
        long perCycle = 0;
        foreach (var b in Bursts) perCycle += (long)Math.Max(0, Math.Max(b.MinCount, b.MaxCount)) * Math.Max(1, b.Cycles);
        // A looping effect's bursts of earlier cycles may still be alive.
        long cycles = Looping ? (long)Math.Ceiling(life / MathF.Max(1e-3f, Duration)) + 1 : 1;
        return (long)Math.Min(int.MaxValue, Math.Max(4, fromRate + perCycle * cycles));
    }

    // Room for one more: grows (doubling, up to the limit) when the array is full.
    private bool HasRoom()
    {
        if (count < capacity) return true;
        int cap = Math.Max(1, MaxParticles);
        if (capacity >= cap) return false;
        Resize((int)Math.Min(cap, Math.Max(4L, capacity * 2L)));
        return true;
    }

    private void Resize(int size)
    {
        capacity = size;
        count = Math.Min(count, size);
        if (particles.Length >= size) return;
        var next = ArrayPool<Particle>.Shared.Rent(size);
        Array.Copy(particles, next, count);
        GiveBack(particles);
        particles = next;
    }

    private void Emission(float dt)
    {
        EnsureCapacity();
        float duration = MathF.Max(1e-3f, Duration);
        var world = Space == ParticleSpace.World ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        var rotation = Space == ParticleSpace.World ? Transform.Rotation : Quaternion.Identity;
        float remaining = dt;
        while (remaining > 0 && emitting)
        {
            float step = MathF.Min(remaining, duration - cycleTime);
            float end = cycleTime + step;
            for (int b = 0; b < Bursts.Count; b++)
            {
                var burst = Bursts[b];
                int cycles = Math.Max(1, burst.Cycles);
                while (burstCyclesDone[b] < cycles)
                {
                    float at = burst.Time + burstCyclesDone[b] * MathF.Max(0, burst.Interval);
                    // A burst at the very end of the cycle still fires before it wraps.
                    if (at > end && !(end >= duration && at <= duration)) break;
                    burstCyclesDone[b]++;
                    int n = burst.MinCount == burst.MaxCount ? burst.MinCount : burst.MinCount + (int)(NextFloat() * (burst.MaxCount - burst.MinCount + 1));
                    for (int k = 0; k < n && HasRoom(); k++) Spawn(world, rotation);
                }
            }
            emitDebt += RateOverTime * step;
            while (emitDebt >= 1f)
            {
                emitDebt -= 1f;
                if (HasRoom()) Spawn(world, rotation);
            }
            cycleTime = end;
            remaining -= step;
            if (cycleTime >= duration - 1e-6f)
            {
                if (Looping)
                {
                    cycleTime = 0;
                    Array.Clear(burstCyclesDone);
                }
                else
                {
                    emitting = false;
                    playing = false;
                }
            }
        }
    }

    private void Age(float dt)
    {
        if (count == 0) return;
        var gravity = new Vector3(0, -Gravity * GravityModifier, 0);
        if (Space == ParticleSpace.Local && GravityModifier != 0)
            gravity = Vector3.Transform(gravity, Quaternion.Inverse(Transform.Rotation));
        for (int i = 0; i < count;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap the last live particle in; order does not matter.
                particles[i] = particles[--count];
                continue;
            }
            float keep = p.Drag > 0 ? MathF.Max(0, 1 - p.Drag * dt) : 1;
            p.Velocity = (p.Velocity + gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            p.Angle += p.AngularSpeed * dt;
            i++;
        }
    }

    private void Spawn(in Matrix4x4 world, Quaternion rotation)
    {
        ShapeSample(out var position, out var direction);
        ref var p = ref particles[count++];
        p.Position = Vector3.Transform(position, world);
        p.Velocity = Vector3.Transform(direction, rotation) * StartSpeed.Lerp(NextFloat());
        p.Age = 0;
        p.Lifetime = MathF.Max(1e-3f, StartLifetime.Lerp(NextFloat()));
        p.StartSize = StartSize.Lerp(NextFloat());
        var palette = StartColorPalette;
        p.StartColor = palette is { Length: > 0 } ? palette[Math.Min(palette.Length - 1, (int)(NextFloat() * palette.Length))] : StartColor.Lerp(NextFloat());
        p.RotationAxis = RandomDirection();
        p.Angle = NextFloat() * MathF.Tau;
        p.AngularSpeed = StartSpin.Lerp(NextFloat()) * (MathF.PI / 180f);
        // A fixed drag draws nothing, so effects without a range keep their random sequence.
        var drag = Drag;
        p.Drag = drag.Min == drag.Max ? drag.Min : drag.Lerp(NextFloat());
    }

    private void ShapeSample(out Vector3 position, out Vector3 direction)
    {
        var shape = Shape;
        switch (shape.Kind)
        {
            case ParticleShapeKind.Sphere:
            case ParticleShapeKind.Hemisphere:
            {
                var d = RandomDirection();
                if (shape.Kind == ParticleShapeKind.Hemisphere && d.Z < 0) d.Z = -d.Z;
                float r = shape.FromShell ? shape.Radius : shape.Radius * MathF.Cbrt(NextFloat());
                position = d * r;
                direction = d;
                break;
            }
            case ParticleShapeKind.Cone:
            {
                float a = NextFloat() * MathF.Tau;
                float u = shape.FromShell ? 1f : MathF.Sqrt(NextFloat());
                var radial = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
                position = radial * (shape.Radius * u);
                float tilt = Math.Clamp(shape.Angle, 0, 90) * (MathF.PI / 180f) * (shape.Radius > 1e-6f ? u : MathF.Sqrt(NextFloat()));
                direction = Vector3.UnitZ * MathF.Cos(tilt) + radial * MathF.Sin(tilt);
                break;
            }
            case ParticleShapeKind.Circle:
            {
                direction = FlatDirection(shape.Arc);
                float u = shape.FromShell ? 1f : MathF.Sqrt(NextFloat());
                position = direction * (shape.Radius * u);
                break;
            }
            case ParticleShapeKind.Rectangle:
                position = new Vector3((NextFloat() - 0.5f) * shape.Size.X, (NextFloat() - 0.5f) * shape.Size.Y, 0);
                direction = FlatDirection(shape.Arc);
                break;
            default:
                position = Vector3.Zero;
                direction = RandomDirection();
                break;
        }
    }

    /// <summary>A direction in the xy plane within an arc (degrees) centred on +y.</summary>
    private Vector3 FlatDirection(float arc)
    {
        float a = MathF.PI / 2 + (NextFloat() - 0.5f) * Math.Clamp(arc, 0, 360) * (MathF.PI / 180f);
        return new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
    }

    /// <summary>Adds this effect's particles to a batch as instances (world matrices and colours).</summary>
    internal void AppendInstances(DrawBatch batch, in Matrix4x4 cameraRotation)
    {
        bool local = Space == ParticleSpace.Local;
        var toWorld = local ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        bool billboard = RenderMode == ParticleRenderMode.Billboard || Mesh is null;
        for (int i = 0; i < count; i++)
        {
            ref readonly var p = ref particles[i];
            float t = p.NormalizedAge;
            float size = p.StartSize * (SizeOverLifetime?.Evaluate(t) ?? 1f);
            var color = ColorOverLifetime is null ? p.StartColor : p.StartColor * ColorOverLifetime.Evaluate(t);
            Matrix4x4 m;
            if (billboard)
            {
                var pos = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
                m = Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationZ(p.Angle) * cameraRotation * Matrix4x4.CreateTranslation(pos);
            }
            else
            {
                m = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromAxisAngle(p.RotationAxis, p.Angle) * Matrix4x4.CreateTranslation(p.Position);
                if (local) m *= toWorld;
            }
            batch.Add(m, color);
        }
    }

    protected override void OnEnable()
    {
        RenderSystem.Get().ParticleSystems.Add(this);
        if (PlayOnEnable) PlaySelf();
        else if (playing || count > 0) Wake(); // played while disabled
    }

    protected override void OnDisable()
    {
        RenderSystem.Get().ParticleSystems.Remove(this);
        StopSelf(ParticleStopBehavior.StopEmittingAndClear);
    }

    protected override void OnDestroy()
    {
        GiveBack(particles);
        GiveBack(burstCyclesDone);
        particles = Array.Empty<Particle>();
        burstCyclesDone = Array.Empty<int>();
        capacity = count = burstSlots = 0;
    }

    private static void GiveBack<T>(T[] store)
    {
        if (store.Length > 0) ArrayPool<T>.Shared.Return(store);
    }

    // Stepped by the particle simulation while it has something to do, not by a per-frame call.
    private void Wake()
    {
        if (!listed) ParticleSimulation.Current.Wake(this);
    }

    // ---- random -------------------------------------------------------------------------

    private static uint NextSeed()
    {
        seedCounter = seedCounter * 747796405u + 2891336453u;
        return seedCounter | 1u;
    }

    private float NextFloat()
    {
        // xorshift32: cheap, allocation-free, good enough for particles.
        uint x = rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        rng = x;
        return (x >> 8) * (1f / 16777216f);
    }

    private Vector3 RandomDirection()
    {
        float z = NextFloat() * 2 - 1;
        float a = NextFloat() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0, 1 - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
}
