using Ravelhold.Platform.Scene;

namespace Ravelhold.Game;

/// <summary>
/// An enemy's thrown weapon. Only the flag the player's hit zones set is here so far; the flight, spin and
/// breaking come with the enemies.
/// </summary>
public sealed partial class scrEnemyWeapon : Component
{
    /// <summary>The weapon touched the player or was shot down.</summary>
    public bool m_HitFlag;
}
