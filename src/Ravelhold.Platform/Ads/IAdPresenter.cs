namespace Ravelhold.Platform.Ads;

/// <summary>
/// Shows a full-screen ad's "video" in the window: the desktop draws a countdown with a close button. Without a
/// presenter (headless) the ad service waits for scripted commands instead. The presenter reports how the view ended
/// through <see cref="AdVideo.ReportWatched"/> or <see cref="AdVideo.ReportClosedEarly"/>; the service raises the
/// ad's events at its next tick, inside a frame.
/// </summary>
public interface IAdPresenter
{
    /// <summary>Put <paramref name="video"/> on screen and start its countdown of <see cref="AdVideo.CountdownFrames"/>.</summary>
    void Present(AdVideo video);

    /// <summary>The view ended some other way (a scripted command, a failure): take it off the screen.</summary>
    void Dismiss(AdVideo video);
}

/// <summary>One showing of a full-screen ad, as the presenter sees it.</summary>
public sealed class AdVideo
{
    internal const int Running = 0, Watched = 1, ClosedEarly = 2, Ended = 3;
    private int _outcome;

    internal AdVideo(FullScreenAd ad, int countdownFrames)
    {
        Ad = ad;
        CountdownFrames = countdownFrames;
    }

    internal FullScreenAd Ad { get; }

    /// <summary>The unit of the ad being shown.</summary>
    public string AdUnitId => Ad.AdUnitId;

    /// <summary>A rewarded ad: watching to the end earns the reward.</summary>
    public bool IsRewarded => Ad is RewardedAd;

    /// <summary>How long the countdown runs, in frames at 60 per second.</summary>
    public int CountdownFrames { get; }

    /// <summary>The view has ended, however it ended; a presenter that polls takes itself down.</summary>
    public bool IsOver => Volatile.Read(ref _outcome) != Running;

    /// <summary>The countdown ran out: a rewarded ad earns its reward, then closes. Safe from any thread; the first report wins.</summary>
    public void ReportWatched() => Interlocked.CompareExchange(ref _outcome, Watched, Running);

    /// <summary>The close button was pressed before the end: the ad closes without reward. Safe from any thread.</summary>
    public void ReportClosedEarly() => Interlocked.CompareExchange(ref _outcome, ClosedEarly, Running);

    /// <summary>Takes the report, if any, and marks the view ended; Running while nothing has been reported.</summary>
    internal int TakeOutcome()
    {
        int o = Volatile.Read(ref _outcome);
        if (o is Watched or ClosedEarly) Interlocked.Exchange(ref _outcome, Ended);
        return o;
    }

    /// <summary>Ends the view from the service's side (a command); false when it had already ended.</summary>
    internal bool End() => Interlocked.Exchange(ref _outcome, Ended) != Ended;
}
