/*
 * Checks what GameScene.Instantiate does with the fields of the components it copies, by comparing
 * a template tree with its copy. The tests build a small tree with the fixture components nested
 * in the class, clone it and then look mainly at object identity. A reference to something under
 * the cloned root must lead to its counterpart in the copy, a reference to something outside must
 * stay as it is, and mutable containers must become separate instances. Objects marked
 * ISharedAsset are the exception and keep their identity. Some tests then change one side to show
 * that the other does not follow.
 */
using System.Numerics;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Platform.Tests.Scene;

public class CloneTests
{
    /// <summary>
    /// Neither a Component nor a shared asset, so the clone must get a new instance and the copying
    /// must go on inside it: Target is remapped, Values becomes a new list and Hits keeps its
    /// number.
    /// </summary>
    public sealed class Record
    {
        public int Hits;
        public SceneObject? Target;
        public List<int> Values = new();
    }

    /// <summary>
    /// Puts direct references, containers, a nested plain object, plain values and a sprite into
    /// one component. Inside and Outside have the same declared type, so only the place of the
    /// target in the hierarchy can decide whether a reference is remapped.
    /// </summary>
    public sealed class Holder : Component
    {
        public SceneObject? Inside;
        public SceneObject? Outside;
        public Holder? Peer;
        public Transform? InsideTransform;
        public List<SceneObject> Mixed = new();
        public SceneObject[] Array = [];
        public Record Info = new();
        public Vector3 Position;
        public string Label = "";
        public Rendering.Sprite? Picture;
    }

    /// <summary>
    /// The tree is enemy &gt; body &gt; head, with "outside" standing beside it. The Holder on body
    /// points down to head and up to root, so a field can name an object that a top-down walk has
    /// not reached yet.
    /// </summary>
    [Fact]
    public void References_inside_the_subtree_go_to_the_copy_and_outside_ones_stay()
    {
        var scene = new GameScene();
        var outside = scene.CreateObject("outside");
        var root = scene.CreateObject("enemy");
        var body = scene.CreateObject("body", root);
        var head = scene.CreateObject("head", body);
        var h = body.AddComponent<Holder>();
        var peer = head.AddComponent<Holder>();
        h.Inside = head;
        h.Outside = outside;
        h.Peer = peer;
        h.InsideTransform = head.Transform;
        h.Mixed = [head, outside, root];
        h.Array = [outside, body];
        h.Info = new Record { Hits = 3, Target = head, Values = [1, 2] };
        h.Position = new Vector3(1, 2, 3);
        h.Label = "x";
        var tex = new Rendering.Texture("t", 2, 2);
        h.Picture = new Rendering.Sprite("s", tex);

        var copy = scene.Instantiate(root, new Vector3(4, 0, 0), Quaternion.Identity);
        var cBody = copy.GetChild(0);
        var cHead = cBody.GetChild(0);
        var ch = cBody.GetComponent<Holder>()!;

        Assert.NotSame(h, ch);
        Assert.Same(cHead, ch.Inside);
        Assert.Same(outside, ch.Outside);
        Assert.Same(cHead.GetComponent<Holder>(), ch.Peer);
        Assert.Same(cHead.Transform, ch.InsideTransform);
        // Order is kept and only the inside entries are exchanged: [head, outside, root] becomes
        // [cHead, outside, copy]. The cloned root itself counts as inside.
        Assert.Equal(new[] { cHead, outside, copy }, ch.Mixed);
        Assert.NotSame(h.Mixed, ch.Mixed);
        Assert.Equal(new[] { outside, cBody }, ch.Array);
        Assert.NotSame(h.Info, ch.Info);
        Assert.Equal(3, ch.Info.Hits);
        Assert.Same(cHead, ch.Info.Target);
        Assert.Equal(new[] { 1, 2 }, ch.Info.Values);
        // The element check above would also pass for a shared list, so identity has to be tested
        // separately.
        Assert.NotSame(h.Info.Values, ch.Info.Values);
        Assert.Equal(h.Position, ch.Position);
        Assert.Equal("x", ch.Label);
        Assert.Same(h.Picture, ch.Picture); // art is shared, never copied

        // The template is untouched.
        Assert.Same(head, h.Inside);
        Assert.Same(h.Mixed[0], head);
    }

    /// <summary>
    /// Both objects are switched off by their own flag, and two components of one type are told
    /// apart by their labels, so a lost flag or a swapped order shows up.
    /// </summary>
    [Fact]
    public void A_copy_is_placed_at_the_given_pose_keeps_names_layers_activity_and_component_order()
    {
        var scene = new GameScene();
        var parent = scene.CreateObject("holder");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var t = scene.CreateObject("Bullet_A");
        t.Layer = 9;
        var child = scene.CreateObject("off", t);
        child.SetActive(false);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        t.AddComponent<Holder>().Label = "first";
        t.AddComponent<Holder>().Label = "second";
        t.SetActive(false);

        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var copy = scene.Instantiate(t, new Vector3(1, 2, 0), rot, parent.Transform);

        // Only the start of the name is fixed, which leaves room for a suffix on the copy.
        Assert.StartsWith("Bullet_A", copy.Name);
        Assert.Equal(9, copy.Layer);
        Assert.False(copy.ActiveSelf);
        // ActiveSelf is read because ActiveInHierarchy would be false here whatever the child's
        // own flag said, its parent being inactive.
        Assert.False(copy.GetChild(0).ActiveSelf);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        // The pose is in world space even with a parent given. Read as local to the parent at (10,
        // 0, 0), it would put the copy at (11, 2, 0).
        Assert.True(Vector3.Distance(new Vector3(1, 2, 0), copy.Transform.Position) < 1e-4f);
        // The child's local (0, 1, 0) turned by 90 degrees about z is (-1, 0, 0); added to the
        // copy's position (1, 2, 0) it gives (0, 2, 0).
        Assert.True(Vector3.Distance(new Vector3(0, 2, 0), copy.GetChild(0).Transform.Position) < 1e-4f);
        var holders = copy.GetComponents<Holder>();
        Assert.Equal(new[] { "first", "second" }, holders.Select(x => x.Label));
    }

    /// <summary>
    /// The template carries two Holders and passes the second one, so a lookup by type alone would
    /// return the wrong component; the match has to go by position in the component list.
    /// </summary>
    [Fact]
    public void Instantiate_by_component_returns_the_copys_matching_component()
    {
        var scene = new GameScene();
        var t = scene.CreateObject("t");
        t.AddComponent<Holder>();
        var second = t.AddComponent<Holder>();
        var copy = scene.Instantiate(second, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(second, copy);
        Assert.Same(copy.SceneObject.Components[1], copy);
    }

    // ---- delegates ----

    public sealed class Counter : ISharedAsset
    {
        /// <summary>
        /// Because Counter is an ISharedAsset, a cloned delegate bound to Hit keeps this very
        /// instance, and calls made through the copy are counted here.
        /// </summary>
        public int Calls;
        public void Hit() => Calls++;
    }

    /// <summary>
    /// Has the same shape as Counter but no shared-asset marker, so the copied gun gets its own
    /// Trail and its ToTrail delegate must be bound to that one.
    /// </summary>
    public sealed class Trail
    {
        public int Steps;
        public void Step() => Steps++;
    }

    public sealed class Gun : Component
    {
        public int Shots;
        /// <summary>
        /// Bound in the constructor to the instance's own Fire. If a clone took over the template's
        /// delegate unchanged, calling it on the copy would fire the template, so even this
        /// readonly field has to end up bound to the copy.
        /// </summary>
        public readonly Action CachedFire;   // the house style: a method group cached once
        public Action? ToPeer;
        public Action? ToOutside;
        public Action? Static;
        public Action? Closure;
        public Action? Both;
        public Func<int>? ReadShots;
        public Trail Trail = new();
        public Action? ToTrail;
        /// <summary>
        /// The subscribers sit in the private field behind this event, so cloning has to reach
        /// non-public state to carry them over.
        /// </summary>
        public event Action? Fired;

        public Gun() => CachedFire = Fire;

        /// <summary>
        /// Counts first and raises Fired afterwards, so one call adds one shot here and one on
        /// every gun whose Fire is subscribed.
        /// </summary>
        public void Fire()
        {
            Shots++;
            Fired?.Invoke();
        }

        /// <summary>
        /// Belongs to the type and not to an instance, so its value outlives a test; compare it
        /// with a reading taken just before the call.
        /// </summary>
        public static int StaticCalls;
        public static void CountStatic() => StaticCalls++;

        // Captures the component and a parameter: the compiler's closure object holds both.
        public void MakeClosure(int bonus) => Closure = () => Shots += bonus;

        public void Subscribe(Action handler) => Fired += handler;
    }

    /// <summary>
    /// The counters are never reset, so each expected number builds on the calls before it; moving
    /// or adding a call shifts the later ones.
    /// </summary>
    [Fact]
    public void Cached_delegates_call_the_copys_components_when_their_target_is_in_the_subtree()
    {
        var scene = new GameScene();
        var outsideObj = scene.CreateObject("hud");
        var outside = outsideObj.AddComponent<Gun>();
        var counter = new Counter();
        var root = scene.CreateObject("enemy");
        var gun = root.AddComponent<Gun>();
        var peer = scene.CreateObject("arm", root).AddComponent<Gun>();
        gun.ToPeer = peer.Fire;
        gun.ToOutside = outside.Fire;
        gun.Static = Gun.CountStatic;
        gun.MakeClosure(bonus: 10);
        gun.Both = (Action)gun.Fire + outside.Fire + counter.Hit;
        // Captures the local variable instead of "this", so the component is reached through a
        // field of the closure object. The copy needs its own closure object that points to the
        // copied gun.
        gun.ReadShots = () => gun.Shots;
        gun.ToTrail = gun.Trail.Step;
        gun.Subscribe(peer.Fire);     // an event raised by the gun, heard by its own arm
        gun.Subscribe(outside.Fire);  // and by something outside the copy

        var copyRoot = scene.Instantiate(root);
        var copy = copyRoot.GetComponent<Gun>()!;
        var copyPeer = copyRoot.GetChild(0).GetComponent<Gun>()!;

        copy.CachedFire();            // Fire → the copy's Fired event → the copy's arm and the outside gun
        Assert.Equal((1, 0), (copy.Shots, gun.Shots));
        Assert.Equal((1, 0), (copyPeer.Shots, peer.Shots));
        Assert.Equal(1, outside.Shots);

        copy.ToPeer!();
        Assert.Equal((2, 0), (copyPeer.Shots, peer.Shots));
        copy.ToOutside!();
        Assert.Equal(2, outside.Shots);
        int statics = Gun.StaticCalls;
        copy.Static!();
        Assert.Equal(statics + 1, Gun.StaticCalls);

        copy.Closure!();
        // One shot from CachedFire plus the captured bonus of 10 gives 11, so the closure was
        // redirected without losing its captured number.
        Assert.Equal((11, 0), (copy.Shots, gun.Shots));

        // Fire takes the copy from 11 to 12 and, through Fired, its arm to 3 and the outside gun
        // to 3; the second part takes the outside gun to 4, and the third takes the counter to 1.
        copy.Both!();                 // every part of a combined delegate is remapped on its own
        Assert.Equal((12, 0), (copy.Shots, gun.Shots));
        Assert.Equal(4, outside.Shots); // the copy's Fire raised Fired → outside, then Both's own outside part
        Assert.Equal(1, counter.Calls); // a shared asset stays the target

        Assert.Equal(12, copy.ReadShots!());
        copy.ToTrail!();
        Assert.Equal((1, 0), (copy.Trail.Steps, gun.Trail.Steps));
        Assert.NotSame(gun.Trail, copy.Trail);

        // The template's own delegates still call the template.
        gun.CachedFire();
        Assert.Equal((12, 1), (copy.Shots, gun.Shots));
        Assert.Equal((3, 1), (copyPeer.Shots, peer.Shots)); // the copy's arm heard its own gun three times
    }

    // ---- structs holding references ----

    public struct Aim
    {
        /// <summary>
        /// A struct lives inside its field or array slot, so a remapped Target only takes effect if
        /// the changed struct is written back to that place.
        /// </summary>
        public SceneObject? Target;
        public int Count;
        public Inner Nested;
    }

    public struct Inner
    {
        public Transform? Bone;
        /// <summary>
        /// Stays null in the History entries, which set no Nested value, so cloning must accept a
        /// null list inside a nested struct.
        /// </summary>
        public List<SceneObject> Seen;
    }

    /// <summary>
    /// Its members have no ordinary setters, so the copy needs a new value or a write to the
    /// underlying fields. Record equality compares What and Distance together, which lets the test
    /// compare whole lists of hits.
    /// </summary>
    public readonly record struct Hit(SceneObject What, float Distance);

    /// <summary>
    /// Covers structs in a field, an array, a list, a key-value pair and a tuple, next to
    /// containers of plain numbers and two-dimensional arrays with and without references.
    /// </summary>
    public sealed class Sight : Component
    {
        public Aim Current;
        public Aim[] History = [];
        public List<Hit> Hits = new();
        public KeyValuePair<string, SceneObject> Named;
        public (SceneObject Who, int Score) Tuple;
        public Vector3 Plain;
        public float[] Weights = [];
        public int[,] Grid = new int[0, 0];
        public SceneObject?[,] Board = new SceneObject?[0, 0];
    }

    [Fact]
    public void Structs_that_hold_references_are_remapped_wherever_they_sit()
    {
        var scene = new GameScene();
        var outside = scene.CreateObject("player");
        var root = scene.CreateObject("enemy");
        var head = scene.CreateObject("head", root);
        var sight = root.AddComponent<Sight>();
        sight.Current = new Aim { Target = head, Count = 3, Nested = new Inner { Bone = head.Transform, Seen = [head, outside] } };
        sight.History = [new Aim { Target = outside, Count = 1 }, new Aim { Target = root, Count = 2 }];
        sight.Hits = [new Hit(head, 1.5f), new Hit(outside, 2f)];
        sight.Named = new("head", head);
        sight.Tuple = (head, 7);
        sight.Plain = new Vector3(1, 2, 3);
        sight.Weights = [0.5f, 2f];
        sight.Grid = new[,] { { 1, 2, 3 }, { 4, 5, 6 } };
        sight.Board = new SceneObject?[,] { { head, null }, { outside, root } };

        var copyRoot = scene.Instantiate(root);
        var copyHead = copyRoot.GetChild(0);
        var c = copyRoot.GetComponent<Sight>()!;

        Assert.Same(copyHead, c.Current.Target);
        Assert.Equal(3, c.Current.Count);
        Assert.Same(copyHead.Transform, c.Current.Nested.Bone);
        Assert.Equal(new[] { copyHead, outside }, c.Current.Nested.Seen);
        Assert.NotSame(sight.Current.Nested.Seen, c.Current.Nested.Seen);
        Assert.Equal(new SceneObject?[] { outside, copyRoot }, c.History.Select(a => a.Target));
        Assert.Equal(new[] { 1, 2 }, c.History.Select(a => a.Count));
        Assert.Equal(new[] { new Hit(copyHead, 1.5f), new Hit(outside, 2f) }, c.Hits);
        Assert.Equal(new KeyValuePair<string, SceneObject>("head", copyHead), c.Named);
        Assert.Equal((copyHead, 7), c.Tuple);
        Assert.Equal(new Vector3(1, 2, 3), c.Plain);
        Assert.Equal(new[] { 0.5f, 2f }, c.Weights);
        // There is nothing to remap in an array of floats, but it must still be a new array;
        // otherwise a write through the copy would change the template's weights.
        Assert.NotSame(sight.Weights, c.Weights);
        Assert.Equal(new[,] { { 1, 2, 3 }, { 4, 5, 6 } }, c.Grid);
        Assert.NotSame(sight.Grid, c.Grid);
        // Each cell keeps its row and column, the null cell stays null, and the root in the last
        // cell becomes the copied root.
        Assert.Equal(new SceneObject?[,] { { copyHead, null }, { outside, copyRoot } }, c.Board);

        // The template keeps its own.
        Assert.Same(head, sight.Current.Target);
        Assert.Same(head, sight.Hits[0].What);
    }

    // ---- other collections ----

    public sealed class Bag : Component
    {
        public HashSet<SceneObject> Touched = new();
        public HashSet<string> Tags = new(StringComparer.OrdinalIgnoreCase);
        public Queue<Transform> Path = new();
        public Stack<int> Undo = new();
        public LinkedList<SceneObject> Chain = new();
        public SortedSet<int> Sorted = new();
        public SortedDictionary<string, SceneObject> ByName = new();
        public Dictionary<string, int> Scores = new(StringComparer.OrdinalIgnoreCase);
        public IReadOnlyList<SceneObject> View = [];
        public List<SceneObject> Backing = new();
        /// <summary>
        /// The test wraps Backing here and puts the same wrapper into View. The copy must keep both
        /// relations: the wrapper looks at the copy's own Backing, and both fields hold one
        /// wrapper.
        /// </summary>
        public System.Collections.ObjectModel.ReadOnlyCollection<SceneObject>? Wrapped;
    }

    [Fact]
    public void Sets_queues_stacks_and_other_collections_are_copies_with_their_order_comparer_and_remapped_items()
    {
        var scene = new GameScene();
        var outside = scene.CreateObject("player");
        var root = scene.CreateObject("enemy");
        var a = scene.CreateObject("a", root);
        var b = scene.CreateObject("b", root);
        var bag = root.AddComponent<Bag>();
        bag.Touched = [a, outside];
        bag.Tags.Add("Boss");
        foreach (var t in new[] { b.Transform, outside.Transform, a.Transform }) bag.Path.Enqueue(t);
        foreach (var n in new[] { 1, 2, 3 }) bag.Undo.Push(n);
        bag.Chain.AddLast(b);
        bag.Chain.AddLast(a);
        bag.Sorted = [5, 1, 3];
        bag.ByName["b"] = b;
        bag.ByName["x"] = outside;
        bag.Scores["Head"] = 100;
        bag.Backing = [a, b];
        bag.Wrapped = bag.Backing.AsReadOnly();
        bag.View = bag.Wrapped;

        var copyRoot = scene.Instantiate(root);
        var ca = copyRoot.GetChild(0);
        var cb = copyRoot.GetChild(1);
        var c = copyRoot.GetComponent<Bag>()!;

        Assert.NotSame(bag.Touched, c.Touched);
        Assert.True(c.Touched.SetEquals([ca, outside]));
        Assert.Contains("boss", c.Tags); // the comparer came along
        Assert.Equal(new[] { cb.Transform, outside.Transform, ca.Transform }, c.Path);
        // A stack enumerates from the top, so pushing that sequence into a new stack would reverse
        // it to 1, 2, 3; this check catches such a copy.
        Assert.Equal(new[] { 3, 2, 1 }, c.Undo);           // top first, as in the template
        Assert.Equal(new[] { cb, ca }, c.Chain);
        Assert.Equal(new[] { 1, 3, 5 }, c.Sorted);
        // The dictionary orders by key, so "b" comes before "x" and the values follow as cb,
        // outside.
        Assert.Equal(new[] { cb, outside }, c.ByName.Values);
        // The key was stored as "Head"; the lookup with other casing succeeds only if the copy has
        // the case-insensitive comparer too.
        Assert.Equal(100, c.Scores["HEAD"]);
        Assert.Equal(new[] { ca, cb }, c.Backing);
        // A read-only view of the component's own list views the copy's list, not the template's.
        c.Backing.Add(outside);
        Assert.Equal(new[] { ca, cb, outside }, c.Wrapped!);
        Assert.Same(c.Wrapped, c.View);

        // Changing a copy's collections leaves the template's alone.
        c.Touched.Clear();
        c.Path.Dequeue();
        c.Undo.Pop();
        c.Tags.Add("x");
        Assert.True(bag.Touched.SetEquals([a, outside]));
        Assert.Equal(3, bag.Path.Count);
        Assert.Equal(3, bag.Undo.Count);
        Assert.Single(bag.Tags);
        // The copy's Backing was given a third entry above, yet the template's view still shows
        // two.
        Assert.Equal(new[] { a, b }, bag.Wrapped);
    }

    /// <summary>
    /// Offers enumeration only: there is no Add method and no constructor that takes items, so its
    /// elements give no way to build an equal copy.
    /// </summary>
    public sealed class Unknown : IEnumerable<int>
    {
        private readonly int[] _items = [1, 2];
        public IEnumerator<int> GetEnumerator() => ((IEnumerable<int>)_items).GetEnumerator();
        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    public sealed class HoldsUnknown : Component
    {
        public Unknown Items = new();
        /// <summary>
        /// Has the same type as Items; the attribute is the only difference, so the refusal must
        /// come from Items.
        /// </summary>
        [CloneSkip] public Unknown Skipped = new();
    }

    /// <summary>
    /// Combines skipped fields with a shared asset. A skipped field keeps what the copy's own
    /// initializer made, while Shared refers to the template's object.
    /// </summary>
    public sealed class HoldsSkipped : Component
    {
        [CloneSkip] public Unknown Skipped = new();
        [CloneSkip] public HashSet<int> Cache = new();
        public Counter Shared = new();
    }

    [Fact]
    public void A_collection_that_cannot_be_copied_is_refused_by_name_and_skipped_or_shared_fields_keep_their_rules()
    {
        var scene = new GameScene();
        var t = scene.CreateObject("t");
        t.AddComponent<HoldsUnknown>();
        // Taken after the template exists, so an equal count after the failed clone means that no
        // extra object remains in the scene.
        int objects = scene.CountObjects();
        var ex = Assert.Throws<NotSupportedException>(() => scene.Instantiate(t));
        Assert.Contains(nameof(HoldsUnknown.Items), ex.Message);
        Assert.Contains(nameof(Unknown), ex.Message);
        Assert.Equal(objects, scene.CountObjects()); // no half-made copy is left behind

        var u = scene.CreateObject("u");
        var held = u.AddComponent<HoldsSkipped>();
        // Gives the template's set an entry, so that an empty set in the copy can be told from a
        // copied one.
        held.Cache.Add(4);
        var copy = scene.Instantiate(u).GetComponent<HoldsSkipped>()!;
        Assert.NotSame(held.Skipped, copy.Skipped);
        Assert.Empty(copy.Cache);               // skipped: the copy's own fresh set
        Assert.Same(held.Shared, copy.Shared);  // a shared asset is never copied
    }
}
