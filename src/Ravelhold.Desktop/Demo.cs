using Ravelhold.Game;
using Ravelhold.Platform.Hosting;

namespace Ravelhold.Desktop;

/// <summary>The built-in demo player as the command line runs it (<c>--autoplay</c>).</summary>
public static class Demo
{
    /// <summary>
    /// The frames a headless demo run may take when no count is given: a whole run is about 100,000; this bounds one
    /// that never reaches the ending (the demo falling on a stage again and again) to some minutes of the machine's time.
    /// </summary>
    public const int HeadlessFrameLimit = 1_000_000;

    /// <summary>
    /// Makes a headless run a demo run: the demo player is its input once the game is built, and the run ends in the
    /// frame the ending shows its rank (so <c>--state-out</c> writes the ending's state), or at the frame count.
    /// </summary>
    public static void PlayHeadless(RavelholdGame game, DesktopOptions options, RunOptions run)
    {
        run.Frames ??= HeadlessFrameLimit;
        run.InputFor = _ => game.CreateDemoPlayer(options.AutoplayHard, RavelholdGame.DemoSeedFor(run.Seed));
        run.EndWhen = _ => game.EndingRankShown;
    }
}
