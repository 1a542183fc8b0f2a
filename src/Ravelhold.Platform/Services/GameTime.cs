namespace Ravelhold.Platform.Services;

/// <summary>Game time: whole frames at a fixed 60 per second, whatever the display does.</summary>
public sealed class GameTime
{
    /// <summary>Game frames per second of game time; every duration in frames counts these.</summary>
    public const int FramesPerSecond = 60;
    /// <summary>Seconds of game time one frame lasts.</summary>
    public const float FixedDelta = 1f / FramesPerSecond;

    /// <summary>The frame being run, counting from 1; 0 before the first frame.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Seconds of game time the current frame covers: always <see cref="FixedDelta"/>.</summary>
    public float DeltaTime => FixedDelta;

    /// <summary>Seconds of game time at the start of the current frame.</summary>
    public float Seconds => (FrameCount - 1 < 0 ? 0 : FrameCount - 1) * FixedDelta;

    /// <summary>The frame rate the game asked for; the host always runs game time at 60 per second.</summary>
    public int TargetFrameRate { get; set; } = FramesPerSecond;

    internal void BeginFrame() => FrameCount++;
}
