using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Game;

/// <summary>The wall bullets pass through at the right edge: sparks at every bullet, a hit sound at most every 5 frames.</summary>
public sealed class scrWallBulletCollider : Component
{
    /// <summary>Sound throttle: counts frames up to 5 and rests there.</summary>
    public int m_CartridgeDownCount = 0;

    protected override void OnFrame() { }

    protected override void OnTriggerBegin(Collider other) { }
}
