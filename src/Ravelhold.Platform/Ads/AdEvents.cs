namespace Ravelhold.Platform.Ads;

/// <summary>Why an ad failed to load or to show.</summary>
public sealed class AdErrorEventArgs : EventArgs
{
    /// <summary>An error with its reason.</summary>
    public AdErrorEventArgs(string message) => Message = message;
    /// <summary>The reason, in plain words, for logs.</summary>
    public string Message { get; }
    /// <summary>The <see cref="Message"/>.</summary>
    public override string ToString() => Message;
}

/// <summary>What a rewarded view earned.</summary>
public sealed class AdRewardEventArgs : EventArgs
{
    /// <summary>A reward of <paramref name="amount"/> of <paramref name="type"/>.</summary>
    public AdRewardEventArgs(string type, double amount)
    {
        Type = type;
        Amount = amount;
    }

    /// <summary>What is earned, as the service names it (<see cref="LocalAdService.RewardType"/>).</summary>
    public string Type { get; }
    /// <summary>How much of <see cref="Type"/> is earned.</summary>
    public double Amount { get; }
    /// <summary>The amount and the type, for logs.</summary>
    public override string ToString() => $"{Amount} {Type}";
}

/// <summary>Where an ad stands. An ad object is reused only through <see cref="Ad.Load"/>; games usually make a fresh one.</summary>
public enum AdState
{
    /// <summary>Created, not yet asked to load.</summary>
    New,
    /// <summary>A load is under way; it completes at a later tick.</summary>
    Loading,
    /// <summary>Ready to show.</summary>
    Loaded,
    /// <summary>A full-screen ad is on screen (its video runs).</summary>
    Showing,
    /// <summary>A full-screen ad was shown and closed.</summary>
    Closed,
    /// <summary>The last load or show failed.</summary>
    Failed,
    /// <summary>Destroyed: raises nothing more and can be neither loaded nor shown.</summary>
    Destroyed,
}

/// <summary>The screen edge a banner sits on.</summary>
public enum BannerPosition
{
    /// <summary>Along the top of the screen.</summary>
    Top,
    /// <summary>Along the bottom of the screen.</summary>
    Bottom,
}

/// <summary>A banner's size in screen pixels at the reference scale.</summary>
/// <param name="Width">Across, in pixels.</param>
/// <param name="Height">Up, in pixels.</param>
public readonly record struct BannerSize(int Width, int Height)
{
    /// <summary>The usual phone banner.</summary>
    public static BannerSize Standard => new(320, 50);
}
