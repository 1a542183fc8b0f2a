using Ravelhold.Platform.Scene;

namespace Ravelhold.Platform.Physics;

/// <summary>PLACEHOLDER: the physics adapter over Aether.Physics2D is being written.</summary>
public sealed class PhysicsWorld
{
    private readonly GameScene _scene;
    public PhysicsWorld(GameScene scene) => _scene = scene;
    internal void OnLayerChanged(SceneObject obj) { }
    internal void OnHierarchyChanged(SceneObject obj) { }
    internal void Step(float dt) { }
    internal void DeliverReports() { }
}
