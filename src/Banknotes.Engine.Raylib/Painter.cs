using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Banknotes.Engine.Raylib;

/// <summary>
/// Immediate drawing of the canvas primitives through rlgl's batch. Everything goes out as quads on
/// one draw mode, so consecutive shapes and glyphs of one texture share a draw call. Shapes get a
/// one-unit feathered edge instead of multisampling, which render textures do not have.
/// </summary>
public sealed class Painter
{
    private const int MaxCornerSegments = 16;
    private const int MaxContour = 4 * (MaxCornerSegments + 1);

    private readonly Vector2[] _points = new Vector2[MaxContour];
    private readonly Vector2[] _normals = new Vector2[MaxContour];
    private readonly float[] _localY = new float[MaxContour];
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

    /// <summary>Call once the GL context exists.</summary>
    public void Initialize() => _whiteTexture = Rlgl.GetTextureIdDefault();

    /// <summary>
    /// A rounded rectangle in local units, mapped to the canvas by <paramref name="transform"/>,
    /// filled with a vertical gradient (top colour to bottom colour).
    /// </summary>
    public void FillRoundedRect(in Matrix3x2 transform, float x, float y, float w, float h, float radius,
        Color top, Color bottom)
    {
        if (w <= 0 || h <= 0 || (top.A == 0 && bottom.A == 0))
            return;
        var count = BuildContour(transform, x, y, w, h, radius, 0f);
        var centre = Vector2.Transform(new Vector2(x + w / 2f, y + h / 2f), transform);
        var centreColor = Lerp(top, bottom, 0.5f);
        var feather = FeatherWidth(transform);

        Rlgl.CheckRenderBatchLimit(count * 6 + 8);
        Rlgl.SetTexture(_whiteTexture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(0.5f, 0.5f);
        // Fan from the centre, two triangles per quad: (c, p[i], p[i+1]) and (c, p[i+1], p[i+2]).
        for (var i = 0; i < count; i += 2)
        {
            var a = i;
            var b = (i + 1) % count;
            // An odd contour closes with a degenerate second triangle rather than overlapping the first.
            var c = i + 2 <= count ? (i + 2) % count : b;
            Vertex(centre, centreColor);
            Vertex(_points[a], GradientAt(a, y, h, top, bottom));
            Vertex(_points[b], GradientAt(b, y, h, top, bottom));
            Vertex(_points[c], GradientAt(c, y, h, top, bottom));
        }
        // Feather ring: from full colour on the contour to transparent one pixel outside it.
        for (var i = 0; i < count; i++)
        {
            var j = (i + 1) % count;
            var ci = GradientAt(i, y, h, top, bottom);
            var cj = GradientAt(j, y, h, top, bottom);
            Vertex(_points[i], ci);
            Vertex(_points[i] + _normals[i] * feather, Transparent(ci));
            Vertex(_points[j] + _normals[j] * feather, Transparent(cj));
            Vertex(_points[j], cj);
        }
        Rlgl.End();
    }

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
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
    }

    /// <summary>
    /// A filled convex polygon fan around <paramref name="centre"/> with a vertical gradient; used for discs and
    /// pie fills (radial fill amount). Angles in radians, clockwise from the top.
    /// </summary>
    public void FillArc(in Matrix3x2 transform, Vector2 centre, float radiusX, float radiusY, float startAngle,
        float sweep, Color color)
    {
        if (radiusX <= 0 || radiusY <= 0 || sweep == 0 || color.A == 0)
            return;
        var scale = MathF.Sqrt(MathF.Abs(transform.GetDeterminant()));
        var segments = Math.Clamp((int)MathF.Ceiling(MathF.Abs(sweep) * MathF.Max(radiusX, radiusY) * scale / 6f), 3, 128);
        var c = Vector2.Transform(centre, transform);
        Rlgl.CheckRenderBatchLimit(segments * 4 + 4);
        Rlgl.SetTexture(_whiteTexture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(0.5f, 0.5f);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var i = 0; i < segments; i++)
        {
            var a0 = startAngle + sweep * i / segments;
            var a1 = startAngle + sweep * (i + 1) / segments;
            var p0 = Vector2.Transform(centre + new Vector2(MathF.Sin(a0) * radiusX, -MathF.Cos(a0) * radiusY), transform);
            var p1 = Vector2.Transform(centre + new Vector2(MathF.Sin(a1) * radiusX, -MathF.Cos(a1) * radiusY), transform);
            Rlgl.Vertex2f(c.X, c.Y);
            Rlgl.Vertex2f(p0.X, p0.Y);
            Rlgl.Vertex2f(p1.X, p1.Y);
            Rlgl.Vertex2f(p1.X, p1.Y);
        }
        Rlgl.End();
    }

    // Canvas units per render-texture pixel is 1; the feather is one pixel whatever the node's scale.
    private static float FeatherWidth(in Matrix3x2 transform) => 1.0f;

    private int BuildContour(in Matrix3x2 transform, float x, float y, float w, float h, float radius, float inset)
    {
        radius = Math.Clamp(radius, 0f, MathF.Min(w, h) / 2f);
        var scale = MathF.Sqrt(MathF.Abs(transform.GetDeterminant()));
        var n = radius <= 0 ? 0 : Math.Clamp((int)MathF.Ceiling(radius * scale / 4f), 2, MaxCornerSegments);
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
        var n = radius <= 0 ? 0 : Math.Clamp((int)MathF.Ceiling(radius * scale / 4f), 2, MaxCornerSegments);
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
            _normals[count] = Normal(transform, d * 1.41421356f);
            count++;
            return;
        }
        for (var k = 0; k <= n; k++)
        {
            var dir = ArcDirection(q, _cos[n][k], _sin[n][k]);
            _points[count] = Vector2.Transform(new Vector2(cx + dir.X * r, cy + dir.Y * r), transform);
            _localY[count] = cy + dir.Y * r;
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
        top.Equals(bottom) ? top : Lerp(top, bottom, Math.Clamp((_localY[index] - y) / h, 0f, 1f));

    private static Color Lerp(Color a, Color b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t + 0.5f),
        (byte)(a.G + (b.G - a.G) * t + 0.5f),
        (byte)(a.B + (b.B - a.B) * t + 0.5f),
        (byte)(a.A + (b.A - a.A) * t + 0.5f));

    private static Color Transparent(Color c) => new(c.R, c.G, c.B, (byte)0);

    private static void Vertex(Vector2 p, Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
