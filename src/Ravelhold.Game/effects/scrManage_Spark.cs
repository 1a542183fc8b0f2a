using System.Numerics;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Game.Effects;

/// <summary>
/// The spark pools, kinds A to E: A a bullet on a thrown weapon, B a thrown weapon destroyed, C a bullet on an
/// enemy's mask, D a bullet on the item box, E a bullet on the wall. Cloned once when the manager starts; a
/// request takes the next entry of its kind in turn and is dropped when that entry is still busy. Sparks are
/// silent.
/// </summary>
internal sealed class scrManage_Spark : Component
{
    /// <summary>Objects per kind.</summary>
    public const int PoolSize_A = 15, PoolSize_B = 15, PoolSize_C = 15, PoolSize_D = 5, PoolSize_E = 10;

    /// <summary>Frames every caller asks a spark to run.</summary>
    public const int DefaultIntervalCount = 30;

    // scene: the templates the pools are cloned from; never run themselves
    public scrSpark? m_Spark_A;
    public scrSpark? m_Spark_B;
    public scrSpark? m_Spark_C;
    public scrSpark? m_Spark_D;
    public scrSpark? m_Spark_E;

    public static int m_Spark_A_Count;
    public static int m_Spark_A_CountMax;
    public static List<scrSpark>? m_lstSpark_A;
    public static int m_Spark_B_Count;
    public static int m_Spark_B_CountMax;
    public static List<scrSpark>? m_lstSpark_B;
    public static int m_Spark_C_Count;
    public static int m_Spark_C_CountMax;
    public static List<scrSpark>? m_lstSpark_C;
    public static int m_Spark_D_Count;
    public static int m_Spark_D_CountMax;
    public static List<scrSpark>? m_lstSpark_D;
    public static int m_Spark_E_Count;
    public static int m_Spark_E_CountMax;
    public static List<scrSpark>? m_lstSpark_E;

    protected override void OnStart()
    {
        // A scene without a kind's template gets an empty pool, and its requests are dropped.
        m_lstSpark_A = RingPool.Make(this, m_Spark_A, PoolSize_A, out m_Spark_A_Count, out m_Spark_A_CountMax);
        m_lstSpark_B = RingPool.Make(this, m_Spark_B, PoolSize_B, out m_Spark_B_Count, out m_Spark_B_CountMax);
        m_lstSpark_C = RingPool.Make(this, m_Spark_C, PoolSize_C, out m_Spark_C_Count, out m_Spark_C_CountMax);
        m_lstSpark_D = RingPool.Make(this, m_Spark_D, PoolSize_D, out m_Spark_D_Count, out m_Spark_D_CountMax);
        m_lstSpark_E = RingPool.Make(this, m_Spark_E, PoolSize_E, out m_Spark_E_Count, out m_Spark_E_CountMax);
    }

    /// <summary>A bullet strikes a thrown enemy weapon.</summary>
    public static void StartSpark_A(Vector3 r_Pos, int r_IntervalCount)
        => Take(ref m_Spark_A_Count, m_Spark_A_CountMax, m_lstSpark_A, r_Pos, r_IntervalCount);

    /// <summary>A thrown enemy weapon is destroyed.</summary>
    public static void StartSpark_B(Vector3 r_Pos, int r_IntervalCount)
        => Take(ref m_Spark_B_Count, m_Spark_B_CountMax, m_lstSpark_B, r_Pos, r_IntervalCount);

    /// <summary>A bullet strikes an enemy's mask.</summary>
    public static void StartSpark_C(Vector3 r_Pos, int r_IntervalCount)
        => Take(ref m_Spark_C_Count, m_Spark_C_CountMax, m_lstSpark_C, r_Pos, r_IntervalCount);

    /// <summary>A bullet strikes the item box.</summary>
    public static void StartSpark_D(Vector3 r_Pos, int r_IntervalCount)
        => Take(ref m_Spark_D_Count, m_Spark_D_CountMax, m_lstSpark_D, r_Pos, r_IntervalCount);

    /// <summary>A bullet reaches the wall.</summary>
    public static void StartSpark_E(Vector3 r_Pos, int r_IntervalCount)
        => Take(ref m_Spark_E_Count, m_Spark_E_CountMax, m_lstSpark_E, r_Pos, r_IntervalCount);

    /// <summary>
    /// Unlike debris, the entry looked at is the count before it wraps, so sparks are taken 0, 1, 2, … A busy
    /// entry drops the request; the counter moves on either way.
    /// </summary>
    private static void Take(ref int count, int countMax, List<scrSpark>? pool, Vector3 pos, int intervalCount)
    {
        var entry = RingPool.Next(pool, ref count, countMax, RingTurn.TakeThenMove);
        if (entry != null && entry.m_InitFlag) entry.StartJob(pos, intervalCount);
    }

    internal static void ResetStatics()
    {
        m_Spark_A_Count = 0; m_Spark_A_CountMax = 0; m_lstSpark_A = null;
        m_Spark_B_Count = 0; m_Spark_B_CountMax = 0; m_lstSpark_B = null;
        m_Spark_C_Count = 0; m_Spark_C_CountMax = 0; m_lstSpark_C = null;
        m_Spark_D_Count = 0; m_Spark_D_CountMax = 0; m_lstSpark_D = null;
        m_Spark_E_Count = 0; m_Spark_E_CountMax = 0; m_lstSpark_E = null;
    }
}
