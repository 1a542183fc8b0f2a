/*
 * Drives a falling item box and the sliding item board frame by frame and checks what their flags,
 * positions, sounds and effect counters show. An effect fixture supplies the scene and runs the
 * frames; a rig built in that scene adds the box, the board and the stage points. Tests start a
 * job on the box, move bullets or the body by hand, run frames and read the outcome. Screen
 * corners, sounds and effect counters are static, so both classes reset them after each test.
 */
using System.Numerics;
using Ravelhold.Game.Effects;
using Ravelhold.Game.Flow;
using Ravelhold.Game.Scene;
using Ravelhold.Platform.Audio;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Scene;
using Ravelhold.Platform.Services;

namespace Ravelhold.Game.Tests.Effects;

/// <summary>The item box on its own, beside the effect pools its breaks draw on: its drop, drift, loss and hit tests.</summary>
public sealed class ItemBoxTests : IDisposable
{
    /// <summary>
    /// Made before the rig, whose constructor sets the static screen corners and sounds; in the
    /// other order the fixture's own start-up values would replace them.
    /// </summary>
    private readonly EffectFixture _effects = new();
    private readonly ItemBoxRig _rig;

    public ItemBoxTests()
    {
        _rig = new ItemBoxRig(_effects.Scene);
        _effects.Run(1);   // the box's start, before any drop
    }

    /// <summary>
    /// Without this the static counters and screen corners set by one test would carry over into
    /// the next.
    /// </summary>
    public void Dispose() => GameStatics.ResetAll();

    private scrItemBox Box => _rig.Box;

    /// <summary>
    /// Counts by clip name, since the scene's list of recent plays holds every clip together and a
    /// test here asks about one.
    /// </summary>
    private int Plays(string clip)
    {
        var audio = _effects.Scene.Audio;
        int n = 0;
        for (int i = 0; i < audio.RecentPlayCount; i++)
            if (audio.GetRecentPlay(i).ClipName == clip) n++;
        return n;
    }

    [Fact]
    public void A_drop_starts_on_the_drop_point_and_falls_and_a_request_while_it_falls_changes_nothing()
    {
        // The rig's body has no gravity of its own, so a test that needs a real fall turns it on
        // before the drop.
        _rig.Body.GravityScale = 1f;
        Box.m_DestroyedFlag = true;   // left from a break the loop has not handed out
        Box.StartJob(2, 3);

        Assert.True(Box.m_ExecFlag);
        Assert.False(Box.m_DestroyedFlag);
        Assert.Equal(ItemBoxRig.DropPoint, Box.Transform.Position);
        Assert.True(_rig.Body.Simulated);
        Assert.Equal(BodyConstraints2D.None, _rig.Body.Constraints);
        Assert.Equal((2, 3), (Box.m_ItemType, Box.m_Option));

        _effects.Run(20);
        float y = Box.Transform.Position.Y;
        Assert.True(y < ItemBoxRig.DropPoint.Y - 0.3f, $"the box is still at {y}");

        // The second request asks for type 4 and option 99 so that either value getting through
        // would show; the height is compared exactly because no frame has run since it was read.
        Box.StartJob(4, 99);
        Assert.Equal((2, 3), (Box.m_ItemType, Box.m_Option));
        Assert.Equal(y, Box.Transform.Position.Y);
        Assert.True(Box.m_ExecFlag);
    }

    /// <summary>A seed whose first three pushes go left, not at all and right, in some order.</summary>
    private static ulong SeedWithEveryDirection()
    {
        // Seeds are tried in turn from 1, so the same one is found on each run and the test stays
        // repeatable.
        for (ulong seed = 1; ; seed++)
        {
            var r = new RandomSource(seed);
            var directions = new HashSet<int>();
            for (int i = 0; i < 3; i++)
            {
                // These draws copy the box's own, in its order: first a direction of -1, 0 or 1,
                // then a strength. The strength is drawn even for direction 0; leaving it out
                // would shift every later draw.
                directions.Add(r.Range(-1, 2));
                r.Range(scrItemBox.PushMin, scrItemBox.PushMax);
            }
            // Three draws that fill a set of three must each be different, so one push of each
            // kind is among the first three.
            if (directions.Count == 3) return seed;
        }
    }

    [Fact]
    public void Sideways_pushes_come_on_the_101st_frame_of_a_drop_and_every_101_frames_after_with_the_drawn_strength()
    {
        ulong seed = SeedWithEveryDirection();
        // The scene's generator and the oracle start from the same seed, so the oracle foretells
        // each push as long as both make the same draws in the same order.
        _effects.Scene.Random.Reseed(seed);
        var oracle = new RandomSource(seed);
        Box.StartJob(1, 3);

        // The rig's box neither falls nor slows, so its sideways speed is the sum of the pushes so far.
        float expected = 0f;
        var pushFrames = new List<int>();
        // 4 * 101 + 50 is 454 frames: four pushes fall due, at 101, 202, 303 and 404, and the last
        // 50 frames show that none follows early, the next being due at 505.
        for (int frame = 1; frame <= 4 * 101 + 50; frame++)
        {
            float before = _rig.Body.Velocity.X;
            _effects.Run(1);
            float after = _rig.Body.Velocity.X;
            if (frame % 101 == 0)
            {
                int d = oracle.Range(-1, 2);
                float r = oracle.Range(scrItemBox.PushMin, scrItemBox.PushMax);
                // A push is an impulse, so it changes the speed by strength over mass. With the
                // rig's mass of 0.5, a push of strength r to the left adds -2r; direction 0 adds
                // nothing, yet still uses up both draws.
                expected += r * d / ItemBoxRig.Mass;
                pushFrames.Add(frame);
            }
            else Assert.True(before == after, $"the box was pushed in frame {frame}");
            Assert.Equal(expected, after, 5);
            Assert.InRange(Box.m_ExecIntervalCount, 0, scrItemBox.PushIntervalFrames);
        }
        Assert.Equal([101, 202, 303, 404], pushFrames);
    }

    [Fact]
    public void A_box_that_falls_below_the_loss_line_is_lost_on_its_drop_point_and_hands_out_nothing()
    {
        _rig.Body.GravityScale = 1f;
        Box.StartJob(1, 3);
        // Holds the height before the latest frame. The box is back on its drop point once lost,
        // so its position afterwards can't tell where it was lost.
        float lastY = float.MaxValue;
        int frames = 0;
        // The limit of 600 frames makes a box that is not lost fail the next assertion instead of
        // looping for ever.
        while (Box.m_ExecFlag && frames++ < 600)
        {
            lastY = Box.Transform.Position.Y;
            _effects.Run(1);
        }

        Assert.False(Box.m_ExecFlag);
        Assert.True(lastY >= ItemBoxRig.LossLineY, "the box was lost before it reached the line");
        Assert.True(lastY < ItemBoxRig.LossLineY + 1f, $"the box was lost at {lastY}, far above the line");
        Assert.False(Box.m_DestroyedFlag);
        Assert.Equal(ItemBoxRig.DropPoint, Box.Transform.Position);
        Assert.False(_rig.Body.Simulated);
        Assert.Equal(BodyConstraints2D.FreezeAll, _rig.Body.Constraints);
        Assert.Equal(0, Plays("ItemBoxBreak_A"));
    }

    /// <summary>
    /// The screen's rectangle set about the box's on-screen point: its left, right, bottom and top as offsets from
    /// the point. On an edge counts as on the screen; a hundredth past it does not.
    /// </summary>
    [Theory]
    [InlineData(-5f, 5f, -5f, 5f, true)]
    [InlineData(0f, 5f, -5f, 5f, true)]
    [InlineData(-5f, 0f, -5f, 5f, true)]
    [InlineData(-5f, 5f, 0f, 5f, true)]
    [InlineData(-5f, 5f, -5f, 0f, true)]
    [InlineData(0.01f, 5f, -5f, 5f, false)]
    [InlineData(-5f, -0.01f, -5f, 5f, false)]
    [InlineData(-5f, 5f, 0.01f, 5f, false)]
    [InlineData(-5f, 5f, -5f, -0.01f, false)]
    public void A_shot_counts_only_while_the_on_screen_point_is_on_the_screen(float left, float right, float bottom, float top, bool counts)
    {
        Box.StartJob(1, 3);
        _effects.Run(1);
        // Read after a frame has run. The box has no gravity here and its first push is 100 frames
        // away, so the point stays put while the corners are set round it.
        var p = _rig.OnScreenPoint;
        scrMain.m_ScreenLeftBottom = new Vector3(p.X + left, p.Y + bottom, 0f);
        scrMain.m_ScreenRightTop = new Vector3(p.X + right, p.Y + top, 0f);
        var bullet = _rig.Bullet("Bullet_A");
        // The bullet spends one frame far off, so that moving it onto the box counts as entering
        // the trigger. The offsets are from the point: a left of 0.01 with the point at x 2 puts
        // the screen's edge at 2.01, just past it.
        _effects.Run(1);
        _rig.Through(bullet);
        _effects.Run(1);

        Assert.Equal(counts, Box.m_DestroyedFlag);
        // A shot that does not count leaves the job running, so the box can still be hit or lost
        // later.
        Assert.Equal(!counts, Box.m_ExecFlag);
        Assert.Equal(counts ? 1 : 0, Plays("ItemBoxBreak_A"));
        Assert.Equal(counts ? 1 : 0, scrManage_Spark.m_Spark_D_Count);
        Assert.Equal(counts ? 1 : 0, scrManage_Destruction.m_Destruction_E_Count);
    }

    /// <summary>
    /// The match is by prefix and respects case: a clone's suffix or a number after the letter does
    /// no harm, while a lower-case letter or a missing one does.
    /// </summary>
    [Theory]
    [InlineData("Bullet_A", true)]
    [InlineData("Bullet_B", true)]
    [InlineData("Bullet_C", true)]
    [InlineData("Bullet_B(Clone)", true)]
    [InlineData("Bullet_C_7", true)]
    [InlineData("Bullet_D", false)]
    [InlineData("Bullet_", false)]
    [InlineData("Bullet", false)]
    [InlineData("Bullet_a", false)]
    [InlineData("bullet_A", false)]
    [InlineData("WeaponFrame_Axe", false)]
    [InlineData("Cartridge_B", false)]
    public void Only_a_name_that_begins_with_one_of_the_players_three_bullets_breaks_the_box(string name, bool breaks)
    {
        // The drop point at height 14 lies above the screen's top of 13, where no shot counts, so
        // the box is moved to height 10 before the names are tried.
        _rig.DropInView(3);
        var thing = _rig.Bullet(name);
        _effects.Run(1);
        _rig.Through(thing);
        _effects.Run(1);

        Assert.Equal(breaks, Box.m_DestroyedFlag);
        Assert.Equal(breaks ? 1 : 0, Plays("ItemBoxBreak_A"));
    }

    [Fact]
    public void Bullets_that_arrive_together_each_spark_splinter_and_sound_and_the_box_breaks_once()
    {
        _rig.DropInView(4);
        _effects.Run(1);
        // Kept before the hits, because the break sends the box back to its drop point while the
        // sparks and BrokenAt must show where it was struck.
        var at = Box.Transform.Position;
        var bullets = new[] { _rig.Bullet("Bullet_B"), _rig.Bullet("Bullet_B"), _rig.Bullet("Bullet_C") };
        _effects.Run(1);
        // The offsets are -0.2, 0 and 0.2, all inside the unit-square trigger, so the three
        // bullets enter it in the same physics step.
        for (int i = 0; i < bullets.Length; i++) _rig.Through(bullets[i], dy: 0.2f * (i - 1));
        _effects.Run(1);

        Assert.Equal(3, Plays("ItemBoxBreak_A"));
        Assert.Equal(3, scrManage_Spark.m_Spark_D_Count);
        Assert.Equal(3, scrManage_Destruction.m_Destruction_E_Count);
        var sparks = EffectFixture.SparkPool('D')!;
        for (int i = 0; i < 3; i++) Assert.Equal(at, sparks[i].Transform.Position);
        Assert.True(Box.m_DestroyedFlag);
        Assert.False(Box.m_ExecFlag);
        Assert.False(Box.m_HitFlag);
        Assert.Equal(ItemBoxRig.DropPoint, Box.Transform.Position);
        Assert.Equal(at, Box.BrokenAt);
        // Type and option outlast the break, so whoever sees the destroyed flag can still read
        // what to hand out.
        Assert.Equal((4, 3), (Box.m_ItemType, Box.m_Option));

        // At rest the box is out of the simulation: more shots at the drop point find nothing.
        _effects.Run(1);
        // The bullets are taken away for a frame first; left where they were, they could not make
        // a fresh entry at the drop point.
        foreach (var b in bullets) b.Transform.Position = new Vector3(-50f, 0f, 0f);
        _effects.Run(1);
        foreach (var b in bullets) _rig.Through(b);
        _effects.Run(1);
        Assert.Equal(3, Plays("ItemBoxBreak_A"));
    }

    [Fact]
    public void A_shot_in_the_frame_the_box_would_pass_the_loss_line_breaks_it_and_the_line_does_not_end_it_again()
    {
        // Without the shot, this frame loses the box.
        Box.StartJob(1, 3);
        _effects.Run(1);
        // From 3.05, a speed of 6 downwards covers about 0.1 in a frame, which takes the box to
        // about 2.95 and past the loss line at 3.
        Box.Transform.Position = new Vector3(ItemBoxRig.DropPoint.X, ItemBoxRig.LossLineY + 0.05f, 0f);
        _rig.Body.Velocity = new Vector2(0f, -6f);
        _effects.Run(1);
        Assert.False(Box.m_ExecFlag);
        Assert.False(Box.m_DestroyedFlag);

        // The same frame with a bullet arriving: the break is taken first, and the box stays broken.
        Box.StartJob(1, 3);
        var bullet = _rig.Bullet("Bullet_A");
        _effects.Run(1);
        Box.Transform.Position = new Vector3(ItemBoxRig.DropPoint.X, ItemBoxRig.LossLineY + 0.05f, 0f);
        _rig.Body.Velocity = new Vector2(0f, -6f);
        // Height 3.05 is still above the screen's bottom of 2, so this shot counts although the
        // box is about to cross the line.
        _rig.Through(bullet);
        _effects.Run(1);
        Assert.True(Box.m_DestroyedFlag);
        Assert.False(Box.m_ExecFlag);
        Assert.Equal(ItemBoxRig.DropPoint, Box.Transform.Position);
    }

    [Fact]
    public void The_pull_is_a_steady_force_each_physics_step_and_moves_nothing_that_is_frozen()
    {
        var scene = _effects.Scene;
        var free = Pulled(scene, "Free", new Vector3(20f, 0f, 0f));
        var frozen = Pulled(scene, "Frozen", new Vector3(30f, 0f, 0f));
        frozen.Constraints = BodyConstraints2D.FreezeAll;
        // An object without a body must get through the same frames without an exception, its
        // m_rig staying null.
        var bare = scene.CreateObject("NoBody").AddComponent<scrForce>();
        bare.m_ForceVal = 3f;

        _effects.Run(60);

        // F / m × one second of steps.
        Assert.Equal(-1.5f, free.Velocity.Y, 3);
        // Force 3 on mass 2 gives 1.5 per second, and 60 frames make one second; the pull is
        // straight down, so x stays exactly 0.
        Assert.Equal(0f, free.Velocity.X);
        Assert.Equal(Vector2.Zero, frozen.Velocity);
        Assert.Equal(new Vector3(30f, 0f, 0f), frozen.Transform.Position);
        Assert.Null(bare.m_rig);
    }

    private static RigidBody2D Pulled(GameScene scene, string name, Vector3 at)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = at;
        var body = obj.AddComponent<RigidBody2D>();
        body.Mass = 2f;
        // With gravity off, the pull is the one thing that can give the body speed.
        body.GravityScale = 0f;
        obj.AddComponent<CircleCollider2D>().Radius = 0.1f;
        obj.AddComponent<scrForce>().m_ForceVal = 3f;
        return body;
    }
}

/// <summary>The item boards' slide: where it goes, when its jingle sounds and when it reports its end.</summary>
public sealed class ItemGetBoardTests : IDisposable
{
    public void Dispose() => GameStatics.ResetAll();

    [Fact]
    public void Move_slides_the_board_in_sounds_the_jingle_as_it_arrives_and_reports_its_end_last()
    {
        var effects = new EffectFixture();
        // Built after the fixture, so that the jingle the board plays is the rig's.
        var rig = new ItemBoxRig(effects.Scene);
        var board = rig.Board;
        effects.Run(2);
        Assert.Equal(ItemBoxRig.Slide.Hidden.X, board.Transform.LocalPosition.X, 2);
        Assert.False(board.m_Anime_Move_End);

        board.m_acItemGetBoard.Play(scrItemGetBoard.MoveState, 0, 0f);
        var slide = ItemBoxRig.Slide;
        // Zero stands for not seen yet, which works because the frames are counted from 1. The
        // first frame that shows each event is kept.
        int jingleFrame = 0, endFrame = 0;
        // Runs five frames past the end mark, so a second jingle or a board that moves on after
        // leaving would be noticed below.
        for (int frame = 1; frame <= slide.EndFrame + 5; frame++)
        {
            effects.Run(1);
            if (jingleFrame == 0 && effects.Scene.Audio.TotalPlays > 0) jingleFrame = frame;
            if (endFrame == 0 && board.m_Anime_Move_End) endFrame = frame;
            if (frame == slide.ArriveFrame)
            {
                Assert.Equal(slide.Shown.X, board.Transform.LocalPosition.X, 2);
                // The jingle alone does not end the slide.
                Assert.False(board.m_Anime_Move_End);
            }
        }
        Assert.Equal(slide.ArriveFrame, jingleFrame);
        Assert.Equal(1, effects.Scene.Audio.TotalPlays);
        Assert.Equal("SlotItemGet", effects.Scene.Audio.GetRecentPlay(0).ClipName);
        Assert.Equal(slide.EndFrame, endFrame);
        Assert.Equal(slide.Gone.X, board.Transform.LocalPosition.X, 2);

        // The flag is lowered by hand, so the check after the return to the default state shows
        // that this state does not raise it again.
        board.m_Anime_Move_End = false;
        board.m_acItemGetBoard.Play(scrItemGetBoard.DefaultState, 0, 0f);
        effects.Run(2);
        Assert.Equal(slide.Hidden.X, board.Transform.LocalPosition.X, 2);
        Assert.False(board.m_Anime_Move_End);
    }

    [Fact]
    public void A_slide_that_would_not_arrive_before_it_leaves_is_refused_when_its_clips_are_made()
    {
        // Arriving at 12 after leaving at 10 breaks the frame order. The exception comes from
        // building the controller, before any board could play the slide.
        var bad = ItemBoxRig.Slide with { ArriveFrame = 12, LeaveFrame = 10 };
        Assert.Throws<ArgumentException>(() => ItemBoxClips.BoardController("Bad", bad));
    }
}
