using System.Numerics;
using Ravelhold.Game.Scene;
using Ravelhold.Platform.Animation;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Game.Player;

/// <summary>The red flash shown where the player was hit; it parks off screen when its clip has played.</summary>
internal sealed class scrPlayerDamage : Component
{
    /// <summary>The burst's state; its clip reports the end mark when the burst is spent.</summary>
    public const string ViewState = "Damage_View";

    /// <summary>
    /// Several hits before one OnFrame collapse into a single start, at the last position given.
    /// </summary>
    public bool m_InitFlag = false;
    /// <summary>
    /// Still false between StartDamage and the OnFrame that starts the clip.
    /// </summary>
    public bool m_IsPlaying = false;
    public Animator? m_acDamageView;

    protected override void OnStart()
    {
        m_InitFlag = false;
        m_IsPlaying = false;
        m_acDamageView = GetComponent<Animator>();
    }

    public void StartDamage(Vector3 r_Pos)
    {
        m_InitFlag = true;
        Transform.Position = r_Pos;
    }

    protected override void OnFrame()
    {
        if (!m_InitFlag) return;
        m_InitFlag = false;
        m_IsPlaying = true;
        m_acDamageView!.Play(ViewState, 0, 0f);
    }

    public void AnimeEvent_Damage_View(int r_Val)
    {
        if (r_Val != PlayerMarks.End) return;
        m_IsPlaying = false;
        Transform.Position = SceneLayout.ParkingPoint;
    }
}
