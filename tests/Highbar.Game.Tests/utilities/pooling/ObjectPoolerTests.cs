/*
 * Builds real scene objects with an ObjectPooler, steps frames and checks which copies come out of
 * the pool and in what state. Pool() attaches a pooler, fills ItemsToPool and runs one frame, so
 * the copies exist before a test asks for one. Gem records its Init and CleanUp calls, while Splat
 * is a second class with no behaviour. The later tests use the static calls: CallAllPooledObjects
 * takes copies back, and KeepCopiesForNextPool lets them outlive their pool so that a following
 * one can adopt them.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Diagnostics;
using ZelkGames;

namespace Highbar.Game.Tests.utilities.pooling;

public class ObjectPoolerTests : GameTest
{
    internal sealed class Gem : PoolableObject
    {
        public int Inits, CleanUps;
        /// <summary>
        /// Holds the order of the calls, which the two counters cannot show; the give-back test
        /// adds its own "listener" entry here.
        /// </summary>
        public readonly List<string> Calls = new();
        public override void Init()
        {
            Inits++;
            Calls.Add("init");
        }
        public override void CleanUp()
        {
            CleanUps++;
            Calls.Add("cleanup");
        }
    }

    internal sealed class Splat : PoolableObject
    {
        public override void Init() { }
        public override void CleanUp() { }
    }

    /// <summary>Where its object stood when it was switched on (bodies are made there).</summary>
    internal sealed class PlaceSeen : Component
    {
        public Vector3 Position, Scale;
        public Transform? Parent;
        /// <summary>
        /// Reads the transform at the moment of waking, so a copy that was switched on first and
        /// placed afterwards would show its old place here.
        /// </summary>
        protected override void OnEnable()
        {
            Position = Transform.Position;
            Scale = Transform.LocalScale;
            Parent = Transform.Parent;
        }
    }

    /// <summary>
    /// Gem is nested, so this name carries the namespace and the outer class, ending in
    /// "ObjectPoolerTests+Gem". The pool's dictionary keys and its error messages use the same
    /// form.
    /// </summary>
    private static readonly string GemName = typeof(Gem).FullName!;
    /// <summary>
    /// Kept copies go back only to items of the template they were made from, so pools built
    /// through Gems() must share this one instance.
    /// </summary>
    private static readonly Template GemTemplate = new("Gem", o => o.AddComponent<Gem>());
    private static readonly Template SplatTemplate = new("Splat", o => o.AddComponent<Splat>());

    private static ObjectPoolItem Gems(int amount, string key = "", bool expand = false) =>
        ObjectPoolItem.Of<Gem>(GemTemplate, amount, key, expand);

    /// <summary>A pool with these items, started.</summary>
    private ObjectPooler Pool(params ObjectPoolItem[] items)
    {
        var pool = new SceneObject("Pool").AddComponent<ObjectPooler>();
        pool.ItemsToPool.AddRange(items);
        // Starting the pool in this frame is what makes the copies, so the items have to be in the
        // list before it.
        Frame();
        return pool;
    }

    /// <summary>
    /// Looks for the error the typed request logs when it returns null, both for a class the pool
    /// does not hold and for one whose copies are all in use.
    /// </summary>
    private bool LoggedMissing<T>() =>
        Logged.Contains(LogLevel.Error, "Component: " + typeof(T).FullName + " does not exist in PooledObject.");

    [Fact]
    public void Starting_makes_every_copy_as_an_inactive_child_filed_under_its_full_class_name()
    {
        var pool = Pool(Gems(3, " red "), ObjectPoolItem.Of<Splat>(SplatTemplate, 2));
        // Order() sorts the keys, so the check does not depend on dictionary order; "+Gem" sorts
        // before "+Splat".
        Assert.Equal(new[] { GemName, typeof(Splat).FullName! }, pool.PoolDictionary.Keys.Order());
        Assert.Equal(3, pool.PoolDictionary[GemName].Count);
        Assert.Equal(5, pool.PooledObjects.Count);
        // The flat list follows the order of the items, so the three gems fill the first slots and
        // the two splats come after them.
        Assert.Equal(pool.PoolDictionary[GemName], pool.PooledObjects.Take(3));
        foreach (var copy in pool.PooledObjects)
        {
            Assert.False(copy.SceneObject.ActiveSelf);
            Assert.Same(pool.Transform, copy.Transform.Parent);
            Assert.False(copy.isActive);
        }
        // The item's key was " red ", but its copies carry it trimmed.
        Assert.All(pool.PoolDictionary[GemName], g => Assert.Equal("red", g.Key));
        Assert.Equal(0, ((Gem)pool.PooledObjects[0]).Inits); // nothing is woken until it is handed out
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 1f)]
    [InlineData(3f, -2f, 40f, 0.5f)]
    public void A_copy_handed_out_with_a_place_is_there_when_it_wakes(float x, float y, float z, float scale)
    {
        var placed = new Template("Placed", o =>
        {
            o.AddComponent<Gem>();
            o.AddComponent<PlaceSeen>();
        });
        var pool = Pool(ObjectPoolItem.Of<Gem>(placed, 2));
        var stack = new SceneObject("Stack");
        // A parent away from the origin tells local from world positions: local (3, -2, 40) has to
        // read as world (3, -1, 140).
        stack.Transform.Position = new Vector3(0, 1, 100);
        var local = new Vector3(x, y, z);
        var gem = pool.GetPooledObject<Gem>(stack.Transform, local, new Vector3(scale));
        Assert.NotNull(gem);
        var seen = gem.GetComponent<PlaceSeen>()!;
        Assert.Same(stack.Transform, seen.Parent);
        Assert.Equal(stack.Transform.Position + local, seen.Position);
        Assert.Equal(new Vector3(scale), seen.Scale);
        Assert.True(gem.isActive);
        Assert.Equal(1, gem.Inits);
    }

    [Fact]
    public void Requests_hand_out_free_copies_in_creation_order_and_then_none()
    {
        var pool = Pool(Gems(2));
        var first = pool.GetPooledObject<Gem>();
        var second = pool.GetPooledObject<Gem>();
        Assert.Same(pool.PooledObjects[0], first);
        Assert.Same(pool.PooledObjects[1], second);
        Assert.True(first!.SceneObject.ActiveSelf);
        Assert.True(first.isActive);
        Assert.Equal(1, first.Inits);
        Assert.False(LoggedMissing<Gem>());

        // Both copies are out and the item does not expand, so the third request gives null, logs
        // the error and leaves the count at 2.
        Assert.Null(pool.GetPooledObject<Gem>());
        Assert.True(LoggedMissing<Gem>());
        Assert.Equal(2, pool.PooledObjects.Count);

        first.Deactivate();
        Assert.Same(first, pool.GetPooledObject<Gem>());
    }

    [Fact]
    public void An_expanding_item_makes_one_more_copy_when_all_are_in_use()
    {
        var pool = Pool(Gems(1, expand: true));
        var a = pool.GetPooledObject<Gem>();
        var b = pool.GetPooledObject<Gem>();
        Assert.NotNull(b);
        Assert.NotSame(a, b);
        Assert.True(b!.isActive);
        Assert.Equal(2, pool.PooledObjects.Count);
        // The first copy is still in use, so the next request can only be met by the extra one.
        b.Deactivate();
        Assert.Same(b, pool.GetPooledObject<Gem>()); // the pool only grows: the new copy stays
    }

    [Fact]
    public void A_class_the_pool_does_not_hold_is_none_and_only_the_typed_request_complains()
    {
        var pool = Pool(Gems(1));
        // The request by name has to come first: the typed one below logs an error, and the check
        // for an empty error log would then fail.
        Assert.Null(pool.GetPooledObject(typeof(Splat).FullName!));
        Assert.DoesNotContain(Logged.Entries, e => e.Level == LogLevel.Error);
        Assert.Null(pool.GetPooledObject<Splat>());
        Assert.True(LoggedMissing<Splat>());
    }

    [Fact]
    public void With_two_keyed_items_of_one_class_the_empty_key_takes_whichever_free_copy_was_made_first()
    {
        var pool = Pool(Gems(1, "red"), Gems(2, "blue"));
        // The copies were made in the order red, blue, blue. This takes the first blue, so the
        // empty key then finds red, the oldest free copy, and after it the second blue.
        var blue = pool.GetPooledObject<Gem>("blue");
        Assert.Equal("blue", blue!.Key);
        Assert.Equal("red", pool.GetPooledObject<Gem>()!.Key);
        Assert.Equal("blue", pool.GetPooledObject<Gem>()!.Key);
        // The only red copy is already out and its item does not expand.
        Assert.Null(pool.GetPooledObject<Gem>("red"));
    }

    [Fact]
    public void A_spaced_key_matches_trimmed_copies_but_expands_only_an_item_keyed_without_spaces()
    {
        // Finding a free copy and finding an item to expand compare keys differently. The first
        // request meets the copy's trimmed "gold"; the second finds no free copy and no item keyed
        // "gold", so the pool stays at one.
        var spaced = Pool(Gems(1, " gold ", expand: true));
        Assert.NotNull(spaced.GetPooledObject<Gem>(" gold "));
        Assert.Null(spaced.GetPooledObject<Gem>(" gold ")); // "gold" is not the item's " gold "
        Assert.Single(spaced.PooledObjects);
        Assert.NotNull(spaced.GetPooledObject<Gem>()); // any key: the item expands
    }

    [Fact]
    public void A_request_with_spaces_expands_an_item_keyed_plainly()
    {
        // Here the item's own key has no spaces, so the trimmed request matches both the copy and
        // the item, and the second request grows the pool from 1 to 2.
        var plain = Pool(Gems(1, "gold", expand: true));
        Assert.NotNull(plain.GetPooledObject<Gem>(" gold "));
        Assert.NotNull(plain.GetPooledObject<Gem>(" gold "));
        Assert.Equal(2, plain.PooledObjects.Count);
        // The pool may expand, but no item is keyed "silver", so there is nothing to make a copy
        // from.
        Assert.Null(plain.GetPooledObject<Gem>("silver"));
    }

    [Fact]
    public void A_copy_switched_off_directly_is_reported_and_not_handed_out_until_it_is_given_back()
    {
        var pool = Pool(Gems(1));
        var gem = pool.GetPooledObject<Gem>()!;
        // This goes round Deactivate, so isActive stays true and the pool goes on treating its
        // only copy as in use.
        gem.SceneObject.SetActive(false);
        Assert.True(Logged.Contains(LogLevel.Error, PoolableObject.DirectDeactivationError));
        Assert.True(gem.isActive);
        Assert.Null(pool.GetPooledObject<Gem>());

        // Giving the copy back works even though its object is already switched off, because it is
        // isActive that marks it as taken.
        gem.Deactivate();
        Assert.Same(gem, pool.GetPooledObject<Gem>());
    }

    [Fact]
    public void Switching_off_a_parent_of_a_copy_is_not_reported_and_does_not_free_it()
    {
        var pool = Pool(Gems(2));
        var holder = new SceneObject("holder");
        var gem = pool.GetPooledObject<Gem>()!;
        gem.Transform.SetParent(holder.Transform);
        // Only the holder is switched off, not the gem itself, so no direct deactivation is
        // reported.
        holder.SetActive(false);
        Assert.False(Logged.Contains(LogLevel.Error, PoolableObject.DirectDeactivationError));
        // The request gets the second copy and the next one gets null, which shows that the gem
        // under the holder still counts as in use.
        Assert.NotSame(gem, pool.GetPooledObject<Gem>());
        Assert.Null(pool.GetPooledObject<Gem>());
    }

    [Fact]
    public void Giving_back_runs_the_listener_once_then_clean_up_and_goes_home_keeping_the_world_position()
    {
        var pool = Pool(Gems(1));
        // Moving the pool makes local and world positions differ: a gem at world (1, 2, 3) must
        // end with local (1, -3, 3) under this parent.
        pool.Transform.Position = new Vector3(0, 5, 0);
        var gem = pool.GetPooledObject<Gem>()!;
        gem.Transform.SetParent(null);
        gem.Transform.Position = new Vector3(1, 2, 3);
        var heard = new List<bool>();
        gem.OnDeactivate = p =>
        {
            // Notes the flag as the listener sees it; the expected single false means isActive is
            // cleared before the listener runs.
            heard.Add(p.isActive);
            ((Gem)p).Calls.Add("listener");
        };

        gem.Deactivate();
        Assert.Equal(new[] { false }, heard);
        Assert.Equal(new[] { "init", "listener", "cleanup" }, gem.Calls);
        Assert.Same(pool.Transform, gem.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), gem.Transform.Position);
        Assert.False(gem.SceneObject.ActiveSelf);
        Assert.Null(gem.OnDeactivate);

        // The first give-back cleared OnDeactivate, so a second one adds nothing to the list.
        gem.Deactivate();
        Assert.Single(heard);
    }

    [Fact]
    public void Taking_everything_back_frees_copies_in_use_and_only_reparents_free_ones()
    {
        var pool = Pool(Gems(3));
        var holder = new SceneObject("holder");
        var used = pool.GetPooledObject<Gem>()!;
        used.Transform.SetParent(holder.Transform);
        var strayed = pool.GetPooledObject<Gem>()!;
        strayed.SceneObject.SetActive(false); // switched off directly: still marked in use
        // Never handed out, so together the three copies cover in use, switched off directly, and
        // free.
        var free = (Gem)pool.PooledObjects[2];

        ObjectPooler.CallAllPooledObjects(true);
        foreach (var copy in pool.PooledObjects)
        {
            Assert.Same(pool.Transform, copy.Transform.Parent);
            Assert.False(copy.isActive);
            Assert.False(copy.SceneObject.ActiveSelf);
        }
        // CleanUp runs once for each of the two copies marked in use, including the one already
        // switched off, and not for the free one.
        Assert.Equal(1, used.CleanUps);
        Assert.Equal(1, ((Gem)strayed).CleanUps);
        Assert.Equal(0, free.CleanUps);
        Assert.NotNull(pool.GetPooledObject<Gem>());
    }

    [Fact]
    public void Clearing_a_class_destroys_its_copies_and_later_requests_need_expansion()
    {
        var pool = Pool(Gems(2), ObjectPoolItem.Of<Splat>(SplatTemplate, 1));
        // A snapshot, so the destroyed copies can still be checked whatever clearing does to the
        // pool's own list.
        var gems = pool.PoolDictionary[GemName].ToList();
        // These gems have the empty key, yet passing "any" destroys both; only the splat remains.
        pool.ClearObjectWithType<Gem>("any");
        Assert.All(gems, g => Assert.True(g.IsDestroyed));
        Assert.Single(pool.PooledObjects);
        Assert.Null(pool.GetPooledObject<Gem>());
        Assert.NotNull(pool.GetPooledObject<Splat>());

        var expanding = Pool(Gems(1, expand: true));
        // The item itself survives the clearing, so an expanding pool can still make a new gem
        // from it.
        expanding.ClearObjectWithType<Gem>();
        Assert.NotNull(expanding.GetPooledObject<Gem>());
    }

    [Fact]
    public void Copies_destroyed_by_other_means_are_skipped()
    {
        var pool = Pool(Gems(2));
        EngineObject.DestroyImmediate(pool.PooledObjects[0].SceneObject);
        // The destroyed copy keeps its slot in the list, so the survivor is still at index 1, also
        // after everything is taken back below.
        Assert.Same(pool.PooledObjects[1], pool.GetPooledObject<Gem>());
        ObjectPooler.CallAllPooledObjects(true);
        Assert.Same(pool.PooledObjects[1], pool.GetPooledObject<Gem>());
    }

    [Fact]
    public void A_request_before_the_pool_has_started_builds_it_first()
    {
        // Set up by hand because Pool() would run a frame and start the pooler before the request.
        var pool = new SceneObject("Pool").AddComponent<ObjectPooler>();
        pool.ItemsToPool.Add(Gems(2));
        Assert.NotNull(pool.GetPooledObject<Gem>());
        Frame();
        Assert.Equal(2, pool.PooledObjects.Count); // starting later does not make a second set
    }

    [Fact]
    public void A_cleaner_takes_everything_back_when_its_scene_starts()
    {
        var pool = Pool(Gems(2));
        var gem = pool.GetPooledObject<Gem>()!;
        // No frame is run after this, so the cleaner must act while it is being added.
        new SceneObject("cleaner").AddComponent<ObjectPoolerCleaner>();
        Assert.False(gem.isActive);
        Assert.False(gem.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Broken_items_are_reported_and_skipped()
    {
        // The item asks for Gem but its template only adds Splat, so the made object lacks the
        // class it should be filed under.
        var wrong = ObjectPoolItem.Of<Gem>(SplatTemplate, 2);
        // Two broken items stand before the good one, so the single gem in the pool shows that the
        // rest are still processed after an error.
        var pool = Pool(wrong, new ObjectPoolItem { AmountToPool = 3 }, Gems(1));
        Assert.True(Logged.Contains(LogLevel.Error, "has no " + GemName));
        Assert.True(Logged.Contains(LogLevel.Error, "has no template"));
        Assert.Single(pool.PooledObjects);
        Assert.Equal(1, pool.Transform.ChildCount); // the broken copy was not left under the pool
    }

    [Fact]
    public void An_item_reads_as_its_template_and_key()
    {
        // The template's text and "Key: red" are joined without a separator; an item with neither
        // template nor key gives its class name.
        Assert.Equal("Template 'Gem'Key: red", Gems(1, "red").ToString());
        Assert.Equal("ObjectPoolItem", new ObjectPoolItem().ToString());
    }

    [Fact]
    public void The_pool_belongs_to_its_scene()
    {
        var pool = Pool(Gems(1));
        // The pool registers itself as Instance but stays out of the persistent scene, so it goes
        // when its own scene does.
        Assert.Same(pool, ObjectPooler.Instance);
        Assert.NotSame(Runtime.Scenes.Persistent, pool.SceneObject.Scene);
    }

    /// <summary>A pool whose copies were used, taken back and kept, then the pool's object gone as with its scene.</summary>
    private List<PoolableObject> KeptFrom(ObjectPooler pool)
    {
        var holder = new SceneObject("Scaled bar");
        holder.Transform.LocalScale = new Vector3(2f, 3f, 4f);
        var used = pool.GetPooledObject<Gem>()!;
        // Keeping the local values lets the holder's uneven scale act on the copy. With the offset
        // and the new name below, this leaves one copy altered in place, scale and name for the
        // next pool to restore.
        used.Transform.SetParent(holder.Transform, worldPositionStays: false);
        used.Transform.LocalPosition = new Vector3(5f, 6f, 7f);
        used.SceneObject.Name = "W1H2D3";
        // Copied before the keep call, which empties the pool's own list.
        var copies = pool.PooledObjects.ToList();
        // The order matters: taking the copies back moves the used one out from under the holder,
        // and keeping them takes them out of the pool, so that destroying both objects afterwards
        // does not destroy the copies.
        ObjectPooler.CallAllPooledObjects(true);
        ObjectPooler.KeepCopiesForNextPool(pool.SceneObject.Scene);
        Assert.Empty(pool.PooledObjects);
        EngineObject.DestroyImmediate(pool.SceneObject);
        EngineObject.DestroyImmediate(holder);
        Frame();
        return copies;
    }

    [Fact]
    public void The_next_pool_takes_the_kept_copies_in_their_order_as_they_were_made()
    {
        var copies = KeptFrom(Pool(Gems(3)));
        Assert.All(copies, c => Assert.False(c.IsDestroyed));

        // Four are wanted and three were kept, so exactly one has to be made.
        var next = Pool(Gems(4));
        Assert.Equal(4, next.PooledObjects.Count);
        Assert.Equal(copies, next.PooledObjects.Take(3));
        Assert.DoesNotContain(next.PooledObjects[3], copies); // the one more is made afresh
        foreach (var copy in next.PooledObjects)
        {
            Assert.Same(next.Transform, copy.Transform.Parent);
            Assert.False(copy.SceneObject.ActiveSelf);
            Assert.Equal(Vector3.Zero, copy.Transform.LocalPosition);
            Assert.Equal(Vector3.One, copy.Transform.LocalScale);
            Assert.Equal("Gem", copy.Name);
        }
        var first = next.GetPooledObject<Gem>()!;
        Assert.Same(copies[0], first);
        // The same object was handed out once in KeptFrom, so this is its second Init.
        Assert.Equal(2, first.Inits);
    }

    [Fact]
    public void Kept_copies_go_only_to_items_of_the_template_they_were_made_from()
    {
        var copies = KeptFrom(Pool(Gems(2)));
        var other = new Template("Other gem", o => o.AddComponent<Gem>());
        // The item with the other template comes first and wants two gems, so it would take both
        // kept copies if only the class were compared.
        var next = Pool(ObjectPoolItem.Of<Gem>(other, 2), Gems(1));
        Assert.DoesNotContain(next.PooledObjects[0], copies);
        Assert.DoesNotContain(next.PooledObjects[1], copies);
        Assert.Same(copies[0], next.PooledObjects[2]);
    }
}
