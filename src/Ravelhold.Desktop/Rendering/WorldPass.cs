using System.Numerics;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;
using Raylib_cs;
using static Raylib_cs.Raylib;
using PColor = Ravelhold.Platform.Rendering.Color;
using RColor = Raylib_cs.Color;

namespace Ravelhold.Desktop.Rendering;

/// <summary>
/// Draws the world renderers seen by one camera into the render target, as quads through raylib's batch:
/// consecutive quads of one texture go to the GPU in one draw call.
/// </summary>
internal sealed class WorldPass(TextureCache textures)
{
    private readonly TextureCache _textures = textures;
    private Affine2 _view;     // world units → render-target pixels (y down) for the current camera
    private PColor _tint;
    private float _clipLeft, _clipTop, _clipRight, _clipBottom;
    private Vector2[] _linePoints = new Vector2[16];
    private Vector2[] _lineOffsets = new Vector2[16];
    private float[] _lineLengths = new float[16];
    private float[] _lineCoverage = new float[16];

    /// <summary>Quads drawn since the last <see cref="ResetStats"/>, for the cost report.</summary>
    public int QuadCount { get; private set; }

    public void ResetStats()
    {
        QuadCount = 0;
        CulledCount = 0;
    }

    /// <summary>
    /// The map from world units to target pixels for <paramref name="camera"/> drawing into the viewport rect
    /// (target pixels, y down from the top-left corner): its visible area fills the rect, its rotation about z undone.
    /// </summary>
    public static Affine2 ViewOf(Camera camera, float left, float top, float width, float height)
    {
        var size = camera.VisibleSize;
        var right = Vector3.Transform(Vector3.UnitX, camera.Transform.Rotation);
        float len = MathF.Sqrt(right.X * right.X + right.Y * right.Y);
        float c = len > 1e-6f ? right.X / len : 1f, s = len > 1e-6f ? right.Y / len : 0f;
        float kx = size.X > 0f ? width / size.X : 0f, ky = size.Y > 0f ? height / size.Y : 0f;
        var p = camera.Transform.Position;
        float m11 = kx * c, m21 = kx * s, m12 = ky * s, m22 = -ky * c;
        float cx = left + width * 0.5f, cy = top + height * 0.5f;
        return new Affine2(m11, m12, m21, m22, cx - (m11 * p.X + m21 * p.Y), cy - (m12 * p.X + m22 * p.Y));
    }

    /// <summary>Starts a camera's pass; quads wholly outside <paramref name="clipLeft"/>..<paramref name="clipRight"/> × top..bottom are skipped.</summary>
    public void Begin(in Affine2 view, PColor tint, float clipLeft, float clipTop, float clipRight, float clipBottom)
    {
        _view = view;
        _tint = tint;
        _clipLeft = clipLeft;
        _clipTop = clipTop;
        _clipRight = clipRight;
        _clipBottom = clipBottom;
    }

    /// <summary>Quads left out because they lay outside the viewport, since the last <see cref="ResetStats"/>.</summary>
    public int CulledCount { get; private set; }

    private bool Outside(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        if (MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)) < _clipLeft) return true;
        if (MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)) > _clipRight) return true;
        if (MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)) < _clipTop) return true;
        return MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)) > _clipBottom;
    }

    public void Draw(WorldRenderer renderer)
    {
        switch (renderer.Kind)
        {
            case RendererKind.Sprite:
            {
                var sr = (SpriteRenderer)renderer;
                DrawSprite(sr.Sprite!, sr.Transform.LocalToWorld, sr.Color, sr.FlipX, sr.FlipY);
                break;
            }
            case RendererKind.SpriteMesh:
            {
                var mi = (SpriteMeshInstance)renderer;
                var sprite = mi.SpriteMesh?.Sprite;
                if (sprite != null) DrawSprite(sprite, mi.Transform.LocalToWorld, mi.Color, mi.FlipX, mi.FlipY);
                break;
            }
            case RendererKind.Line:
                DrawLine((LineRenderer)renderer);
                break;
            case RendererKind.Particles:
                DrawParticles((ParticleSystem)renderer);
                break;
        }
    }

    private void DrawSprite(Sprite sprite, in Matrix4x4 localToWorld, PColor color, bool flipX, bool flipY)
    {
        if (!(sprite.PixelsPerUnit > 0f)) return; // no size: nothing sensible to draw
        var size = sprite.Size;
        var pivot = sprite.Pivot;
        // Corners in the object's space; a flip mirrors them about the pivot (the object's origin).
        float x0 = -pivot.X * size.X, x1 = (1f - pivot.X) * size.X;
        float y0 = -pivot.Y * size.Y, y1 = (1f - pivot.Y) * size.Y;
        if (flipX) (x0, x1) = (-x0, -x1);
        if (flipY) (y0, y1) = (-y0, -y1);

        var slot = _textures.Get(sprite.Texture);
        var region = sprite.Region;
        float pw = slot.PageWidth, ph = slot.PageHeight;
        float u0 = (slot.X + region.X) / pw, u1 = (slot.X + region.X + region.Width) / pw;
        float vTop = (slot.Y + region.Y) / ph, vBottom = (slot.Y + region.Y + region.Height) / ph;

        var m = Affine2.Then(Affine2.FromMatrix(localToWorld), _view);
        Quad(slot.Id, m.Apply(x0, y1), m.Apply(x0, y0), m.Apply(x1, y0), m.Apply(x1, y1),
            u0, vTop, u1, vBottom, Colors.ToRaylib(color, _tint));
    }

    /// <summary>
    /// One textured quad given as its top-left, bottom-left, bottom-right and top-right corners in the picture
    /// (the texture's u0,v0 at top-left). raylib culls clockwise triangles, so a mirrored quad is wound back.
    /// </summary>
    private void Quad(uint textureId, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, float u0, float v0, float u1, float v1, RColor color)
    {
        if (color.A == 0) return;
        // Off-screen parked objects and far bullets: no need to hand them to the GPU.
        if (Outside(tl, bl, br, tr)) { CulledCount++; return; }
        QuadCount++;
        // The sign says which way the corners turn on screen (y down): negative is raylib's own order, positive is mirrored.
        float cross = (bl.X - tl.X) * (br.Y - tl.Y) - (bl.Y - tl.Y) * (br.X - tl.X);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        if (cross <= 0f)
        {
            Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(tl.X, tl.Y);
            Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(bl.X, bl.Y);
            Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(br.X, br.Y);
            Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(tr.X, tr.Y);
        }
        else
        {
            Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(tr.X, tr.Y);
            Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(br.X, br.Y);
            Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(bl.X, bl.Y);
            Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(tl.X, tl.Y);
        }
        Rlgl.End();
    }

    /// <summary>A flat-coloured quad with a colour per end (lines): drawn with raylib's white texel.</summary>
    private void GradientQuad(Vector2 a0, Vector2 a1, Vector2 b1, Vector2 b0, RColor ca, RColor cb)
    {
        if (ca.A == 0 && cb.A == 0) return;
        if (Outside(a0, a1, b1, b0)) { CulledCount++; return; }
        QuadCount++;
        float cross = (a1.X - a0.X) * (b1.Y - a0.Y) - (a1.Y - a0.Y) * (b1.X - a0.X);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.TexCoord2f(0f, 0f);
        if (cross <= 0f)
        {
            Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A); Rlgl.Vertex2f(a0.X, a0.Y); Rlgl.Vertex2f(a1.X, a1.Y);
            Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A); Rlgl.Vertex2f(b1.X, b1.Y); Rlgl.Vertex2f(b0.X, b0.Y);
        }
        else
        {
            Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A); Rlgl.Vertex2f(b0.X, b0.Y); Rlgl.Vertex2f(b1.X, b1.Y);
            Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A); Rlgl.Vertex2f(a1.X, a1.Y); Rlgl.Vertex2f(a0.X, a0.Y);
        }
        Rlgl.End();
    }

    private void DrawLine(LineRenderer line)
    {
        int n = line.PositionCount;
        if (n < 2) return;
        if (_linePoints.Length < n)
        {
            int size = Math.Max(n, _linePoints.Length * 2);
            _linePoints = new Vector2[size];
            _lineOffsets = new Vector2[size];
            _lineLengths = new float[size];
            _lineCoverage = new float[size];
        }
        var pts = _linePoints;
        float total = 0f;
        for (int i = 0; i < n; i++)
        {
            var p = line.GetWorldPosition(i);
            pts[i] = new Vector2(p.X, p.Y);
            if (i > 0) total += Vector2.Distance(pts[i - 1], pts[i]);
            _lineLengths[i] = total;
        }
        if (total <= 0f) return;

        // Offsets from each point to the line's edge in world units: mitred at the joints so segments meet without gaps.
        float pixelsPerUnit = _view.MaxScale;
        for (int i = 0; i < n; i++)
        {
            var dirIn = i > 0 ? Direction(pts[i - 1], pts[i]) : Vector2.Zero;
            var dirOut = i < n - 1 ? Direction(pts[i], pts[i + 1]) : Vector2.Zero;
            var tangent = dirIn + dirOut;
            tangent = tangent.LengthSquared() > 1e-12f ? Vector2.Normalize(tangent) : (dirOut != Vector2.Zero ? dirOut : dirIn);
            var normal = new Vector2(-tangent.Y, tangent.X);
            float half = Hairline(line.WidthAt(_lineLengths[i] / total) * 0.5f, pixelsPerUnit, out _lineCoverage[i]);
            var edge = dirOut != Vector2.Zero ? dirOut : dirIn;
            float cos = Vector2.Dot(normal, new Vector2(-edge.Y, edge.X));
            // A sharp turn would make the mitre spike far out; cap it at twice the half width.
            float miter = cos > 0.5f ? half / cos : half * 2f;
            _lineOffsets[i] = normal * miter;
        }

        var view = _view;
        for (int i = 0; i < n - 1; i++)
        {
            if (pts[i] == pts[i + 1]) continue;
            var ca = Colors.ToRaylib(Faded(line.ColorAt(_lineLengths[i] / total), _lineCoverage[i]), _tint);
            var cb = Colors.ToRaylib(Faded(line.ColorAt(_lineLengths[i + 1] / total), _lineCoverage[i + 1]), _tint);
            GradientQuad(
                view.Apply(pts[i] + _lineOffsets[i]), view.Apply(pts[i] - _lineOffsets[i]),
                view.Apply(pts[i + 1] - _lineOffsets[i + 1]), view.Apply(pts[i + 1] + _lineOffsets[i + 1]),
                ca, cb);
        }
    }

    /// <summary>
    /// A line thinner than a pixel would fall between pixel centres and break into dashes: it is drawn one pixel
    /// wide instead, with its alpha scaled by the part of the pixel it covers, so it reads as thin and faint but
    /// whole. Returns the half width to draw, in world units.
    /// </summary>
    internal static float Hairline(float halfWidth, float pixelsPerUnit, out float coverage)
    {
        float minHalf = pixelsPerUnit > 0f ? 0.5f / pixelsPerUnit : 0f;
        if (halfWidth >= minHalf || minHalf <= 0f)
        {
            coverage = 1f;
            return halfWidth;
        }
        coverage = Math.Max(0f, halfWidth) / minHalf;
        return minHalf;
    }

    private static PColor Faded(PColor c, float coverage) => coverage >= 1f ? c : new PColor(c.R, c.G, c.B, c.A * coverage);

    private static Vector2 Direction(Vector2 a, Vector2 b)
    {
        var d = b - a;
        float len = d.Length();
        return len > 1e-9f ? d / len : Vector2.Zero;
    }

    private void DrawParticles(ParticleSystem ps)
    {
        var particles = ps.Particles;
        if (particles.Length == 0) return;
        var sprite = ps.Sprite;
        uint textureId;
        float u0 = 0f, v0 = 0f, u1 = 1f, v1 = 1f, aspect = 1f;
        if (sprite != null)
        {
            var slot = _textures.Get(sprite.Texture);
            var r = sprite.Region;
            float pw = slot.PageWidth, ph = slot.PageHeight;
            u0 = (slot.X + r.X) / pw; u1 = (slot.X + r.X + r.Width) / pw;
            v0 = (slot.Y + r.Y) / ph; v1 = (slot.Y + r.Y + r.Height) / ph;
            aspect = r.Width > 0 ? (float)r.Height / r.Width : 1f;
            textureId = slot.Id;
        }
        else textureId = _textures.SoftDot.Id;

        var view = _view;
        // Particles face the camera: a square (or the sprite's shape) of the particle's size, corners along the view's axes.
        var ax = view.ApplyVector(0.5f, 0f);
        var ay = view.ApplyVector(0f, 0.5f * aspect);
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            float size = ps.SizeOf(in p);
            if (size <= 0f) continue;
            var c = view.Apply(ps.WorldPositionOf(in p).AsVector2());
            var dx = ax * size;
            var dy = ay * size;
            Quad(textureId, c - dx + dy, c - dx - dy, c + dx - dy, c + dx + dy, u0, v0, u1, v1, Colors.ToRaylib(ps.ColorOf(in p), _tint));
        }
    }
}
