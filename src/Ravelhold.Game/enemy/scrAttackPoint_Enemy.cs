using Ravelhold.Platform.Scene;

namespace Ravelhold.Game.Enemy;

/// <summary>An enemy's melee attack point; the player's hit zones mark the blow under way as having hurt.</summary>
internal sealed class scrAttackPoint_Enemy : Component
{
    /// <summary>The blow under way has already hurt the player.</summary>
    public bool m_HitFlag = false;

    protected override void OnStart()
    {
        m_HitFlag = false;
    }
}
