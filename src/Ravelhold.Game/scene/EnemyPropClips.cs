using System.Numerics;
using Ravelhold.Game.Effects;
using Ravelhold.Game.Enemy;
using Ravelhold.Platform.Animation;

namespace Ravelhold.Game.Scene;

/// <summary>
/// The clips of the bullet holes and the score pop-up, with their lengths and marked frames as named constants.
/// Frames count from the state's start at 60 a second.
/// </summary>
internal static class EnemyPropClips
{
    // ---- bullet holes ----
    public const string BulletHoleDefault = scrEnemy.BulletHoleDefaultState;
    public const string BulletHoleHit = scrEnemy.BulletHoleHitState;
    public const int BulletHoleDefault_Frames = 1;
    /// <summary>
    /// The wound punches in oversized and settles; a fresh tear flares over it a moment behind and fades into the
    /// wound's own ring, so that what stays is the wound's one picture (which fades with a corpse).
    /// </summary>
    public const int BulletHoleHit_Punch = 2, BulletHoleHit_Settle = 6, BulletHoleHit_TearGone = 30, BulletHoleHit_Frames = 32;

    private static string HolePath => EnemyStageBuilder.BulletHoleChildNames[BulletHoleChildren.Hole];
    private static string RimPath => EnemyStageBuilder.BulletHoleChildNames[BulletHoleChildren.Rim];

    private static float F(int frame) => AnimationClip.FrameTime(frame);

    /// <summary>Hidden first; on a hit the wound punches in and the fresh tear flares round it and fades.</summary>
    public static AnimatorController BulletHoleController(int size)
    {
        var hidden = new AnimationClip(BulletHoleDefault, F(BulletHoleDefault_Frames))
            .RendererEnabled(HolePath, [0f], [false])
            .RendererEnabled(RimPath, [0f], [false]);
        float big = size == 0 ? 1.5f : 1.35f;
        var hit = new AnimationClip(BulletHoleHit, F(BulletHoleHit_Frames))
            .RendererEnabled(HolePath, [0f], [true])
            .RendererEnabled(RimPath, [0f], [true])
            .Scale(HolePath, [0f, F(BulletHoleHit_Punch), F(BulletHoleHit_Settle)],
                [new Vector2(big, big), new Vector2(0.92f, 0.92f), Vector2.One])
            .Scale(RimPath, [0f, F(BulletHoleHit_Punch), F(BulletHoleHit_Settle)],
                [new Vector2(0.5f, 0.5f), new Vector2(1.12f, 1.12f), Vector2.One])
            .Alpha(RimPath, [0f, F(BulletHoleHit_Punch), F(BulletHoleHit_TearGone)], [0.4f, 1f, 0f]);
        return new AnimatorController("BulletHole_" + (size == 0 ? "Small" : "Large"))
            .AddState(BulletHoleDefault, hidden)
            .AddState(BulletHoleHit, hit);
    }

    // ---- score pop-up ----
    public const string ScoreIdle = "Idle";
    public const string ScoreView = scrScore.ViewState;
    public const string ScoreViewEvent = nameof(scrScore.AnimeEvent_View);
    /// <summary>The relay's mark: the chosen picture goes onto the shown copy as the view starts.</summary>
    public const string ScorePictureEvent = nameof(ScorePictureRelay.AnimeEvent_ScorePicture);

    /// <summary>Pops in past full size and settles, rises and fades; the end mark comes once the picture is gone.</summary>
    public const int ScoreView_Overshoot = 5, ScoreView_Settle = 11, ScoreView_Hold = 30, ScoreView_Gone = 46;
    public const int ScoreView_End = 48, ScoreView_Frames = 50;
    /// <summary>How far the picture rises over the view, in world units.</summary>
    public const float ScoreRise = 0.6f;

    public static AnimatorController ScoreController()
    {
        string view = EnemyStageBuilder.ScoreViewChildName;
        var clip = new AnimationClip(ScoreView, F(ScoreView_Frames))
            .Scale(view, [0f, F(ScoreView_Overshoot), F(ScoreView_Settle), F(ScoreView_Hold), F(ScoreView_Gone)],
                [new Vector2(0.2f, 0.2f), new Vector2(1.3f, 1.3f), Vector2.One, Vector2.One, new Vector2(0.85f, 0.85f)])
            .PositionY(view, [0f, F(ScoreView_Settle), F(ScoreView_Hold), F(ScoreView_Gone)],
                [0f, ScoreRise * 0.3f, ScoreRise * 0.7f, ScoreRise])
            .Alpha(view, [0f, F(2), F(ScoreView_Hold), F(ScoreView_Gone)], [0f, 1f, 1f, 0f])
            .AddEvent(0f, ScorePictureEvent, ScorePictureRelay.ShowMark)
            .AddEvent(F(ScoreView_End), ScoreViewEvent, scrScore.ViewEndMark);
        return new AnimatorController("ScorePopup")
            .AddState(ScoreIdle, null)
            .AddState(ScoreView, clip);
    }
}
