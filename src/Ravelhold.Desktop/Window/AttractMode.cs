using Ravelhold.Game;
using Ravelhold.Platform.Hosting;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Desktop.Window;

/// <summary>
/// The title's attract mode: after <see cref="IdleSeconds"/> on the title with no input, the demo player plays a stage
/// in a scene of its own, drawn in the player's place; any key, click, pad press or move of the mouse ends it at once
/// and the player's title is back as it was. The player's scene does not run meanwhile and its class-level state is
/// kept aside, so nothing of the demo is kept: no score, no award, no file (the demo's scene has no data directory).
/// </summary>
internal sealed class AttractMode
{
    /// <summary>Seconds on the title with no input before the demo plays, by default.</summary>
    public const double DefaultIdleSeconds = 30;

    /// <summary>Seconds on the title with no input before the demo plays.</summary>
    public double IdleSeconds { get; init; } = DefaultIdleSeconds;

    /// <summary>Seconds the demo's panel stays up after its stage before the title comes back.</summary>
    public const double PanelSeconds = 4;

    /// <summary>The stages the demo shows in turn, the first a new player meets and later ones with the stronger foes.</summary>
    public static readonly int[] Stages = [1, 5, 9, 3, 12, 16, 7, 14];

    private readonly RavelholdGame _player;
    private readonly Func<ulong, GameScene> _newScene;
    private readonly ulong _seed;
    private RavelholdGame? _demo;
    private double _idleSince = double.NaN;
    private double _finishedAt = double.NaN;
    private int _shown;

    /// <param name="player">The player's game, whose state is kept aside while the demo plays.</param>
    /// <param name="newScene">A fresh scene for the demo from a seed: the window's services without a data directory.</param>
    /// <param name="seed">The run's seed; the demos' seeds follow from it.</param>
    public AttractMode(RavelholdGame player, Func<ulong, GameScene> newScene, ulong seed)
    {
        _player = player;
        _newScene = newScene;
        _seed = seed;
    }

    /// <summary>The demo's session while it plays; null otherwise.</summary>
    public GameSession? Session { get; private set; }

    /// <summary>The demo's scene while it plays; null otherwise.</summary>
    public GameScene? Scene => Session?.Scene;

    public bool Active => Session != null;

    /// <summary>The demo's stage has ended and its panel shows.</summary>
    public bool DemoFinished => _demo?.DemoFinished ?? false;

    /// <summary>The demos played so far.</summary>
    public int Shown => _shown;

    /// <summary>
    /// Once a drawn frame, before its game frames: <paramref name="onIdleTitle"/> says the player's title shows with
    /// nothing over it, <paramref name="anyInput"/> that the player did something since the last call. Returns true
    /// when the demo ended here (the caller forgets the input that ended it: it only brings the title back).
    /// </summary>
    public bool Update(double now, bool onIdleTitle, bool anyInput)
    {
        if (Active)
        {
            if (!anyInput && double.IsNaN(_finishedAt) && _demo!.DemoFinished) _finishedAt = now;
            if (!anyInput && (double.IsNaN(_finishedAt) || now - _finishedAt < PanelSeconds)) return false;
            End(now);
            return true;
        }
        if (!onIdleTitle || anyInput || double.IsNaN(_idleSince)) _idleSince = now;
        else if (now - _idleSince >= IdleSeconds) Start();
        return false;
    }

    private void Start()
    {
        _player.Suspend();
        try
        {
            ulong seed = RavelholdGame.DemoSeedFor(_seed + (ulong)_shown);
            _demo = new RavelholdGame { ContentFrom = _player, FirstStage = Stages[_shown % Stages.Length] };
            var session = new GameSession(_demo, _newScene(seed), null);
            session.Input = _demo.CreateDemoPlayer(hard: _shown % 2 == 1, seed, oneStage: true);
            Session = session;
            _finishedAt = double.NaN;
            _shown++;
        }
        catch
        {
            _demo = null;
            Session = null;
            _player.Resume();
            throw;
        }
    }

    private void End(double now)
    {
        Session = null;
        _demo = null;
        _player.Resume();
        _idleSince = now;
    }
}
