namespace Ravelhold.Platform.Services;

/// <summary>
/// What the game asks of the program around it, beyond the frames: to quit, to show how to play, and news that
/// play has begun (the window shows its controls card then, the first time). Hosts read these after each frame.
/// </summary>
public sealed class HostRequests
{
    private volatile bool _quit;

    /// <summary>The player asked to leave the game (may be asked from any thread).</summary>
    public bool QuitRequested => _quit;

    public void RequestQuit() => _quit = true;

    /// <summary>Times the player asked to see the controls; a host shows them once for each new request.</summary>
    public int ControlsHelpRequests { get; private set; }

    public void RequestControlsHelp() => ControlsHelpRequests++;

    /// <summary>Times a stage has come into play.</summary>
    public int PlayStarts { get; private set; }

    public void NotifyPlayStarted() => PlayStarts++;
}
