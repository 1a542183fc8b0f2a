using System.Numerics;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Game.Effects;

/// <summary>
/// The score pop-up pool: twenty pop-ups cloned once at start, handed out in turn; a request whose pop-up is still
/// playing is dropped. The caller books the points; the pop-up only shows the picture.
/// </summary>
internal sealed class scrManage_Score : Component
{
    /// <summary>Pop-ups in the pool.</summary>
    public const int PoolSize = 20;

    /// <summary>Score types: the 500, 300 and 100 pictures.</summary>
    public const int ScoreType500 = 0, ScoreType300 = 1, ScoreType100 = 2;

    // scene: the three pictures, 500, 300 and 100
    public Sprite? m_spScore_1;
    public Sprite? m_spScore_2;
    public Sprite? m_spScore_3;

    // copies the class-wide request can reach
    public static Sprite? sp1;
    public static Sprite? sp2;
    public static Sprite? sp3;

    /// <summary>scene: the template the pool is cloned from; never shown itself.</summary>
    public scrScore? m_scrScroe;

    public static List<scrScore>? m_lstScore;
    public static int m_ScoreCount;
    public static int m_ScoreCountMax;

    protected override void OnStart()
    {
        sp1 = m_spScore_1;
        sp2 = m_spScore_2;
        sp3 = m_spScore_3;
        // A scene without the template gets an empty pool, and its requests are dropped.
        m_lstScore = RingPool.Make(this, m_scrScroe, PoolSize, out m_ScoreCount, out m_ScoreCountMax);
    }

    /// <summary>Shows the picture of <paramref name="r_ScoreType"/> at <paramref name="r_Pos"/> on the next pop-up in turn.</summary>
    public static void StartScoreView(Vector3 r_Pos, int r_ScoreType)
    {
        var entry = RingPool.Next(m_lstScore, ref m_ScoreCount, m_ScoreCountMax, RingTurn.TakeThenMove);
        // A pop-up still playing drops the request; one asked for but not yet begun is simply asked again.
        if (entry == null || entry.m_PlayingFlag) return;
        var picture = r_ScoreType switch
        {
            ScoreType500 => sp1,
            ScoreType300 => sp2,
            ScoreType100 => sp3,
            _ => null,
        };
        var renderer = entry.Renderer;
        // Any other type keeps the picture the pop-up showed last.
        if (renderer != null && (uint)r_ScoreType <= ScoreType100) renderer.Sprite = picture;
        entry.m_InitFlag = true;
        entry.Transform.Position = r_Pos;
    }

    internal static void ResetStatics()
    {
        sp1 = null; sp2 = null; sp3 = null;
        m_lstScore = null;
        m_ScoreCount = 0;
        m_ScoreCountMax = 0;
    }
}
