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

    public string AdUnitId { get; }

    public AdState State { get; internal set; } = AdState.New;

    public bool IsLoaded => State == AdState.Loaded;

    /// <summary>The frame at which a load under way completes.</summary>
    internal int LoadDueFrame;

    /// <summary>Kept in the service's list of ads that need ticks.</summary>
    internal bool Tracked;

    public event EventHandler? Loaded;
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

    public event EventHandler? Opening;
    public event EventHandler<AdErrorEventArgs>? FailedToShow;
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

    public BannerSize Size { get; }
    public BannerPosition Position { get; }

    /// <summary>Loaded and not hidden. A banner shows as soon as it has loaded unless <see cref="Hide"/> was called.</summary>
    public bool IsVisible => _wantsVisible && State == AdState.Loaded;

    public void Show() => _wantsVisible = true;
    public void Hide() => _wantsVisible = false;
}

internal enum AdEventKind { Loaded, FailedToLoad, Opening, FailedToShow, EarnedReward, Closed }
