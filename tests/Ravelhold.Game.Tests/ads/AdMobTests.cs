/*
 * Exercises the advertising component by itself on a local ad service and checks which ads it asks
 * for, which reward flags it raises and how long it keeps trying to show an interstitial. A test
 * builds an AdRig, runs at least a frame so that the component has started, then calls the
 * component or passes an ad command with a frame, and reads the outcome from the component and
 * from the RecordingAds wrapper. The reward flags are static and outlive a rig, so building a rig
 * resets them. Ads load over a set number of frames, which makes the expected frame numbers exact.
 */
using Ravelhold.Game.Ads;
using Ravelhold.Game.Flow;
using Ravelhold.Platform.Ads;
using Ravelhold.Platform.Hosting;
using Ravelhold.Platform.Input;
using Ravelhold.Platform.Scene;
using Ravelhold.Platform.Services;
using static Ravelhold.Game.Flow.scrMain.m_StageInfo;

namespace Ravelhold.Game.Tests.Ads;

/// <summary>
/// The advertising component alone on the local ad service, with identifiers of its own build; frames run in the
/// real order, ad commands as a script gives them.
/// </summary>
internal sealed class AdRig
{
    /// <summary>
    /// The application and rewarded identifiers differ from the test settings, so an assert can
    /// tell that the component took them from the service's settings. The interstitial and banner
    /// keep the test units, which their tests expect.
    /// </summary>
    public static readonly AdSettings Build = new("app-of-the-build", "rewarded-of-the-build", AdSettings.Test.InterstitialAdUnitId, AdSettings.Test.BannerAdUnitId);

    public readonly RecordingAds Ads;
    public readonly GameScene Scene;
    public readonly FrameRunner Runner;
    public readonly scrAdMob AdMob;
    private readonly InputFrame _input = new();

    public AdRig(int loadFrames = 60)
    {
        // Comes before the component exists: the reward flags are static, and several tests assert
        // that they are down without clearing them first.
        GameStatics.ResetAll();
        Ads = new RecordingAds(new LocalAdService(Build) { LoadFrames = loadFrames });
        Scene = new GameScene(new PlatformServices(ads: Ads));
        Runner = new FrameRunner(Scene);
        AdMob = Scene.CreateObject("AdMob").AddComponent<scrAdMob>();
    }

    public int Frame => Scene.Time.FrameCount;

    /// <summary>
    /// The command goes in with the first frame of the stretch only, so a longer run does not
    /// repeat it.
    /// </summary>
    public void Run(int frames = 1, string? command = null)
    {
        for (int i = 0; i < frames; i++)
        {
            // The one input frame is reused, so without this a command would still be in it for
            // the frames that follow.
            _input.Clear();
            if (i == 0 && command != null) _input.AdCommands.Add(command);
            Runner.RunFrame(_input);
        }
    }

    /// <summary>Runs until the rewarded video has loaded.</summary>
    public void AwaitLoaded()
    {
        // The cap turns a video that never loads into a failed assert instead of an endless loop;
        // 200 is well over the default load of 60 frames.
        for (int i = 0; i < 200 && !AdMob.IsRewardLoaded; i++) Run();
        Assert.True(AdMob.IsRewardLoaded, "the rewarded video never loaded");
    }

    /// <summary>The service as the game sees it, keeping a record of what the game made of it.</summary>
    internal sealed class RecordingAds(LocalAdService inner) : IAdService
    {
        /// <summary>
        /// Open to the tests so that the load time can be changed after the component has started.
        /// </summary>
        public readonly LocalAdService Inner = inner;
        public readonly List<string> Initialized = new();
        /// <summary>
        /// One entry for each request, in order, so its count tells a first video from a
        /// replacement: 2 means the first and one fresh one.
        /// </summary>
        public readonly List<RewardedAd> Rewarded = new();
        public readonly List<InterstitialAd> Interstitials = new();
        public readonly List<BannerAd> Banners = new();

        public AdSettings Settings => Inner.Settings;
        public bool IsInitialized => Inner.IsInitialized;
        public FullScreenAd? ShowingAd => Inner.ShowingAd;
        public IAdPresenter? Presenter { get => Inner.Presenter; set => Inner.Presenter = value; }

        public void Initialize(string appId)
        {
            Initialized.Add(appId);
            Inner.Initialize(appId);
        }

        /// <summary>
        /// Hands back the very ad it records, so tests can compare it by reference with the one the
        /// component holds.
        /// </summary>
        public RewardedAd CreateRewardedAd(string adUnitId)
        {
            var ad = Inner.CreateRewardedAd(adUnitId);
            Rewarded.Add(ad);
            return ad;
        }

        public InterstitialAd CreateInterstitialAd(string adUnitId)
        {
            var ad = Inner.CreateInterstitialAd(adUnitId);
            Interstitials.Add(ad);
            return ad;
        }

        public BannerAd CreateBanner(string adUnitId, BannerSize size, BannerPosition position)
        {
            var ad = Inner.CreateBanner(adUnitId, size, position);
            Banners.Add(ad);
            return ad;
        }

        public void Tick(int frame) => Inner.Tick(frame);
        public void HandleCommand(string command) => Inner.HandleCommand(command);
    }
}

/// <summary>
/// The component asks for its first rewarded video itself, so these tests never request one; they
/// only wait for it or act on it.
/// </summary>
public class RewardedVideoTests
{
    [Fact]
    public void At_start_the_service_gets_the_builds_application_and_one_rewarded_video_of_the_builds_unit_loads_in_about_a_second()
    {
        var rig = new AdRig();
        rig.Run();

        Assert.Equal(["app-of-the-build"], rig.Ads.Initialized);
        var ad = Assert.Single(rig.Ads.Rewarded);
        Assert.Same(ad, rig.AdMob.m_RewardAd);
        Assert.Equal("rewarded-of-the-build", ad.AdUnitId);
        Assert.Equal(AdState.Loading, ad.State);
        // The load takes 60 frames after the first: still loading at frame 60, loaded at frame 61.
        rig.Run(59);
        Assert.False(rig.AdMob.IsRewardLoaded);
        rig.Run();
        Assert.True(rig.AdMob.IsRewardLoaded);
        Assert.Equal(0, rig.AdMob.m_reShowCount);
    }

    /// <summary>
    /// The last column is true in just the rows that contain a close: that event, not the reward,
    /// brings the fresh video.
    /// </summary>
    public static TheoryData<string, string[], bool, bool, bool> EventOrders => new()
    {
        // name, the handlers the ad network calls in order, IsRewardFlag, IsRewardClose, a fresh video asked for
        { "reward then close", ["reward", "closed"], true, true, true },
        { "close then reward", ["closed", "reward"], true, true, true },
        { "close without reward", ["opening", "closed"], false, true, true },
        { "failed to load", ["failedToLoad"], false, false, false },
        { "failed to show", ["failedToShow"], false, false, false },
        { "loaded, opening", ["loaded", "opening"], false, false, false },
    };

    /// <summary>A network may raise the reward and the close either way round: both flags come up all the same.</summary>
    [Theory]
    [MemberData(nameof(EventOrders))]
    public void Each_order_of_the_rewarded_videos_events_sets_the_flags_it_earns(string _, string[] events, bool rewarded, bool closed, bool fresh)
    {
        var rig = new AdRig();
        rig.Run();
        // Taken before the events, because a close puts another video in this field and the last
        // assert compares the two.
        var ad = rig.AdMob.m_RewardAd!;
        // The handlers are called directly, which allows orders the local service may not produce.
        // A name without a case is passed over silently, so a new event in the table needs a case
        // here too.
        foreach (string e in events)
        {
            switch (e)
            {
                case "loaded": rig.AdMob.HandleRewardedAdLoaded(ad, EventArgs.Empty); break;
                case "failedToLoad": rig.AdMob.HandleRewardedAdFailedToLoad(ad, new AdErrorEventArgs("no fill")); break;
                case "opening": rig.AdMob.HandleRewardedAdOpening(ad, EventArgs.Empty); break;
                case "failedToShow": rig.AdMob.HandleRewardedAdFailedToShow(ad, new AdErrorEventArgs("no")); break;
                case "reward": rig.AdMob.HandleUserEarnedReward(ad, new AdRewardEventArgs("coins", 5)); break;
                case "closed": rig.AdMob.HandleRewardedAdClosed(ad, EventArgs.Empty); break;
            }
        }
        Assert.Equal((rewarded, closed), (IsRewardFlag, IsRewardClose));
        // Still 2 for a close followed by a reward: the late reward does not ask for a third
        // video.
        Assert.Equal(fresh ? 2 : 1, rig.Ads.Rewarded.Count);
        Assert.Equal(fresh, !ReferenceEquals(ad, rig.AdMob.m_RewardAd));
    }

    public static TheoryData<string, bool, bool> ViewsThatEnd => new()
    {
        // the script's command while the video shows, IsRewardFlag, IsRewardClose
        { "reward", true, true },
        { "close", false, true },
    };

    /// <summary>After every close, watched or not, a new video is on its way, and it loads like the first.</summary>
    [Theory]
    [MemberData(nameof(ViewsThatEnd))]
    public void A_view_that_ends_sets_its_flags_and_a_fresh_video_loads_after_each_close(string command, bool rewarded, bool closed)
    {
        var rig = new AdRig();
        var seen = new HashSet<RewardedAd>();
        for (int view = 0; view < 3; view++)
        {
            rig.AwaitLoaded();
            var shown = rig.AdMob.m_RewardAd!;
            Assert.True(seen.Add(shown), "a closed video came back");
            shown.Show();
            rig.Run();
            Assert.Same(shown, rig.Ads.ShowingAd);
            // Cleared on each round so that the flags read below come from this view and not from
            // the one before.
            IsRewardFlag = IsRewardClose = false;

            rig.Run(1, command);
            Assert.Equal((rewarded, closed), (IsRewardFlag, IsRewardClose));
            Assert.Equal(AdState.Closed, shown.State);
            var fresh = rig.AdMob.m_RewardAd!;
            Assert.NotSame(shown, fresh);
            Assert.Equal(AdState.Loading, fresh.State);
            Assert.Equal("rewarded-of-the-build", fresh.AdUnitId);
        }
        // The video from the start and one after each of the three closes.
        Assert.Equal(4, rig.Ads.Rewarded.Count);
    }

    /// <summary>A failed load is not tried again: no video until one closes, which none now can.</summary>
    [Fact]
    public void A_failed_load_leaves_no_video_and_asks_for_no_other()
    {
        var rig = new AdRig();
        rig.Run();
        rig.Run(1, "fail");
        Assert.Equal(AdState.Failed, rig.AdMob.m_RewardAd!.State);
        // Five times the load time, long enough for a second attempt to be seen if the component
        // made one.
        rig.Run(300);
        Assert.False(rig.AdMob.IsRewardLoaded);
        Assert.Single(rig.Ads.Rewarded);
        Assert.False(IsRewardFlag || IsRewardClose);
    }

    /// <summary>A view that fails on screen raises no close: no flag, and (as the network leaves it) no fresh video.</summary>
    [Fact]
    public void A_view_that_fails_to_show_earns_nothing()
    {
        var rig = new AdRig();
        rig.AwaitLoaded();
        rig.AdMob.m_RewardAd!.Show();
        rig.Run();
        rig.Run(1, "fail");
        Assert.False(IsRewardFlag || IsRewardClose);
        Assert.Null(rig.Ads.ShowingAd);
        Assert.Single(rig.Ads.Rewarded);
    }
}

/// <summary>
/// Unlike the rewarded video, an interstitial or a banner exists only once it is asked for, so
/// these tests make the request themselves.
/// </summary>
public class InterstitialAndBannerTests
{
    /// <summary>A tenth of a second at 60 frames a second: the delayed call comes six frames on.</summary>
    private const int RetryFrames = 6;

    /// <summary>
    /// The interstitial loads in time for try number <paramref name="loadedByTry"/>: tries come a tenth of a second
    /// apart (each putting the next off, the count going up) and the eleventh is the last; it still shows what has
    /// loaded by then, and nothing later.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(11)]
    [InlineData(12)]
    public void A_show_waiting_for_its_interstitial_tries_eleven_times_a_tenth_of_a_second_apart(int loadedByTry)
    {
        var rig = new AdRig();
        rig.Run();
        // Set after start-up and before the request, to make the ad ready for the chosen try: try
        // 7 gives 36 frames, and try 12 gives 66, six past the last try at 60.
        rig.Ads.Inner.LoadFrames = (loadedByTry - 1) * RetryFrames;
        rig.AdMob.RequestInterstitial();
        var ad = rig.AdMob.m_interstitial!;
        Assert.Equal(AdSettings.Test.InterstitialAdUnitId, ad.AdUnitId);
        // Even a load of 0 frames needs a frame to complete, so the first try would otherwise find
        // nothing loaded.
        if (loadedByTry == 1) rig.Run();
        int first = rig.Frame;

        var putOff = new List<int>();
        int shownAt = -1;
        // Notes the frame in which the retry count rises and the first frame in which the ad is
        // showing.
        void Look()
        {
            if (rig.AdMob.m_reShowCount > putOff.Count) putOff.Add(rig.Frame);
            if (shownAt < 0 && ad.State == AdState.Showing) shownAt = rig.Frame;
        }
        rig.AdMob.InterstitialShow();
        // The first try happens inside the call above, before any frame runs, so it has to be
        // looked at here.
        Look();
        for (int i = 0; i < 100; i++)
        {
            rig.Run();
            Look();
        }

        int tries = Math.Min(loadedByTry, 11);
        bool shown = loadedByTry <= 11;
        // For try 7 the ad shows at first + 36, after put-offs at first + 0, 6, 12, 18, 24 and 30.
        // For try 12 there are ten put-offs, the last at first + 54, and no show, so shownAt keeps
        // its -1.
        Assert.Equal(shown ? first + (loadedByTry - 1) * RetryFrames : -1, shownAt);
        Assert.Equal(Enumerable.Range(0, shown ? tries - 1 : 10).Select(t => first + t * RetryFrames), putOff);
        Assert.False(rig.AdMob.IsCallPending(nameof(scrAdMob.InterstitialShow)));
        // A show that succeeds sets the count back to 0; giving up leaves it at 10.
        Assert.Equal(shown ? 0 : 10, rig.AdMob.m_reShowCount);
    }

    [Fact]
    public void Having_given_up_a_show_gives_up_at_once_until_a_new_interstitial_is_asked_for()
    {
        // A load far longer than the test, so no try can find the interstitial ready.
        var rig = new AdRig(loadFrames: 10_000);
        rig.Run();
        rig.AdMob.RequestInterstitial();
        rig.AdMob.InterstitialShow();
        // The eleventh and last try falls 60 frames after the first, so 80 frames see the
        // component give up.
        rig.Run(80);
        Assert.Equal(10, rig.AdMob.m_reShowCount);

        // With the count still at 10, this call schedules no further try; only the new request
        // below sets the count to 0 and lets a show wait again.
        rig.AdMob.InterstitialShow();
        Assert.False(rig.AdMob.IsCallPending(nameof(scrAdMob.InterstitialShow)));
        rig.AdMob.RequestInterstitial();
        Assert.Equal(0, rig.AdMob.m_reShowCount);
        rig.AdMob.InterstitialShow();
        Assert.True(rig.AdMob.IsCallPending(nameof(scrAdMob.InterstitialShow)));
    }

    [Fact]
    public void A_show_before_any_interstitial_was_asked_for_does_nothing()
    {
        var rig = new AdRig();
        rig.Run();
        rig.AdMob.InterstitialShow();
        // Covers three retry intervals of six frames, so a delayed try would have had time to run.
        rig.Run(20);
        Assert.Null(rig.AdMob.m_interstitial);
        Assert.Empty(rig.Ads.Interstitials);
        Assert.Equal(0, rig.AdMob.m_reShowCount);
        Assert.False(rig.AdMob.IsCallPending(nameof(scrAdMob.InterstitialShow)));
    }

    [Fact]
    public void A_closed_interstitial_is_destroyed_and_a_fresh_one_loads()
    {
        var rig = new AdRig(loadFrames: 2);
        rig.Run();
        rig.AdMob.RequestInterstitial();
        var first = rig.AdMob.m_interstitial!;
        rig.Run(3);
        rig.AdMob.InterstitialShow();
        rig.Run();
        Assert.Same(first, rig.Ads.ShowingAd);

        rig.Run(1, "close");
        // A closed rewarded video stays in the Closed state, but the component goes on to destroy
        // a closed interstitial, and its replacement is already loading in the same frame.
        Assert.Equal(AdState.Destroyed, first.State);
        var fresh = rig.AdMob.m_interstitial!;
        Assert.NotSame(first, fresh);
        Assert.Equal(AdState.Loading, fresh.State);
        Assert.Equal(AdSettings.Test.InterstitialAdUnitId, fresh.AdUnitId);
        // The reward flags are the rewarded video's alone.
        Assert.False(IsRewardFlag || IsRewardClose);
    }

    [Fact]
    public void A_banner_of_the_standard_size_loads_at_the_top_for_the_test_unit()
    {
        var rig = new AdRig(loadFrames: 2);
        rig.Run();
        rig.AdMob.RequestBanner();
        var banner = Assert.Single(rig.Ads.Banners);
        Assert.Equal((AdSettings.Test.BannerAdUnitId, BannerSize.Standard, BannerPosition.Top), (banner.AdUnitId, banner.Size, banner.Position));
        // No show call is made: the banner becomes visible by itself once its two-frame load is
        // done.
        rig.Run(3);
        Assert.True(banner.IsVisible);
    }
}
