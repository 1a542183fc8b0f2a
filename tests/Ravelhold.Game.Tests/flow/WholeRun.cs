using System.Reflection;
using System.Runtime.InteropServices;
using Ravelhold.Game.Enemy;
using Ravelhold.Game.Flow;
using Ravelhold.Platform.Input;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Scene;
using Ravelhold.Platform.UI;
using static Ravelhold.Game.Flow.scrMain.m_StageInfo;

namespace Ravelhold.Game.Tests.Flow;

/// <summary>
/// What a moment of a run leaves standing: every object in the scene (active or not), the rigid bodies and colliders
/// the physics world keeps, the bodies of the physics library's own world (the static colliders' too), and the
/// managed heap after a full blocking compacting collection.
/// </summary>
internal readonly record struct Leftovers(int Objects, int Bodies, int Colliders, int WorldBodies, long Heap)
{
    // The platform counts its own bodies and colliders; the library's world, which also holds a body for each static
    // collider, is read through the platform's private field (a rename fails here, loudly).
    private static readonly FieldInfo WorldField =
        typeof(PhysicsWorld).GetField("_world", BindingFlags.NonPublic | BindingFlags.Instance)
        ?? throw new MissingFieldException(nameof(PhysicsWorld), "_world");

    public static Leftovers Of(TestGame game)
    {
        var physics = game.Scene.Physics;
        var world = (nkast.Aether.Physics2D.Dynamics.World)WorldField.GetValue(physics)!;
        return new Leftovers(game.Scene.CountObjects(), physics.BodyCount, physics.ColliderCount, world.BodyList.Count, HeapAfterFullCollection());
    }

    /// <summary>The managed heap after everything unreachable is gone: a forced, blocking, compacting collection, finalizers, and another.</summary>
    public static long HeapAfterFullCollection()
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    /// <summary>The counts alone, which must come back exactly.</summary>
    public (int Objects, int Bodies, int Colliders, int WorldBodies) Counts => (Objects, Bodies, Colliders, WorldBodies);

    public override string ToString() => $"{Objects} objects, {Bodies} bodies, {Colliders} colliders, {WorldBodies} world bodies, {Heap / 1024} KiB heap";
}

/// <summary>
/// The part of the scene a stage's roster makes at its set-up: every enemy copy with its subtree, its thrown weapon and
/// its bullet holes (which are not its children), as objects, rigid bodies and colliders; and how many enemies of each
/// kind. The stages' rosters differ, so two stages hold different numbers of these; all else must be the same.
/// </summary>
internal readonly record struct RosterPart(int Objects, int Bodies, int Colliders, int KindA, int KindB, int KindC)
{
    public static RosterPart Of(scrMain main)
    {
        var seen = new HashSet<SceneObject>();
        int bodies = 0, colliders = 0;
        void Walk(SceneObject o)
        {
            if (!seen.Add(o)) return;
            foreach (var c in o.Components)
            {
                if (c is RigidBody2D) bodies++;
                if (c is Collider) colliders++;
            }
            for (int i = 0; i < o.Transform.ChildCount; i++) Walk(o.GetChild(i));
        }
        foreach (var list in new[] { main.m_lstEnemy_A, main.m_lstEnemy_B, main.m_lstEnemy_C })
            foreach (var copy in list)
            {
                Walk(copy);
                var enemy = copy.GetChild(EnemyTemplateChildren.Enemy).GetComponent<scrEnemy>()!;
                Walk(enemy.m_scrEnemyWeapon.SceneObject);
                foreach (var hole in enemy.m_lstBulletHole_A) Walk(hole.SceneObject);
                foreach (var hole in enemy.m_lstBulletHole_C) Walk(hole.SceneObject);
            }
        return new RosterPart(seen.Count, bodies, colliders, main.m_lstEnemy_A.Count, main.m_lstEnemy_B.Count, main.m_lstEnemy_C.Count);
    }
}

/// <summary>
/// A whole run on the headless host from the title's start button: each stage played by <see cref="Player"/> until its
/// clear panel (RETRY after a death), the rewarded video watched after the clears asked for (the slot machine running
/// by itself to its award), NEXT, and after the last stage the ending. What is left standing is taken at the first
/// frame of play of the stages asked for. A stage not cleared in time ends the run there.
/// </summary>
/// <remarks>No test framework in here, so a bench or a demo player's own checks can use it as well.</remarks>
internal sealed class WholeRun
{
    /// <summary>The frames the slot machine may take from the reward to the next stage's curtain: drums 4 s and 3.5 s by themselves, the board, and room.</summary>
    public const int SlotWithin = 1200;

    /// <summary>The frames a shown panel waits at most for its video to load.</summary>
    public const int VideoLoadWithin = 300;

    public readonly Fight Fight;

    /// <summary>Who plays the frames of play; another player may take over between stages.</summary>
    public PlayFrame Player { get; set; }
    public readonly List<StageRun> Stages = new();
    /// <summary>What was left standing at the first frame of play of a stage (its first try).</summary>
    public readonly Dictionary<int, Leftovers> AtPlay = new();
    /// <summary>What of that was the stage's own enemies, which its roster sets.</summary>
    public readonly Dictionary<int, RosterPart> RosterAt = new();
    /// <summary>The slot machine's awards in order, as its screen names them.</summary>
    public readonly List<string> Awards = new();

    private readonly ISet<int> _measureAt;

    // Weak handles, not references, and room for them made up front: watching must neither keep the copies alive
    // nor move the heap it is measured beside.
    private readonly List<(int Stage, GCHandle Handle)> _watched = new(8192);

    /// <summary>Watches the roots the stage's set-up made (each enemy copy, its weapon, its holes) for being let go later.</summary>
    private void WatchRoster()
    {
        var main = Fight.Main;
        foreach (var list in new[] { main.m_lstEnemy_A, main.m_lstEnemy_B, main.m_lstEnemy_C })
            foreach (var copy in list)
            {
                var enemy = copy.GetChild(EnemyTemplateChildren.Enemy).GetComponent<scrEnemy>()!;
                Watch(copy);
                Watch(enemy.m_scrEnemyWeapon.SceneObject);
                foreach (var hole in enemy.m_lstBulletHole_A) Watch(hole.SceneObject);
                foreach (var hole in enemy.m_lstBulletHole_C) Watch(hole.SceneObject);
            }
        void Watch(SceneObject o)
        {
            if (_watched.Count == _watched.Capacity) throw new InvalidOperationException("more set-up copies than room to watch them");
            _watched.Add((StageLevel, GCHandle.Alloc(o, GCHandleType.Weak)));
        }
    }

    /// <summary>
    /// The stages whose set-up roots are still held after a full collection (a destroyed child keeps its root through
    /// its parent, so the roots stand for their whole copies), with how many; the stage in play's own are not counted.
    /// </summary>
    public Dictionary<int, int> StillHeld()
    {
        Leftovers.HeapAfterFullCollection();
        var held = new Dictionary<int, int>();
        foreach (var (stage, handle) in _watched)
            if (handle.Target is SceneObject { IsDestroyed: true }) held[stage] = held.GetValueOrDefault(stage) + 1;
        return held;
    }

    /// <summary>Frees the weak handles.</summary>
    public void StopWatching()
    {
        foreach (var (_, handle) in _watched) handle.Free();
        _watched.Clear();
    }

    public WholeRun(string dataDirectory, ulong seed, int difficulty, PlayFrame? player = null, bool unhurt = true, ISet<int>? measureAt = null,
        int firstStage = 1)
    {
        Player = player ?? Fight.AimedFire;
        _measureAt = measureAt ?? new HashSet<int>();
        Fight = new Fight(dataDirectory, seed, difficulty, firstStage) { Unhurt = unhurt };
        Measure(firstStage);
    }

    public TestGame Game => Fight.Game;
    public string Screen => Fight.Screen;

    /// <summary>
    /// The game's demo player at the controls in play: each frame of play it is asked for its input as a host asks it,
    /// and the pointer, keys and buttons it gives go to the hands. The menus between stages stay the run's own, so at a
    /// stage's first frame of play it is told to let go of what it held when the stage before ended.
    /// </summary>
    public PlayFrame DemoAtTheControls(ulong seed)
    {
        var demo = Game.Game.CreateDemoPlayer(GameDifficult == 2, seed);
        var input = new InputFrame();
        return (fight, frame) =>
        {
            Reset(input);
            if (frame == 0)
            {
                Game.Game.DemoLetGo(input);
                Reset(input);
            }
            demo.Sample(Game.Frame + 1, input);
            if (input.Pointer is { } pointer) Game.Pointer = pointer;
            foreach (var (key, down) in input.KeyEvents)
                if (down) Game.Press(key);
                else Game.Release(key);
            fight.Tick();
        };

        static void Reset(InputFrame frame)
        {
            frame.KeyEvents.Clear();
            frame.Clicks.Clear();
            frame.Touches.Clear();
            frame.AdCommands.Clear();
            frame.Pointer = null;
            frame.Stick = null;
            frame.Wheel = 0;
        }
    }

    /// <summary>The stage the run stopped on uncleared, or null.</summary>
    public int? StoppedAt => Stages.Count > 0 && !Stages[^1].Cleared ? Stages[^1].Stage : null;

    private void Measure(int stage)
    {
        WatchRoster();
        if (_measureAt.Contains(stage))
        {
            AtPlay[stage] = Leftovers.Of(Game);
            RosterAt[stage] = RosterPart.Of(Fight.Main);
        }
    }

    /// <summary>
    /// The stages from the one in play to the last, with a video after the clear of each of <paramref name="videosAfter"/>,
    /// then the ending up to its NEXT button. False, and the run left where it stopped, if a stage was not cleared.
    /// </summary>
    public bool PlayToTheEnding(ISet<int> videosAfter, int maxFramesPerStage)
    {
        for (int stage = StageLevel; ; stage++)
        {
            if (!PlayStage(stage, maxFramesPerStage)) return false;
            if (stage == RavelholdGame.StageCount) break;
            if (videosAfter.Contains(stage)) WatchVideoAndSlot(stage + 1);
            else
            {
                Fight.Click("btnNext");
                Fight.Tick();
                Fight.AwaitPlay(stage + 1);
            }
            Measure(stage + 1);
        }
        Fight.Click("btnNext");
        Until(() => Screen == "ending", 200, "the ending");
        Until(() => Fight.Main.m_scrEnding.m_btnNext.Interactable, 200, "the ending's NEXT");
        return true;
    }

    /// <summary>Plays the stage in play until its clear panel shows, RETRY after each death; false if it does not in time.</summary>
    public bool PlayStage(int stage, int maxFrames)
    {
        int frames = 0, deaths = 0;
        while (frames < maxFrames)
        {
            string screen = Screen;
            if (screen == "cleared" && Fight.ClearShown)
            {
                Stages.Add(new StageRun(stage, true, frames, deaths));
                return true;
            }
            if (screen == "dead")
            {
                deaths++;
                Retry(stage);
                continue;
            }
            if (screen == "playing") Player(Fight, frames++);
            else Fight.Tick();
        }
        Stages.Add(new StageRun(stage, false, frames, deaths));
        return false;
    }

    /// <summary>Plays the stage in play until the death panel shows; false if it does not within <paramref name="maxFrames"/> frames of play, or the stage is cleared.</summary>
    public bool PlayUntilDeath(int maxFrames)
    {
        for (int frames = 0; frames < maxFrames;)
        {
            string screen = Screen;
            if (screen == "dead") return true;
            if (screen == "cleared") return false;
            if (screen == "playing") Player(Fight, frames++);
            else Fight.Tick();
        }
        return false;
    }

    /// <summary>From the death panel, RETRY, into the stage's first frame of play.</summary>
    public void Retry(int stage)
    {
        // Whatever the player held is let go, as a hand leaves the mouse to press the button.
        Game.Release("space");
        Fight.Click("btnRetry");
        Fight.Tick();
        Fight.AwaitPlay(stage);
    }

    /// <summary>
    /// From a shown panel: the video once it has loaded, watched to its reward; the slot machine left to spin and stop
    /// by itself, its award noted; on into <paramref name="nextStage"/>'s first frame of play.
    /// </summary>
    public void WatchVideoAndSlot(int nextStage)
    {
        Game.Release("space");
        // The button is lit a frame after the video has loaded: a press before then is not taken.
        var button = Fight.Main.m_CanvasMain.SceneObject.GetChild(MainCanvasChildren.RewardButton).GetComponent<UiButton>()!;
        Until(() => button.SceneObject.ActiveInHierarchy && button.Interactable, VideoLoadWithin, "the lit reward button");
        Fight.Click("btnReWard");
        Fight.Tick();
        if (Game.Scene.Ads.ShowingAd == null) throw new InvalidOperationException("the video did not show");
        Game.Ad("reward");
        Until(() => Screen == "slot", 10, "the slot machine");
        string? award = null;
        Until(() =>
        {
            if (Screen != "slot") return true;
            var slot = Game.Snapshot().GetProperty("slot");
            if (slot.ValueKind == System.Text.Json.JsonValueKind.Object) award = slot.GetProperty("award").GetString();
            return false;
        }, SlotWithin, "the slot machine's end");
        Awards.Add(award ?? throw new InvalidOperationException("the slot machine named no award"));
        Fight.AwaitPlay(nextStage);
    }

    private void Until(Func<bool> done, int within, string what)
    {
        for (int i = 0; i < within && !done(); i++) Fight.Tick();
        if (!done()) throw new InvalidOperationException($"{what} did not come within {within} frames (stage {StageLevel}, screen {Screen})");
    }
}
