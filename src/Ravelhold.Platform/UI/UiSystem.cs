using Ravelhold.Platform.Input;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Platform.UI;

/// <summary>PLACEHOLDER: the UI model is being written.</summary>
public sealed class UiSystem
{
    private readonly GameScene _scene;
    public UiSystem(GameScene scene) => _scene = scene;
    internal void DeliverPresses(InputState input, IReadOnlyList<string> clicks) { }
}
