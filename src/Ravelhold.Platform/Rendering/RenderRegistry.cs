using Ravelhold.Platform.Scene;
using Ravelhold.Platform.UI;

namespace Ravelhold.Platform.Rendering;

/// <summary>
/// Everything the desktop draws, kept up to date as components attach and leave: cameras, world renderers,
/// lights (and, through <see cref="UI"/>, the canvases). The drawer walks it each frame with the Collect
/// methods, which fill lists it owns and sort without allocating:
/// for each camera of <see cref="CollectCameras"/>, clear its <see cref="Camera.PixelRect"/> (if it clears),
/// map its <see cref="Camera.WorldBounds"/> onto that rect and draw <see cref="CollectVisible"/> in order, each
/// colour multiplied by <see cref="WorldTint"/>; then draw the UI of <see cref="UiSystem.CollectGraphics"/> over
/// the whole screen. Both world and screen coordinates are y-up.
/// </summary>
public sealed class RenderRegistry
{
    private readonly GameScene _scene;
    private readonly List<WorldRenderer> _renderers = new(256);
    private readonly List<ParticleSystem> _particleSystems = new(32);
    private readonly List<Camera> _cameras = new(4);
    private readonly List<DirectionalLight> _lights = new(2);

    /// <summary>The drawing registry of <paramref name="scene"/>; the scene makes its own.</summary>
    public RenderRegistry(GameScene scene) => _scene = scene;

    /// <summary>Every registered world renderer, visible or not, in creation order.</summary>
    public IReadOnlyList<WorldRenderer> Renderers => _renderers;

    /// <summary>The particle systems; each active one is stepped once a frame, after the animation update.</summary>
    public IReadOnlyList<ParticleSystem> ParticleSystems => _particleSystems;

    /// <summary>
    /// Every camera attached, active or not, in the order added; <see cref="CollectCameras"/> gives the drawing order.
    /// </summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>Every light attached; the first active one tints the world (<see cref="ActiveLight"/>).</summary>
    public IReadOnlyList<DirectionalLight> Lights => _lights;

    /// <summary>The canvases live with the UI system; exposed here so the drawer has one place to start from.</summary>
    public UiSystem UI => _scene.UI;

    /// <summary>The first enabled light on an active object, or null.</summary>
    public DirectionalLight? ActiveLight
    {
        get
        {
            for (int i = 0; i < _lights.Count; i++)
                if (_lights[i].IsActiveAndEnabled) return _lights[i];
            return null;
        }
    }

    /// <summary>The colour world renderers are multiplied by: the active light's tint, white without one.</summary>
    public Color WorldTint => ActiveLight?.Tint ?? Color.White;

    /// <summary>What the display shows around the screen's picture (the letterbox or pillarbox bars); drawn opaque.</summary>
    public Color BarColor { get; set; } = Color.Black;

    /// <summary>
    /// Where the drawer puts a crosshair over everything, in place of the system's pointer (screen pixels, origin
    /// bottom left); null for none, the system's pointer then showing as usual.
    /// </summary>
    public System.Numerics.Vector2? Crosshair { get; set; }

    /// <summary>Fills <paramref name="into"/> with the visible world renderers in draw order (sorting order, then creation).</summary>
    public void CollectVisible(List<WorldRenderer> into)
    {
        into.Clear();
        for (int i = 0; i < _renderers.Count; i++)
            if (_renderers[i].IsVisible) into.Add(_renderers[i]);
        into.Sort(DrawOrder);
    }

    /// <summary>Fills <paramref name="into"/> with the enabled cameras on active objects, lowest depth first.</summary>
    public void CollectCameras(List<Camera> into)
    {
        into.Clear();
        for (int i = 0; i < _cameras.Count; i++)
            if (_cameras[i].IsActiveAndEnabled) into.Add(_cameras[i]);
        into.Sort(CameraOrder);
    }

    /// <summary>Steps every particle system on an active object; called once a frame after animation.</summary>
    internal void Update(float dt)
    {
        var random = _scene.Services.VisualRandom;
        for (int i = 0; i < _particleSystems.Count; i++)
        {
            var ps = _particleSystems[i];
            if (!ps.IsDestroyed && ps.SceneObject.ActiveInHierarchy) ps.Simulate(dt, random);
        }
    }

    internal void Add(WorldRenderer r)
    {
        _renderers.Add(r);
        if (r is ParticleSystem ps) _particleSystems.Add(ps);
    }

    internal void Remove(WorldRenderer r)
    {
        _renderers.Remove(r);
        if (r is ParticleSystem ps) _particleSystems.Remove(ps);
    }

    internal void Add(Camera c) => _cameras.Add(c);
    internal void Remove(Camera c) => _cameras.Remove(c);
    internal void Add(DirectionalLight l) => _lights.Add(l);
    internal void Remove(DirectionalLight l) => _lights.Remove(l);

    // Cached comparisons: sorting with an IComparer builds a delegate on every call, these do not.
    private static readonly Comparison<WorldRenderer> DrawOrder = static (a, b) =>
    {
        int c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : a.CreationOrder.CompareTo(b.CreationOrder);
    };

    private static readonly Comparison<Camera> CameraOrder = static (a, b) =>
    {
        int c = a.Depth.CompareTo(b.Depth);
        return c != 0 ? c : a.CreationOrder.CompareTo(b.CreationOrder);
    };
}
