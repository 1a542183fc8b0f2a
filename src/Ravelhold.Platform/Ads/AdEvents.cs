namespace Ravelhold.Platform.Ads;

/// <summary>Why an ad failed to load or to show.</summary>
public sealed class AdErrorEventArgs : EventArgs
{
    public AdErrorEventArgs(string message) => Message = message;
    public string Message { get; }
    public override string ToString() => Message;
}

/// <summary>What a rewarded view earned.</summary>
public sealed class AdRewardEventArgs : EventArgs
{
    public AdRewardEventArgs(string type, double amount)
    {
        Type = type;
        Amount = amount;
    }

    public string Type { get; }
    public double Amount { get; }
    public override string ToString() => $"{Amount} {Type}";
}

/// <summary>Where an ad stands. An ad object is reused only through <see cref="Ad.Load"/>; games usually make a fresh one.</summary>
public enum AdState
{
    /// <summary>Created, not yet asked to load.</summary>
    New,
    Loading,
    Loaded,
    /// <summary>A full-screen ad is on screen (its video runs).</summary>
    Showing,
    /// <summary>A full-screen ad was shown and closed.</summary>
    Closed,
    /// <summary>The last load or show failed.</summary>
    Failed,
    Destroyed,
}

public enum BannerPosition { Top, Bottom }

/// <summary>A banner's size in screen pixels at the reference scale.</summary>
public readonly record struct BannerSize(int Width, int Height)
{
    /// <summary>The usual phone banner.</summary>
    public static BannerSize Standard => new(320, 50);
}
