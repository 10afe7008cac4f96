/*
 * Pins how MonoSingleton registers, initialises and gives up its instance, and how ZGBehaviour
 * caches component lookups. Two small managers stand for the two ways to use the base: one keeps
 * its OnCreate, which registers at once, persists and rejects a second instance; the other
 * replaces it, so registration waits until Instance is read. Counting Init calls shows that either
 * way an instance is initialised once.
 */
using Highbar.Engine.Core;
using Highbar.Engine.Diagnostics;
using Highbar.Engine.Rendering;
using ZelkGames;

namespace Highbar.Game.Tests.utilities;

public class SingletonTests : GameTest
{
    private sealed class BaseHookManager : MonoSingleton<BaseHookManager>
    {
        public int Inits;
        public override void Init()
        {
            base.Init();
            Inits++;
        }
    }

    /// <summary>
    /// With the base hook replaced, nothing rejects a second instance or moves the object to the
    /// persistent scene.
    /// </summary>
    private sealed class OwnHookManager : MonoSingleton<OwnHookManager>
    {
        public int Inits;
        public override void Init() => Inits++;
        protected override void OnCreate() { } // replaces the base hook
    }

    /// <summary>
    /// Reads Instance from inside its own creation hook and keeps the result in a static field for
    /// the test to inspect.
    /// </summary>
    private sealed class EarlyReader : Component
    {
        public static OwnHookManager? Seen;
        protected override void OnCreate() => Seen = OwnHookManager.Instance;
    }

    [Fact]
    public void A_second_base_hook_instance_logs_and_loses_its_component_only()
    {
        var first = new SceneObject("first").AddComponent<BaseHookManager>();
        var secondObject = new SceneObject("second");
        secondObject.AddComponent<BaseHookManager>();

        Assert.True(Logged.Contains(LogLevel.Error, "Another instance of BaseHookManager is already exist! Destroying self..."));
        // The duplicate removes its component, not the object that carried it.
        Assert.Null(secondObject.GetComponent<BaseHookManager>());
        Assert.False(secondObject == null);
        Assert.Same(first, BaseHookManager.Instance);
        Assert.Equal(1, first.Inits); // the loser's teardown does not make the winner initialise again
        Assert.Same(Runtime.Scenes.Persistent, first.SceneObject.Scene);
    }

    [Fact]
    public void Own_hook_singleton_read_before_its_creation_is_found_initialised_once_and_not_persistent()
    {
        // The scope holds back creation hooks until both objects exist; otherwise the reader would
        // run before there was a manager to find.
        using (Runtime.Construct())
        {
            new SceneObject("reader").AddComponent<EarlyReader>();
            new SceneObject("manager").AddComponent<OwnHookManager>();
        }
        var manager = EarlyReader.Seen;
        Assert.NotNull(manager);
        Assert.Same(manager, OwnHookManager.Instance);
        Assert.Equal(1, manager!.Inits);
        Assert.NotSame(Runtime.Scenes.Persistent, manager.SceneObject.Scene);
    }

    [Fact]
    public void After_the_registered_instance_is_destroyed_the_next_one_is_found_and_initialised()
    {
        var first = new SceneObject("first").AddComponent<OwnHookManager>();
        // This read is what registers the first instance, so the later read has to replace a
        // registration that has gone stale.
        Assert.Same(first, OwnHookManager.Instance);
        var second = new SceneObject("second").AddComponent<OwnHookManager>();
        EngineObject.DestroyImmediate(first.SceneObject);
        Assert.Same(second, OwnHookManager.Instance);
        Assert.Equal(1, second.Inits);
    }

    [Fact]
    public void Quit_clears_the_registration_and_none_is_none()
    {
        Assert.Null(BaseHookManager.Instance);
        var m = new SceneObject("m").AddComponent<BaseHookManager>();
        // Quitting comes before the destruction, as it would when the game shuts down, and the
        // later read must find nothing.
        Runtime.Quit();
        EngineObject.DestroyImmediate(m.SceneObject);
        Assert.Null(BaseHookManager.Instance);
    }

    private sealed class Looker : ZGBehaviour { }

    [Fact]
    public void A_cached_lookup_that_found_nothing_tries_again()
    {
        var o = new SceneObject("o");
        var looker = o.AddComponent<Looker>();
        // A null result must not be cached, or the renderer added next would never be found.
        Assert.Null(looker.meshRenderer);
        var renderer = o.AddComponent<MeshRenderer>();
        Assert.Same(renderer, looker.meshRenderer);
    }
}
