using Ravelhold.Platform.Scene;

namespace Ravelhold.Platform.Audio;

/// <summary>PLACEHOLDER: the audio model is being written.</summary>
public sealed class AudioSystem
{
    private readonly GameScene _scene;
    public AudioSystem(GameScene scene) => _scene = scene;
}
