using System.Text.Json;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Platform.Hosting;

/// <summary>What a host needs of a game: build its scene, and describe its state for snapshots and traces.</summary>
public interface IGameDefinition
{
    /// <summary>Builds the scene content (layers, objects, components) before the first frame.</summary>
    void Build(GameScene scene);

    /// <summary>Writes the game's own state fields into the open JSON object of a snapshot (the host writes "frame").</summary>
    void WriteState(GameScene scene, Utf8JsonWriter json);
}

/// <summary>A scene with nothing in it: lets the hosts run before any game content exists.</summary>
public sealed class EmptyGame : IGameDefinition
{
    /// <summary>Adds nothing.</summary>
    public void Build(GameScene scene) { }
    /// <summary>Writes nothing beyond the host's "frame".</summary>
    public void WriteState(GameScene scene, Utf8JsonWriter json) { }
}
