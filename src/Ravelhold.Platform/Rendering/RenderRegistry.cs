using Ravelhold.Platform.Scene;

namespace Ravelhold.Platform.Rendering;

/// <summary>PLACEHOLDER: the rendering model is being written.</summary>
public sealed class RenderRegistry
{
    private readonly GameScene _scene;
    public RenderRegistry(GameScene scene) => _scene = scene;
    internal void Update(float dt) { }
}
