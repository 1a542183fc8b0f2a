/*
 * Checks how score pop-ups are handed out from a pool of twenty and how each one shows its picture
 * and plays its view to the end. A fixture builds the manager and runs one frame, in which the
 * pool is cloned from a template. Tests then call the static request method and run frames: a
 * request marks its pop-up, the next frame begins the view, and the view's end report frees the
 * pop-up again. The pool and its turn counter are static, so they are reset around each test.
 */
using System.Numerics;
using Ravelhold.Game.Effects;
using Ravelhold.Game.Flow;
using Ravelhold.Game.Scene;
using Ravelhold.Platform.Animation;
using Ravelhold.Platform.Hosting;
using Ravelhold.Platform.Input;
using Ravelhold.Platform.Scene;
using Ravelhold.Platform.Services;

namespace Ravelhold.Game.Tests.Effects;

public sealed class ScorePopupTests : IDisposable
{
    public void Dispose() => GameStatics.ResetAll();

    private sealed class Fixture
    {
        public readonly GameScene Scene;
        public readonly FrameRunner Runner;
        public readonly scrManage_Score Manager;
        private readonly InputFrame _input = new();

        public Fixture(bool withTemplate = true)
        {
            // Comes before the scene is built, since the pool, the counter and the pictures are
            // static and would otherwise still hold an earlier scene's objects.
            GameStatics.ResetAll();
            Scene = new GameScene(new PlatformServices(5));
            Runner = new FrameRunner(Scene);
            Manager = ScorePool.Build(Scene, withTemplate);
            // The manager fills the pool when it starts, which takes a frame; before that there is
            // nothing to request from.
            Run(1);
        }

        public void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                _input.Clear();
                Runner.RunFrame(_input);
            }
        }
    }

    /// <summary>
    /// Gives each request a place of its own, so that a pop-up's position tells which request it
    /// took: request 0 lands at (-4, 8) and request 20 at (6, 8.2).
    /// </summary>
    private static Vector3 RequestPoint(int i) => new(i * 0.5f - 4f, 8f + i * 0.01f, 0f);

    [Fact]
    public void Start_takes_the_pictures_and_clones_twenty_idle_pop_ups_at_the_templates_place()
    {
        var fx = new Fixture();
        Assert.Same(ScorePool.Picture500, scrManage_Score.sp1);
        Assert.Same(ScorePool.Picture300, scrManage_Score.sp2);
        Assert.Same(ScorePool.Picture100, scrManage_Score.sp3);
        Assert.Equal((0, 20), (scrManage_Score.m_ScoreCount, scrManage_Score.m_ScoreCountMax));
        var pool = scrManage_Score.m_lstScore!;
        Assert.Equal(20, pool.Count);
        Assert.Equal(20, pool.Distinct().Count());
        // The template sits under an inactive parent, so the clones must stand free of it to be
        // active and able to play.
        foreach (var s in pool)
        {
            Assert.NotSame(fx.Manager.m_scrScroe, s);
            Assert.Null(s.Transform.Parent);
            Assert.True(s.SceneObject.ActiveInHierarchy);
            Assert.False(s.m_InitFlag || s.m_PlayingFlag);
            Assert.Same(s.GetComponent<Animator>(), s.m_acScoreView);
            Assert.Equal(SceneLayout.ParkingPoint, s.Transform.Position);
        }
    }

    /// <summary>
    /// Makes the requests (type 2), running gaps frames after each, and gives per request the entry it was put on
    /// or "-" when it was dropped.
    /// </summary>
    private static string Takes(Fixture fx, int requests, int gap)
    {
        var pool = scrManage_Score.m_lstScore!;
        var taken = new List<string>();
        for (int i = 0; i < requests; i++)
        {
            scrManage_Score.StartScoreView(RequestPoint(i), scrManage_Score.ScoreType100);
            // The entry is found by its position, as the request method reports nothing back. A
            // dropped request moves no pop-up, so no position matches and -1 remains; a second
            // match would fail the inner assertion.
            int at = -1;
            for (int e = 0; e < pool.Count; e++)
                if (pool[e].Transform.Position == RequestPoint(i)) { Assert.Equal(-1, at); at = e; }
            if (at >= 0) Assert.True(pool[at].m_InitFlag);
            taken.Add(at < 0 ? "-" : at.ToString());
            fx.Run(gap);
        }
        return string.Join(" ", taken);
    }

    /// <summary>
    /// With twenty entries the 21st request comes back to entry 0 after 20 times the gap in frames.
    /// A view lasts 27 frames, so a gap of 1 (20 frames) finds it playing and a gap of 2 (40
    /// frames) finds it free.
    /// </summary>
    [Theory]
    // Back to back, nothing has begun playing yet: the 21st is simply asked of entry 0 again.
    [InlineData(21, 0, "0 1 2 3 4 5 6 7 8 9 10 11 12 13 14 15 16 17 18 19 0")]
    // A frame apart, entry 0 still plays when the 21st comes 20 frames later: dropped; so is the 22nd on entry 1.
    [InlineData(22, 1, "0 1 2 3 4 5 6 7 8 9 10 11 12 13 14 15 16 17 18 19 - -")]
    // Two frames apart, entry 0 has reported its end 40 frames later.
    [InlineData(22, 2, "0 1 2 3 4 5 6 7 8 9 10 11 12 13 14 15 16 17 18 19 0 1")]
    public void Requests_take_the_pop_ups_in_turn_from_entry_0_and_one_still_playing_drops_the_request(int requests, int gap, string expected)
    {
        var fx = new Fixture();
        Assert.Equal(expected, Takes(fx, requests, gap));
    }

    [Fact]
    public void A_dropped_request_still_moves_the_turn_on()
    {
        var fx = new Fixture();
        Takes(fx, 20, 1);
        scrManage_Score.StartScoreView(new Vector3(1f, 1f, 0f), 0);
        Assert.Equal(1, scrManage_Score.m_ScoreCount);
        // After this both entries are free, so only the turn decides. Had the dropped request not
        // counted, the next one would go to entry 0 instead of entry 1.
        fx.Run(ScorePool.ViewFrames);
        // Entry 0 has ended; the next request looks at entry 1, whose show ended too.
        scrManage_Score.StartScoreView(new Vector3(2f, 2f, 0f), 0);
        Assert.Equal(new Vector3(2f, 2f, 0f), scrManage_Score.m_lstScore![1].Transform.Position);
        Assert.NotEqual(new Vector3(2f, 2f, 0f), scrManage_Score.m_lstScore[0].Transform.Position);
    }

    /// <summary>
    /// Types 0 to 2 each have a picture. For 3 and -1 the pop-up keeps the one cloned from the
    /// template, but is still moved and marked to play.
    /// </summary>
    [Theory]
    [InlineData(0, "500")]
    [InlineData(1, "300")]
    [InlineData(2, "100")]
    [InlineData(3, "blank")]
    [InlineData(-1, "blank")]
    public void The_type_picks_the_picture_and_any_other_type_keeps_what_the_pop_up_showed(int type, string picture)
    {
        var fx = new Fixture();
        scrManage_Score.StartScoreView(RequestPoint(0), type);
        var entry = scrManage_Score.m_lstScore![0];
        Assert.Equal(picture, ScorePool.RendererOf(entry).Sprite!.Name);
        Assert.Equal(RequestPoint(0), entry.Transform.Position);
        Assert.True(entry.m_InitFlag);
    }

    [Fact]
    public void Type_3_on_a_pop_up_shown_before_keeps_its_last_picture()
    {
        var fx = new Fixture();
        // Entry 0 gets type 1 and the rest type 2, so the picture found on it later can only come
        // from its own earlier show, not from the template or a neighbour.
        for (int i = 0; i < 20; i++) scrManage_Score.StartScoreView(RequestPoint(i), i == 0 ? 1 : 2);
        fx.Run(ScorePool.ViewFrames + 1);
        scrManage_Score.StartScoreView(RequestPoint(20), 3);
        var entry = scrManage_Score.m_lstScore![0];
        Assert.Equal(RequestPoint(20), entry.Transform.Position);
        Assert.Same(ScorePool.Picture300, ScorePool.RendererOf(entry).Sprite);
    }

    [Fact]
    public void A_requested_pop_up_plays_its_view_in_the_next_frame_and_plays_until_the_view_reports_its_end()
    {
        var fx = new Fixture();
        scrManage_Score.StartScoreView(RequestPoint(0), 0);
        var entry = scrManage_Score.m_lstScore![0];
        Assert.Equal("Idle", entry.m_acScoreView!.CurrentStateName());

        // The request itself only sets the init flag; the pop-up's next frame trades it for the
        // playing flag and starts the view.
        fx.Run(1);
        Assert.False(entry.m_InitFlag);
        Assert.True(entry.m_PlayingFlag);
        Assert.Equal(scrScore.ViewState, entry.m_acScoreView.CurrentStateName());

        // The view's early mark (value 2) does not end it; its end mark does.
        fx.Run(ScorePool.ViewFrames - 2);
        // 26 frames have run since the request, one short of the end mark at 27, and the early
        // mark at 5 is well past. Two more frames bring the count to 28, beyond the end.
        Assert.True(entry.m_PlayingFlag);
        fx.Run(2);
        Assert.False(entry.m_PlayingFlag);
        // It is left where it was shown.
        Assert.Equal(RequestPoint(0), entry.Transform.Position);
    }

    [Fact]
    public void A_repeated_request_before_the_show_begins_replaces_picture_and_place_and_one_view_plays()
    {
        var fx = new Fixture();
        for (int i = 0; i < 20; i++) scrManage_Score.StartScoreView(RequestPoint(i), 2);
        // No frame has run, so entry 0 is marked but not yet playing. A request is refused for a
        // playing pop-up, not for a marked one, so this one overwrites the first.
        scrManage_Score.StartScoreView(RequestPoint(20), 0);
        var entry = scrManage_Score.m_lstScore![0];
        Assert.Equal(RequestPoint(20), entry.Transform.Position);
        Assert.Same(ScorePool.Picture500, ScorePool.RendererOf(entry).Sprite);
        fx.Run(1);
        Assert.True(entry.m_PlayingFlag);
        fx.Run(ScorePool.ViewFrames);
        Assert.False(entry.m_PlayingFlag);
    }

    [Fact]
    public void A_view_that_never_reports_its_end_keeps_its_pop_up_busy_for_good()
    {
        var fx = new Fixture();
        scrManage_Score.StartScoreView(RequestPoint(0), 0);
        fx.Run(1);
        var entry = scrManage_Score.m_lstScore![0];
        // Stand in for a view without its end mark.
        entry.m_acScoreView!.Play("Idle", 0, 0f);
        // More than ten times the length of a view, so nothing but the end report frees a pop-up;
        // there is no time limit.
        fx.Run(300);
        Assert.True(entry.m_PlayingFlag);
        // Uses up entries 1 to 19, which brings the turn back to entry 0. The request after them
        // is dropped there, and the old position proves it.
        for (int i = 1; i < 20; i++) scrManage_Score.StartScoreView(RequestPoint(i), 2);
        scrManage_Score.StartScoreView(new Vector3(3f, 3f, 0f), 2);
        Assert.Equal(RequestPoint(0), entry.Transform.Position);
    }

    [Fact]
    public void Without_a_template_the_pool_is_empty_and_requests_are_dropped()
    {
        new Fixture(withTemplate: false);
        Assert.Empty(scrManage_Score.m_lstScore!);
        for (int i = 0; i < 25; i++) scrManage_Score.StartScoreView(RequestPoint(i), 0);
        // The counter still wraps at twenty although the pool is empty: 25 requests leave it at 5.
        Assert.Equal(5, scrManage_Score.m_ScoreCount);
    }

    [Fact]
    public void Requests_allocate_nothing()
    {
        var fx = new Fixture();
        // Two rounds of the pool let each pop-up play once, so one-time allocations are over
        // before the measuring starts.
        Takes(fx, 40, 2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
        {
            // The types run through 0 to 3, covering the three pictures and the case that keeps
            // the old one. Requests are made directly here because Takes builds strings and a list
            // of its own.
            scrManage_Score.StartScoreView(new Vector3(i, 0f, 0f), i % 4);
            fx.Run(2);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
