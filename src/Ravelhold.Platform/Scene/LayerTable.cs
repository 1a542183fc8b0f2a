namespace Ravelhold.Platform.Scene;

/// <summary>Named physics layers and which pairs of layers interact. Layer 0 is "Default"; layer 2 is skipped by ray casts that say so.</summary>
public sealed class LayerTable
{
    /// <summary>Layers 0 to 30 exist; masks have one bit per layer.</summary>
    public const int MaxLayers = 31;
    /// <summary>The layer new objects are on.</summary>
    public const int Default = 0;
    /// <summary>The layer that ray casts on the default layers skip.</summary>
    public const int IgnoreRaycast = 2;

    private readonly string?[] _names = new string?[MaxLayers];
    private readonly uint[] _collides = new uint[MaxLayers];

    /// <summary>Raised when the matrix changes so the physics adapter can refresh its filters.</summary>
    internal event Action? Changed;

    /// <summary>
    /// The built-in layers named (Default, TransparentFX, Ignore Raycast, Water, UI), every pair colliding;
    /// <see cref="Define"/> names the game's from slot 8.
    /// </summary>
    public LayerTable()
    {
        _names[Default] = "Default";
        _names[1] = "TransparentFX";
        _names[IgnoreRaycast] = "Ignore Raycast";
        _names[4] = "Water";
        _names[5] = "UI";
        for (int i = 0; i < MaxLayers; i++) _collides[i] = AllMask;
    }

    /// <summary>Every layer's bit.</summary>
    public const uint AllMask = (1u << MaxLayers) - 1;

    /// <summary>Names a free layer slot; returns its index. Naming the same name twice returns the first slot.</summary>
    public int Define(string name, int? index = null)
    {
        int existing = Array.IndexOf(_names, name);
        if (existing >= 0) return existing;
        int slot = index ?? Array.FindIndex(_names, 8, n => n == null);
        if (slot < 0 || slot >= MaxLayers) throw new InvalidOperationException("no free physics layer");
        if (_names[slot] != null) throw new InvalidOperationException($"layer {slot} is already '{_names[slot]}'");
        _names[slot] = name;
        return slot;
    }

    /// <summary>The index of the layer named <paramref name="name"/>.</summary>
    /// <exception cref="ArgumentException">No layer has that name.</exception>
    public int IndexOf(string name)
    {
        int i = Array.IndexOf(_names, name);
        if (i < 0) throw new ArgumentException($"unknown physics layer '{name}'", nameof(name));
        return i;
    }

    /// <summary>The index of the layer named <paramref name="name"/>, or false when none has it.</summary>
    public bool TryIndexOf(string name, out int index)
    {
        index = Array.IndexOf(_names, name);
        return index >= 0;
    }

    /// <summary>The layer's name, or "Layer<paramref name="index"/>" for an unnamed slot.</summary>
    public string NameOf(int index) => _names[index] ?? $"Layer{index}";

    /// <summary>A mask with the bits of the named layers.</summary>
    public uint Mask(params string[] names)
    {
        uint m = 0;
        foreach (var n in names) m |= 1u << IndexOf(n);
        return m;
    }

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> meet.</summary>
    public bool Collides(int a, int b) => (_collides[a] & (1u << b)) != 0;

    /// <summary>The bits of the layers that <paramref name="layer"/> meets.</summary>
    public uint CollisionMask(int layer) => _collides[layer];

    /// <summary>
    /// Lets layers <paramref name="a"/> and <paramref name="b"/> meet or not, both ways; the physics refreshes its
    /// filters before its next use.
    /// </summary>
    public void SetCollides(int a, int b, bool value)
    {
        if (value) { _collides[a] |= 1u << b; _collides[b] |= 1u << a; }
        else { _collides[a] &= ~(1u << b); _collides[b] &= ~(1u << a); }
        Changed?.Invoke();
    }

    /// <summary>As the index overload, by the layers' names.</summary>
    public void SetCollides(string a, string b, bool value) => SetCollides(IndexOf(a), IndexOf(b), value);
}
