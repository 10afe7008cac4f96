/*
 * Checks the pooled water splash, first on its own and then as the answer to a body falling
 * through the water's trigger. Pool builds the object pool, with optional extra objects in the
 * same construction, and runs the first frame. SplashAt takes a splash from that pool, which gets
 * it back after three seconds; the last test reaches the same effect through physics and the game
 * state.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Physics;
using Highbar.Engine.Rendering;
using ZelkGames;

namespace Highbar.Game.Tests.scenery.effects;

public class WaterSplashTests : GameTest
{
    private ObjectPooler pool = null!;

    /// <summary>
    /// The extra objects are added within the same construction, so they and the pool are all
    /// present when the first frame runs.
    /// </summary>
    private void Pool(Action? more = null)
    {
        using (Runtime.Construct())
        {
            pool = new SceneObject("pool").AddComponent<ObjectPooler>();
            EffectLooks.AddTo(pool, Runtime.Templates, splashes: 2, splats: 4);
            more?.Invoke();
        }
        Frame();
    }

    [Fact]
    public void A_splash_is_back_in_the_pool_three_seconds_after_it_started_even_if_its_drops_fly_on()
    {
        Pool();
        var splash = WaterSplashHandler.SplashAt(new Vector3(2f, -1f, 7f))!;
        Assert.NotNull(splash);
        var drops = splash.particleSystem!;
        // Drops that live 10 seconds outlast the splash, so its return cannot depend on them
        // dying. Clearing and replaying makes the new lifetime apply to the drops in flight.
        drops.StartLifetime = 10f;
        drops.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
        drops.Play();
        Assert.Equal(new Vector3(2f, -1f, 7f), splash.Transform.Position);

        Host.RunSeconds(2.9);
        Assert.True(splash.isActive);
        Assert.True(drops.ParticleCount > 0);
        // This brings the total to 3.1 seconds, just past the three at which the splash goes back.
        Host.RunSeconds(0.2);
        Assert.False(splash.isActive);
        Assert.False(splash.SceneObject.ActiveSelf);
        Assert.Same(pool.Transform, splash.Transform.Parent);
        Assert.Equal(0, drops.ParticleCount);
    }

    [Fact]
    public void The_splash_is_played_from_the_pool_with_its_child_effects()
    {
        Pool();
        var splash = WaterSplashHandler.SplashAt(Vector3.Zero)!;
        var all = new List<ParticleSystem>();
        splash.SceneObject.GetComponentsInChildren(all);
        Assert.True(all.Count > 1);
        Assert.All(all, p => Assert.True(p.IsPlaying));
    }

    [Fact]
    public void Without_a_pool_nothing_splashes()
    {
        // Pool is not called here, so no pooler exists and null is the expected answer.
        Assert.Null(WaterSplashHandler.SplashAt(Vector3.Zero));
    }

    [Theory]
    [InlineData(GameStates.Gameplay, true)]
    [InlineData(GameStates.GameOver, true)]
    [InlineData(GameStates.Reviving, false)]
    public void Something_falling_into_the_water_splashes_at_its_place_on_the_surface_unless_reviving(GameStates state, bool splashes)
    {
        WaterHandler water = null!;
        Rigidbody stone = null!;
        GameManager game = null!;
        Pool(() =>
        {
            game = new SceneObject("game").AddComponent<GameManager>();
            var o = new SceneObject("water");
            o.Transform.Position = new Vector3(1f, -0.5f, 10f);
            water = o.AddComponent<WaterHandler>();
            water.waterSensor = o.AddComponent<BoxCollider>();
            water.waterSensor.IsTrigger = true;
            water.waterSensor.Size = new Vector3(20f, 2f, 30f);
            // Centred 1 below the object and 2 high, the box spans y -2.5 to -0.5, so its top lies
            // at the object's own height.
            water.waterSensor.Center = new Vector3(0f, -1f, 0f);
            var s = new SceneObject("stone");
            // The stone starts above the surface and 3 units along z from the water's centre, so
            // the splash position shows whose z was used.
            s.Transform.Position = new Vector3(1f, 4f, 13f);
            stone = s.AddComponent<Rigidbody>();
            s.AddComponent<SphereCollider>().Radius = 0.3f;
        });
        game.CurrentState = state;
        // The wait covers the fall yet is shorter than a splash's three seconds, so a splash that
        // was made is still active.
        Host.RunSeconds(1.5);
        var splash = pool.PooledObjects.OfType<WaterSplashHandler>().FirstOrDefault(p => p.isActive);
        Assert.Equal(splashes, splash != null);
        if (splash is null) return;
        // Height comes from the water, while z follows the stone.
        Assert.Equal(-0.5f, splash.Transform.Position.Y);
        Assert.Equal(13f, splash.Transform.Position.Z, 2);
        Assert.Equal(1f, splash.Transform.Position.X);
    }
}
