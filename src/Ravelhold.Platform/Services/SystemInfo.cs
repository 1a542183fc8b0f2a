namespace Ravelhold.Platform.Services;

/// <summary>The languages the game distinguishes, as the operating system reports them.</summary>
public enum SystemLanguage
{
    Unknown, English, Japanese, ChineseSimplified, ChineseTraditional, French, German, Italian, Russian, Spanish,
    Korean, Portuguese, Dutch, Polish, Turkish, Arabic, Other,
}

/// <summary>What the game asks of the operating system: its language and its private data directory.</summary>
public sealed class SystemInfo
{
    public SystemLanguage Language { get; set; } = SystemLanguage.English;

    /// <summary>The application's private data directory, or null when there is none.</summary>
    public string? DataDirectory { get; set; }

    /// <summary>The private data directory; throws when the platform has none, as a failed lookup does.</summary>
    public string GetPrivateDataDirectory()
        => DataDirectory ?? throw new DirectoryNotFoundException("no private data directory on this platform");
}
