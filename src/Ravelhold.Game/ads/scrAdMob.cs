using Ravelhold.Platform.Ads;
using Ravelhold.Platform.Scene;
using static Ravelhold.Game.Flow.scrMain.m_StageInfo;

namespace Ravelhold.Game.Ads;

/// <summary>
/// The advertising component: starts the ad service, keeps one rewarded video loading or loaded at all times and
/// reports the two things the game needs of it, reward earned and video closed, as flags of the global state that
/// the frame loop acts on. Also offers an interstitial with a short retry on showing and a banner, which no part of
/// the game calls. The identifiers are the build's settings, as the service holds them.
/// </summary>
/// <remarks>
/// The service raises every event inside a frame, on the frame loop's thread, so the two flags are plain fields.
/// </remarks>
internal sealed class scrAdMob : Component
{
    /// <summary>How often a show of an interstitial that has not loaded yet is tried again, and how far apart.</summary>
    private const int InterstitialRetries = 10;
    private const float InterstitialRetrySeconds = 0.1f;

    /// <summary>Times <see cref="InterstitialShow"/> has put itself off since the last show or request.</summary>
    public long m_reShowCount;

    /// <summary>The current interstitial; null until <see cref="RequestInterstitial"/>.</summary>
    public InterstitialAd? m_interstitial;

    /// <summary>The current rewarded video; replaced on every <see cref="RequestReward"/>.</summary>
    public RewardedAd? m_RewardAd;

    // The handlers as delegates made once, so a fresh ad after every close is wired without new ones.
    private EventHandler? _loaded, _opening, _closed, _interstitialClosed;
    private EventHandler<AdErrorEventArgs>? _failedToLoad, _failedToShow;
    private EventHandler<AdRewardEventArgs>? _earnedReward;

    private IAdService Ads => Scene.Services.Ads;

    protected override void OnStart()
    {
        Ads.Initialize(Ads.Settings.AppId);
        RequestReward();
    }

    /// <summary>A new rewarded video for the game's rewarded unit, wired and loading; the one before is dropped.</summary>
    public void RequestReward()
    {
        var ad = Ads.CreateRewardedAd(Ads.Settings.RewardedAdUnitId);
        m_RewardAd = ad;
        ad.Loaded += _loaded ??= HandleRewardedAdLoaded;
        ad.FailedToLoad += _failedToLoad ??= HandleRewardedAdFailedToLoad;
        ad.Opening += _opening ??= HandleRewardedAdOpening;
        ad.FailedToShow += _failedToShow ??= HandleRewardedAdFailedToShow;
        ad.EarnedReward += _earnedReward ??= HandleUserEarnedReward;
        ad.Closed += _closed ??= HandleRewardedAdClosed;
        ad.Load();
        m_reShowCount = 0;
    }

    /// <summary>A new interstitial for the test unit, loading, with its close handled.</summary>
    public void RequestInterstitial()
    {
        var ad = Ads.CreateInterstitialAd(Ads.Settings.InterstitialAdUnitId);
        m_interstitial = ad;
        ad.Load();
        ad.Closed += _interstitialClosed ??= HandleAdClosed;
        m_reShowCount = 0;
    }

    /// <summary>
    /// Shows the interstitial once it has loaded: tried now and then up to ten more times a tenth of a second apart,
    /// after which it gives up (and gives up at once until a show succeeds or a new interstitial is asked for).
    /// </summary>
    public void InterstitialShow()
    {
        if (m_interstitial == null) return;
        if (m_interstitial.IsLoaded)
        {
            m_interstitial.Show();
            m_reShowCount = 0;
            return;
        }
        if (m_reShowCount > InterstitialRetries - 1) return;
        CallLater(nameof(InterstitialShow), InterstitialRetrySeconds);
        m_reShowCount++;
    }

    /// <summary>A banner of the standard size at the top of the screen, for the test unit; it is not kept.</summary>
    public void RequestBanner()
    {
        var banner = Ads.CreateBanner(Ads.Settings.BannerAdUnitId, BannerSize.Standard, BannerPosition.Top);
        banner.Load();
    }

    // ---- the rewarded video's events ----

    public void HandleRewardedAdLoaded(object? sender, EventArgs args) { }

    /// <summary>Nothing is tried again: the reward button stays without effect until a video closes.</summary>
    public void HandleRewardedAdFailedToLoad(object? sender, AdErrorEventArgs args) { }

    public void HandleRewardedAdOpening(object? sender, EventArgs args) { }

    public void HandleRewardedAdFailedToShow(object? sender, AdErrorEventArgs args) { }

    /// <summary>The viewer has earned the reward; what it is and how much does not matter.</summary>
    public void HandleUserEarnedReward(object? sender, AdRewardEventArgs args) => IsRewardFlag = true;

    /// <summary>The video is closed, watched or not; a fresh one starts loading for the next press.</summary>
    public void HandleRewardedAdClosed(object? sender, EventArgs args)
    {
        IsRewardClose = true;
        RequestReward();
    }

    /// <summary>An interstitial was closed: it goes, and a fresh one starts loading.</summary>
    public void HandleAdClosed(object? sender, EventArgs e)
    {
        m_interstitial?.Destroy();
        RequestInterstitial();
    }

    /// <summary>The rewarded video can be shown now (the reward button's test).</summary>
    public bool IsRewardLoaded => m_RewardAd is { IsLoaded: true };
}
