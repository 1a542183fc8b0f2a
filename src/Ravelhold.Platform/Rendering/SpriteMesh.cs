using System.Runtime.CompilerServices;
using Ravelhold.Platform.Animation;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Platform.Rendering;

/// <summary>
/// The picture of one puppet part. Our puppets are parts hung on bone transforms, so a mesh is simply a sprite
/// with a name; swapping the mesh of an instance changes the part's look (the strong enemies' armour).
/// </summary>
public sealed class SpriteMesh : ISharedAsset
{
    private static readonly ConditionalWeakTable<Sprite, SpriteMesh> Wrappers = new();

    public SpriteMesh(string name, Sprite sprite)
    {
        Name = name;
        Sprite = sprite;
    }

    public string Name { get; }
    public Sprite Sprite { get; }

    /// <summary>One shared mesh per sprite, so clips that key a sprite onto a mesh instance do not allocate.</summary>
    public static SpriteMesh Of(Sprite sprite) => Wrappers.GetValue(sprite, static s => new SpriteMesh(s.Name, s));

    public override string ToString() => Name;
}

/// <summary>A puppet part: draws its <see cref="SpriteMesh"/> at the part's bone transform.</summary>
public sealed class SpriteMeshInstance : WorldRenderer, IAnimatedGraphic
{
    public SpriteMesh? SpriteMesh { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    /// <summary>The mesh's sprite; assigning one swaps in the mesh that wraps it.</summary>
    public Sprite? Sprite
    {
        get => SpriteMesh?.Sprite;
        set
        {
            if (value == null) SpriteMesh = null;
            else if (!ReferenceEquals(SpriteMesh?.Sprite, value)) SpriteMesh = SpriteMesh.Of(value);
        }
    }

    public override RendererKind Kind => RendererKind.SpriteMesh;

    protected override bool HasContent => SpriteMesh != null && Color.A > 0f;
}
