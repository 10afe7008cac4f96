/*
 * Checks how scenes and templates are built, loaded, replaced and unloaded, and what becomes of
 * their objects. Tests register a template or a scene under a name, load or instantiate it through
 * the runtime and look at the resulting objects, running frames where an effect comes later. Names
 * are registered before use, and small probe components record what they saw at creation or in
 * their last update. The last test does the same with a scene described by a JSON file.
 */
using System.Collections;
using System.Numerics;
using Highbar.Engine.Content;
using Highbar.Engine.Core;

namespace Highbar.Engine.Tests.Core;

public class SceneTests : EngineTest
{
    private class Marker : Component
    {
        public int Value;
        /// <summary>
        /// Starts at -1 so that "never created" differs from a value or child count of 0 seen at
        /// creation.
        /// </summary>
        public int ValueSeenAtCreate = -1;
        public int ChildCountAtCreate = -1;
        protected override void OnCreate()
        {
            ValueSeenAtCreate = Value;
            ChildCountAtCreate = Transform.ChildCount;
        }
    }

    private class Waiter : Component { }

    private class UnloadProbe : Component
    {
        /// <summary>
        /// Static, so it can still be read after the component is gone. It keeps the number of the
        /// last frame in which the component was updated, and a test must clear it before use.
        /// </summary>
        public static int? Seen;
        protected override void OnUpdate() => Seen = Time.FrameCount;
    }

    /// <summary>
    /// The values are set after AddComponent returns, so OnCreate can see 7 and 8 only if it is
    /// held back until the whole tree is built. A second call with the same name throws, because
    /// the name is taken.
    /// </summary>
    private Template MarkerTemplate(string name = "marker") => Runtime.Templates.Register(name, root =>
    {
        root.AddComponent<Marker>().Value = 7;
        new SceneObject("child", root.Transform).AddComponent<Marker>().Value = 8;
    });

    [Fact]
    public void Instantiate_builds_a_fresh_tree_and_creates_components_after_the_build()
    {
        var template = MarkerTemplate();
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(0, 10, 0);
        // The position is meant in world space: under a parent at (0, 10, 0) the copy still has to
        // stand at (1, 2, 3).
        var a = SceneObject.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity, parent.Transform);
        var b = SceneObject.Instantiate(template);

        Assert.NotSame(a, b);
        var marker = a.GetComponent<Marker>()!;
        Assert.Equal(7, marker.ValueSeenAtCreate);
        // The child is added after the root's component, so a count of 1 shows that creation
        // waited for the children too.
        Assert.Equal(1, marker.ChildCountAtCreate);
        Assert.Equal(8, a.Transform.GetChild(0).SceneObject.GetComponent<Marker>()!.ValueSeenAtCreate);
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.Position);
        Assert.Same(parent.Transform, a.Transform.Parent);
        Assert.Equal("marker", b.Name);
        Assert.Throws<InvalidOperationException>(() => MarkerTemplate());
    }

    [Fact]
    public void Loading_at_once_and_single_mode_replaces_the_other_scenes()
    {
        Runtime.Scenes.Register("Level", scene => new SceneObject("bar"));
        Runtime.Scenes.Register("Game", scene => new SceneObject("manager"));
        var loaded = new List<string>();
        var unloaded = new List<string>();
        Runtime.Scenes.SceneLoaded += (s, _) => loaded.Add(s.Name);
        Runtime.Scenes.SceneUnloaded += s => unloaded.Add(s.Name);

        // Load finishes within the call: the scene is active and its objects exist before any
        // frame runs.
        var game = Runtime.Scenes.Load("Game");
        Assert.Same(game, Runtime.Scenes.ActiveScene);
        var level = Runtime.Scenes.Load("Level", LoadSceneMode.Additive);
        Assert.Equal(new[] { "Game", "Level" }, Runtime.Scenes.Loaded.Select(s => s.Name));
        Assert.Same(level, level.RootObjects[0].Scene);
        Assert.Equal("bar", level.RootObjects[0].Name);

        // A load without a mode replaces both loaded scenes, and loading the same name again
        // builds a new scene object instead of returning the old one.
        var again = Runtime.Scenes.Load("Game");
        Assert.Equal(new[] { "Game" }, Runtime.Scenes.Loaded.Select(s => s.Name));
        Assert.NotSame(game, again);
        // The list of loaded scenes is already correct, but the replaced scenes' objects are
        // looked for after a frame has passed.
        Frame();
        Assert.Null(SceneObject.Find("bar"));
        Assert.NotNull(SceneObject.Find("manager"));
        Assert.Equal(new[] { "Game", "Level", "Game" }, loaded);
        Assert.Contains("Level", unloaded);
    }

    [Fact]
    public void Async_load_and_unload_finish_on_later_frames_and_can_be_awaited()
    {
        Runtime.Scenes.Register("Level", scene => new SceneObject("bar"));
        var waiter = new SceneObject("waiter").AddComponent<Waiter>();
        // Moved out of the way first, since a load in the default mode would take the waiter and
        // its routine along with the replaced scene.
        Runtime.Scenes.MoveToPersistent(waiter.SceneObject);
        bool loadedSeen = false;
        IEnumerator Load()
        {
            var op = Runtime.Scenes.LoadAsync("Level");
            yield return op;
            loadedSeen = op.Scene is not null && SceneObject.Find("bar") is not null;
        }
        // Runs the body up to its yield, so the load is requested here, yet the scene's object
        // must not exist before the next frame.
        waiter.StartRoutine(Load());
        Assert.Null(SceneObject.Find("bar"));
        Frame();
        Assert.NotNull(SceneObject.Find("bar"));
        // Leaves the routine time to resume. At that point the operation must already carry its
        // scene and the object must be findable.
        Frame(2);
        Assert.True(loadedSeen);

        UnloadProbe.Seen = null;
        SceneObject.Find("bar")!.AddComponent<UnloadProbe>();
        // Three frames have run so far, so the probe's last update must fall in frame 4: the
        // request leaves the scene alive for one full frame, and it is gone when that frame ends.
        var unload = Runtime.Scenes.UnloadAsync("Level");
        Assert.False(unload.IsDone);
        Frame();
        Assert.Equal(4, UnloadProbe.Seen); // it lived through the frame after the request
        Assert.True(unload.IsDone);
        Assert.Null(SceneObject.Find("bar"));
        Assert.NotNull(SceneObject.Find("waiter")); // persistent objects survive
    }

    [Fact]
    public void Persistent_objects_survive_single_loads()
    {
        Runtime.Scenes.Register("A", _ => new SceneObject("a"));
        Runtime.Scenes.Load("A");
        var keeper = new SceneObject("keeper");
        // Without this move the keeper would belong to the active scene "A" and go when the second
        // load replaces it.
        Runtime.Scenes.MoveToPersistent(keeper);
        Runtime.Scenes.Load("A");
        Frame();
        Assert.False(keeper == null);
        Assert.Same(Runtime.Scenes.Persistent, keeper.Scene);
    }

    [Fact]
    public void Unknown_scene_is_a_clear_error()
    {
        // The message must contain the name asked for, so that a mistyped one can be spotted from
        // the error alone.
        var e = Assert.Throws<KeyNotFoundException>(() => Runtime.Scenes.Load("Nowhere"));
        Assert.Contains("Nowhere", e.Message);
    }

    [Fact]
    public void Scene_from_a_content_file_instantiates_its_templates()
    {
        var dir = Directory.CreateTempSubdirectory("highbar-scene-");
        try
        {
            // The first entry gives y and z but no x, which must then be 0, and gives them out of
            // order, so members are matched by name. The second has no name and starts inactive.
            File.WriteAllText(Path.Combine(dir.FullName, "level.json"), """
                { "objects": [
                    { "template": "marker", "name": "first", "position": { "z": 5, "y": 2 } },
                    { "template": "marker", "active": false }
                ] }
                """);
            // The key is misspelled on purpose: an unknown key has to be reported, not skipped.
            File.WriteAllText(Path.Combine(dir.FullName, "broken.json"), """{ "objects": [ { "templat": "x" } ] }""");
            MarkerTemplate();
            var content = new ContentLibrary(dir.FullName);
            // Describe reads the file and Load builds the objects, so the template named in it has
            // to be registered before the load.
            Runtime.Scenes.Register(SceneFile.Describe("Level", content, "level.json"));
            var scene = Runtime.Scenes.Load("Level");

            // Each marker also brings a child, which is no root and does not count here.
            Assert.Equal(2, scene.RootCount);
            Assert.Equal("first", scene.RootObjects[0].Name);
            Assert.Equal(new Vector3(0, 2, 5), scene.RootObjects[0].Transform.Position);
            Assert.False(scene.RootObjects[1].ActiveSelf);

            // The error comes from describing the scene, before anything is loaded, and names both
            // the key and the file.
            var error = Assert.Throws<ContentException>(() => SceneFile.Describe("Broken", content, "broken.json"));
            Assert.Contains("templat", error.Message);
            Assert.Contains("broken.json", error.Message);
        }
        finally { dir.Delete(recursive: true); }
    }
}
