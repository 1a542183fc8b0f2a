using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Game;

/// <summary>One of the player's three hit zones: notes that an enemy's thrown weapon or blow touched it.</summary>
public sealed class scrPlayerCollider : Component
{
    public bool m_HitFlag = false;

    protected override void OnTriggerBegin(Collider other) { }
}
