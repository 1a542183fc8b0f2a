namespace Ravelhold.Game.Effects;

/// <summary>
/// The run of a pooled effect object, over its own flags and counts: taken (no longer free), running for a count
/// of frames, then free again.
/// </summary>
internal static class EffectRun
{
    public static void Begin(ref bool r_InitFlag, ref bool r_ExecFlag, ref int r_ExecCount, ref int r_ExecCountMax, int r_Frames)
    {
        r_InitFlag = false;
        r_ExecFlag = true;
        r_ExecCount = 0;
        r_ExecCountMax = r_Frames;
    }

    /// <summary>Counts a frame of a running effect; true in the frame that takes it past its count.</summary>
    public static bool Over(bool r_ExecFlag, ref int r_ExecCount, int r_ExecCountMax)
    {
        if (!r_ExecFlag) return false;
        r_ExecCount++;
        return r_ExecCount > r_ExecCountMax;
    }

    public static void End(ref bool r_InitFlag, ref bool r_ExecFlag)
    {
        r_InitFlag = true;
        r_ExecFlag = false;
    }
}
