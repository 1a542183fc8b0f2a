/*
 * Checks that AdSettings takes its identifiers from an assembly's metadata attributes and falls
 * back to the test ids for those missing or empty. The attributes below are compiled into this
 * test assembly and are the first test's input, so changing them changes what it must expect.
 */
using System.Reflection;
using Ravelhold.Platform.Ads;

// What a build with ad settings produces; the interstitial key is set empty and the banner key is left out.
[assembly: AssemblyMetadata(AdSettings.AppIdKey, "ca-app-build-123")]
[assembly: AssemblyMetadata(AdSettings.RewardedAdUnitIdKey, "  rewarded/456  ")]
[assembly: AssemblyMetadata(AdSettings.InterstitialAdUnitIdKey, "")]

namespace Ravelhold.Platform.Tests.Ads;

public class AdSettingsTests
{
    [Fact]
    public void Identifiers_come_from_assembly_metadata_and_missing_or_empty_ones_fall_back_to_test_ids()
    {
        // The rewarded id is stored with spaces around it and must come back trimmed.
        var s = AdSettings.FromAssembly(typeof(AdSettingsTests).Assembly);
        Assert.Equal("ca-app-build-123", s.AppId);
        Assert.Equal("rewarded/456", s.RewardedAdUnitId);
        Assert.Equal(AdSettings.Test.InterstitialAdUnitId, s.InterstitialAdUnitId);
        Assert.Equal(AdSettings.Test.BannerAdUnitId, s.BannerAdUnitId);
    }

    [Fact]
    public void An_assembly_without_settings_gets_the_test_ids()
    {
        Assert.Equal(AdSettings.Test, AdSettings.FromAssembly(typeof(AdSettings).Assembly));
        Assert.Equal(AdSettings.Test, AdSettings.FromAssembly(null));
        // A blank fallback would defeat its purpose, so the test ids themselves are checked too.
        Assert.All(new[] { AdSettings.Test.AppId, AdSettings.Test.RewardedAdUnitId, AdSettings.Test.InterstitialAdUnitId, AdSettings.Test.BannerAdUnitId },
            id => Assert.False(string.IsNullOrWhiteSpace(id)));
    }
}
