namespace Ravelhold.Platform.Services;

/// <summary>
/// What the game and the program around it ask of each other, beyond the frames: the game asks to quit, to show how
/// to play, and tells that play has begun (the window shows its controls card then, the first time), and it may have
/// a line to say to the person at the program; the host's own menus (the window's pause panel) ask the game to leave
/// the run for its title, when the game says it can. Hosts read these after each frame.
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

    /// <summary>
    /// Says one line to the person running the program (a damaged file the game set aside); the hosts write it on
    /// standard error. Replaceable, so a host can prefix it and a test can keep it.
    /// </summary>
    public Action<string> Note { get; set; } = line => Console.Error.WriteLine(line);

    /// <summary>
    /// The game can leave the running stage for its title now (set by the game each frame); a host's menu offers
    /// that only then.
    /// </summary>
    public bool TitleAvailable { get; set; }

    /// <summary>Times a host's menu asked the game to leave the run for its title.</summary>
    public int TitleRequests { get; private set; }

    /// <summary>Asks the game to leave the run for its title in its next frame (heeded while <see cref="TitleAvailable"/>).</summary>
    public void RequestTitle() => TitleRequests++;

    /// <summary>
    /// Raised inside the game frame in which a run beat a best and the game saved it, with the difficulty's name
    /// (<c>normal</c>, <c>hard</c>): a host keeps the run's recording beside the best then, up to that frame.
    /// </summary>
    public event Action<string>? BestSaved;

    /// <summary>Tells the host a best was beaten and saved (see <see cref="BestSaved"/>).</summary>
    public void NotifyBestSaved(string difficulty) => BestSaved?.Invoke(difficulty);
}
