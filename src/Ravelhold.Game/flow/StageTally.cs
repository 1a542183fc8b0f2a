namespace Ravelhold.Game.Flow;

/// <summary>
/// The running stage's kills, and how many of them were head shots (a kill made by the shot to the head), for the
/// end-of-stage panels. Counted where the kills are booked; zeroed when a stage is set up.
/// </summary>
internal static class StageTally
{
    public static int Kills;
    public static int HeadShots;

    /// <summary>A kill was booked; <paramref name="r_HeadShot"/> when the head took the killing shot.</summary>
    public static void Kill(bool r_HeadShot)
    {
        Kills++;
        if (r_HeadShot) HeadShots++;
    }

    internal static void ResetStatics()
    {
        Kills = 0;
        HeadShots = 0;
    }
}
