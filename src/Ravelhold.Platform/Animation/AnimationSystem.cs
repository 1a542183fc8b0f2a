using Ravelhold.Platform.Scene;

namespace Ravelhold.Platform.Animation;

/// <summary>PLACEHOLDER: animation controllers are being written.</summary>
public sealed class AnimationSystem
{
    private readonly GameScene _scene;
    public AnimationSystem(GameScene scene) => _scene = scene;
    internal void Update(float dt) { }
}
