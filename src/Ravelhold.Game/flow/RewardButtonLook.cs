using Ravelhold.Platform.Ads;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;
using Ravelhold.Platform.UI;

namespace Ravelhold.Game.Flow;

/// <summary>
/// The reward button shows whether it can be pressed: lit once a video has loaded, dim and not pressable (with a
/// "video loading" line over it) until then, and saying so when no video could be had. The press itself is the
/// driver's <see cref="scrMain.btnReWard"/>.
/// </summary>
internal sealed class RewardButtonLook : Component
{
    /// <summary>The line over the button while a video loads, its dots counting up.</summary>
    public static readonly string[] LoadingTexts = ["video loading", "video loading.", "video loading..", "video loading..."];
    public const string NoVideoText = "no video right now";
    private const int DotFrames = 20;

    private static readonly Color Dimmed = new(0.62f, 0.6f, 0.62f, 0.6f);

    // scene
    public scrMain m_Main = null!;
    public UiButton m_Button = null!;
    public UiImage m_Message = null!;
    public UiText m_State = null!;

    private int _frames;

    protected override void OnFrame()
    {
        var ad = m_Main.m_scrAdMob?.m_RewardAd;
        bool ready = ad is { IsLoaded: true };
        m_Button.Interactable = ready;
        m_Message.Color = ready ? Color.White : Dimmed;
        m_State.Enabled = !ready;
        if (ready) return;
        _frames++;
        m_State.Text = ad is { State: AdState.Failed } ? NoVideoText : LoadingTexts[_frames / DotFrames % LoadingTexts.Length];
    }
}
