/*
 * Checks how particle effects emit, move, age, draw and reuse memory. Effect builds a quiet,
 * seeded system, and each test then adds the emission it needs. Time advances in one of two ways:
 * Frame runs the engine's own loop at sixty steps a second, while Simulate steps one effect by a
 * chosen time and Emit adds particles with no step at all. Results are read from the effect's
 * particles, from the last gathered render frame, or from the awake count of the shared
 * ParticleSimulation. Memory tests finish set-up and warm-up before taking a baseline of this
 * thread's allocated bytes.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Rendering;

namespace Highbar.Engine.Tests.Rendering;

public class ParticleSystemTests : EngineTest
{
    /// <summary>
    /// With the rate at zero, particles come only from what a test adds, so counts can be exact.
    /// The fixed seed makes random shapes and ranges repeat from run to run; a test that compares
    /// two effects must set the seed again itself.
    /// </summary>
    private static ParticleSystem Effect(string name = "Effect", Transform? parent = null, bool playOnEnable = false)
    {
        var ps = new SceneObject(name, parent).AddComponent<ParticleSystem>();
        ps.PlayOnEnable = playOnEnable;
        ps.RateOverTime = 0;
        ps.StartLifetime = 1f;
        ps.SetSeed(1234);
        return ps;
    }

    [Fact]
    public void A_burst_emits_its_count_once_and_its_particles_die_at_their_lifetime()
    {
        var ps = Effect();
        ps.Bursts.Add(new ParticleBurst(0, 25));
        // Lifetimes between 0.5 and 1 s are 30 to 60 frames. The checks fall at frames 1, 21 and
        // 66, so the count must go from 25 straight to 0 without testing the moments in between,
        // where it depends on the random lives.
        ps.StartLifetime = new FloatRange(0.5f, 1f);
        ps.Play();
        Frame();
        Assert.Equal(25, ps.ParticleCount);
        Frame(20);
        Assert.Equal(25, ps.ParticleCount); // none has reached the shortest lifetime yet
        Frame(45); // past the longest lifetime
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive());
    }

    [Fact]
    public void Continuous_emission_follows_the_rate_and_a_one_shot_stops_after_its_duration()
    {
        var ps = Effect();
        ps.RateOverTime = 50;
        ps.Duration = 1;
        // Five seconds outlasts the whole test, so no death hides an emission: the count equals
        // the number emitted. That is 30 frames × 50 / 60 = 25 at the first check, and 50 once the
        // one-second duration has passed, with one either way for rounding at the frame edges.
        ps.StartLifetime = 5;
        ps.Play();
        Frame(30);
        Assert.InRange(ps.ParticleCount, 24, 26);
        Frame(40);
        Assert.InRange(ps.ParticleCount, 49, 51);
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsAlive(), "emission has stopped but particles remain");
    }

    [Fact]
    public void Looping_repeats_bursts_every_cycle()
    {
        var ps = Effect();
        ps.Looping = true;
        ps.Duration = 0.5f;
        ps.StartLifetime = 10;
        ps.Bursts.Add(new ParticleBurst(0.25f, 4));
        ps.Play();
        // Just over one second covers two cycles of 0.5 s, giving 2 × 4 = 8. The third burst is
        // not due until 1.25 s, and the ten-second lifetime keeps both earlier ones in the count.
        Frame(61); // cycles at 0.25, 0.75 s
        Assert.Equal(8, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
    }

    [Fact]
    public void Particles_never_exceed_the_capacity_and_simulating_allocates_nothing()
    {
        var ps = Effect();
        ps.MaxParticles = 100;
        ps.Looping = true;
        // This asks for about 166 particles a frame against room for 100, so the first frame
        // already hits the cap. The 0.3 s lifetime makes particles die and be replaced throughout
        // the measured run, which covers both paths and not just a full, idle store.
        ps.RateOverTime = 10_000;
        ps.StartLifetime = 0.3f;
        ps.ColorOverLifetime = ColorGradient.FadeOut(Color.White);
        ps.Play();
        Frame(10);
        Assert.Equal(100, ps.ParticleCount);
        // Warmed first: a path first taken late in the run (and its type's first use) is not steady play.
        for (int i = 0; i < 500; i++) ps.Simulate(1 / 60f);
        // The counter covers the current thread only, so tests running on other threads cannot
        // disturb it. Both readings must enclose nothing but the simulation, as a single
        // allocation there fails the test.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 500; i++) ps.Simulate(1 / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(100, ps.ParticleCount);
    }

    [Fact]
    public void Play_stop_and_clear_reach_child_effects_unless_told_not_to()
    {
        var parent = Effect("Parent");
        parent.Bursts.Add(new ParticleBurst(0, 3));
        var child = Effect("Child", parent.Transform);
        child.Bursts.Add(new ParticleBurst(0, 5));
        var grandchild = Effect("Grandchild", child.Transform);
        // Different counts at each level show which effect was reached, and the grandchild proves
        // that the calls go down the whole tree and not just one level.
        grandchild.Bursts.Add(new ParticleBurst(0, 7));

        parent.Play();
        Frame();
        Assert.Equal((3, 5, 7), (parent.ParticleCount, child.ParticleCount, grandchild.ParticleCount));

        parent.Clear(withChildren: false);
        Assert.Equal((0, 5, 7), (parent.ParticleCount, child.ParticleCount, grandchild.ParticleCount));
        parent.Clear();
        Assert.Equal(0, grandchild.ParticleCount);

        // Stopped before any frame has run, the bursts due at time zero must not fire in the frame
        // that follows; zero counts straight after Stop would not show that.
        parent.Play();
        parent.Stop(withChildren: true, ParticleStopBehavior.StopEmittingAndClear);
        Frame();
        Assert.Equal((0, 0, 0), (parent.ParticleCount, child.ParticleCount, grandchild.ParticleCount));
        Assert.False(child.IsPlaying);
    }

    [Fact]
    public void Playing_again_restarts_the_cycle_and_its_bursts()
    {
        var ps = Effect();
        ps.Duration = 1;
        ps.StartLifetime = 10;
        ps.Bursts.Add(new ParticleBurst(0, 10));
        ps.Play();
        // Seventy frames pass the one-second duration, so the effect is no longer playing although
        // its ten-second particles are still alive. Playing again must keep those 10 and fire the
        // burst once more, which makes 20.
        Frame(70);
        Assert.False(ps.IsPlaying);
        ps.Play();
        Frame();
        Assert.Equal(20, ps.ParticleCount);
    }

    [Fact]
    public void World_space_particles_stay_behind_when_the_emitter_moves_and_local_ones_follow()
    {
        var world = Effect("World");
        world.Space = ParticleSpace.World;
        var local = Effect("Local");
        foreach (var ps in new[] { world, local })
        {
            // No speed and a point shape leave the emitter as the only source of position, so the
            // exact comparisons below hold. The position is set before Play so that the burst is
            // born at (1, 2, 3).
            ps.StartSpeed = 0;
            ps.Shape.Kind = ParticleShapeKind.Point;
            ps.Bursts.Add(new ParticleBurst(0, 1));
            ps.Transform.Position = new Vector3(1, 2, 3);
            ps.Play();
        }
        Frame();
        world.Transform.Position = new Vector3(10, 0, 0);
        local.Transform.Position = new Vector3(10, 0, 0);
        // The stored position is in the effect's own space: a world particle holds (1, 2, 3)
        // itself, while a local one holds its offset from the emitter, which is zero wherever the
        // emitter goes.
        Assert.Equal(new Vector3(1, 2, 3), world.Particles[0].Position);
        Assert.Equal(Vector3.Zero, local.Particles[0].Position);

        // Gathering needs a renderer that draws frames and a camera, so both are put in place
        // before the next frame. The drawn positions are in world space for both effects, so the
        // local particle must appear at its moved emitter, (10, 0, 0).
        var recorder = new RecordingRenderer();
        RenderSystem.Get().Renderer = recorder;
        new SceneObject("Cam").AddComponent<Camera>().Transform.Position = new Vector3(0, 0, -20);
        Frame();
        var positions = RenderSystem.Get().LastFrame.Transparent.SelectMany(b => b.Instances.ToArray()).Select(i => i.World.Translation).ToList();
        Assert.Contains(new Vector3(1, 2, 3), positions);
        Assert.Contains(new Vector3(10, 0, 0), positions);
    }

    [Fact]
    public void Gravity_bends_the_path_down()
    {
        var ps = Effect();
        ps.GravityModifier = 1;
        ps.StartSpeed = 0;
        ps.Shape.Kind = ParticleShapeKind.Point;
        ps.Bursts.Add(new ParticleBurst(0, 1));
        ps.Play();
        // The tiny first step only brings the particle to life. Reading v0 after it leaves exactly
        // 50 × 0.01 = 0.5 s of gravity to compare, whatever the birth step added. The fall over
        // that time is about ½ × 9.8 × 0.25 = 1.2, hence the limit of -1.
        ps.Simulate(0.001f);
        float v0 = ps.Particles[0].Velocity.Y;
        for (int i = 0; i < 50; i++) ps.Simulate(0.01f);
        Assert.Equal(v0 - ParticleSystem.Gravity * 0.5f, ps.Particles[0].Velocity.Y, 3);
        Assert.True(ps.Particles[0].Position.Y < -1);
    }

    [Theory]
    [InlineData(ParticleShapeKind.Sphere, false)]
    [InlineData(ParticleShapeKind.Sphere, true)]
    [InlineData(ParticleShapeKind.Hemisphere, false)]
    [InlineData(ParticleShapeKind.Cone, false)]
    [InlineData(ParticleShapeKind.Cone, true)]
    public void Shapes_place_and_aim_particles_where_they_say(ParticleShapeKind kind, bool shell)
    {
        var ps = Effect();
        ps.MaxParticles = 500;
        ps.Shape.Kind = kind;
        ps.Shape.Radius = 2;
        ps.Shape.Angle = 20;
        ps.Shape.FromShell = shell;
        ps.StartSpeed = 1;
        // Emit without a later step leaves the particles as they were born, so position and
        // velocity still show what the shape chose. The capacity is set to the same 500 so that
        // none is turned away.
        ps.Emit(500);
        foreach (var p in ps.Particles)
        {
            // A cone starts from a disc in the XY plane and throws along +Z, so its radius is
            // measured in that plane; the round shapes are measured from the centre in three
            // dimensions.
            float r = kind == ParticleShapeKind.Cone ? new Vector2(p.Position.X, p.Position.Y).Length() : p.Position.Length();
            if (shell) Assert.Equal(2, r, 3);
            else Assert.True(r <= 2.0001f);
            var dir = Vector3.Normalize(p.Velocity);
            switch (kind)
            {
                case ParticleShapeKind.Cone:
                    Assert.Equal(0, p.Position.Z, 5);
                    // The shape's angle is counted from the axis to the side, so 20 allows 20
                    // degrees each way. The clamp keeps a dot product that rounds just past 1 from
                    // turning Acos into NaN.
                    Assert.True(MathF.Acos(Math.Clamp(dir.Z, -1, 1)) <= 20.01f * MathF.PI / 180f, "outside the cone");
                    break;
                case ParticleShapeKind.Hemisphere:
                    Assert.True(dir.Z >= 0);
                    break;
                default:
                    Assert.True(Vector3.Dot(dir, Vector3.Normalize(p.Position)) > 0.999f, "sphere particles fly outward");
                    break;
            }
        }
    }

    [Theory]
    [InlineData(ParticleShapeKind.Circle, 360f, false)]
    [InlineData(ParticleShapeKind.Circle, 90f, true)]
    [InlineData(ParticleShapeKind.Rectangle, 360f, false)]
    [InlineData(ParticleShapeKind.Rectangle, 40f, false)]
    public void Flat_shapes_stay_in_the_plane_and_throw_within_their_arc_of_up(ParticleShapeKind kind, float arc, bool shell)
    {
        var ps = Effect();
        ps.MaxParticles = 400;
        ps.Shape.Kind = kind;
        ps.Shape.Radius = 2;
        ps.Shape.Size = new Vector2(6, 1);
        ps.Shape.Arc = arc;
        ps.Shape.FromShell = shell;
        ps.StartSpeed = 1;
        ps.Emit(400);
        float leftmost = 0, rightmost = 0;
        foreach (var p in ps.Particles)
        {
            Assert.Equal(0, p.Position.Z, 5);
            Assert.Equal(0, p.Velocity.Z, 5);
            var dir = Vector3.Normalize(p.Velocity);
            // The arc is centred on +Y and split evenly, so an arc of 90 allows 45 degrees to
            // either side of up, and 360 allows every direction.
            float offUp = MathF.Acos(Math.Clamp(dir.Y, -1, 1)) * 180f / MathF.PI;
            Assert.True(offUp <= arc / 2 + 0.01f, $"{offUp:0.0} degrees off up, outside the arc");
            leftmost = MathF.Min(leftmost, dir.X);
            rightmost = MathF.Max(rightmost, dir.X);
            if (kind == ParticleShapeKind.Circle)
            {
                float r = p.Position.Length();
                if (shell) Assert.Equal(2, r, 3);
                else Assert.True(r <= 2.0001f);
                // Very close to the centre the outward direction is mostly rounding error, or a
                // division by zero, so those particles are left out.
                if (r > 1e-4f) Assert.True(Vector3.Dot(dir, p.Position / r) > 0.999f, "a circle throws outward");
            }
            else
            {
                // Size is the full width and height, so 6 by 1 reaches 3 and 0.5 from the centre.
                Assert.InRange(p.Position.X, -3f, 3f);
                Assert.InRange(p.Position.Y, -0.5f, 0.5f);
            }
        }
        // The arc is filled to both sides, not thrown one way.
        float edge = MathF.Sin(MathF.Min(arc, 180f) / 2 * MathF.PI / 180f) * 0.8f;
        // The sideways part of a direction is largest at 90 degrees from up, which is why the arc
        // is capped at 180 before the sine; uncapped, 360 would give an edge of zero and prove
        // little. An arc of 40 gives sin 20° × 0.8, about 0.27, and the 0.8 leaves room for random
        // draws that miss the very edge.
        Assert.True(leftmost < -edge && rightmost > edge);
    }

    [Fact]
    public void A_palette_gives_each_particle_one_of_its_colours_and_a_drag_range_spreads_a_falling_cloud()
    {
        var ps = Effect();
        ps.MaxParticles = 300;
        var palette = new[] { Color.Red, Color.Green, Color.Blue };
        ps.StartColorPalette = palette;
        ps.StartSpeed = 0;
        ps.StartLifetime = 10;
        ps.GravityModifier = 1;
        ps.Drag = new FloatRange(1, 4);
        ps.Emit(300);
        var seen = new HashSet<Color>();
        foreach (var p in ps.Particles)
        {
            Assert.Contains(p.StartColor, palette);
            seen.Add(p.StartColor);
            Assert.InRange(p.Drag, 1f, 4f);
        }
        Assert.Equal(3, seen.Count);
        // Five seconds is long enough for even the lowest drag of 1 to come within about one
        // percent of its terminal speed, and still inside the ten-second lifetime, so every
        // particle is there to be measured.
        for (int i = 0; i < 300; i++) ps.Simulate(1 / 60f);
        float fastest = 0, slowest = float.MaxValue;
        foreach (var p in ps.Particles)
        {
            fastest = MathF.Max(fastest, -p.Velocity.Y);
            slowest = MathF.Min(slowest, -p.Velocity.Y);
        }
        // Each falls near its own terminal speed, gravity over drag: about 9.8 down to 2.5.
        Assert.True(fastest > 8f && slowest < 3f, $"fall speeds {slowest:0.0} to {fastest:0.0}");
    }

    [Fact]
    public void Colour_and_size_over_lifetime_shape_the_drawn_particles()
    {
        RenderSystem.Get().Renderer = new RecordingRenderer();
        new SceneObject("Cam").AddComponent<Camera>().Transform.Position = new Vector3(0, 0, -20);
        var ps = Effect();
        ps.StartLifetime = 1;
        ps.StartSize = 2;
        ps.StartSpeed = 0;
        ps.StartColor = (ColorRange)new Color(1, 0.5f, 0.5f, 1);
        ps.ColorOverLifetime = ColorGradient.FadeOut(Color.White);
        ps.SizeOverLifetime = FloatCurve.Linear(1, 0);
        ps.Bursts.Add(new ParticleBurst(0, 1));
        ps.Play();
        Frame(30); // born and aged in the first frame: 30 frames old now
        // One particle means one transparent batch with one instance. At half its life, alpha has
        // faded from 1 to 0.5 and size from 2 to 1, while green stays at its start value of 0.5
        // because the gradient is white and multiplies into the start colour.
        var instance = Assert.Single(RenderSystem.Get().LastFrame.Transparent).Instances[0];
        float age = 30 / 60f;
        Assert.Equal(1 - age, instance.Tint.A, 3);
        Assert.Equal(0.5f, instance.Tint.G, 3);
        // The first row of the matrix is the transformed X axis, so its length is the drawn width
        // even when the particle has been turned towards the camera.
        float drawnSize = new Vector3(instance.World.M11, instance.World.M12, instance.World.M13).Length();
        Assert.Equal(2 * (1 - age), drawnSize, 3);
    }

    [Fact]
    public void Disabling_the_object_stops_and_clears_and_enabling_plays_again_when_asked()
    {
        var ps = Effect(playOnEnable: true);
        ps.Bursts.Add(new ParticleBurst(0, 4));
        ps.StartLifetime = 10;
        // Nothing calls Play here: the flag alone must start the effect, both on this first frame
        // and after reactivation. The count is checked straight after SetActive(false), so
        // clearing may not wait for a frame.
        Frame();
        Assert.Equal(4, ps.ParticleCount);
        ps.SceneObject.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
        ps.SceneObject.SetActive(true);
        Frame();
        Assert.Equal(4, ps.ParticleCount);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.75f, 0.5f)]
    [InlineData(2f, 0f)]
    public void Curves_interpolate_between_keys_and_hold_past_the_ends(float t, float value)
    {
        // The keys are given out of order on purpose, so they must be put in order before use. At
        // 0.25 the value lies halfway between (0, 0) and (0.5, 1), giving 0.5; at 2 the last key's
        // 0 is held.
        var curve = new FloatCurve((0.5f, 1), (0, 0), (1, 0));
        Assert.Equal(value, curve.Evaluate(t), 5);
        var gradient = new ColorGradient((0, Color.Black), (0.5f, Color.White), (1, Color.Black));
        Assert.Equal(value, gradient.Evaluate(t).R, 5);
    }

    /// <summary>
    /// Each row pairs a label, shown on failure, with a set-up that is run on two effects, so it
    /// must change only the effect it is given. The rows strain the sizing differently: in the
    /// second, lives of 1.7 s over cycles of 0.5 s leave up to four bursts alive together.
    /// </summary>
    public static TheoryData<string, Action<ParticleSystem>> Emissions => new()
    {
        { "steady rate, lives of up to 1.5 s", p => { p.Looping = true; p.RateOverTime = 40; p.StartLifetime = new FloatRange(0.5f, 1.5f); } },
        { "looping bursts outliving their cycle", p => { p.Looping = true; p.Duration = 0.5f; p.StartLifetime = 1.7f; p.Bursts.Add(new ParticleBurst(0.1f, 3, 9)); } },
        { "burst cycles and a rate", p => { p.Looping = true; p.Duration = 2f; p.RateOverTime = 12; p.StartLifetime = 0.8f; p.Bursts.Add(new ParticleBurst(0f, 5, 5, Cycles: 4, Interval: 0.2f)); } },
        { "one shot", p => { p.Bursts.Add(new ParticleBurst(0f, 30)); p.Bursts.Add(new ParticleBurst(0.2f, 1, 6)); } },
    };

    [Theory]
    [MemberData(nameof(Emissions))]
    public void An_effect_sized_to_its_emission_plays_as_one_with_room_for_its_limit_and_allocates_nothing_while_it_runs(string emission, Action<ParticleSystem> setUp)
    {
        var sized = Effect("Sized");
        var roomy = Effect("Roomy");
        setUp(sized);
        setUp(roomy);
        roomy.Emit(roomy.MaxParticles); // grown to the limit, as every effect once was
        roomy.Clear();
        // Emitting drew random numbers from the roomy effect only, so both seeds are set after it;
        // otherwise the two would differ from the first particle on.
        roomy.SetSeed(77);
        sized.SetSeed(77);
        sized.Play();
        roomy.Play();

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Differences are noted in plain integers and asserted after the loop, so only simulation
        // work happens between the two memory readings. A first difference of -1 means the counts
        // agreed for all 600 steps, or ten seconds.
        int firstDifference = -1, most = 0;
        for (int i = 0; i < 600; i++)
        {
            sized.Simulate(1 / 60f);
            roomy.Simulate(1 / 60f);
            if (firstDifference < 0 && roomy.ParticleCount != sized.ParticleCount) firstDifference = i;
            most = Math.Max(most, sized.ParticleCount);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(-1, firstDifference);
        Assert.True(most > 1, emission);
        // Matching positions for the last particle show that the random draws stayed in step too.
        // The guard is for effects that have run out by now and have no last particle.
        if (sized.ParticleCount > 0) Assert.Equal(roomy.Particles[^1].Position, sized.Particles[^1].Position);
    }

    [Fact]
    public void Playing_a_small_effect_does_not_make_room_for_a_thousand_and_emitting_past_it_grows_to_the_limit()
    {
        var ps = Effect();
        ps.Bursts.Add(new ParticleBurst(0, 6));
        long before = GC.GetAllocatedBytesForCurrentThread();
        ps.Play();
        // Room for six particles must fit in 2,000 bytes. The burst has not fired yet, as no step
        // has run, so the 50 counted below all come from Emit, which drops the other 30 of its 80.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 2_000);
        ps.MaxParticles = 50;
        ps.Emit(80);
        Assert.Equal(50, ps.ParticleCount);
    }

    [Fact]
    public void An_effect_made_again_after_one_went_takes_up_its_store_and_plays_and_grows_without_allocating()
    {
        static ParticleSystem Burst(uint seed)
        {
            var ps = Effect();
            ps.Bursts.Add(new ParticleBurst(0, 6));
            ps.MaxParticles = 50;
            ps.SetSeed(seed);
            return ps;
        }
        var first = Burst(1);
        first.Play();
        first.Emit(40); // grown past what one burst needs
        EngineObject.Destroy(first.SceneObject);
        // The frame lets the destruction finish and the store go back before the next effect asks
        // for one. The second effect is then built ahead of the baseline, since creating the
        // object itself may allocate.
        Frame();

        var again = Burst(2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        again.Play();
        again.Emit(40);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(40, again.ParticleCount);
        // The same seed in an unused store gives the expected values, so anything left behind by
        // the first effect, which ran on seed 1, would show up as a difference.
        var fresh = Burst(2); // the stores given back are taken: this one gets new ones
        fresh.Play();
        fresh.Emit(40);
        for (int i = 0; i < fresh.ParticleCount; i++)
        {
            Assert.Equal(fresh.Particles[i].Position, again.Particles[i].Position);
            Assert.Equal(fresh.Particles[i].Velocity, again.Particles[i].Velocity);
            Assert.Equal(fresh.Particles[i].StartColor, again.Particles[i].StartColor);
        }
    }

    public enum Revival { Play, Emit, EnabledWithPlayOnEnable, PlayedWhileInactiveThenActivated }

    // An idle effect leaves the frame's work; each way of bringing it back must step it again.
    [Theory]
    [InlineData(Revival.Play)]
    [InlineData(Revival.Emit)]
    [InlineData(Revival.EnabledWithPlayOnEnable)]
    [InlineData(Revival.PlayedWhileInactiveThenActivated)]
    public void An_idle_effect_costs_no_step_and_steps_again_when_brought_back(Revival revival)
    {
        var ps = Effect();
        ps.Bursts.Add(new ParticleBurst(0, 5));
        ps.StartLifetime = 0.2f;
        ps.Duration = 0.1f;
        ps.Play();
        Frame();
        Assert.Equal(5, ps.ParticleCount);
        // The 0.2 s lifetime is 12 frames and the 0.1 s cycle is 6, so 20 frames end both. An
        // awake count of exactly zero also needs no other effect to be running in this simulation.
        Frame(20); // the burst has died and the cycle ended
        Assert.False(ps.IsAlive());
        Assert.Equal(0, ParticleSimulation.Current.AwakeCount);

        switch (revival)
        {
            case Revival.Play:
                ps.Play();
                break;
            case Revival.Emit:
                ps.Emit(3);
                break;
            case Revival.EnabledWithPlayOnEnable:
                ps.PlayOnEnable = true;
                ps.Enabled = false;
                // A frame passes while the effect is disabled, so it has really left the
                // simulation before it is enabled again; the same holds for the inactive case
                // below.
                Frame();
                ps.Enabled = true;
                break;
            case Revival.PlayedWhileInactiveThenActivated:
                ps.SceneObject.SetActive(false);
                Frame();
                ps.Play(); // keeps playing once its object is back
                Frame();
                Assert.Equal(0, ps.ParticleCount);
                ps.SceneObject.SetActive(true);
                break;
        }
        Frame();
        Assert.True(ps.ParticleCount > 0, "brought back, it did not step");
        // Exactly one, so coming back must not register the effect twice. Running on until the
        // particles die then shows that it was stepped every frame and went back to sleep by
        // itself.
        Assert.Equal(1, ParticleSimulation.Current.AwakeCount);
        Frame(20);
        Assert.Equal(0, ps.ParticleCount); // aged out: it was stepped every frame
        Assert.Equal(0, ParticleSimulation.Current.AwakeCount);
    }
}
