using System.Numerics;
using Ravelhold.Game.Effects;
using Ravelhold.Game.Scene;
using Ravelhold.Platform.Animation;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Game.Tests.Effects;

/// <summary>
/// A score pop-up manager as the scene has it: three pictures and a template pop-up (a sprite renderer showing a
/// picture of its own, an animator whose first state is idle and whose "ScoreView" reports its end once).
/// </summary>
internal static class ScorePool
{
    /// <summary>Frames from the start of "ScoreView" to its end report.</summary>
    public const int ViewFrames = 27;

    public static readonly Sprite Picture500 = Picture("500"), Picture300 = Picture("300"), Picture100 = Picture("100");
    public static readonly Sprite TemplatePicture = Picture("blank");

    private static Sprite Picture(string name) => new(name, new Texture(name, 4, 2));

    public static scrManage_Score Build(GameScene scene, bool withTemplate = true)
    {
        var templates = scene.CreateObject("ScoreTemplates");
        templates.SetActive(false);
        var manager = scene.CreateObject("Manage_Score").AddComponent<scrManage_Score>();
        manager.m_spScore_1 = Picture500;
        manager.m_spScore_2 = Picture300;
        manager.m_spScore_3 = Picture100;
        if (!withTemplate) return manager;

        var popup = scene.CreateObject("Score", templates);
        popup.Transform.Position = SceneLayout.ParkingPoint;
        popup.AddComponent<SpriteRenderer>().Sprite = TemplatePicture;
        var view = new AnimationClip("ScoreView", 0.5f).AddEvent(AnimationClip.FrameTime(ViewFrames), "AnimeEvent_View", 1)
            .AddEvent(AnimationClip.FrameTime(5), "AnimeEvent_View", 2);
        var controller = new AnimatorController("Score").AddState("Idle", null).AddState(scrScore.ViewState, view);
        popup.AddComponent<Animator>().Controller = controller;
        manager.m_scrScroe = popup.AddComponent<scrScore>();
        return manager;
    }

    public static SpriteRenderer RendererOf(scrScore s) => s.GetComponent<SpriteRenderer>()!;
}
