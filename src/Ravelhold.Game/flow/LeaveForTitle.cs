using Ravelhold.Platform.Scene;
using Ravelhold.Platform.UI;
using static Ravelhold.Game.Flow.scrMain.m_StageInfo;

namespace Ravelhold.Game.Flow;

/// <summary>
/// A way back to the title from a stage, the desktop's own beside the rules' RETRY and NEXT: the TITLE buttons of the
/// end-of-stage panels, and the window's pause panel through the host. The fight stops at once, the screen fades to
/// black, the stage's enemies and item box are taken away, and the title fades in. What the run earned is already
/// kept (the run records book it when a panel shows); an award the slot machine gave is saved as it opens.
/// </summary>
internal sealed class LeaveForTitle : Component
{
    /// <summary>Frames of the fade to black, and of the fade from black over the title.</summary>
    public const int FadeFrames = 30;

    public scrMain Main = null!;

    private int _titleRequestsSeen;
    private int _frames = -1;
    private bool _titleShown;

    /// <summary>The screen is fading away from the stage or in over the title.</summary>
    public bool IsLeaving => _frames >= 0;

    /// <summary>
    /// A stage is on the screen, in play or on its panels, with no curtain closing over it: leaving is offered. Not on
    /// the title, the slot machine or the ending, not while a curtain closes (a RETRY or NEXT is under way), and not
    /// while a video plays over a panel: its reward would open the slot machine over the title.
    /// </summary>
    public bool CanLeave
        => !IsLeaving && !CurtainCloseFlag && Main.m_CanvasMain.SceneObject.ActiveSelf
            && !Main.m_CanvasStartDisplay.SceneObject.ActiveSelf && !Main.m_SubCamera_Slot.Enabled && !Main.m_SubCamera_Ending.Enabled
            && Scene.Ads.ShowingAd == null;

    protected override void OnStart() => _titleRequestsSeen = Scene.Services.Host.TitleRequests;

    /// <summary>The panels' TITLE buttons.</summary>
    public void btnTitle() => Begin();

    /// <summary>Leaves the stage for the title, when that is offered; false when it is not.</summary>
    public bool Begin()
    {
        if (!CanLeave) return false;
        // The fight stops here: enemies and the player's hits stand still once play is off, as under a curtain.
        GamePlayFlag = false;
        CurtainOpenFlag = false;
        CurtainIntervalCount = 0;
        IsExcCurtain = true;
        _frames = 0;
        _titleShown = false;
        Main.m_CanvasCurtain.SceneObject.SetActive(true);
        return true;
    }

    protected override void OnFrame()
    {
        var host = Scene.Services.Host;
        if (host.TitleRequests != _titleRequestsSeen)
        {
            _titleRequestsSeen = host.TitleRequests;
            Begin();
        }
        if (IsLeaving) Fade();
        host.TitleAvailable = CanLeave;
    }

    private void Fade()
    {
        _frames++;
        var curtain = Curtain;
        if (!_titleShown)
        {
            // From wherever an opening curtain had got to, down to black.
            curtain.Color = curtain.Color with { A = MathF.Min(curtain.Color.A + 1f / FadeFrames, 1f) };
            if (curtain.Color.A < 1f) return;
            ShowTitle();
            _titleShown = true;
            return;
        }
        curtain.Color = curtain.Color with { A = MathF.Max(curtain.Color.A - 1f / FadeFrames, 0f) };
        if (curtain.Color.A > 0f) return;
        Main.m_CanvasCurtain.SceneObject.SetActive(false);
        IsExcCurtain = false;
        _frames = -1;
    }

    /// <summary>Behind the black: the stage goes, the title comes, as it stood when the game began.</summary>
    private void ShowTitle()
    {
        Main.ClearStage();
        var canvas = Main.m_CanvasMain.SceneObject;
        canvas.GetChild(MainCanvasChildren.PanelDead).SetActive(false);
        canvas.GetChild(MainCanvasChildren.PanelClear).SetActive(false);
        canvas.GetChild(MainCanvasChildren.RewardButton).SetActive(false);
        canvas.SetActive(false);
        Main.m_CanvasStartDisplay.SceneObject.SetActive(true);
        StageLevel = StageLevelStartNo;
        // A video closed without its reward leaves half the pair behind; the next set-up would clear it, the title must too.
        IsRewardFlag = false;
        IsRewardClose = false;
    }

    private UiImage Curtain => Main.m_CanvasCurtain.SceneObject.GetChild(CurtainCanvasChildren.Curtain).GetComponent<UiImage>()!;
}
