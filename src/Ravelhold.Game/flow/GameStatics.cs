using Ravelhold.Game.Effects;

namespace Ravelhold.Game.Flow;

/// <summary>
/// The one place that returns all of the game's class-level state to its program-start values. Call it before
/// a scene is built, so a new scene (or a test) never sees what an earlier one left behind.
/// </summary>
internal static class GameStatics
{
    /// <summary>
    /// Every type with class-level fields gets an internal <c>ResetStatics()</c> and a line here. The game tests
    /// mutate every static field of the game assembly and check that this call restores it, so a field whose
    /// holder is missing from this list fails them.
    /// </summary>
    public static void ResetAll()
    {
        scrMain.ResetStatics();
        scrManage_Destruction.ResetStatics();
        scrManage_Spark.ResetStatics();
        scrManage_Score.ResetStatics();
        StageTally.ResetStatics();
    }
}
