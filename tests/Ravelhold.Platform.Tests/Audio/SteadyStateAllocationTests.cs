/*
 * Checks that playing one-shots and ticking a loaded but unshown ad make no garbage once warm, by
 * comparing this thread's allocation counter before and after 200 frames.
 */
using Ravelhold.Platform.Ads;
using Ravelhold.Platform.Audio;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Platform.Tests.Audio;

public class SteadyStateAllocationTests
{
    [Fact]
    public void Repeated_one_shots_and_idle_ad_ticks_allocate_nothing()
    {
        var scene = new GameScene();
        scene.Audio.Device = new RecordingDevice();
        var source = scene.CreateObject("gun").AddComponent<AudioSource>();
        source.Clip = new AudioClip("shot", 8000, 1, new float[16]);
        var device = (RecordingDevice)scene.Audio.Device;
        // Room for more than the 420 plays to come; otherwise the recorder's own list would grow
        // during the measured frames and fail the test.
        device.Plays.Capacity = 1000;

        var ads = new LocalAdService(AdSettings.Test) { LoadFrames = 1 };
        ads.Initialize("app");
        var ad = ads.CreateRewardedAd("unit");
        ad.Load();

        void Frames(int from, int count)
        {
            for (int f = from; f < from + count; f++)
            {
                ads.Tick(f);
                source.PlayOneShot();
                source.PlayOneShot(source.Clip, 0.5f);
            }
        }

        Frames(1, 10);   // warm up: the upload, the load, first calls
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(11, 200);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(ad.IsLoaded);
        // 10 + 200 frames with two plays each, which proves that the measured frames really
        // played.
        Assert.Equal(420, device.Plays.Count);
    }
}
