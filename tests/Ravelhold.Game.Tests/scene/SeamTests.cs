/*
 * Checks agreements between the builders and the game code that the compiler cannot see: event
 * values in animation clips, child indexes, sound positions and object names. SeamScene builds the
 * game and runs one frame, and xUnit shares that instance among the tests of one class, so those
 * tests must only read it. MarkSeamTests compares the marks in the built clips with the handlers'
 * tables, then calls handlers on fresh components with other values. ChildSeamTests walks a table
 * of parent, index and expected name, and checks audio sources and name prefixes against the built
 * scene.
 */
using System.Collections;
using System.Reflection;
using Ravelhold.Game.Effects;
using Ravelhold.Game.Ending;
using Ravelhold.Game.Enemy;
using Ravelhold.Game.Flow;
using Ravelhold.Game.Player;
using Ravelhold.Game.Scene;
using Ravelhold.Platform.Animation;
using Ravelhold.Platform.Audio;
using Ravelhold.Platform.Hosting;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Game.Tests.Scene;

/// <summary>The game as its builders make it, once, for the seam tests that only read it.</summary>
public sealed class SeamScene
{
    /// <summary>
    /// Shared by the tests of a class: a change made to this scene by one test would be seen by the
    /// next.
    /// </summary>
    public readonly GameScene Scene = new();
    internal readonly scrMain Main;

    public SeamScene()
    {
        var game = new RavelholdGame();
        game.Build(Scene);
        // One frame lets the start-up code run, which fills fields that the tests read, such as
        // the static clips on scrMain.
        new FrameRunner(Scene).RunFrame();
        Main = game.Main!;
    }
}

/// <summary>
/// Where the builders and the components meet: the clips report exactly the marks their handlers act on, and a
/// handler does nothing with any other value.
/// </summary>
public class MarkSeamTests(SeamScene built) : IClassFixture<SeamScene>
{
    /// <summary>Every handler a clip of the game calls, with the values it acts on.</summary>
    private static readonly (string[] Handlers, int[] Marks)[] Rules =
    [
        .. PlayerMarks.Handled,
        .. EnemyMarks.Handled,
        ([nameof(scrScore.AnimeEvent_View)], [scrScore.ViewEndMark]),
        ([nameof(ScorePictureRelay.AnimeEvent_ScorePicture)], [ScorePictureRelay.ShowMark]),
        ([nameof(scrLastClearMessage.AnimeEvent_Move)], [scrLastClearMessage.ArrivedMark]),
        ([nameof(scrItemGetBoard.AnimeEvent_UiItemGetBoard_Move)], [scrItemGetBoard.JingleMark, scrItemGetBoard.MoveEndMark]),
        ([nameof(scrEnding.AnimeEvent_UiMove)], [scrEnding.ArrivedMark]),
        .. CarryManMarks.Handled,
    ];

    /// <summary>
    /// Turns the rule rows into one set of marks per handler name. Handlers that share a row each
    /// get a set of their own with the same values.
    /// </summary>
    private static Dictionary<string, SortedSet<int>> MarksByHandler()
    {
        // Add throws on a repeated key, so a handler may stand in only one row of the rules.
        var byHandler = new Dictionary<string, SortedSet<int>>(StringComparer.Ordinal);
        foreach (var (handlers, marks) in Rules)
            foreach (string h in handlers) byHandler.Add(h, new SortedSet<int>(marks));
        return byHandler;
    }

    [Fact]
    public void The_built_clips_send_each_handler_exactly_the_marks_it_acts_on_and_call_no_other()
    {
        var expected = MarksByHandler();
        // Collects what the clips really send, in the same form as the expected table, so that the
        // two can be compared handler by handler at the end.
        var sent = new Dictionary<string, SortedSet<int>>(StringComparer.Ordinal);
        var animators = built.Scene.FindComponents<Animator>();
        Assert.NotEmpty(animators);
        foreach (var animator in animators)
        {
            // An animator without a controller has no clips to check, and a state without a clip
            // counts below as one without events.
            if (animator.Controller == null) continue;
            var components = animator.SceneObject.GetComponents<Component>();
            foreach (var layer in animator.Controller.Layers)
                foreach (var state in layer.States)
                    foreach (var e in state.Clip?.Events ?? [])
                    {
                        Assert.True(expected.ContainsKey(e.MethodName), $"{state.Name} calls {e.MethodName}, which no mark table lists");
                        // The receiver must sit on the animator's own object and have a public
                        // method of that name taking one int; a handler on a parent or child would
                        // not satisfy this.
                        Assert.Contains(components, c => c.GetType().GetMethod(e.MethodName, [typeof(int)]) != null);
                        // The first event for a handler creates its set; later ones add to it, and
                        // a mark sent by several clips is kept once.
                        if (!sent.TryGetValue(e.MethodName, out var values)) sent[e.MethodName] = values = new SortedSet<int>();
                        values.Add(e.Value);
                    }
        }
        // The loop above rejects handlers missing from the table; this one rejects listed handlers
        // that no clip calls, and marks that are missing or extra. With marks 1 and 2 expected,
        // clips sending only 1 fail, and so do clips sending 1, 2 and 3.
        foreach (var (handler, marks) in expected)
        {
            Assert.True(sent.TryGetValue(handler, out var got), $"no clip calls {handler}");
            Assert.Equal(marks, got);
        }
    }

    /// <summary>The handlers whose component can stand alone; the picture relay acts on any value by design.</summary>
    public static TheoryData<string, string> Handlers
    {
        get
        {
            // Each case carries the owner's type name and the handler's name as plain strings,
            // which the test turns back into a type and a method.
            var data = new TheoryData<string, string>();
            foreach (var (handlers, _) in Rules)
                foreach (string h in handlers)
                    if (h != nameof(ScorePictureRelay.AnimeEvent_ScorePicture)) data.Add(OwnerOf(h).Name, h);
            return data;
        }
    }

    /// <summary>
    /// The component types searched for a handler's owner. When a handler on another component gets
    /// a row in the rules, its type must be added here.
    /// </summary>
    private static readonly Type[] Owners = [typeof(scrPlayer), typeof(scrPlayerDamage), typeof(scrEnemy), typeof(scrScore), typeof(scrLastClearMessage), typeof(scrItemGetBoard),
        typeof(scrEnding), typeof(scrCarryMan)];

    /// <summary>
    /// Single throws unless exactly one listed type has the public int method, so handler names
    /// must stay unique among these types.
    /// </summary>
    private static Type OwnerOf(string handler) => Owners.Single(t => t.GetMethod(handler, [typeof(int)]) != null);

    [Theory]
    [MemberData(nameof(Handlers))]
    public void A_handler_leaves_its_component_as_it_was_for_any_value_without_a_mark(string owner, string handler)
    {
        var type = Owners.Single(t => t.Name == owner);
        var marks = MarksByHandler()[handler];
        // A bare scene with one object and no frame runner: the handler is called directly, and no
        // running game can change the component between snapshots.
        var scene = new GameScene();
        var component = scene.CreateObject("Probe").AddComponent(type);
        var method = type.GetMethod(handler, [typeof(int)])!;
        // Taken once and compared after each probe, so every unmarked value must leave the
        // component in this first state.
        string before = Snapshot(component);
        // These 304 values cover both ends of int, a negative, the whole range from 0 to 299 and
        // one value beyond it.
        int[] probes = [int.MinValue, -1, .. Enumerable.Range(0, 300), 1000, int.MaxValue];
        foreach (int value in probes)
        {
            // Marked values are meant to have an effect, so they are left out.
            if (marks.Contains(value)) continue;
            // An exception in the handler comes out of Invoke and fails the test too, so an
            // unmarked value must neither change the component nor throw.
            method.Invoke(component, [value]);
            Assert.True(before == Snapshot(component), $"{handler}({value}) changed {owner}");
        }
    }

    /// <summary>The component's fields, and those of the records it holds, as text.</summary>
    private static string Snapshot(object component)
    {
        // One line per value, in the order the fields are visited, so two snapshots of an
        // unchanged component are the same text.
        var lines = new List<string>();
        Write(component, component.GetType().Name, lines, depth: 0);
        return string.Join("\n", lines);
    }

    /// <summary>
    /// Adds the lines for one value and calls itself for the fields of objects it opens. The path
    /// names the way there from the component, so equal values in different fields stay distinct.
    /// </summary>
    private static void Write(object? value, string path, List<string> lines, int depth)
    {
        // Null, strings, numbers, enums and other structs are written through their own text form
        // and not opened further.
        if (value == null || value is string || value.GetType().IsPrimitive || value.GetType().IsEnum || value is ValueType)
        {
            lines.Add($"{path} = {value}");
            return;
        }
        // Below the component itself, only classes nested inside another type are opened field by
        // field. Other classes are written as references, which keeps the walk from running
        // through the whole scene graph.
        if (depth > 0 && value is not IEnumerable && value.GetType().DeclaringType == null)
        {
            // A scene reference: only which one it is matters here.
            lines.Add($"{path} -> {Identity(value)}");
            return;
        }
        // A collection is written as the identity of its items in order, so adding, removing or
        // swapping one shows, while a change inside an item does not.
        if (value is IEnumerable items and not Component)
        {
            int i = 0;
            foreach (var item in items) lines.Add($"{path}[{i++}] -> {Identity(item)}");
            return;
        }
        // Instance fields only: static fields are not part of the snapshot.
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // GetFields does not return the private fields of a base class, so each level is asked for
        // its own. The walk stops at Component, which leaves the platform's own fields out.
        for (var t = value.GetType(); t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(all | BindingFlags.DeclaredOnly))
                Write(f.GetValue(value), path + "." + f.Name, lines, depth + 1);
    }

    /// <summary>
    /// RuntimeHelpers.GetHashCode ignores any override of GetHashCode or Equals, so the text
    /// follows the instance: replacing an object by another with equal content can still show up as
    /// a change.
    /// </summary>
    private static string Identity(object? o) => o == null ? "null" : $"{o.GetType().Name}#{System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(o)}";
}

/// <summary>
/// The children the code reads by index are the ones its tables name, in the built scene; and every name prefix the
/// contact and touch code tests names something the builders make.
/// </summary>
public class ChildSeamTests(SeamScene built) : IClassFixture<SeamScene>
{
    private scrMain Main => built.Main;

    /// <summary>Each row: the parent, the index the code reads, and the name of the child the builder meant there.</summary>
    private IEnumerable<(SceneObject Parent, int Index, string Name)> Rows()
    {
        // The rows are produced lazily, one at a time, as the test loops. A parent reached through
        // an index, such as the reward button below, is therefore looked up only after its own row
        // has been checked.
        var canvas = Main.m_CanvasMain.SceneObject;
        yield return (canvas, MainCanvasChildren.Score, "txtScore");
        yield return (canvas, MainCanvasChildren.StageLevel, "txtStageLevel");
        yield return (canvas, MainCanvasChildren.WeaponIconBar, "WeaponIconBar");
        yield return (canvas, MainCanvasChildren.PanelDead, "PanelDead");
        yield return (canvas, MainCanvasChildren.PanelClear, "PanelClear");
        yield return (canvas, MainCanvasChildren.RewardButton, "btnReWard");
        yield return (canvas, MainCanvasChildren.LifeIcons, "LifeIcons");
        yield return (canvas, MainCanvasChildren.BulletResult, "txtBulletResult");
        yield return (canvas.GetChild(MainCanvasChildren.RewardButton), MainCanvasChildren.RewardMessage, "RewardMessage");
        yield return (Main.m_CanvasCurtain.SceneObject, CurtainCanvasChildren.Curtain, "Curtain");

        var ops = Main.m_OperationFrame;
        yield return (ops, OperationFrameChildren.RefFrame, "RefFrame");
        yield return (ops, OperationFrameChildren.LookAtFrame, "LookAtFrame");
        yield return (ops, OperationFrameChildren.SliderB, "Slider_B");
        yield return (ops, OperationFrameChildren.OperationIcon, "OperationIcon");
        yield return (ops, OperationFrameChildren.FireButton, "FireButton");
        yield return (ops, OperationFrameChildren.ReloadButton, "ReloadButton");
        // RefFrame has passed its own row by now, so its lines are looked for under the right
        // parent.
        var refFrame = ops.GetChild(OperationFrameChildren.RefFrame);
        yield return (refFrame, OperationFrameChildren.LineLimitCenter, "LineLimitCenter");
        yield return (refFrame, OperationFrameChildren.LineLimitA, "LineLimitA");
        yield return (refFrame, OperationFrameChildren.LineLimitB, "LineLimitB");

        var bar = Main.m_scrManageWeaponCtl.SceneObject;
        // Each slot gives three rows: the button, then two texts on it. Slot 0 expects
        // btnWeaponIcon_A, so child order and slot letters must keep the same order.
        for (int slot = 0; slot < GunSlots.Count; slot++)
        {
            yield return (bar, slot, "btnWeaponIcon_" + GunSlots.Letter(slot));
            yield return (bar.GetChild(slot), WeaponIconChildren.Count, "txtCount");
            yield return (bar.GetChild(slot), WeaponIconChildren.Key, "txtKey");
        }

        var points = Main.m_Manage_StagePoint;
        yield return (points, StagePointChildren.Decision, "DecisionPoints");
        yield return (points, StagePointChildren.Distance, "DistancePoints");
        yield return (points, StagePointChildren.Spawn, "SpawnPoints");
        yield return (points, StagePointChildren.Carrier, "CarrierPoints");
        yield return (points, StagePointChildren.ItemBox, "ItemBoxPoints");
        var decision = points.GetChild(StagePointChildren.Decision);
        yield return (decision, StagePointChildren.UpperStopLine, "UpperStopLine");
        yield return (decision, StagePointChildren.MeleeLine, "MeleeLine");
        yield return (decision, StagePointChildren.WindowDivide, "WindowDivide");
        yield return (decision, StagePointChildren.FloorMarker, "FloorMarker");
        yield return (decision, StagePointChildren.ThrowLimit, "ThrowLimit");
        var distance = points.GetChild(StagePointChildren.Distance);
        yield return (distance, StagePointChildren.NearZoneEdge, "NearZoneEdge");
        yield return (distance, StagePointChildren.FarZoneEdge, "FarZoneEdge");
        var itemBoxPoints = points.GetChild(StagePointChildren.ItemBox);
        yield return (itemBoxPoints, StagePointChildren.DropPoint, "DropPoint");
        yield return (itemBoxPoints, StagePointChildren.LossLine, "LossLine");
        yield return (Main.m_scrItemBox.SceneObject, ItemBoxChildren.OnScreenPoint, ItemBoxBuilder.OnScreenPointName);

        // The component is fetched before the row that checks the child it sits on, but it is
        // first used two rows later. A wrong child is thus reported by name before the missing
        // component is touched.
        var enemy = Main.m_Enemy_A!.GetChild(EnemyTemplateChildren.Enemy).GetComponent<scrEnemy>()!;
        yield return (Main.m_Enemy_A!, EnemyTemplateChildren.Enemy, "Enemy");
        yield return (Main.m_Enemy_A!, EnemyTemplateChildren.MoveCtl, "MoveCtl");
        yield return (enemy.m_MoveCtl, EnemyTemplateChildren.Feet, "Feet");
        yield return (enemy.m_scrBody_A4.SceneObject, HitZoneChildren.HoleFrame, "HoleFrame");
        var holes = enemy.m_Manage_BulletHole;
        yield return (holes, BulletHoleChildren.Small, "BulletHole_Small");
        yield return (holes, BulletHoleChildren.Large, "BulletHole_Large");
        // Only the large hole's parts are listed; the small one is checked just for its place and
        // name.
        var hole = holes.GetChild(BulletHoleChildren.Large);
        yield return (hole, BulletHoleChildren.Hole, "Hole");
        yield return (hole, BulletHoleChildren.Rim, "Rim");
        yield return (hole, BulletHoleChildren.Spray, "Spray");
        yield return (enemy.m_Manage_EnemyWeapon.GetChild(0), EnemyWeaponChildren.Frame, "Frame");

        var player = Main.m_Player.GetComponent<scrPlayer>()!;
        yield return (player.m_Manage_Bullet, PlayerPools.BulletA, "Bullet_A");
        yield return (player.m_Manage_Bullet, PlayerPools.BulletB, "Bullet_B");
        yield return (player.m_Manage_Bullet, PlayerPools.BulletC, "Bullet_C");
        yield return (player.m_Manage_Cartridge, PlayerPools.PistolCase, "Cartridge_A");
        yield return (player.m_Manage_Cartridge, PlayerPools.RifleCase, "Cartridge_B");
        yield return (player.m_Manage_Cartridge, PlayerPools.Shell, "Cartridge_C");
        yield return (player.m_Manage_Cartridge, PlayerPools.MagnumCase, "Cartridge_D");
        yield return (player.m_Manage_Magazine, PlayerPools.MagazineA, "Magazine_A");
        yield return (player.m_Manage_Magazine, PlayerPools.MagazineB, "Magazine_B");
        yield return (player.m_Manage_Magazine, PlayerPools.MagazineE, "Magazine_E");
        yield return (player.m_Manage_GunFlash, PlayerPools.PistolFlash, "GunFlash_A");
        yield return (player.m_Manage_GunFlash, PlayerPools.RifleFlash, "GunFlash_B");
        yield return (player.m_Manage_GunFlash, PlayerPools.BigFlash, "GunFlash_C");

        // First throws when the scene holds no spark of type 2, so this row source also needs the
        // builders to make one.
        var spark = built.Scene.FindComponents<scrSpark>().First(s => s.m_SparkType == 2).SceneObject;
        yield return (spark, scrSpark.ChildA, "SparkA");
        yield return (spark, scrSpark.ChildB, "SparkB");
        var popup = built.Scene.FindComponents<scrScore>().First().SceneObject;
        yield return (popup, ScorePictureRelay.ShownChild, "View");
    }

    [Fact]
    public void Every_child_the_code_reads_by_index_is_the_one_its_builder_made_for_it()
    {
        int rows = 0;
        foreach (var (parent, index, name) in Rows())
        {
            // The index is tested against the child count first, so a child that is missing
            // altogether gives a message with the parent's and child's names.
            Assert.True(index < parent.Transform.ChildCount, $"{parent.Name} has no child {index} ({name})");
            Assert.True(name == parent.GetChild(index).Name, $"child {index} of {parent.Name} is {parent.GetChild(index).Name}, not {name}");
            rows++;
        }
        // Guards against a loop that passes because it had little to check. Sixty rows stand
        // outside the slot loop and each gun slot adds three, so five slots make 75.
        Assert.True(rows > 60);
    }

    [Fact]
    public void Each_sound_pair_plays_the_clip_it_is_named_for()
    {
        foreach (var child in AudioLayout.Children)
            foreach (string clip in child.Clips)
            {
                // Of turns a clip name into a child of the audio object and a position among that
                // child's AudioSource components. The order in which the sources are added is
                // therefore part of the agreement.
                var (c, position) = AudioLayout.Of(clip);
                var source = Main.m_Manage_Audio.GetChild(c).GetComponents<AudioSource>()[position];
                Assert.Equal(clip, source.Clip?.Name);
            }
        // These static fields are what the game code plays from, so they are checked apart from
        // the sources.
        Assert.Equal("Gun_C", scrMain.m_aucGun_C?.Name);
        Assert.Equal("BGM_A", scrMain.m_aucBGM_A?.Name);
    }

    [Fact]
    public void A_child_made_at_another_index_than_the_one_it_is_read_at_stops_the_build()
    {
        // ChildOrder.At hands back the object it was given when that object stands at the stated
        // index under its parent, and throws otherwise. Returning the object lets a builder wrap
        // the call around the child it has just made.
        var scene = new GameScene();
        var parent = scene.CreateObject("Parent");
        var first = scene.CreateObject("First", parent);
        var second = scene.CreateObject("Second", parent);
        Assert.Same(second, ChildOrder.At(second, 1));
        Assert.Throws<InvalidOperationException>(() => ChildOrder.At(first, 1));
        // An index past the last child fails like any other mismatch.
        Assert.Throws<InvalidOperationException>(() => ChildOrder.At(second, 2));
        // The parent is itself a root, so it has no index under a parent, and even 0 is refused.
        Assert.Throws<InvalidOperationException>(() => ChildOrder.At(parent, 0));
    }

    /// <summary>
    /// Prefixes and not whole names: the test looks for any object whose name starts with one of
    /// them.
    /// </summary>
    public static TheoryData<string> Prefixes => new()
    {
        ObjectNames.PlayerBullet, ObjectNames.Bullet, ObjectNames.Floor, ObjectNames.EnemyWeapon, ObjectNames.EnemyAttackPoint,
        ObjectNames.Cartridge, ObjectNames.OperationIcon, ObjectNames.FireButton, ObjectNames.ReloadButton,
    };

    [Theory]
    [MemberData(nameof(Prefixes))]
    public void Every_name_the_contact_code_recognises_names_something_the_builders_make(string prefix)
    {
        // Names are gathered from the whole tree, whether or not an object is active, because
        // Collect goes by child count alone.
        var names = new List<string>();
        foreach (var root in built.Scene.Roots) Collect(root, names);
        Assert.Contains(names, n => n.StartsWith(prefix, StringComparison.Ordinal));
    }

    [Fact]
    public void Only_the_floors_enemies_stand_on_touch_as_floors()
    {
        var names = built.Scene.FindComponents<Collider>().Select(c => c.SceneObject.Name).ToList();
        // The set folds repeated names together, so several colliders may share a floor's name.
        var floors = names.Where(n => ObjectNames.Begins(n, ObjectNames.Floor)).ToHashSet();
        // Exactly four names may begin with the floor prefix: the lower and upper floor, each
        // plain and with the surface suffix. Any other collider named that way would count as a
        // floor and fails here.
        Assert.Equal(
            [EnemyStageBuilder.LowerFloorName, EnemyStageBuilder.UpperFloorName,
                EnemyStageBuilder.LowerFloorName + EnemyStageBuilder.SurfaceSuffix, EnemyStageBuilder.UpperFloorName + EnemyStageBuilder.SurfaceSuffix],
            floors);
        // Two checks recognise a player's bullet, the prefix and IsPlayerBulletName; each collider
        // that passes the first must pass the second.
        Assert.All(names.Where(n => ObjectNames.Begins(n, ObjectNames.PlayerBullet)), n => Assert.True(scrBulletCollider.IsPlayerBulletName(n), n));
    }

    /// <summary>
    /// Adds the given object first and then its descendants, depth first, so roots are included.
    /// </summary>
    private static void Collect(Transform t, List<string> names)
    {
        names.Add(t.SceneObject.Name);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), names);
    }
}
