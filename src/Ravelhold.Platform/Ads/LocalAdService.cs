namespace Ravelhold.Platform.Ads;

/// <summary>
/// A local stand-in for an ad network. A load completes <see cref="LoadFrames"/> frames after it was asked for.
/// A shown full-screen ad raises opening, then runs its "video" until it ends: in the window the
/// <see cref="Presenter"/> shows a countdown and reports whether it was watched or closed early; headless the input
/// script decides with <c>ad reward</c> (watched: earned reward, then closed), <c>ad close</c> (closed, no reward)
/// or <c>ad fail</c> (the showing ad fails to show; with none showing, the loads under way fail). Commands that
/// find nothing to act on are ignored. Events are queued and raised in order from <see cref="Tick"/> and
/// <see cref="HandleCommand"/> only, so a game handler never runs inside its own call to Load or Show.
/// </summary>
public sealed class LocalAdService : IAdService
{
    private struct PendingEvent
    {
        public Ad Ad;
        public AdEventKind Kind;
        public EventArgs Args;
    }

    private readonly List<Ad> _tracked = new(8);
    private readonly List<PendingEvent> _events = new(8);
    private int _frame;
    private bool _flushing;

    /// <summary>
    /// A service with <paramref name="settings"/>, or by default the identifiers the running program was built with.
    /// </summary>
    public LocalAdService(AdSettings? settings = null) => Settings = settings ?? AdSettings.FromEntryAssembly();

    /// <inheritdoc/>
    public AdSettings Settings { get; }

    /// <inheritdoc/>
    public bool IsInitialized { get; private set; }

    /// <summary>The application id given to <see cref="Initialize"/>.</summary>
    public string? AppId { get; private set; }

    /// <summary>Frames from Load to loaded: about a second.</summary>
    public int LoadFrames { get; set; } = 60;

    /// <summary>The length of the countdown a presenter shows.</summary>
    public int CountdownFrames { get; set; } = 5 * 60;

    /// <summary>
    /// Headless only: when above 0, a view with no presenter counts as watched after this many frames, so a demo run
    /// without a script still gets its reward. 0 (the default) waits for a command.
    /// </summary>
    public int HeadlessWatchFrames { get; set; }

    /// <summary>What a watched rewarded view earns.</summary>
    public string RewardType { get; set; } = "reward";
    /// <summary>How much of <see cref="RewardType"/> a watched rewarded view earns.</summary>
    public double RewardAmount { get; set; } = 1;

    /// <summary>Shows videos in the window; null headless.</summary>
    public IAdPresenter? Presenter { get; set; }

    /// <inheritdoc/>
    public FullScreenAd? ShowingAd { get; private set; }

    /// <summary>The last frame the service was ticked at.</summary>
    public int Frame => _frame;

    /// <inheritdoc/>
    /// <exception cref="ArgumentException"><paramref name="appId"/> is empty or blank.</exception>
    public void Initialize(string appId)
    {
        if (string.IsNullOrWhiteSpace(appId)) throw new ArgumentException("an application id is needed", nameof(appId));
        AppId = appId;
        IsInitialized = true;
    }

    /// <inheritdoc/>
    /// <exception cref="ArgumentException"><paramref name="adUnitId"/> is empty or blank.</exception>
    public RewardedAd CreateRewardedAd(string adUnitId) => new(this, CheckUnit(adUnitId));

    /// <inheritdoc/>
    /// <exception cref="ArgumentException"><paramref name="adUnitId"/> is empty or blank.</exception>
    public InterstitialAd CreateInterstitialAd(string adUnitId) => new(this, CheckUnit(adUnitId));

    /// <inheritdoc/>
    /// <exception cref="ArgumentException"><paramref name="adUnitId"/> is empty or blank.</exception>
    public BannerAd CreateBanner(string adUnitId, BannerSize size, BannerPosition position) => new(this, CheckUnit(adUnitId), size, position);

    private static string CheckUnit(string adUnitId)
    {
        if (string.IsNullOrWhiteSpace(adUnitId)) throw new ArgumentException("an ad unit id is needed", nameof(adUnitId));
        return adUnitId;
    }

    // ---- frame entry points ----

    /// <inheritdoc/>
    public void Tick(int frame)
    {
        _frame = frame;
        for (int i = 0; i < _tracked.Count; i++)
        {
            var ad = _tracked[i];
            if (ad.State == AdState.Loading)
            {
                if (frame >= ad.LoadDueFrame)
                {
                    ad.State = AdState.Loaded;
                    Enqueue(ad, AdEventKind.Loaded, EventArgs.Empty);
                }
            }
            else if (ad.State == AdState.Showing && ad is FullScreenAd shown)
            {
                AdvanceView(shown);
            }
        }
        Flush();
        Untrack();
    }

    /// <inheritdoc/>
    public void HandleCommand(string command)
    {
        switch (command)
        {
            case "reward":
                if (ShowingAd != null && ShowingAd.Video!.End()) FinishView(ShowingAd, watched: true, dismiss: true);
                break;
            case "close":
                if (ShowingAd != null && ShowingAd.Video!.End()) FinishView(ShowingAd, watched: false, dismiss: true);
                break;
            case "fail":
                if (ShowingAd != null)
                {
                    var ad = ShowingAd;
                    ad.Video!.End();
                    EndShowing(ad, AdState.Failed, dismiss: true);
                    Enqueue(ad, AdEventKind.FailedToShow, new AdErrorEventArgs("the ad could not be shown"));
                }
                else
                {
                    for (int i = 0; i < _tracked.Count; i++)
                    {
                        var ad = _tracked[i];
                        if (ad.State != AdState.Loading) continue;
                        ad.State = AdState.Failed;
                        Enqueue(ad, AdEventKind.FailedToLoad, new AdErrorEventArgs("no ad to show"));
                    }
                }
                break;
                // Anything else is not ours to act on; the script reader already refuses unknown verbs.
        }
        Flush();
        Untrack();
    }

    // ---- called by the ad objects ----

    internal void BeginLoad(Ad ad)
    {
        if (ad.State is AdState.Loading or AdState.Loaded or AdState.Showing or AdState.Destroyed) return;
        if (!IsInitialized)
        {
            ad.State = AdState.Failed;
            Enqueue(ad, AdEventKind.FailedToLoad, new AdErrorEventArgs("the ad service has not been initialised"));
            return;
        }
        ad.State = AdState.Loading;
        ad.LoadDueFrame = _frame + Math.Max(0, LoadFrames);
        Track(ad);
    }

    internal void BeginShow(FullScreenAd ad)
    {
        if (ad.State == AdState.Destroyed) return;
        if (ad.State != AdState.Loaded)
        {
            // A load under way carries on; only this show fails.
            Enqueue(ad, AdEventKind.FailedToShow, new AdErrorEventArgs(ad.State == AdState.Showing ? "the ad is already showing" : "the ad is not loaded"));
            return;
        }
        if (ShowingAd != null)
        {
            Enqueue(ad, AdEventKind.FailedToShow, new AdErrorEventArgs("another ad is showing"));
            return;
        }
        ad.State = AdState.Showing;
        ad.ShowingFrames = 0;
        ad.Video = new AdVideo(ad, CountdownFrames);
        ShowingAd = ad;
        Track(ad);
        Enqueue(ad, AdEventKind.Opening, EventArgs.Empty);
        Presenter?.Present(ad.Video);
    }

    internal void Destroy(Ad ad)
    {
        if (ad.State == AdState.Destroyed) return;
        if (ShowingAd is { } showing && ReferenceEquals(showing, ad))
        {
            showing.Video!.End();
            EndShowing(showing, AdState.Destroyed, dismiss: true);
        }
        ad.State = AdState.Destroyed;
    }

    // ---- the view ----

    private void AdvanceView(FullScreenAd ad)
    {
        int outcome = ad.Video!.TakeOutcome();
        if (outcome == AdVideo.Watched) FinishView(ad, watched: true, dismiss: false);
        else if (outcome == AdVideo.ClosedEarly) FinishView(ad, watched: false, dismiss: false);
        else if (outcome == AdVideo.Running && Presenter == null && HeadlessWatchFrames > 0 && ++ad.ShowingFrames >= HeadlessWatchFrames)
        {
            ad.Video.End();
            FinishView(ad, watched: true, dismiss: false);
        }
    }

    private void FinishView(FullScreenAd ad, bool watched, bool dismiss)
    {
        EndShowing(ad, AdState.Closed, dismiss);
        if (watched && ad is RewardedAd) Enqueue(ad, AdEventKind.EarnedReward, new AdRewardEventArgs(RewardType, RewardAmount));
        Enqueue(ad, AdEventKind.Closed, EventArgs.Empty);
    }

    private void EndShowing(FullScreenAd ad, AdState state, bool dismiss)
    {
        var video = ad.Video;
        ad.State = state;
        ad.Video = null;
        if (ReferenceEquals(ShowingAd, ad)) ShowingAd = null;
        if (dismiss && video != null) Presenter?.Dismiss(video);
    }

    // ---- events ----

    private void Enqueue(Ad ad, AdEventKind kind, EventArgs args) => _events.Add(new PendingEvent { Ad = ad, Kind = kind, Args = args });

    /// <summary>
    /// Raises the queued events in order. Nothing is raised outside a tick or a command, and never inside the Load or
    /// Show that caused it: events queued by the game's frame code wait for the next tick; events queued by a handler
    /// (a closed ad's replacement failing to load) are raised in the same flush, after the ones before them.
    /// </summary>
    private void Flush()
    {
        if (_flushing) return;
        _flushing = true;
        try
        {
            int i = 0;
            try
            {
                for (; i < _events.Count; i++)
                {
                    var e = _events[i];
                    if (e.Ad.State == AdState.Destroyed) continue;
                    e.Ad.Raise(e.Kind, e.Args);
                }
            }
            finally
            {
                // A handler that throws leaves the events after it for the next flush.
                _events.RemoveRange(0, Math.Min(i + 1, _events.Count));
            }
        }
        finally { _flushing = false; }
    }

    private void Track(Ad ad)
    {
        if (ad.Tracked) return;
        ad.Tracked = true;
        _tracked.Add(ad);
    }

    /// <summary>Drops the ads that need no more ticks (loaded, closed, failed, destroyed).</summary>
    private void Untrack()
    {
        int kept = 0;
        for (int i = 0; i < _tracked.Count; i++)
        {
            var ad = _tracked[i];
            if (ad.State is AdState.Loading or AdState.Showing) _tracked[kept++] = ad;
            else ad.Tracked = false;
        }
        _tracked.RemoveRange(kept, _tracked.Count - kept);
    }
}
