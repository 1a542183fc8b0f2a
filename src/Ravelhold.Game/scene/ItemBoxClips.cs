using System.Numerics;
using Ravelhold.Game.Effects;
using Ravelhold.Platform.Animation;

namespace Ravelhold.Game.Scene;

/// <summary>
/// How an item board slides: from where it waits out of sight, in to where it shows the item, and on out of sight
/// again, in reference pixels from its anchor; the frames it arrives at (the jingle), starts to leave at and is gone
/// at (the end). Frames count from the slide's start at 60 a second.
/// </summary>
internal readonly record struct BoardSlide(Vector2 Hidden, Vector2 Shown, Vector2 Gone, int ArriveFrame, int LeaveFrame, int GoneFrame)
{
    /// <summary>The frame of the slide's end mark: the board is gone, and a frame to spare.</summary>
    public int EndFrame => GoneFrame + 1;
}

/// <summary>
/// The clips of the item boards ("Default" and "Move", with the jingle and end marks of <see cref="scrItemGetBoard"/>,
/// for any board) and of the item box's chute, with their lengths and marked frames as named constants.
/// </summary>
internal static class ItemBoxClips
{
    public const string BoardDefault = scrItemGetBoard.DefaultState;
    public const string BoardMove = scrItemGetBoard.MoveState;
    public const string BoardEvent = nameof(scrItemGetBoard.AnimeEvent_UiItemGetBoard_Move);
    public const int BoardDefault_Frames = 1;

    /// <summary>
    /// The item-box board: in from the left in a third of a second with a small overshoot, the jingle as it lands,
    /// held long enough to read the gun and the "+3", then away to the right.
    /// </summary>
    public const int ItemBoxBoard_Arrive = 20, ItemBoxBoard_Leave = 120, ItemBoxBoard_Gone = 138;

    private static float F(int frame) => AnimationClip.FrameTime(frame);

    /// <summary>"Default" holds the board out of sight; "Move" slides it in, sounds the jingle, and out again to its end mark.</summary>
    public static AnimatorController BoardController(string name, BoardSlide slide)
    {
        if (!(0 < slide.ArriveFrame && slide.ArriveFrame < slide.LeaveFrame && slide.LeaveFrame < slide.GoneFrame))
            throw new ArgumentException($"board '{name}' must arrive, then leave, then be gone", nameof(slide));
        var rest = new AnimationClip(name + "_Default", F(BoardDefault_Frames))
            .Position("", [0f], [slide.Hidden]);

        // Eased in with a small overshoot past its place and back, eased away.
        int arrive = slide.ArriveFrame, overshoot = Math.Max(1, arrive * 3 / 4);
        var over = slide.Shown + (slide.Shown - slide.Hidden) * 0.04f;
        int leave = slide.LeaveFrame, gone = slide.GoneFrame;
        int lift = leave + Math.Max(1, (gone - leave) / 3);
        var liftAt = slide.Shown + (slide.Shown - slide.Gone) * 0.03f;
        var move = new AnimationClip(name + "_Move", F(slide.EndFrame))
            .Position("", [0f, F(overshoot), F(arrive), F(leave), F(lift), F(gone)],
                [slide.Hidden, over, slide.Shown, slide.Shown, liftAt, slide.Gone])
            .AddEvent(F(arrive), BoardEvent, scrItemGetBoard.JingleMark)
            .AddEvent(F(slide.EndFrame), BoardEvent, scrItemGetBoard.MoveEndMark);
        return new AnimatorController(name)
            .AddState(BoardDefault, rest)
            .AddState(BoardMove, move);
    }

    // ---- the item box's chute ----

    public const string BoxSway = "Sway";

    /// <summary>One swing of the crate under its chute, there and back; it loops while the box falls.</summary>
    public const int BoxSway_Frames = 150;

    /// <summary>How far the crate swings either way, in degrees.</summary>
    public const float BoxSwayDegrees = 5f;

    /// <summary>The crate and its chute swing together about the canopy, on the box's child of that name.</summary>
    public static AnimatorController BoxController(string swingPath)
    {
        const int keys = 8;
        var times = new float[keys + 1];
        var angles = new float[keys + 1];
        for (int i = 0; i <= keys; i++)
        {
            times[i] = F(BoxSway_Frames) * i / keys;
            angles[i] = BoxSwayDegrees * MathF.Sin(2f * MathF.PI * i / keys);
        }
        var sway = new AnimationClip("ItemBox_Sway", F(BoxSway_Frames), loop: true).RotationZ(swingPath, times, angles);
        return new AnimatorController("ItemBox").AddState(BoxSway, sway);
    }
}
