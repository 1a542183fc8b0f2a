namespace Ravelhold.Game.Enemy;

/// <summary>
/// The carrier's state names and the values its clips report to <see cref="scrCarryMan"/>: the clips mark their
/// frames with these and the handlers switch on them. <see cref="Handled"/> says which handler acts on which.
/// </summary>
internal static class CarryManMarks
{
    public const string Run1State = "CarryMan_Run1", Run2State = "CarryMan_Run2", Run3State = "CarryMan_Run3";
    public const string BodyBendState = "CarryMan_BodyBend", BodyBend2State = "CarryMan_BodyBend2";
    public const string DeathState = "CarryMan_Death";

    /// <summary>The bend plays on its own layer over the body's.</summary>
    public const int BendLayer = 1;

    /// <summary>The run: the stride takes over from the start, the stride gives way to the slow-down, the run is over.</summary>
    public const int RunStride = 1, RunSlow = 11, RunEnd = 21;

    /// <summary>The bend: the body is down, the body is up again.</summary>
    public const int BendDown = 1, BendUp = 11;

    public static readonly (string[] Handlers, int[] Marks)[] Handled =
    [
        ([nameof(scrCarryMan.AnimeEvent_Run)], [RunStride, RunSlow, RunEnd]),
        ([nameof(scrCarryMan.AnimeEvent_BodyBend)], [BendDown, BendUp]),
    ];
}
