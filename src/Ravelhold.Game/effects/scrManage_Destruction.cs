using System.Numerics;
using Ravelhold.Game.Flow;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Game.Effects;

/// <summary>
/// The debris pools, kinds A to E: A a thrown axe, B a thrown sword, C a fireball, D an enemy's mask, E the item
/// box. Every object is cloned once when the manager starts; a request takes the next entry of its kind in turn
/// and is dropped when that entry is still busy. Requests are class-wide, so callers need no reference.
/// </summary>
internal sealed class scrManage_Destruction : Component
{
    /// <summary>Objects per kind.</summary>
    public const int PoolSize_A = 10, PoolSize_B = 10, PoolSize_C = 10, PoolSize_D = 10, PoolSize_E = 10;

    /// <summary>Frames every caller asks debris to run.</summary>
    public const int DefaultIntervalCount = 200;

    // scene: the templates the pools are cloned from; never run themselves
    public scrDestruction? m_Destruction_A;
    public scrDestruction? m_Destruction_B;
    public scrDestruction? m_Destruction_C;
    public scrDestruction? m_Destruction_D;
    public scrDestruction? m_Destruction_E;

    public static int m_Destruction_A_Count;
    public static int m_Destruction_A_CountMax;
    public static List<scrDestruction>? m_lstDestruction_A;
    public static int m_Destruction_B_Count;
    public static int m_Destruction_B_CountMax;
    public static List<scrDestruction>? m_lstDestruction_B;
    public static int m_Destruction_C_Count;
    public static int m_Destruction_C_CountMax;
    public static List<scrDestruction>? m_lstDestruction_C;
    public static int m_Destruction_D_Count;
    public static int m_Destruction_D_CountMax;
    public static List<scrDestruction>? m_lstDestruction_D;
    public static int m_Destruction_E_Count;
    public static int m_Destruction_E_CountMax;
    public static List<scrDestruction>? m_lstDestruction_E;

    protected override void OnStart()
    {
        // A scene without a kind's template gets an empty pool, and its requests are dropped.
        m_lstDestruction_A = RingPool.Make(this, m_Destruction_A, PoolSize_A, out m_Destruction_A_Count, out m_Destruction_A_CountMax);
        m_lstDestruction_B = RingPool.Make(this, m_Destruction_B, PoolSize_B, out m_Destruction_B_Count, out m_Destruction_B_CountMax);
        m_lstDestruction_C = RingPool.Make(this, m_Destruction_C, PoolSize_C, out m_Destruction_C_Count, out m_Destruction_C_CountMax);
        m_lstDestruction_D = RingPool.Make(this, m_Destruction_D, PoolSize_D, out m_Destruction_D_Count, out m_Destruction_D_CountMax);
        m_lstDestruction_E = RingPool.Make(this, m_Destruction_E, PoolSize_E, out m_Destruction_E_Count, out m_Destruction_E_CountMax);
    }

    /// <summary>A thrown axe breaks: splinters, and the break sound.</summary>
    public static void StartDestruction_A(Vector3 r_Pos, int r_IntervalCount)
    {
        Take(ref m_Destruction_A_Count, m_Destruction_A_CountMax, m_lstDestruction_A, r_Pos, r_IntervalCount);
        PlayBreakSound();
    }

    /// <summary>A thrown sword breaks: shards, and the break sound.</summary>
    public static void StartDestruction_B(Vector3 r_Pos, int r_IntervalCount)
    {
        Take(ref m_Destruction_B_Count, m_Destruction_B_CountMax, m_lstDestruction_B, r_Pos, r_IntervalCount);
        PlayBreakSound();
    }

    /// <summary>A fireball is put out: embers and ash, silently.</summary>
    public static void StartDestruction_C(Vector3 r_Pos, int r_IntervalCount)
        => Take(ref m_Destruction_C_Count, m_Destruction_C_CountMax, m_lstDestruction_C, r_Pos, r_IntervalCount);

    /// <summary>An enemy's mask breaks: fragments, and the break sound.</summary>
    public static void StartDestruction_D(Vector3 r_Pos, int r_IntervalCount)
    {
        Take(ref m_Destruction_D_Count, m_Destruction_D_CountMax, m_lstDestruction_D, r_Pos, r_IntervalCount);
        PlayBreakSound();
    }

    /// <summary>The item box breaks: planks, silently (the box plays its own sound).</summary>
    public static void StartDestruction_E(Vector3 r_Pos, int r_IntervalCount)
        => Take(ref m_Destruction_E_Count, m_Destruction_E_CountMax, m_lstDestruction_E, r_Pos, r_IntervalCount);

    /// <summary>
    /// The turn counter moves on before the entry is looked at, so the first request of a kind takes entry 1 and
    /// entry 0 comes tenth. A busy entry drops the request and the counter stays moved on.
    /// </summary>
    private static void Take(ref int count, int countMax, List<scrDestruction>? pool, Vector3 pos, int intervalCount)
    {
        var entry = RingPool.Next(pool, ref count, countMax, RingTurn.MoveThenTake);
        if (entry != null && entry.m_InitFlag) entry.StartJob(pos, intervalCount);
    }

    // Whether or not a piece flew: the break is heard on every request.
    private static void PlayBreakSound() => scrMain.PlaySound(scrMain.m_asEnemyWeaponBreak_A, scrMain.m_aucEnemyWeaponBreak_A);

    internal static void ResetStatics()
    {
        m_Destruction_A_Count = 0; m_Destruction_A_CountMax = 0; m_lstDestruction_A = null;
        m_Destruction_B_Count = 0; m_Destruction_B_CountMax = 0; m_lstDestruction_B = null;
        m_Destruction_C_Count = 0; m_Destruction_C_CountMax = 0; m_lstDestruction_C = null;
        m_Destruction_D_Count = 0; m_Destruction_D_CountMax = 0; m_lstDestruction_D = null;
        m_Destruction_E_Count = 0; m_Destruction_E_CountMax = 0; m_lstDestruction_E = null;
    }
}
