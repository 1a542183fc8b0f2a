using Ravelhold.Platform.Scene;

namespace Ravelhold.Game.Effects;

/// <summary>How a ring's turn counter moves, and which entry it hands out.</summary>
internal enum RingTurn
{
    /// <summary>The counter moves on (0 after the last), then its entry is taken: entries 1, 2, …, n − 1, 0 (debris, bullet holes).</summary>
    MoveThenTake,

    /// <summary>The counter's entry is taken, then it moves on (0 after the last): entries 0, 1, …, n − 1 (sparks, score pop-ups).</summary>
    TakeThenMove,

    /// <summary>The counter runs 1 to n and hands out the entry one below it: entries 0, 1, …, n − 1 (the player's cartridges).</summary>
    CountFromOne,
}

/// <summary>
/// The pools that hand out their entries in turn: made once from a template, then taken by a turn counter and its
/// limit that stay the owner's own fields. A taken entry that is still busy is the caller's to skip; the counter
/// has moved on either way.
/// </summary>
internal static class RingPool
{
    /// <summary>
    /// <paramref name="r_Size"/> copies of the template at its own pose, as new top-level objects, with the counter at
    /// 0 and its limit at the size. Without a template the pool is empty and every turn hands out nothing.
    /// </summary>
    public static List<T> Make<T>(Component r_Owner, T? r_Template, int r_Size, out int r_Count, out int r_CountMax) where T : Component
    {
        r_Count = 0;
        r_CountMax = r_Size;
        var pool = new List<T>(r_Size);
        if (r_Template == null) return pool;
        var t = r_Template.Transform;
        for (int i = 0; i < r_Size; i++) pool.Add(r_Owner.Instantiate(r_Template, t.Position, t.Rotation));
        return pool;
    }

    /// <summary>Moves the counter by its rule and returns the entry whose turn it is, or null where the pool has none.</summary>
    public static T? Next<T>(List<T>? r_Pool, ref int r_Count, int r_CountMax, RingTurn r_Turn) where T : class
    {
        int index;
        switch (r_Turn)
        {
            case RingTurn.MoveThenTake:
                r_Count++;
                if (r_Count >= r_CountMax) r_Count = 0;
                index = r_Count;
                break;
            case RingTurn.TakeThenMove:
                r_Count++;
                index = r_Count - 1;
                if (r_Count >= r_CountMax) r_Count = 0;
                break;
            default:
                r_Count++;
                if (r_Count > r_CountMax) r_Count = 1;
                index = r_Count - 1;
                break;
        }
        return r_Pool != null && (uint)index < (uint)r_Pool.Count ? r_Pool[index] : null;
    }
}
