/*
 * Covers the gem and foam bursts of the particle manager and the paint splats that the splatter
 * system takes from the object pool. Particles and Splats build the two scenes and run the first
 * frame; the tests then trigger an effect and look at the particle systems or at the active pooled
 * splats. Effects are reached through static entry points as well as instances, so a test without
 * a manager first has to remove the one it made.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Rendering;
using ZelkGames;

namespace Highbar.Game.Tests.scenery.effects;

public class BurstAndSplatTests : GameTest
{
    /// <summary>
    /// Both effects are made under the manager's own transform, which lets CountPlaying find them
    /// by searching its children.
    /// </summary>
    private ParticleManager Particles()
    {
        ParticleManager particles;
        using (Runtime.Construct())
        {
            particles = new SceneObject("particles").AddComponent<ParticleManager>();
            particles.zelkParticle = EffectLooks.GemBurst(particles.Transform);
            particles.foamCubesParticle = EffectLooks.FoamCubes(particles.Transform);
        }
        Frame();
        return particles;
    }

    [Fact]
    public void Two_gem_pickups_in_quick_succession_restart_the_same_burst_at_the_second_gem()
    {
        var particles = Particles();
        var burst = particles.zelkParticle!;
        ZelkPickupEffects.SpawnZelkParticle(new Vector3(1f, 10f, 5f));
        // Three frames give the burst time to emit, so the count taken next is above zero.
        Frame(3);
        int first = burst.ParticleCount;
        Assert.True(first > 0);
        ZelkPickupEffects.SpawnZelkParticle(new Vector3(1f, 11f, 9f));
        // Position, playing state and cycle time are read before another frame, so the second
        // pickup must move and restart the burst within the call.
        Assert.Equal(new Vector3(1f, 11f, 9f), burst.Transform.Position);
        Assert.True(burst.IsPlaying);
        Assert.Equal(0f, burst.CycleTime);
        Frame();
        // The first gem's sparks fly on where they are; the second gem adds a burst of its own.
        Assert.True(burst.ParticleCount > first);
        // One system playing in the whole manager shows that the burst was reused, not copied, and
        // that the foam effect stayed quiet.
        Assert.Equal(1, CountPlaying(particles));
    }

    private static int CountPlaying(ParticleManager particles)
    {
        var all = new List<ParticleSystem>();
        particles.SceneObject.GetComponentsInChildren(all);
        return all.Count(p => p.IsPlaying);
    }

    [Fact]
    public void Foam_cubes_burst_a_unit_above_the_spot_with_their_child_effects()
    {
        var particles = Particles();
        particles.SpawnFoamCubesParticle(new Vector3(1f, 2f, 30f));
        Assert.Equal(new Vector3(1f, 3f, 30f), particles.foamCubesParticle!.Transform.Position);
        var all = new List<ParticleSystem>();
        particles.foamCubesParticle.SceneObject.GetComponentsInChildren(all);
        // More than one system must be found, or the check below would say nothing about child
        // effects.
        Assert.True(all.Count > 1);
        Assert.All(all, p => Assert.True(p.IsPlaying));
    }

    [Fact]
    public void Without_a_particle_manager_a_pickup_shows_no_burst()
    {
        // A manager is made and then destroyed, so the test proves that the static spawner is
        // cleared, not just that it was unset. The last call passes by not throwing.
        var particles = Particles();
        EngineObject.Destroy(particles.SceneObject);
        Frame();
        Assert.Null(ZelkPickupEffects.Spawner);
        ZelkPickupEffects.SpawnZelkParticle(Vector3.Zero);
    }

    /// <summary>
    /// Builds a pool of six splats and a splatter system with two sprites. The setup action runs
    /// inside the construction, so its settings are in place before the first frame; null keeps the
    /// defaults.
    /// </summary>
    private (SplatterSystem System, ObjectPooler Pool) Splats(Action<SplatterSystem>? setup = null)
    {
        SplatterSystem system;
        ObjectPooler pool;
        using (Runtime.Construct())
        {
            pool = new SceneObject("pool").AddComponent<ObjectPooler>();
            EffectLooks.AddTo(pool, Runtime.Templates, splashes: 1, splats: 6);
            system = new SceneObject("splats").AddComponent<SplatterSystem>();
            system.SplatterSprites = EffectLooks.SplatSprites(2);
            setup?.Invoke(system);
        }
        Frame();
        return (system, pool);
    }

    [Fact]
    public void An_emission_leaves_its_splats_a_unit_apart_in_depth_at_their_world_scale_shade_and_opacity()
    {
        // With growing in switched off, the splats have their full scale as soon as they are left,
        // and no frame is needed before measuring.
        var (system, pool) = Splats(s => s.FadesIn = false);
        var parent = new SceneObject("wall");
        // A parent at twice the size tells world scale from local scale: a splat of world scale 1
        // needs a local scale of 0.5 under it.
        parent.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var colour = new Color(0.8f, 0.4f, 0.2f);
        system.LeaveSplatter(new Vector3(3f, 4f, 50f), colour, parent.Transform);

        var used = pool.PooledObjects.OfType<Splatter>().Where(s => s.isActive).OrderBy(s => s.Transform.Position.Z).ToList();
        Assert.Equal(3, used.Count);
        for (int i = 0; i < used.Count; i++)
        {
            var t = used[i].Transform;
            Assert.Same(parent.Transform, t.Parent);
            // Depth comes from the splat's place in the emission, 0, 1 or 2, and not from the z of
            // 50 passed in.
            Assert.Equal(new Vector3(3f, 4f, i), t.Position);
            Assert.InRange(t.LossyScale.X, system.MinScale - 1e-4f, system.MaxScale + 1e-4f);
            Assert.Equal(t.LossyScale.X, t.LossyScale.Y, 4);
            var c = used[i].Color;
            Assert.InRange(c.A, system.MinAlpha, system.MaxAlpha);
            // The shade factor is recovered from red and must hold for green too: red 0.6 from 0.8
            // gives 0.75, so green must be 0.3.
            float k = c.R / colour.R;
            Assert.InRange(k, system.MinIntensity - 1e-4f, system.MaxIntensity + 1e-4f);
            Assert.Equal(colour.G * k, c.G, 4);
            float z = t.EulerAnglesWorld.Z;
            // Angles above 180 are turned into negative ones before the range check, so 350 counts
            // as -10.
            if (z > 180f) z -= 360f;
            Assert.InRange(z, system.MinAngle - 0.01f, system.MaxAngle + 0.01f);
            Assert.NotNull(used[i].spriteRenderer!.Sprite);
        }
    }

    [Fact]
    public void Splats_grow_in_from_half_their_size_and_stay_until_the_pool_takes_them_back()
    {
        var (system, pool) = Splats();
        system.LeaveSplatter(Vector3.Zero, Color.White);
        var splat = pool.PooledObjects.OfType<Splatter>().First(s => s.isActive);
        float start = splat.Transform.LocalScale.X;
        // By 2.1 seconds the growth is over, so this scale serves as the full size that the first
        // one is measured against.
        Host.RunSeconds(2.1);
        float end = splat.Transform.LocalScale.X;
        Assert.Equal(0.5f, start / end, 2);
        Host.RunSeconds(20);
        Assert.True(splat.isActive);
        ObjectPooler.CallAllPooledObjects(true);
        Assert.False(splat.isActive);
    }

    [Fact]
    public void Splats_that_fade_out_turn_clear_and_go_back_to_the_pool()
    {
        var (system, pool) = Splats(s =>
        {
            s.FadesIn = false;
            s.FadesOut = true;
            s.SecondsUntilFadeOutStarts = 1f;
            s.FadeOutDuration = 0.5f;
        });
        system.LeaveSplatter(Vector3.Zero, Color.White);
        var splat = pool.PooledObjects.OfType<Splatter>().First(s => s.isActive);
        // At 1.2 seconds the fade that began at 1 is 0.2 into its 0.5, so the splat is still
        // active and partly visible. By 1.7 seconds it is over.
        Host.RunSeconds(1.2);
        Assert.True(splat.isActive);
        Assert.InRange(splat.Color.A, 0.01f, system.MaxAlpha);
        Host.RunSeconds(0.5);
        Assert.False(splat.isActive);
        Assert.Equal(0f, splat.Color.A);
    }
}
