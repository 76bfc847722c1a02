using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Banknotes.Engine.Raylib;

/// <summary>
/// Immediate drawing of the canvas primitives through rlgl's batch. Everything goes out as quads on
/// one draw mode, so consecutive shapes and glyphs of one texture share a draw call. Shapes get a
/// feathered edge one window pixel wide instead of multisampling, which the window does not have.
/// </summary>
public sealed class Painter
{
    private const int MaxCornerSegments = 16;
    private const int MaxContour = 4 * (MaxCornerSegments + 1);

    private readonly Vector2[] _points = new Vector2[MaxContour];
    private readonly Vector2[] _normals = new Vector2[MaxContour];
    private readonly float[] _localY = new float[MaxContour];
    private readonly float[] _localX = new float[MaxContour];
    private readonly float[][] _cos = new float[MaxCornerSegments + 1][];
    private readonly float[][] _sin = new float[MaxCornerSegments + 1][];
    private uint _whiteTexture;

    public Painter()
    {
        for (var n = 1; n <= MaxCornerSegments; n++)
        {
            _cos[n] = new float[n + 1];
            _sin[n] = new float[n + 1];
            for (var k = 0; k <= n; k++)
            {
                var a = MathF.PI / 2f * k / n;
                _cos[n][k] = MathF.Cos(a);
                _sin[n][k] = MathF.Sin(a);
            }
        }
    }

    /// <summary>Window pixels per canvas unit in the frame being drawn; the feather is one pixel wide.</summary>
    public float PixelsPerUnit
    {
        get => _pixelsPerUnit;
        set => _pixelsPerUnit = value > 1e-3f ? value : 1e-3f;
    }

    private float _pixelsPerUnit = 1f;

    /// <summary>Call once the GL context exists.</summary>
    public void Initialize() => _whiteTexture = Rlgl.GetTextureIdDefault();

    /// <summary>
    /// A rounded rectangle in local units, mapped to the canvas by <paramref name="transform"/>,
    /// filled with a vertical gradient (top colour to bottom colour).
    /// </summary>
    public void FillRoundedRect(in Matrix3x2 transform, float x, float y, float w, float h, float radius,
        Color top, Color bottom) =>
        FillRoundedRect(transform, x, y, w, h, radius, top, bottom, _whiteTexture, new Rectangle(0.5f, 0.5f, 0f, 0f));

    /// <summary>
    /// A rounded rectangle showing the part <paramref name="uv"/> (0..1) of a texture, tinted by the gradient.
    /// </summary>
    public void FillRoundedRect(in Matrix3x2 transform, float x, float y, float w, float h, float radius,
        Color top, Color bottom, uint textureId, Rectangle uv)
    {
        if (w <= 0 || h <= 0 || (top.A == 0 && bottom.A == 0) || textureId == 0)
            return;
        var count = BuildContour(transform, x, y, w, h, radius, 0f);
        var centre = Vector2.Transform(new Vector2(x + w / 2f, y + h / 2f), transform);
        var centreColor = Lerp(top, bottom, 0.5f);
        var feather = FeatherWidth(transform);
        var textured = textureId != _whiteTexture;

        Rlgl.CheckRenderBatchLimit(count * 6 + 8);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        _colorSent = false;
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(uv.X + uv.Width / 2f, uv.Y + uv.Height / 2f);
        // Fan from the centre, two triangles per quad: (c, p[i], p[i+1]) and (c, p[i+1], p[i+2]).
        for (var i = 0; i < count; i += 2)
        {
            var a = i;
            var b = (i + 1) % count;
            // An odd contour closes with a degenerate second triangle rather than overlapping the first.
            var c = i + 2 <= count ? (i + 2) % count : b;
            if (textured) Rlgl.TexCoord2f(uv.X + uv.Width / 2f, uv.Y + uv.Height / 2f);
            Vertex(centre, centreColor);
            ContourVertex(a, x, y, w, h, top, bottom, textured, uv);
            ContourVertex(b, x, y, w, h, top, bottom, textured, uv);
            ContourVertex(c, x, y, w, h, top, bottom, textured, uv);
        }
        // Feather ring: from full colour on the contour to transparent one pixel outside it.
        for (var i = 0; i < count; i++)
        {
            var j = (i + 1) % count;
            var ci = GradientAt(i, y, h, top, bottom);
            var cj = GradientAt(j, y, h, top, bottom);
            if (textured) TexCoordAt(i, x, y, w, h, uv);
            Vertex(_points[i], ci);
            Vertex(_points[i] + _normals[i] * feather, Transparent(ci));
            if (textured) TexCoordAt(j, x, y, w, h, uv);
            Vertex(_points[j] + _normals[j] * feather, Transparent(cj));
            Vertex(_points[j], cj);
        }
        Rlgl.End();
    }

    /// <summary>Starts a run of quads of one texture and tint (a line of glyphs): one draw call for all.</summary>
    public void BeginTexturedQuads(uint textureId, int quads, Color tint)
    {
        Rlgl.CheckRenderBatchLimit(quads * 4);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.Normal3f(0, 0, 1);
    }

    /// <summary>One quad of the run: a local rectangle showing texture coordinates (u0, v0)-(u1, v1).</summary>
    public static void AddTexturedQuad(in Matrix3x2 transform, float x, float y, float w, float h,
        float u0, float v0, float u1, float v1)
    {
        var tl = Vector2.Transform(new Vector2(x, y), transform);
        var bl = Vector2.Transform(new Vector2(x, y + h), transform);
        var br = Vector2.Transform(new Vector2(x + w, y + h), transform);
        var tr = Vector2.Transform(new Vector2(x + w, y), transform);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(tr.X, tr.Y);
    }

    public static void EndTexturedQuads() => Rlgl.End();

    /// <summary>
    /// A pie of the rectangle from the top centre, <paramref name="amount"/> (0..1) of a full turn, for radial
    /// fills; textured when a texture is given.
    /// </summary>
    public void FillRadial(in Matrix3x2 transform, float x, float y, float w, float h, float amount, bool clockwise,
        Color color, uint textureId, Rectangle uv)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (w <= 0 || h <= 0 || amount <= 0 || color.A == 0)
            return;
        if (textureId == 0)
            textureId = _whiteTexture;
        var textured = textureId != _whiteTexture;
        var cx = x + w / 2f;
        var cy = y + h / 2f;
        // Boundary points: the start at the top centre, every corner passed, and the end.
        Span<Vector2> local = stackalloc Vector2[7];
        var n = 0;
        local[n++] = new Vector2(cx, y);
        var sweep = amount * MathF.PI * 2f;
        // Corner angles measured clockwise from straight up.
        Span<float> cornerAngles = stackalloc float[4];
        var a0 = MathF.Atan2(w / 2f, h / 2f);
        cornerAngles[0] = a0;                      // top-right
        cornerAngles[1] = MathF.PI - a0;           // bottom-right
        cornerAngles[2] = MathF.PI + a0;           // bottom-left
        cornerAngles[3] = 2f * MathF.PI - a0;      // top-left
        for (var k = 0; k < 4; k++)
        {
            var index = clockwise ? k : 3 - k;
            var angle = clockwise ? cornerAngles[index] : 2f * MathF.PI - cornerAngles[index];
            if (angle >= sweep)
                break;
            local[n++] = index switch
            {
                0 => new Vector2(x + w, y),
                1 => new Vector2(x + w, y + h),
                2 => new Vector2(x, y + h),
                _ => new Vector2(x, y),
            };
        }
        local[n++] = RayToEdge(cx, cy, w / 2f, h / 2f, clockwise ? sweep : -sweep);

        Rlgl.CheckRenderBatchLimit(n * 4 + 4);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        _colorSent = false;
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(0.5f, 0.5f);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var centre = new Vector2(cx, cy);
        for (var i = 0; i + 1 < n; i++)
        {
            LocalVertex(transform, centre, x, y, w, h, textured, uv);
            LocalVertex(transform, local[i], x, y, w, h, textured, uv);
            LocalVertex(transform, local[i + 1], x, y, w, h, textured, uv);
            LocalVertex(transform, local[i + 1], x, y, w, h, textured, uv);
        }
        Rlgl.End();
    }

    private static Vector2 RayToEdge(float cx, float cy, float hw, float hh, float angle)
    {
        var dx = MathF.Sin(angle);
        var dy = -MathF.Cos(angle);
        var tx = MathF.Abs(dx) < 1e-6f ? float.MaxValue : hw / MathF.Abs(dx);
        var ty = MathF.Abs(dy) < 1e-6f ? float.MaxValue : hh / MathF.Abs(dy);
        var t = MathF.Min(tx, ty);
        return new Vector2(cx + dx * t, cy + dy * t);
    }

    private static void LocalVertex(in Matrix3x2 transform, Vector2 p, float x, float y, float w, float h, bool textured,
        Rectangle uv)
    {
        if (textured)
            Rlgl.TexCoord2f(uv.X + (p.X - x) / w * uv.Width, uv.Y + (p.Y - y) / h * uv.Height);
        var q = Vector2.Transform(p, transform);
        Rlgl.Vertex2f(q.X, q.Y);
    }

    private void ContourVertex(int i, float x, float y, float w, float h, Color top, Color bottom, bool textured, Rectangle uv)
    {
        if (textured)
            TexCoordAt(i, x, y, w, h, uv);
        Vertex(_points[i], GradientAt(i, y, h, top, bottom));
    }

    private void TexCoordAt(int i, float x, float y, float w, float h, Rectangle uv) =>
        Rlgl.TexCoord2f(uv.X + Math.Clamp((_localX[i] - x) / w, 0f, 1f) * uv.Width,
            uv.Y + Math.Clamp((_localY[i] - y) / h, 0f, 1f) * uv.Height);

    /// <summary>An outline of <paramref name="width"/> units drawn inside the rounded rectangle's edge.</summary>
    public void StrokeRoundedRect(in Matrix3x2 transform, float x, float y, float w, float h, float radius,
        float width, Color color)
    {
        if (w <= 0 || h <= 0 || width <= 0 || color.A == 0)
            return;
        width = MathF.Min(width, MathF.Min(w, h) / 2f);
        var count = BuildContour(transform, x, y, w, h, radius, 0f);
        var feather = FeatherWidth(transform);
        var clear = Transparent(color);
        // Inner edge: the contour moved inwards by the width along the local normals.
        Span<Vector2> inner = stackalloc Vector2[count];
        BuildInnerContour(transform, x, y, w, h, radius, width, count, inner);

        Rlgl.CheckRenderBatchLimit(count * 12 + 8);
        Rlgl.SetTexture(_whiteTexture);
        Rlgl.Begin(DrawMode.Quads);
        _colorSent = false;
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(0.5f, 0.5f);
        for (var i = 0; i < count; i++)
        {
            var j = (i + 1) % count;
            Vertex(_points[i], color);
            Vertex(inner[i], color);
            Vertex(inner[j], color);
            Vertex(_points[j], color);

            Vertex(_points[i], color);
            Vertex(_points[j], color);
            Vertex(_points[j] + _normals[j] * feather, clear);
            Vertex(_points[i] + _normals[i] * feather, clear);

            Vertex(inner[i], color);
            Vertex(inner[i] - _normals[i] * feather, clear);
            Vertex(inner[j] - _normals[j] * feather, clear);
            Vertex(inner[j], color);
        }
        Rlgl.End();
    }

    /// <summary>A textured quad: the local rectangle shows the part <paramref name="source"/> (texels) of the texture.</summary>
    public void TexturedQuad(in Matrix3x2 transform, float x, float y, float w, float h, uint textureId,
        float textureWidth, float textureHeight, Rectangle source, Color tint)
    {
        if (w == 0 || h == 0 || tint.A == 0 || textureId == 0)
            return;
        var u0 = source.X / textureWidth;
        var v0 = source.Y / textureHeight;
        var u1 = (source.X + source.Width) / textureWidth;
        var v1 = (source.Y + source.Height) / textureHeight;
        var tl = Vector2.Transform(new Vector2(x, y), transform);
        var bl = Vector2.Transform(new Vector2(x, y + h), transform);
        var br = Vector2.Transform(new Vector2(x + w, y + h), transform);
        var tr = Vector2.Transform(new Vector2(x + w, y), transform);

        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        _colorSent = false;
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
    }

    // One window pixel in canvas units, whatever the node's scale.
    private float FeatherWidth(in Matrix3x2 transform) => 1f / _pixelsPerUnit;

    private int BuildContour(in Matrix3x2 transform, float x, float y, float w, float h, float radius, float inset)
    {
        radius = Math.Clamp(radius, 0f, MathF.Min(w, h) / 2f);
        var scale = MathF.Sqrt(MathF.Abs(transform.GetDeterminant()));
        var n = radius <= 0 ? 0 : Math.Clamp((int)MathF.Ceiling(radius * scale / 6f), 2, MaxCornerSegments);
        var count = 0;
        // Corners clockwise in y-down coordinates: top-right, bottom-right, bottom-left, top-left.
        AddCorner(transform, x + w - radius, y + radius, radius, n, 0, ref count);
        AddCorner(transform, x + w - radius, y + h - radius, radius, n, 1, ref count);
        AddCorner(transform, x + radius, y + h - radius, radius, n, 2, ref count);
        AddCorner(transform, x + radius, y + radius, radius, n, 3, ref count);
        return count;
    }

    private void BuildInnerContour(in Matrix3x2 transform, float x, float y, float w, float h, float radius,
        float width, int count, Span<Vector2> inner)
    {
        radius = Math.Clamp(radius, 0f, MathF.Min(w, h) / 2f);
        var innerRadius = MathF.Max(radius - width, 0f);
        var scale = MathF.Sqrt(MathF.Abs(transform.GetDeterminant()));
        var n = radius <= 0 ? 0 : Math.Clamp((int)MathF.Ceiling(radius * scale / 6f), 2, MaxCornerSegments);
        var i = 0;
        AddInnerCorner(transform, x + w - radius, y + radius, radius, innerRadius, width, n, 0, inner, ref i);
        AddInnerCorner(transform, x + w - radius, y + h - radius, radius, innerRadius, width, n, 1, inner, ref i);
        AddInnerCorner(transform, x + radius, y + h - radius, radius, innerRadius, width, n, 2, inner, ref i);
        AddInnerCorner(transform, x + radius, y + radius, radius, innerRadius, width, n, 3, inner, ref i);
    }

    // Quarter q: 0 top-right (from up to right), 1 bottom-right, 2 bottom-left, 3 top-left.
    private void AddCorner(in Matrix3x2 transform, float cx, float cy, float r, int n, int q, ref int count)
    {
        if (n == 0)
        {
            var d = CornerDirection(q);
            _points[count] = Vector2.Transform(new Vector2(cx, cy), transform);
            _localY[count] = cy;
            _localX[count] = cx;
            _normals[count] = Normal(transform, d * 1.41421356f);
            count++;
            return;
        }
        for (var k = 0; k <= n; k++)
        {
            var dir = ArcDirection(q, _cos[n][k], _sin[n][k]);
            _points[count] = Vector2.Transform(new Vector2(cx + dir.X * r, cy + dir.Y * r), transform);
            _localY[count] = cy + dir.Y * r;
            _localX[count] = cx + dir.X * r;
            _normals[count] = Normal(transform, dir);
            count++;
        }
    }

    private void AddInnerCorner(in Matrix3x2 transform, float cx, float cy, float r, float innerR, float width, int n,
        int q, Span<Vector2> inner, ref int i)
    {
        if (n == 0)
        {
            var d = CornerDirection(q);
            inner[i++] = Vector2.Transform(new Vector2(cx - d.X * width, cy - d.Y * width), transform);
            return;
        }
        // Where the outline is wider than the radius the inner corner is square, centred inside the arc.
        var shift = MathF.Max(width - r, 0f);
        for (var k = 0; k <= n; k++)
        {
            var dir = ArcDirection(q, _cos[n][k], _sin[n][k]);
            var corner = CornerDirection(q);
            inner[i++] = Vector2.Transform(
                new Vector2(cx + dir.X * innerR - corner.X * shift, cy + dir.Y * innerR - corner.Y * shift), transform);
        }
    }

    private static Vector2 ArcDirection(int q, float cos, float sin) => q switch
    {
        0 => new Vector2(sin, -cos),
        1 => new Vector2(cos, sin),
        2 => new Vector2(-sin, cos),
        _ => new Vector2(-cos, -sin),
    };

    private static Vector2 CornerDirection(int q) => q switch
    {
        0 => new Vector2(1, -1),
        1 => new Vector2(1, 1),
        2 => new Vector2(-1, 1),
        _ => new Vector2(-1, -1),
    } * 0.70710678f;

    // A local direction carried to the canvas and made one canvas unit long (longer at square corners).
    private static Vector2 Normal(in Matrix3x2 transform, Vector2 local)
    {
        var length = local.Length();
        var mapped = Vector2.TransformNormal(local, transform);
        var mappedLength = mapped.Length();
        return mappedLength < 1e-6f ? Vector2.Zero : mapped / mappedLength * length;
    }

    private Color GradientAt(int index, float y, float h, Color top, Color bottom) =>
        Same(top, bottom) ? top : Lerp(top, bottom, Math.Clamp((_localY[index] - y) / h, 0f, 1f));

    private static Color Lerp(Color a, Color b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t + 0.5f),
        (byte)(a.G + (b.G - a.G) * t + 0.5f),
        (byte)(a.B + (b.B - a.B) * t + 0.5f),
        (byte)(a.A + (b.A - a.A) * t + 0.5f));

    // Raylib's Color has no typed Equals; the object one would box on every vertex.
    private static bool Same(Color a, Color b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    private static Color Transparent(Color c) => new(c.R, c.G, c.B, (byte)0);

    // rlgl keeps the current colour; sending it only when it changes halves the calls for flat fills.
    // Reset at the start of every primitive, since other raylib drawing may have changed it since.
    private Color _sentColor;
    private bool _colorSent;

    private void Vertex(Vector2 p, Color c)
    {
        if (!_colorSent || !Same(c, _sentColor))
        {
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            _sentColor = c;
            _colorSent = true;
        }
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
