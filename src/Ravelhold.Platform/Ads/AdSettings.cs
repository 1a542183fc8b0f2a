using System.Reflection;

namespace Ravelhold.Platform.Ads;

/// <summary>
/// The advertising identifiers. They are settings of the build, not constants of the code: the game or desktop
/// project passes them as MSBuild properties that become assembly metadata, for example
/// <code>
/// &lt;ItemGroup&gt;
///   &lt;AssemblyMetadata Include="Ravelhold.AdAppId" Value="$(RavelholdAdAppId)" Condition="'$(RavelholdAdAppId)' != ''" /&gt;
///   &lt;AssemblyMetadata Include="Ravelhold.AdRewardedUnitId" Value="$(RavelholdAdRewardedUnitId)" Condition="'$(RavelholdAdRewardedUnitId)' != ''" /&gt;
/// &lt;/ItemGroup&gt;
/// </code>
/// built with <c>dotnet build -p:RavelholdAdAppId=…</c>. A key that is missing or empty takes the local test
/// identifier, so an ordinary build runs against the local stand-in without any setting.
/// </summary>
public sealed record AdSettings(string AppId, string RewardedAdUnitId, string InterstitialAdUnitId, string BannerAdUnitId)
{
    /// <summary>The assembly metadata key that holds <see cref="AppId"/>.</summary>
    public const string AppIdKey = "Ravelhold.AdAppId";
    /// <summary>The assembly metadata key that holds <see cref="RewardedAdUnitId"/>.</summary>
    public const string RewardedAdUnitIdKey = "Ravelhold.AdRewardedUnitId";
    /// <summary>The assembly metadata key that holds <see cref="InterstitialAdUnitId"/>.</summary>
    public const string InterstitialAdUnitIdKey = "Ravelhold.AdInterstitialUnitId";
    /// <summary>The assembly metadata key that holds <see cref="BannerAdUnitId"/>.</summary>
    public const string BannerAdUnitIdKey = "Ravelhold.AdBannerUnitId";

    /// <summary>The identifiers used when the build sets none: they name the local stand-in's test units.</summary>
    public static AdSettings Test { get; } = new("local-test-app", "local-test-rewarded", "local-test-interstitial", "local-test-banner");

    /// <summary>Reads the identifiers from <paramref name="assembly"/>'s metadata, each falling back to <see cref="Test"/>.</summary>
    public static AdSettings FromAssembly(Assembly? assembly)
    {
        if (assembly == null) return Test;
        string? app = null, rewarded = null, interstitial = null, banner = null;
        foreach (var m in assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
        {
            if (string.IsNullOrWhiteSpace(m.Value)) continue;
            switch (m.Key)
            {
                case AppIdKey: app = m.Value.Trim(); break;
                case RewardedAdUnitIdKey: rewarded = m.Value.Trim(); break;
                case InterstitialAdUnitIdKey: interstitial = m.Value.Trim(); break;
                case BannerAdUnitIdKey: banner = m.Value.Trim(); break;
            }
        }
        return new AdSettings(app ?? Test.AppId, rewarded ?? Test.RewardedAdUnitId,
            interstitial ?? Test.InterstitialAdUnitId, banner ?? Test.BannerAdUnitId);
    }

    /// <summary>The settings of the program that is running (the desktop executable), or the test identifiers.</summary>
    public static AdSettings FromEntryAssembly() => FromAssembly(Assembly.GetEntryAssembly());
}
