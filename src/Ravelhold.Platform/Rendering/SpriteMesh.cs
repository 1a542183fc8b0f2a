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

    /// <summary>A mesh named <paramref name="name"/> that draws <paramref name="sprite"/>.</summary>
    public SpriteMesh(string name, Sprite sprite)
    {
        Name = name;
        Sprite = sprite;
    }

    /// <summary>For logs and clips.</summary>
    public string Name { get; }
    /// <summary>The picture drawn.</summary>
    public Sprite Sprite { get; }

    /// <summary>One shared mesh per sprite, so clips that key a sprite onto a mesh instance do not allocate.</summary>
    public static SpriteMesh Of(Sprite sprite) => Wrappers.GetValue(sprite, static s => new SpriteMesh(s.Name, s));

    /// <summary>The mesh's <see cref="Name"/>.</summary>
    public override string ToString() => Name;
}

/// <summary>A puppet part: draws its <see cref="SpriteMesh"/> at the part's bone transform.</summary>
public sealed class SpriteMeshInstance : WorldRenderer, IAnimatedGraphic
{
    /// <summary>The part's picture; null draws nothing.</summary>
    public SpriteMesh? SpriteMesh { get; set; }
    /// <summary>The tint, times the scene's light; alpha 0 draws nothing.</summary>
    public Color Color { get; set; } = Color.White;
    /// <summary>Mirrors the picture left to right about its pivot.</summary>
    public bool FlipX { get; set; }
    /// <summary>Mirrors the picture top to bottom about its pivot.</summary>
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

    /// <inheritdoc/>
    public override RendererKind Kind => RendererKind.SpriteMesh;

    /// <summary>Drawn with a mesh and a colour that is not fully transparent.</summary>
    protected override bool HasContent => SpriteMesh != null && Color.A > 0f;
}
