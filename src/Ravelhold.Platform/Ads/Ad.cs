namespace Ravelhold.Platform.Ads;

/// <summary>
/// An ad object of the local advertising service. Every event is raised by the service inside a frame (from its
/// tick or a scripted command), never inside the call that caused it and never from another thread.
/// </summary>
public abstract class Ad
{
    private protected Ad(LocalAdService service, string adUnitId)
    {
        Service = service;
        AdUnitId = adUnitId;
    }

    private protected LocalAdService Service { get; }

    /// <summary>The ad unit this ad was created for, as given to the service's Create… call.</summary>
    public string AdUnitId { get; }

    /// <summary>Where the ad stands; changed only by the service, inside a frame.</summary>
    public AdState State { get; internal set; } = AdState.New;

    /// <summary>Loaded and ready to show (not loading, showing or closed).</summary>
    public bool IsLoaded => State == AdState.Loaded;

    /// <summary>The frame at which a load under way completes.</summary>
    internal int LoadDueFrame;

    /// <summary>Kept in the service's list of ads that need ticks.</summary>
    internal bool Tracked;

    /// <summary>Raised at the tick at which a load completes.</summary>
    public event EventHandler? Loaded;
    /// <summary>
    /// Raised when a load fails (the service not initialised, or a scripted <c>ad fail</c>); the ad is then
    /// <see cref="AdState.Failed"/>.
    /// </summary>
    public event EventHandler<AdErrorEventArgs>? FailedToLoad;

    /// <summary>Starts loading; it completes about a second later. Ignored while loading, loaded or showing.</summary>
    public void Load() => Service.BeginLoad(this);

    /// <summary>The ad raises nothing more and cannot be loaded or shown again.</summary>
    public void Destroy() => Service.Destroy(this);

    internal virtual void Raise(AdEventKind kind, EventArgs args)
    {
        switch (kind)
        {
            case AdEventKind.Loaded: Loaded?.Invoke(this, args); break;
            case AdEventKind.FailedToLoad: FailedToLoad?.Invoke(this, (AdErrorEventArgs)args); break;
        }
    }

    /// <summary>The ad's kind, unit and state, for logs.</summary>
    public override string ToString() => $"{GetType().Name}({AdUnitId}, {State})";
}

/// <summary>An ad that covers the screen while it shows: a rewarded video or an interstitial.</summary>
public abstract class FullScreenAd : Ad
{
    private protected FullScreenAd(LocalAdService service, string adUnitId) : base(service, adUnitId) { }

    /// <summary>The view under way while <see cref="AdState.Showing"/>.</summary>
    internal AdVideo? Video;

    /// <summary>Frames the current view has run, for the headless auto-watch.</summary>
    internal int ShowingFrames;

    /// <summary>Raised at the next tick after a successful <see cref="Show"/>, as the view goes on screen.</summary>
    public event EventHandler? Opening;
    /// <summary>
    /// Raised when a show is refused (not loaded, already showing, another ad on screen) or the view fails.
    /// </summary>
    public event EventHandler<AdErrorEventArgs>? FailedToShow;
    /// <summary>Raised when the view ends, watched or not; last of the view's events.</summary>
    public event EventHandler? Closed;

    /// <summary>Shows the ad if it is loaded and no other ad is showing; otherwise it fails to show.</summary>
    public void Show() => Service.BeginShow(this);

    internal override void Raise(AdEventKind kind, EventArgs args)
    {
        switch (kind)
        {
            case AdEventKind.Opening: Opening?.Invoke(this, args); break;
            case AdEventKind.FailedToShow: FailedToShow?.Invoke(this, (AdErrorEventArgs)args); break;
            case AdEventKind.Closed: Closed?.Invoke(this, args); break;
            default: base.Raise(kind, args); break;
        }
    }
}

/// <summary>A video that earns the viewer a reward when watched to the end.</summary>
public sealed class RewardedAd : FullScreenAd
{
    internal RewardedAd(LocalAdService service, string adUnitId) : base(service, adUnitId) { }

    /// <summary>Raised before <see cref="FullScreenAd.Closed"/> when the view was watched to the end.</summary>
    public event EventHandler<AdRewardEventArgs>? EarnedReward;

    internal override void Raise(AdEventKind kind, EventArgs args)
    {
        if (kind == AdEventKind.EarnedReward) EarnedReward?.Invoke(this, (AdRewardEventArgs)args);
        else base.Raise(kind, args);
    }
}

/// <summary>A full-screen ad with no reward.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    internal InterstitialAd(LocalAdService service, string adUnitId) : base(service, adUnitId) { }
}

/// <summary>A strip at the top or bottom of the screen; the desktop may draw a placeholder where it is visible.</summary>
public sealed class BannerAd : Ad
{
    private bool _wantsVisible = true;

    internal BannerAd(LocalAdService service, string adUnitId, BannerSize size, BannerPosition position) : base(service, adUnitId)
    {
        Size = size;
        Position = position;
    }

    /// <summary>The banner's size in screen pixels at the reference scale.</summary>
    public BannerSize Size { get; }
    /// <summary>Which edge of the screen the banner sits on.</summary>
    public BannerPosition Position { get; }

    /// <summary>Loaded and not hidden. A banner shows as soon as it has loaded unless <see cref="Hide"/> was called.</summary>
    public bool IsVisible => _wantsVisible && State == AdState.Loaded;

    /// <summary>Lets the banner show: at once if it is loaded, else as soon as it loads.</summary>
    public void Show() => _wantsVisible = true;
    /// <summary>Keeps the banner off the screen until <see cref="Show"/>; it stays loaded.</summary>
    public void Hide() => _wantsVisible = false;
}

internal enum AdEventKind { Loaded, FailedToLoad, Opening, FailedToShow, EarnedReward, Closed }
