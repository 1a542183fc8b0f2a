using System.Numerics;
using Ravelhold.Platform.Animation;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Game;

/// <summary>The red flash shown where the player was hit.</summary>
public sealed class scrPlayerDamage : Component
{
    public bool m_InitFlag = false;
    public bool m_IsPlaying = false;
    public Animator? m_acDamageView;

    protected override void OnStart() { }

    public void StartDamage(Vector3 r_Pos) { }

    protected override void OnFrame() { }

    public void AnimeEvent_Damage_View(int r_Val) { }
}
