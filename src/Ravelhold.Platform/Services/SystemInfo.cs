namespace Ravelhold.Platform.Services;

/// <summary>The languages the game distinguishes, as the operating system reports them.</summary>
public enum SystemLanguage
{
    /// <summary>The system did not say (or said the invariant culture).</summary>
    Unknown,
    /// <summary>Culture names "en" and "en-…".</summary>
    English,
    /// <summary>Culture names "ja" and "ja-…".</summary>
    Japanese,
    /// <summary>Chinese in the simplified script (zh-Hans, zh-CN, zh-SG).</summary>
    ChineseSimplified,
    /// <summary>Chinese in the traditional script, and a bare "zh".</summary>
    ChineseTraditional,
    /// <summary>Culture names "fr" and "fr-…".</summary>
    French,
    /// <summary>Culture names "de" and "de-…".</summary>
    German,
    /// <summary>Culture names "it" and "it-…".</summary>
    Italian,
    /// <summary>Culture names "ru" and "ru-…".</summary>
    Russian,
    /// <summary>Culture names "es" and "es-…".</summary>
    Spanish,
    /// <summary>Culture names "ko" and "ko-…".</summary>
    Korean,
    /// <summary>Culture names "pt" and "pt-…".</summary>
    Portuguese,
    /// <summary>Culture names "nl" and "nl-…".</summary>
    Dutch,
    /// <summary>Culture names "pl" and "pl-…".</summary>
    Polish,
    /// <summary>Culture names "tr" and "tr-…".</summary>
    Turkish,
    /// <summary>Culture names "ar" and "ar-…".</summary>
    Arabic,
    /// <summary>A language the game does not tell apart.</summary>
    Other,
}

/// <summary>What the game asks of the operating system: its language and its private data directory.</summary>
public sealed class SystemInfo
{
    /// <summary>The system's language as the game sees it; English unless the host says otherwise.</summary>
    public SystemLanguage Language { get; set; } = SystemLanguage.English;

    /// <summary>The application's private data directory, or null when there is none.</summary>
    public string? DataDirectory { get; set; }

    /// <summary>The private data directory; throws when the platform has none, as a failed lookup does.</summary>
    public string GetPrivateDataDirectory()
        => DataDirectory ?? throw new DirectoryNotFoundException("no private data directory on this platform");
}
