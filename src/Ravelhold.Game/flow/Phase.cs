namespace Ravelhold.Game.Flow;

/// <summary>
/// An animated action's three flags, kept in the records under the action's own names: the request (…InitFlag),
/// running (…Playing) and ended (…End, set by a clip mark). The phase workers start and finish an action here.
/// </summary>
internal static class Phase
{
    /// <summary>The request is taken: the action runs, its end not yet marked.</summary>
    public static void Start(ref bool r_Init, ref bool r_Playing, ref bool r_End)
    {
        r_Init = false;
        r_Playing = true;
        r_End = false;
    }

    /// <summary>The action is over, and nothing of it is left asked for.</summary>
    public static void Finish(ref bool r_Init, ref bool r_Playing, ref bool r_End)
    {
        r_Init = false;
        r_Playing = false;
        r_End = false;
    }

    /// <summary>The action is over or cut short; a request made meanwhile stays for the worker's next pass.</summary>
    public static void Stop(ref bool r_Playing, ref bool r_End)
    {
        r_Playing = false;
        r_End = false;
    }
}
