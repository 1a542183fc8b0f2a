using System.Numerics;
using Ravelhold.Game.Effects;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;
using Ravelhold.Platform.UI;

namespace Ravelhold.Game.Flow;

/// <summary>
/// The slot machine as the player plays it: three drums of the five result pictures behind the cabinet's windows.
/// START spins them, STOP stops them one after another on the award the driver has already decided and saved, and
/// when the last has landed the result board slides in with it. A player who presses nothing still gets there: the
/// drums start by themselves after a few seconds, and stop by themselves after a few more, so the screen always
/// ends and the run goes on.
/// </summary>
internal sealed class SlotReels : Component
{
    public const int ReelCount = 3;

    /// <summary>Symbols round each drum: the five pictures twice, so every picture comes round every five steps.</summary>
    public const int StripLength = 10;

    /// <summary>Which result picture sits at each place round each drum; each drum has its own order.</summary>
    public static readonly int[][] Strips =
    [
        [0, 3, 1, 4, 2, 0, 3, 1, 4, 2],
        [2, 4, 0, 1, 3, 2, 4, 0, 1, 3],
        [4, 1, 3, 0, 2, 4, 1, 3, 0, 2],
    ];

    /// <summary>Degrees of the drum between two neighbouring symbols.</summary>
    public const float StepDegrees = 360f / StripLength;

    // Timing, in frames.
    public const int AutoStartFrames = 240;     // the drums start by themselves after 4 s on the screen
    public const int AutoStopFrames = 210;      // and stop by themselves after 3.5 s of spinning
    public const int StopEnabledAfter = 30;     // the drums are seen to spin before STOP takes a press
    private const int StartGap = 5;             // drum after drum as they start
    private const int StopGap = 12;             // the earliest a drum may begin stopping after the one on its left
    private const int LandGap = 14;             // and it lands at least this long after that one
    private const float SpinSpeed = 0.4f;       // symbols a frame at full speed
    private const float SpinAccel = 0.04f;
    private const float MinStopTravel = 1.5f;   // a stopping drum still turns at least this far
    // The landing eases out with a little overshoot; its starting slope, for a stop that keeps the drum's speed.
    private const float OvershootC1 = 1.4f, OvershootC3 = OvershootC1 + 1f, EaseStartSlope = 3f * OvershootC3 - 2f * OvershootC1;

    private const float BlurStretch = 0.35f, BlurFade = 0.35f;
    private const int LightsIdleFrames = 14, LightsWinFrames = 5, ShadeFrames = 20;
    private const float ShadeAlpha = 0.6f;

    // scene
    public UiButton m_StartButton = null!;
    public UiButton m_StopButton = null!;
    public scrItemGetBoard m_Board = null!;
    public UiText m_Hint = null!;
    public UiText m_Caption = null!;
    public UiText m_Detail = null!;
    public UiImage m_Shade = null!;
    public UiImage m_Lights = null!;
    public Sprite? m_LightsA, m_LightsB;
    public UiImage m_Payline = null!;

    /// <summary>scene: drum r's symbol at place k is <c>m_Symbols[r * StripLength + k]</c>, each showing its picture for good.</summary>
    public UiImage[] m_Symbols = [];

    /// <summary>scene: the drum's radius in reference pixels: the centre of a symbol a quarter turn away.</summary>
    public float m_Radius = 180f;

    private enum Phase { Off, Ready, Spinning, Stopping, Stopped }

    private Phase _phase;
    private int _result;
    private int _frames;
    private bool _startPressed, _stopPressed;

    private enum Drum { Still, Spinning, Landing, Landed }

    private readonly Drum[] _drum = new Drum[ReelCount];
    private readonly float[] _position = new float[ReelCount];
    private readonly float[] _speed = new float[ReelCount];
    private readonly float[] _landFrom = new float[ReelCount];
    private readonly int[] _landTarget = new int[ReelCount];
    private readonly int[] _landFrames = new int[ReelCount];
    private readonly int[] _landAt = new int[ReelCount];   // the frame (of _frames) a landing drum arrives
    private readonly float[] _shownAt = new float[ReelCount];   // where each drum was last drawn, for its blur
    private int _stopFrame;
    private int _lightsFrame;

    /// <summary>The picture the drums stop on; -1 while the screen is not up.</summary>
    public int Result => _phase == Phase.Off ? -1 : _result;

    /// <summary>For the state snapshot: "ready" before START, "spinning" until the last drum lands, "stopped" after.</summary>
    public string StateName => _phase switch
    {
        Phase.Ready => "ready",
        Phase.Spinning or Phase.Stopping => "spinning",
        Phase.Stopped => "stopped",
        _ => "off",
    };

    /// <summary>Where drum <paramref name="r_Reel"/> stands, in symbols round its strip (for the tests).</summary>
    internal float PositionOf(int r_Reel) => _position[r_Reel];

    /// <summary>The picture on drum <paramref name="r_Reel"/>'s payline now.</summary>
    internal int PictureOnLine(int r_Reel)
    {
        int k = (int)MathF.Round(_position[r_Reel]) % StripLength;
        return Strips[r_Reel][k < 0 ? k + StripLength : k];
    }

    /// <summary>
    /// The screen opens with <paramref name="r_Picture"/> decided: the drums stand still away from it, START waits,
    /// the board and its captions are ready for the reveal.
    /// </summary>
    public void Arm(int r_Picture)
    {
        _result = r_Picture;
        _phase = Phase.Ready;
        _frames = 0;
        _startPressed = _stopPressed = false;
        for (int r = 0; r < ReelCount; r++)
        {
            _drum[r] = Drum.Still;
            _speed[r] = 0f;
            // Two places past the award: the line shows something else until the drums have turned.
            _position[r] = (Array.IndexOf(Strips[r], r_Picture) + 2) % StripLength;
            _shownAt[r] = _position[r];
        }
        m_StartButton.Interactable = true;
        m_StopButton.Interactable = false;
        m_Hint.Text = "PRESS START";
        (m_Caption.Text, m_Detail.Text) = Captions[Math.Clamp(r_Picture, 0, Captions.Length - 1)];
        m_Shade.Color = m_Shade.Color with { A = 0f };
        m_Payline.Color = m_Payline.Color with { A = 0f };
        PlaceSymbols();
    }

    /// <summary>START: the drums spin.</summary>
    public void btnSlotStart()
    {
        if (_phase == Phase.Ready) _startPressed = true;
    }

    /// <summary>STOP: the drums stop, left to right, on the award.</summary>
    public void btnSlotStop()
    {
        if (_phase == Phase.Spinning && m_StopButton.Interactable) _stopPressed = true;
    }

    protected override void OnFrame()
    {
        if (_phase == Phase.Off) return;
        _frames++;
        switch (_phase)
        {
            case Phase.Ready:
                if (_startPressed || _frames > AutoStartFrames) BeginSpin();
                break;
            case Phase.Spinning:
                if (_frames == StopEnabledAfter)
                {
                    m_StopButton.Interactable = true;
                    m_Hint.Text = "PRESS STOP";
                }
                if (_stopPressed || _frames > AutoStopFrames) BeginStop();
                break;
        }
        TurnDrums();
        PlaceSymbols();
        Decorate();
    }

    private void BeginSpin()
    {
        _phase = Phase.Spinning;
        _frames = 0;
        m_StartButton.Interactable = false;
        m_Hint.Text = "";
        scrMain.PlaySound(scrMain.m_asSlotButtonPush, scrMain.m_aucSlotButtonPush);
    }

    private void BeginStop()
    {
        _phase = Phase.Stopping;
        _stopFrame = _frames;
        m_StopButton.Interactable = false;
        m_Hint.Text = "";
        scrMain.PlaySound(scrMain.m_asSlotButtonPush, scrMain.m_aucSlotButtonPush);
    }

    private void TurnDrums()
    {
        int landed = 0;
        for (int r = 0; r < ReelCount; r++)
        {
            switch (_drum[r])
            {
                case Drum.Still:
                    if (_phase is Phase.Spinning or Phase.Stopping && _frames >= r * StartGap) _drum[r] = Drum.Spinning;
                    break;
                case Drum.Spinning:
                    _speed[r] = MathF.Min(_speed[r] + SpinAccel, SpinSpeed);
                    _position[r] += _speed[r];
                    if (_phase == Phase.Stopping) TryBeginLanding(r);
                    break;
                case Drum.Landing:
                    int left = _landAt[r] - _frames;
                    if (left <= 0)
                    {
                        _position[r] = _landTarget[r] % StripLength;
                        _drum[r] = Drum.Landed;
                        scrMain.PlaySound(scrMain.m_asSlotItemSelect, scrMain.m_aucSlotItemSelect);
                    }
                    else _position[r] = _landFrom[r] + (_landTarget[r] - _landFrom[r]) * EaseOutBack(1f - (float)left / _landFrames[r]);
                    break;
            }
            if (_drum[r] == Drum.Landed) landed++;
        }
        if (_phase == Phase.Stopping && landed == ReelCount) Reveal();
    }

    /// <summary>
    /// A drum begins to land once its turn has come and its landing would follow its left neighbour's: on the next
    /// place showing the award at least <see cref="MinStopTravel"/> ahead, slowing from its own speed.
    /// </summary>
    private void TryBeginLanding(int r)
    {
        if (_frames < _stopFrame + r * StopGap || _speed[r] < SpinSpeed) return;
        float from = _position[r];
        int target = PlaceOfAward(r, from + MinStopTravel);
        int frames = (int)MathF.Ceiling(EaseStartSlope * (target - from) / _speed[r]);
        if (r > 0 && (_drum[r - 1] is Drum.Still or Drum.Spinning || _frames + frames < _landAt[r - 1] + LandGap)) return;
        _drum[r] = Drum.Landing;
        _landFrom[r] = from;
        _landTarget[r] = target;
        _landFrames[r] = frames;
        _landAt[r] = _frames + frames;
    }

    /// <summary>The first place at or after <paramref name="r_From"/> round drum <paramref name="r"/> (counting on past the strip's end) that shows the award.</summary>
    private int PlaceOfAward(int r, float r_From)
    {
        var strip = Strips[r];
        int first = (int)MathF.Ceiling(r_From);
        for (int i = 0; i < StripLength; i++)
            if (strip[(first + i) % StripLength] == _result) return first + i;
        return first;   // a picture no drum carries: stop on the next place
    }

    private static float EaseOutBack(float t)
    {
        float u = t - 1f;
        return 1f + OvershootC3 * u * u * u + OvershootC1 * u * u;
    }

    private void Reveal()
    {
        _phase = Phase.Stopped;
        _frames = 0;
        m_Board.m_acItemGetBoard.Play(scrItemGetBoard.MoveState, 0, 0f);
    }

    /// <summary>
    /// Each symbol where the drum's turn puts it: up or down the window, squashed and shaded toward the edges, and
    /// smeared along the turn (drawn longer and see-through, so neighbours blend) as fast as the drum moves.
    /// </summary>
    private void PlaceSymbols()
    {
        float radius = m_Radius;
        for (int r = 0; r < ReelCount; r++)
        {
            float p = _position[r];
            float blur = Math.Clamp(MathF.Abs(p - _shownAt[r]) / SpinSpeed, 0f, 1f);
            if (blur > 0.99f && MathF.Abs(p - _shownAt[r]) > StripLength / 2f) blur = 0f;   // a wrap of the strip, not a move
            _shownAt[r] = p;
            for (int k = 0; k < StripLength; k++)
            {
                var image = m_Symbols[r * StripLength + k];
                float steps = (k - p) % StripLength;
                if (steps >= StripLength / 2f) steps -= StripLength;
                else if (steps < -StripLength / 2f) steps += StripLength;
                float angle = steps * StepDegrees * (MathF.PI / 180f);
                float facing = MathF.Cos(angle);
                bool shown = facing > 0.08f;
                image.Enabled = shown;
                if (!shown) continue;
                var t = image.Transform;
                t.LocalPosition = new Vector3(0f, radius * MathF.Sin(angle), 0f);
                t.LocalScale = new Vector3(1f, facing * (1f + BlurStretch * blur), 1f);
                float light = 0.3f + 0.7f * facing;
                image.Color = new Color(light, light, light, 1f - BlurFade * blur);
            }
        }
    }

    /// <summary>The bulbs chase, faster once the award is in; the payline glows and the room dims for the board.</summary>
    private void Decorate()
    {
        _lightsFrame++;
        int period = _phase == Phase.Stopped ? LightsWinFrames : LightsIdleFrames;
        m_Lights.Sprite = _lightsFrame / period % 2 == 0 ? m_LightsA : m_LightsB;
        if (_phase != Phase.Stopped) return;
        float shade = MathF.Min(1f, (float)_frames / ShadeFrames) * ShadeAlpha;
        m_Shade.Color = m_Shade.Color with { A = shade };
        m_Payline.Color = m_Payline.Color with { A = 0.55f + 0.45f * MathF.Sin(_frames * 0.35f) };
    }

    /// <summary>What each result picture awards, as the state snapshot names it.</summary>
    public static readonly string[] AwardNames = ["gun B", "gun C", "gun D", "gun E", "magazines for every gun"];

    /// <summary>What the board says of each result picture.</summary>
    public static readonly (string Caption, string Detail)[] Captions =
    [
        ("NEW GUN: ASSAULT RIFLE", "30 rounds a magazine · on your gun bar when the curtain lifts"),
        ("NEW GUN: SHOTGUN", "6 shells, a wide spread · on your gun bar when the curtain lifts"),
        ("NEW GUN: MAGNUM", "6 heavy rounds · on your gun bar when the curtain lifts"),
        ("NEW GUN: BATTLE RIFLE", "50 rounds a magazine · on your gun bar when the curtain lifts"),
        ("AMMO FOR EVERY GUN", "4 spare magazines for each gun when the curtain lifts"),
    ];
}
