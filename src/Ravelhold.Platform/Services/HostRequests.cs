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

    /// <summary>Asks the host to end the run after the current frame; safe from any thread.</summary>
    public void RequestQuit() => _quit = true;

    /// <summary>Times the player asked to see the controls; a host shows them once for each new request.</summary>
    public int ControlsHelpRequests { get; private set; }

    /// <summary>Asks the host to show the controls card (the title's CONTROLS button).</summary>
    public void RequestControlsHelp() => ControlsHelpRequests++;

    /// <summary>Times a stage has come into play.</summary>
    public int PlayStarts { get; private set; }

    /// <summary>
    /// Tells the host a stage has come into play (the window shows its controls card the first time).
    /// </summary>
    public void NotifyPlayStarted() => PlayStarts++;
}
