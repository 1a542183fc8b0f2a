using Ravelhold.Platform.Scene;

namespace Ravelhold.Platform.Animation;

/// <summary>
/// The states an animator can play, grouped in layers. Layer 0 is the base pose; higher layers blend over it
/// by their weight. Shared by every animator (and every clone) that uses it.
/// </summary>
public sealed class AnimatorController : ISharedAsset
{
    private readonly List<AnimatorLayer> _layers = new();
    private bool _sealed;

    /// <summary>An empty controller; add layers and states, then give it to animators.</summary>
    public AnimatorController(string name = "")
    {
        Name = name;
    }

    /// <summary>For messages and logs.</summary>
    public string Name { get; }
    /// <summary>In index order; layer 0 is the base.</summary>
    public IReadOnlyList<AnimatorLayer> Layers => _layers;

    /// <summary>Adds a layer. Layer 0 always plays at full weight; later layers start at <paramref name="defaultWeight"/>.</summary>
    public AnimatorLayer AddLayer(string name, float defaultWeight = 1f)
    {
        if (_sealed) throw new InvalidOperationException($"controller '{Name}' is in use and can no longer change");
        var layer = new AnimatorLayer(this, name, _layers.Count, Math.Clamp(defaultWeight, 0f, 1f));
        _layers.Add(layer);
        return layer;
    }

    /// <summary>The base layer, made on first use; handy for the many one-layer controllers.</summary>
    public AnimatorLayer Base => _layers.Count > 0 ? _layers[0] : AddLayer("Base");

    /// <summary>Adds a state to the base layer.</summary>
    public AnimatorController AddState(string name, AnimationClip? clip, float speed = 1f, bool? loop = null, string? next = null)
    {
        Base.AddState(name, clip, speed, loop, next);
        return this;
    }

    /// <summary>The index of the layer named <paramref name="name"/>, or -1.</summary>
    public int LayerIndex(string name)
    {
        for (int i = 0; i < _layers.Count; i++)
            if (_layers[i].Name == name) return i;
        return -1;
    }

    /// <summary>
    /// Resolves follow-up states and freezes the controller; called when an animator takes it, so a typo in a
    /// state name shows at set-up rather than when a clip first ends.
    /// </summary>
    internal void Seal()
    {
        if (_sealed) return;
        foreach (var layer in _layers) layer.ResolveNext();
        _sealed = true;
    }

    internal bool IsSealed => _sealed;

    /// <summary>The controller's <see cref="Name"/>.</summary>
    public override string ToString() => Name;
}

/// <summary>One layer of a controller: its states, the first of which plays when an animator starts.</summary>
public sealed class AnimatorLayer : ISharedAsset
{
    private readonly List<AnimatorState> _states = new();
    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);

    internal AnimatorLayer(AnimatorController controller, string name, int index, float defaultWeight)
    {
        Controller = controller;
        Name = name;
        Index = index;
        DefaultWeight = index == 0 ? 1f : defaultWeight;
    }

    /// <summary>The controller the layer belongs to.</summary>
    public AnimatorController Controller { get; }
    /// <summary>For messages and <see cref="AnimatorController.LayerIndex"/>.</summary>
    public string Name { get; }
    /// <summary>The layer's place in its controller; higher layers blend over lower ones.</summary>
    public int Index { get; }
    /// <summary>The weight an animator starts the layer at, 0 to 1; always 1 for layer 0.</summary>
    public float DefaultWeight { get; }
    /// <summary>In the order added; <see cref="StateIndex"/> finds one by name.</summary>
    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>The state entered when an animator starts; the first state added unless set.</summary>
    public string? DefaultState { get; set; }

    /// <summary>
    /// Adds a state. <paramref name="loop"/> null takes the clip's own flag; <paramref name="next"/> names the state
    /// of this layer that follows when a non-looping clip ends (none: the last pose holds). A null clip makes an
    /// empty state that poses nothing and calls nothing.
    /// </summary>
    public AnimatorLayer AddState(string name, AnimationClip? clip, float speed = 1f, bool? loop = null, string? next = null)
    {
        if (Controller.IsSealed) throw new InvalidOperationException($"controller '{Controller.Name}' is in use and can no longer change");
        ArgumentNullException.ThrowIfNull(name);
        if (_index.ContainsKey(name)) throw new ArgumentException($"layer '{Name}' already has a state '{name}'", nameof(name));
        if (!(speed >= 0) || float.IsInfinity(speed)) throw new ArgumentOutOfRangeException(nameof(speed), $"state '{name}' needs a finite speed ≥ 0");
        _index[name] = _states.Count;
        _states.Add(new AnimatorState(name, clip, speed, loop ?? clip?.Loop ?? false, next));
        return this;
    }

    /// <summary>The index of the state named <paramref name="name"/> in <see cref="States"/>, or -1.</summary>
    public int StateIndex(string name) => _index.TryGetValue(name, out int i) ? i : -1;

    internal int DefaultStateIndex => DefaultState != null ? StateIndex(DefaultState) : (_states.Count > 0 ? 0 : -1);

    internal void ResolveNext()
    {
        if (DefaultState != null && StateIndex(DefaultState) < 0)
            throw new InvalidOperationException($"layer '{Name}' of controller '{Controller.Name}' has no default state '{DefaultState}'");
        foreach (var s in _states)
        {
            if (s.NextName == null) continue;
            int i = StateIndex(s.NextName);
            if (i < 0) throw new InvalidOperationException($"state '{s.Name}' of controller '{Controller.Name}' is followed by '{s.NextName}', which layer '{Name}' does not have");
            s.NextIndex = i;
        }
    }
}

/// <summary>A named way of playing a clip: its speed, whether it loops and what follows its end.</summary>
public sealed class AnimatorState : ISharedAsset
{
    internal AnimatorState(string name, AnimationClip? clip, float speed, bool loop, string? next)
    {
        Name = name;
        Clip = clip;
        Speed = speed;
        Loop = loop;
        NextName = next;
    }

    /// <summary>What <see cref="Animator.Play"/> and the follow-ups call the state.</summary>
    public string Name { get; }
    /// <summary>The clip played; null for an empty state, which poses nothing and calls nothing.</summary>
    public AnimationClip? Clip { get; }
    /// <summary>Playback speed, 0 or more: 1 plays the clip in its own length, 0 holds it.</summary>
    public float Speed { get; }
    /// <summary>Whether the clip wraps at its end (a clip of no length never wraps).</summary>
    public bool Loop { get; }

    /// <summary>The state that follows the end of a non-looping clip, or null to hold the last pose.</summary>
    public string? NextName { get; }

    internal int NextIndex { get; set; } = -1;

    /// <summary>Wrapping needs a length, or one update would go round for ever.</summary>
    internal bool Wraps => Loop && Clip != null && Clip.Length > AnimationClip.TimeTolerance;

    /// <summary>The state's <see cref="Name"/>.</summary>
    public override string ToString() => Name;
}
