namespace Ravelhold.Platform.Ads;

/// <summary>
/// The advertising service the game talks to (<c>scene.Services.Ads</c>). On the desktop there is no ad network;
/// <see cref="LocalAdService"/> stands in for one. The frame runner ticks it at the start of every frame and hands
/// it the input script's <c>ad</c> commands.
/// </summary>
public interface IAdService
{
    /// <summary>The identifiers this build was given (or the test ones).</summary>
    AdSettings Settings { get; }

    /// <summary>Whether <see cref="Initialize"/> has been called; until then every load fails.</summary>
    bool IsInitialized { get; }

    /// <summary>Starts the service for the application <paramref name="appId"/>; the game waits for no result. Ads load only after it.</summary>
    void Initialize(string appId);

    /// <summary>A new rewarded video for <paramref name="adUnitId"/>, not yet loading.</summary>
    RewardedAd CreateRewardedAd(string adUnitId);
    /// <summary>A new interstitial for <paramref name="adUnitId"/>, not yet loading.</summary>
    InterstitialAd CreateInterstitialAd(string adUnitId);
    /// <summary>
    /// A new banner for <paramref name="adUnitId"/> at <paramref name="position"/>, not yet loading; it shows once
    /// loaded.
    /// </summary>
    BannerAd CreateBanner(string adUnitId, BannerSize size, BannerPosition position);

    /// <summary>The full-screen ad on screen, if any; the desktop may hold game input while one shows.</summary>
    FullScreenAd? ShowingAd { get; }

    /// <summary>Shows full-screen ads in the window; null (headless) leaves the views to scripted commands.</summary>
    IAdPresenter? Presenter { get; set; }

    /// <summary>First thing in every frame after the input: completes loads, takes the presenter's reports, raises due events.</summary>
    void Tick(int frame);

    /// <summary>
    /// A scripted command, handled right after <see cref="Tick"/> in the same frame: "reward" (the view is watched to
    /// the end), "close" (closed early), "fail" (the view, or else the loads under way, fail).
    /// </summary>
    void HandleCommand(string command);
}
