using System.Numerics;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Platform.Rendering;

/// <summary>
/// An orthographic camera looking along its object's local +z. It shows <see cref="OrthographicSize"/> world
/// units above and below its position, and as much sideways as the aspect of its viewport on the screen gives.
/// Screen points are pixels with the origin at the bottom left; their z, like a viewport point's, is the
/// distance in front of the camera.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize { get; set; } = 5.5f;

    /// <summary>The part of the picture this camera draws into, in fractions of it (0..1, bottom-left origin).</summary>
    public RectF Viewport { get; set; } = RectF.Unit;

    /// <summary>Cameras draw in increasing depth; a later one draws over the earlier.</summary>
    public float Depth { get; set; }

    /// <summary>What the viewport is filled with before drawing, when <see cref="ClearsBackground"/>.</summary>
    public Color BackgroundColor { get; set; } = Color.Black;

    /// <summary>Fill the viewport with <see cref="BackgroundColor"/> before drawing; off to draw over a lower camera.</summary>
    public bool ClearsBackground { get; set; } = true;

    /// <summary>
    /// When the camera was added to the scene, relative to other components; breaks ties of equal <see cref="Depth"/>.
    /// </summary>
    public int CreationOrder => RegistrationId;

    /// <summary>The viewport in screen pixels: its share of the screen's picture (see <see cref="Services.ScreenInfo.PictureRect"/>).</summary>
    public RectF PixelRect
    {
        get
        {
            var p = Scene.Screen.PictureRect;
            var v = Viewport;
            return new RectF(p.X + v.X * p.Width, p.Y + v.Y * p.Height, v.Width * p.Width, v.Height * p.Height);
        }
    }

    /// <summary>
    /// Width over height of the viewport. With a picture shape set it comes from that shape, not from the whole
    /// pixels the picture was rounded to, so every screen shows exactly the same world.
    /// </summary>
    public float Aspect
    {
        get
        {
            var v = Viewport;
            float shape = Scene.Screen.PictureAspect;
            if (shape > 0f) return v.Height > 0f ? v.Width / v.Height * shape : 1f;
            var r = PixelRect;
            return r.Height > 0f ? r.Width / r.Height : 1f;
        }
    }

    /// <summary>Size of the visible area in world units.</summary>
    public Vector2 VisibleSize => new(OrthographicSize * 2f * Aspect, OrthographicSize * 2f);

    /// <summary>
    /// A viewport point (0..1 across the viewport, bottom-left origin; z the distance in front) to the world.
    /// </summary>
    public Vector3 ViewportToWorld(Vector3 viewport)
    {
        var size = VisibleSize;
        var local = new Vector3((viewport.X - 0.5f) * size.X, (viewport.Y - 0.5f) * size.Y, viewport.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>
    /// A world point to the viewport (0..1 across it, bottom-left origin); z is the distance in front of the camera.
    /// </summary>
    public Vector3 WorldToViewport(Vector3 world)
    {
        var size = VisibleSize;
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        return new Vector3(local.X / size.X + 0.5f, local.Y / size.Y + 0.5f, local.Z);
    }

    /// <summary>Screen pixels (origin bottom left) to a viewport point; z passes through.</summary>
    public Vector3 ScreenToViewport(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3(
            r.Width > 0f ? (screen.X - r.X) / r.Width : 0f,
            r.Height > 0f ? (screen.Y - r.Y) / r.Height : 0f,
            screen.Z);
    }

    /// <summary>A viewport point to screen pixels (origin bottom left); z passes through.</summary>
    public Vector3 ViewportToScreen(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, viewport.Z);
    }

    /// <summary>Screen pixels (origin bottom left, z the distance in front) to a world point.</summary>
    public Vector3 ScreenToWorld(Vector3 screen) => ViewportToWorld(ScreenToViewport(screen));

    /// <summary>
    /// A world point to screen pixels (origin bottom left); z is the distance in front of the camera.
    /// </summary>
    public Vector3 WorldToScreen(Vector3 world) => ViewportToScreen(WorldToViewport(world));

    /// <summary>The world rectangle this camera shows (ignoring any rotation about z), for the drawer's projection.</summary>
    public RectF WorldBounds
    {
        get
        {
            var size = VisibleSize;
            var p = Transform.Position;
            return new RectF(p.X - size.X * 0.5f, p.Y - size.Y * 0.5f, size.X, size.Y);
        }
    }

    internal override void OnAttached() => Scene.Rendering.Add(this);

    internal override void OnDetached() => Scene.Rendering.Remove(this);
}
