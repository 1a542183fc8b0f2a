/*
 * Pins down when the local ad service raises its events, in which order, and what state each ad is
 * left in. Most of the timing is checked through a rig: it runs a real scene frame by frame, feeds
 * ad commands in through the input, and holds a component that requests, shows and logs ads as a
 * game would. Other tests drive the service by hand with Tick and HandleCommand. An ad must be
 * loaded after the service is initialised, and shown after its load completes. Results of Load and
 * Show arrive at a later tick, while a command raises its events at once.
 */
using Ravelhold.Platform.Ads;
using Ravelhold.Platform.Hosting;
using Ravelhold.Platform.Input;
using Ravelhold.Platform.Scene;
using Ravelhold.Platform.Services;

namespace Ravelhold.Platform.Tests.Ads;

public class LocalAdServiceTests
{
    /// <summary>
    /// Works the way the game's ad component does: initialises and requests a rewarded ad in its start hook, and on
    /// every close requests a fresh one. Shows the current ad at <see cref="ShowAtFrame"/> (as the reward button would).
    /// </summary>
    private sealed class AdUser : Component
    {
        /// <summary>
        /// Entries read "frame:event", with the frame in which the event arrived, so comparing the
        /// log checks timing and order together.
        /// </summary>
        public readonly List<string> Log = new();
        public RewardedAd Ad = null!;
        public int Requests;
        /// <summary>
        /// The default of -1 matches no frame count, so the ad is never shown unless a test sets a
        /// frame.
        /// </summary>
        public int ShowAtFrame = -1;
        /// <summary>
        /// Set to false to call Show on an ad that is still loading and see the service refuse it.
        /// </summary>
        public bool ShowOnlyIfLoaded = true;

        private IAdService Ads => Scene.Ads;

        protected internal override void OnStart()
        {
            // Must come before Request, because a load asked for before initialising fails.
            Ads.Initialize(Ads.Settings.AppId);
            Request();
        }

        protected internal override void OnFrame()
        {
            if (Scene.Time.FrameCount != ShowAtFrame) return;
            if (Ad.IsLoaded || !ShowOnlyIfLoaded) Ad.Show();
        }

        public void Request()
        {
            // Each request replaces Ad with a new object, so a test that needs the shown ad after
            // it closes has to keep its own reference.
            Requests++;
            Ad = Ads.CreateRewardedAd(Ads.Settings.RewardedAdUnitId);
            Ad.Loaded += (_, _) => Add("loaded");
            Ad.FailedToLoad += (_, e) => Add("failedToLoad");
            Ad.Opening += (_, _) => Add("opening");
            Ad.FailedToShow += (_, e) => Add("failedToShow");
            Ad.EarnedReward += (_, r) => Add($"reward {r.Amount} {r.Type}");
            // Closing is the only event that asks for another ad, so a failed load or view leaves
            // Requests unchanged. The request is made inside the event handler, while the service
            // is still raising events.
            Ad.Closed += (_, _) => { Add("closed"); Request(); };
            Ad.Load();
        }

        private void Add(string what) => Log.Add($"{Scene.Time.FrameCount}:{what}");
    }

    /// <summary>Shows videos the way the window will, and lets the test play the viewer.</summary>
    private sealed class FakePresenter : IAdPresenter
    {
        /// <summary>
        /// Only records the calls: a presented video stays up until the test reports on it or a
        /// command ends it.
        /// </summary>
        public readonly List<AdVideo> Presented = new();
        public readonly List<AdVideo> Dismissed = new();
        public void Present(AdVideo video) => Presented.Add(video);
        public void Dismiss(AdVideo video) => Dismissed.Add(video);
    }

    private sealed class Rig
    {
        public readonly LocalAdService Ads = new(AdSettings.Test);
        public readonly GameScene Scene;
        public readonly FrameRunner Runner;
        public readonly AdUser User;
        private readonly InputFrame _input = new();

        public Rig(int showAtFrame = -1)
        {
            Scene = new GameScene(new PlatformServices(ads: Ads));
            Runner = new FrameRunner(Scene);
            // The component's start hook waits for the first frame, so a test can still change the
            // user, the service or its presenter after the rig is built.
            User = Scene.CreateObject("ads").AddComponent<AdUser>();
            User.ShowAtFrame = showAtFrame;
        }

        public int Frame => Scene.Time.FrameCount;

        /// <summary>Runs frames until <paramref name="frame"/> has run, with ad commands at the frames given.</summary>
        public void RunTo(int frame, params (int Frame, string Command)[] commands)
        {
            while (Frame < frame)
            {
                // The same input frame is reused, so without clearing it a command would be given
                // again in each later frame.
                _input.Clear();
                // Frame is the last frame that ran, so a command for frame 75 is added when Frame
                // is 74. One given for a frame already past is silently left out.
                foreach (var (f, c) in commands)
                    if (f == Frame + 1) _input.AdCommands.Add(c);
                Runner.RunFrame(_input);
            }
        }
    }

    [Fact]
    public void A_load_asked_for_in_frame_1_completes_60_frames_later()
    {
        var rig = new Rig();
        // The load is asked for in frame 1 and takes 60 frames, so frame 60 is the last one still
        // loading and 61 the first with the ad ready.
        rig.RunTo(60);
        Assert.False(rig.User.Ad.IsLoaded);
        Assert.Equal(AdState.Loading, rig.User.Ad.State);
        Assert.Empty(rig.User.Log);

        rig.RunTo(61);
        Assert.True(rig.User.Ad.IsLoaded);
        Assert.Equal(new[] { "61:loaded" }, rig.User.Log);
        Assert.Equal(rig.Ads.Settings.AppId, rig.Ads.AppId);

        rig.RunTo(200);
        Assert.Single(rig.User.Log);
    }

    [Fact]
    public void A_watched_view_opens_then_earns_the_reward_then_closes_and_a_fresh_ad_loads()
    {
        var rig = new Rig(showAtFrame: 70);
        rig.RunTo(70);
        Assert.Equal(AdState.Showing, rig.User.Ad.State);
        Assert.Same(rig.User.Ad, rig.Ads.ShowingAd);
        Assert.Equal(new[] { "61:loaded" }, rig.User.Log);   // nothing is raised inside Show itself

        // The command is handled in its own frame, so reward and close both carry 75, whereas the
        // opening waited one frame after Show in frame 70.
        rig.RunTo(80, (75, "reward"));
        Assert.Equal(new[] { "61:loaded", "71:opening", "75:reward 1 reward", "75:closed" }, rig.User.Log);
        Assert.Null(rig.Ads.ShowingAd);

        // The closed handler asked for a new ad in frame 75; it loads 60 frames on.
        Assert.Equal(2, rig.User.Requests);
        Assert.Equal(AdState.Loading, rig.User.Ad.State);
        rig.RunTo(135);
        Assert.Equal("135:loaded", rig.User.Log[^1]);
        Assert.True(rig.User.Ad.IsLoaded);
    }

    /// <summary>
    /// The last two columns differ because the user requests a fresh ad only on close: a failed
    /// view leaves the count at 1.
    /// </summary>
    [Theory]
    [InlineData("close", new[] { "71:opening", "75:closed" }, AdState.Closed, 2)]
    [InlineData("fail", new[] { "71:opening", "75:failedToShow" }, AdState.Failed, 1)]
    public void A_view_ended_without_the_reward(string command, string[] expected, AdState finalState, int requests)
    {
        var rig = new Rig(showAtFrame: 70);
        rig.RunTo(70);
        var shown = rig.User.Ad;
        rig.RunTo(200, (75, command), (90, "reward"));   // the late reward finds nothing showing

        // Load lines are filtered out because the "close" row also logs the replacement ad at
        // frame 135, which the "fail" row never requests.
        Assert.Equal(expected, rig.User.Log.Where(l => !l.EndsWith(":loaded", StringComparison.Ordinal)));
        Assert.DoesNotContain(rig.User.Log, l => l.Contains("reward"));
        Assert.Equal(finalState, shown.State);
        Assert.Equal(requests, rig.User.Requests);
        Assert.Null(rig.Ads.ShowingAd);
    }

    [Fact]
    public void Fail_while_loading_fails_the_load_and_nothing_loads_later()
    {
        var rig = new Rig();
        rig.RunTo(200, (30, "fail"));
        Assert.Equal(new[] { "30:failedToLoad" }, rig.User.Log);
        Assert.Equal(AdState.Failed, rig.User.Ad.State);
        Assert.False(rig.User.Ad.IsLoaded);

        // A failed ad may be loaded again.
        rig.User.Ad.Load();
        // Load was called after frame 200 had run, so the full 60 frames count again from there
        // and end at 260.
        rig.RunTo(260);
        Assert.Equal(new[] { "30:failedToLoad", "260:loaded" }, rig.User.Log);
    }

    [Fact]
    public void Showing_an_ad_that_has_not_loaded_fails_to_show_and_the_load_carries_on()
    {
        var rig = new Rig(showAtFrame: 20);
        rig.User.ShowOnlyIfLoaded = false;
        rig.RunTo(100);
        // The refusal comes one frame after Show in frame 20, and the load keeps its original due
        // frame of 61.
        Assert.Equal(new[] { "21:failedToShow", "61:loaded" }, rig.User.Log);
        Assert.True(rig.User.Ad.IsLoaded);
    }

    /// <summary>
    /// The first three are real commands with nothing to act on, since the ad is loaded but idle at
    /// frame 80; the last is no known command at all.
    /// </summary>
    [Theory]
    [InlineData("reward")]
    [InlineData("close")]
    [InlineData("fail")]
    [InlineData("dance")]
    public void A_command_with_no_ad_showing_or_loading_is_ignored(string command)
    {
        var rig = new Rig();
        rig.RunTo(61);
        rig.RunTo(100, (80, command));
        Assert.Equal(new[] { "61:loaded" }, rig.User.Log);
        Assert.True(rig.User.Ad.IsLoaded);
    }

    [Fact]
    public void A_second_full_screen_ad_cannot_show_over_the_first()
    {
        var rig = new Rig(showAtFrame: 70);
        var other = rig.Ads.CreateInterstitialAd(rig.Ads.Settings.InterstitialAdUnitId);
        var log = new List<string>();
        other.FailedToShow += (_, e) => log.Add($"{rig.Frame}:failedToShow {e.Message}");
        other.Load();   // before the first frame: the service is not initialised yet
        rig.RunTo(2);
        Assert.Equal(AdState.Failed, other.State);
        // Frame 1 has initialised the service by now, and a failed ad may be loaded again. Asked
        // for after frame 2, it is ready at 62, before the rewarded ad takes the screen at 70.
        other.Load();
        rig.RunTo(70);
        Assert.True(other.IsLoaded);

        other.Show();
        rig.RunTo(71);
        Assert.Equal(new[] { "71:failedToShow another ad is showing" }, log);
        // Being refused does not use the ad up: it stays loaded and can be shown later.
        Assert.True(other.IsLoaded);
        Assert.Same(rig.User.Ad, rig.Ads.ShowingAd);
    }

    [Fact]
    public void Loading_before_initialising_fails_the_load()
    {
        var ads = new LocalAdService(AdSettings.Test);
        var ad = ads.CreateRewardedAd("unit");
        string? error = null;
        ad.FailedToLoad += (_, e) => error = e.Message;
        ad.Load();
        Assert.Null(error);            // raised at the next tick, not inside Load
        ads.Tick(1);
        Assert.Contains("initialised", error);
        // Blank identifiers are a caller's mistake and throw at once, unlike a load before
        // initialising, which is reported through the event.
        Assert.Throws<ArgumentException>(() => ads.Initialize(" "));
        Assert.Throws<ArgumentException>(() => ads.CreateRewardedAd(""));
    }

    [Fact]
    public void Ads_loading_together_report_in_the_order_they_were_loaded()
    {
        var ads = new LocalAdService(AdSettings.Test) { LoadFrames = 3 };
        ads.Initialize("app");
        var log = new List<string>();
        // Deliberately not in alphabetical order, so reporting sorted by unit would fail. With
        // LoadFrames at 3 and no tick between the loads, all three fall due in tick 3.
        var units = new[] { "c", "a", "b" };
        foreach (var unit in units)
        {
            var ad = ads.CreateRewardedAd(unit);
            ad.Loaded += (s, _) => log.Add(((Ad)s!).AdUnitId);
            ad.Load();
        }
        for (int f = 1; f <= 3; f++) ads.Tick(f);
        Assert.Equal(units, log);
    }

    [Fact]
    public void An_interstitial_closes_without_a_reward_and_a_destroyed_one_raises_nothing_more()
    {
        var ads = new LocalAdService(AdSettings.Test) { LoadFrames = 1 };
        ads.Initialize("app");
        var log = new List<string>();
        var ad = ads.CreateInterstitialAd("inter");
        ad.Opening += (_, _) => log.Add("opening");
        ad.Closed += (_, _) => log.Add("closed");
        ad.Load();
        ads.Tick(1);
        ad.Show();
        ads.Tick(2);
        // An interstitial has no reward to give, so the command simply closes it. The events are
        // raised inside HandleCommand, with no further tick.
        ads.HandleCommand("reward");
        Assert.Equal(new[] { "opening", "closed" }, log);
        Assert.Equal(AdState.Closed, ad.State);

        // A closed ad can be loaded and shown again; only Destroy is final, as the last Load below
        // shows.
        ad.Load();
        ads.Tick(3);
        ad.Show();
        ad.Destroy();           // the queued opening is dropped with it
        ads.Tick(4);
        ads.HandleCommand("close");
        Assert.Equal(new[] { "opening", "closed" }, log);
        Assert.Equal(AdState.Destroyed, ad.State);
        Assert.Null(ads.ShowingAd);
        ad.Load();
        Assert.Equal(AdState.Destroyed, ad.State);
    }

    [Fact]
    public void A_banner_is_visible_once_loaded_until_hidden()
    {
        var ads = new LocalAdService(AdSettings.Test) { LoadFrames = 2 };
        ads.Initialize("app");
        var banner = ads.CreateBanner(ads.Settings.BannerAdUnitId, BannerSize.Standard, BannerPosition.Top);
        int loaded = 0;
        banner.Loaded += (_, _) => loaded++;
        banner.Load();
        ads.Tick(1);
        Assert.False(banner.IsVisible);
        // Loading is enough to make a banner visible, with no call to Show; Show is needed only
        // after Hide.
        ads.Tick(2);
        Assert.Equal(1, loaded);
        Assert.True(banner.IsVisible);
        Assert.Equal(new BannerSize(320, 50), banner.Size);
        Assert.Equal(BannerPosition.Top, banner.Position);

        banner.Hide();
        Assert.False(banner.IsVisible);
        banner.Show();
        Assert.True(banner.IsVisible);
        banner.Destroy();
        Assert.False(banner.IsVisible);
    }

    [Theory]
    [InlineData(true, new[] { "71:opening", "90:reward 1 reward", "90:closed" })]
    [InlineData(false, new[] { "71:opening", "90:closed" })]
    public void A_presenter_reports_the_view_and_the_events_follow_at_the_next_frame(bool watched, string[] expected)
    {
        var rig = new Rig(showAtFrame: 70);
        var presenter = new FakePresenter();
        rig.Ads.Presenter = presenter;
        rig.RunTo(70);
        var video = Assert.Single(presenter.Presented);
        Assert.True(video.IsRewarded);
        Assert.Equal(rig.Ads.CountdownFrames, video.CountdownFrames);
        Assert.Equal(rig.Ads.Settings.RewardedAdUnitId, video.AdUnitId);
        Assert.False(video.IsOver);

        // The viewer's report comes between frames 89 and 90, so its events are queued and logged
        // in 90, unlike a command's.
        rig.RunTo(89);
        if (watched) video.ReportWatched(); else video.ReportClosedEarly();
        // Matters most in the closed-early row, where accepting this second report would hand out
        // a reward.
        video.ReportWatched();   // a second report changes nothing
        Assert.True(video.IsOver);
        rig.RunTo(100);

        Assert.Equal(expected, rig.User.Log.Where(l => !l.EndsWith(":loaded", StringComparison.Ordinal)));
        Assert.Empty(presenter.Dismissed);   // it took itself down
        // The close in frame 90 requested a new ad, which is not due until 150.
        Assert.Equal(AdState.Loading, rig.User.Ad.State);
    }

    [Fact]
    public void A_command_ends_a_presented_view_and_dismisses_it()
    {
        var rig = new Rig(showAtFrame: 70);
        var presenter = new FakePresenter();
        rig.Ads.Presenter = presenter;
        rig.RunTo(80, (75, "close"));
        var video = Assert.Single(presenter.Presented);
        // Here the service ends the view rather than the presenter, so it must tell the presenter
        // to take that same video down.
        Assert.Same(video, Assert.Single(presenter.Dismissed));
        Assert.True(video.IsOver);

        video.ReportWatched();   // too late: the view is over
        rig.RunTo(90);
        Assert.DoesNotContain(rig.User.Log, l => l.Contains("reward"));
        Assert.Single(rig.User.Log, l => l.EndsWith(":closed", StringComparison.Ordinal));
    }

    [Fact]
    public void Headless_auto_watch_earns_the_reward_after_the_set_frames()
    {
        var rig = new Rig(showAtFrame: 70);
        // With no presenter attached, the view counts as watched 10 frames after Show in frame 70,
        // not after the opening event in 71.
        rig.Ads.HeadlessWatchFrames = 10;
        rig.RunTo(100);
        Assert.Equal(new[] { "71:opening", "80:reward 1 reward", "80:closed" }, rig.User.Log.Where(l => !l.EndsWith(":loaded", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_handler_that_throws_does_not_lose_the_events_after_it()
    {
        var ads = new LocalAdService(AdSettings.Test) { LoadFrames = 1 };
        ads.Initialize("app");
        var log = new List<string>();
        var first = ads.CreateRewardedAd("first");
        first.Loaded += (_, _) => throw new InvalidOperationException("game bug");
        var second = ads.CreateRewardedAd("second");
        second.Loaded += (_, _) => log.Add("second loaded");
        first.Load();
        second.Load();
        // Both loads fall due in this tick and the first one's handler throws out of it. The
        // second event must stay queued and arrive with the next tick instead of being lost.
        Assert.Throws<InvalidOperationException>(() => ads.Tick(1));
        ads.Tick(2);
        Assert.Equal(new[] { "second loaded" }, log);
    }
}
