/*
 * Draws widget shapes, textured quads and ribbons through rlgl's immediate calls. Shape picks an
 * outline builder, which writes points into the shared _local buffer and returns their count; Fill
 * then projects them into _screen, derives edge offsets and emits a fan plus a fringe that fades
 * to clear. Since _local, _screen, _offsets and _colors are overwritten by the next shape, an
 * outline must be filled before another is built, and one instance cannot serve two threads at
 * once. Ring keeps two loops alive by copying the first aside, while Texture and Ribbon bypass the
 * scratch buffers. ViewHeight must match the target before drawing, because every y flip depends
 * on it.
 */
using System.Numerics;
using Mergefall.Engine.UI;
using Raylib_cs;
using Image = Mergefall.Engine.UI.Image;

namespace Mergefall.Engine.Raylib.UI;

/// <summary>
/// Turns interface shapes into triangles for raylib's batch, with a one-pixel feathered fringe along every edge so
/// curves and slopes are smooth without multisampling. Outlines are built in a widget's local space, projected to
/// view pixels (y down) and filled as a fan from a point that sees the whole outline. Scratch buffers are reused.
/// </summary>
internal sealed class UiTessellator
{
    /// <summary>
    /// Outline builders write without checking this bound themselves, so their segment limits must
    /// keep them under it: an ellipse gives at most 160 points, a rounded rectangle 4 * 25 = 100
    /// and a capsule 2 * 33 = 66. Ribbon uses it only as a cap on its point count.
    /// </summary>
    private const int MaxPoints = 600;
    private readonly Vector2[] _local = new Vector2[MaxPoints];
    private readonly Vector2[] _screen = new Vector2[MaxPoints];
    private readonly Vector2[] _offsets = new Vector2[MaxPoints];
    private readonly Color[] _colors = new Color[MaxPoints];
    /// <summary>
    /// Ring parks its projected outer loop here, because projecting the inner loop overwrites
    /// _screen and _offsets.
    /// </summary>
    private readonly Vector2[] _ringScreen = new Vector2[MaxPoints];
    private readonly Vector2[] _ringOffsets = new Vector2[MaxPoints];

    /// <summary>Height of the view in pixels, to turn y-up positions into raylib's y-down ones.</summary>
    public int ViewHeight { get; set; }

    /// <summary>Width of the soft edge in pixels.</summary>
    public float Feather { get; set; } = 1.1f;

    /// <summary>
    /// Adding 0.5 before the truncating cast rounds to the nearest byte, so 0.5 becomes 128. The
    /// clamp keeps components outside 0 to 1 from wrapping: 1.2 gives 255 and a negative gives 0.
    /// </summary>
    public static Color ToColor(Vector4 c) => new(
        (byte)Math.Clamp((c.X * 255f) + 0.5f, 0f, 255f),
        (byte)Math.Clamp((c.Y * 255f) + 0.5f, 0f, 255f),
        (byte)Math.Clamp((c.Z * 255f) + 0.5f, 0f, 255f),
        (byte)Math.Clamp((c.W * 255f) + 0.5f, 0f, 255f));

    /// <summary>Pixels per local unit of a transform (the square root of its area scale).</summary>
    public static float PixelsPerUnit(in Matrix3x2 m) => MathF.Sqrt(MathF.Abs((m.M11 * m.M22) - (m.M12 * m.M21)));

    /// <summary>
    /// The transform yields y-up view pixels and the subtraction flips them: with a ViewHeight of
    /// 720, y = 100 lands at 620. The flip also reverses the sign of an outline's computed area,
    /// which ComputeOffsets allows for.
    /// </summary>
    public Vector2 ToView(in Matrix3x2 m, Vector2 local)
    {
        var p = Vector2.Transform(local, m);
        return new Vector2(p.X, ViewHeight - p.Y);
    }

    /// <summary>Draws an image's shape filling <paramref name="rect"/>; <paramref name="offset"/> shifts it in local units.</summary>
    public void Shape(Image image, in Matrix3x2 m, UiRect rect, Vector4 color, float shade, Vector2 offset, float softness)
    {
        var ppu = PixelsPerUnit(m);
        // A collapsed transform or empty rectangle has nothing to show, and RoundedOutline later
        // divides by ppu, so this must come first.
        if (ppu <= 1e-6f || rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }

        // The moved rectangle is also the one passed on for shading, so the gradient travels with
        // an offset shape.
        rect = rect with { X = rect.X + offset.X, Y = rect.Y + offset.Y };
        // The outline call runs while Fill's arguments are evaluated, so _local is ready when Fill
        // starts. A shape value with no case here draws nothing.
        switch (image.Shape)
        {
            case ImageShape.Rectangle:
                Fill(RectangleOutline(rect), rect.Center, m, rect, color, shade, softness);
                break;
            case ImageShape.RoundedRectangle:
                Fill(RoundedOutline(rect, image.CornerRadius, ppu), rect.Center, m, rect, color, shade, softness);
                break;
            case ImageShape.Circle:
                Fill(EllipseOutline(rect, 0f, ppu), rect.Center, m, rect, color, shade, softness);
                break;
            case ImageShape.Ring:
                // The ring takes no shade: it is painted in one flat colour.
                Ring(rect, image.Thickness, m, ppu, color, softness);
                break;
            case ImageShape.Star:
                Fill(StarOutline(rect), rect.Center, m, rect, color, shade, softness);
                break;
            case ImageShape.Triangle:
                var tip = new Vector2(rect.Center.X, rect.YMax);
                // The fan starts from the centroid, a third of the way up: for a height of 30 it
                // sits 10 above the base.
                Fill(Polygon(new Vector2(rect.X, rect.Y), new Vector2(rect.XMax, rect.Y), tip), rect.Center with { Y = rect.Y + (rect.Height / 3f) }, m, rect, color, shade, softness);
                break;
            case ImageShape.Arrow:
                Arrow(rect, m, color, shade, softness);
                break;
            case ImageShape.Check:
                Check(rect, image.Thickness, m, ppu, color, shade, softness);
                break;
        }
    }

    /// <summary>A plain filled rectangle in local space (carets, selections).</summary>
    public void Rectangle(in Matrix3x2 m, UiRect rect, Vector4 color) =>
        Fill(RectangleOutline(rect), rect.Center, m, rect, color, 0f, 0f);

    /// <summary>A textured quad over <paramref name="rect"/> (local space), tinted.</summary>
    public void Texture(Texture2D texture, in Matrix3x2 m, UiRect rect, Vector4 color)
    {
        var tint = ToColor(color);
        // Corners run from top left down and round to top right. Texture v = 0 goes with YMax, so
        // the image's first row appears at the top when the transform is upright.
        var a = ToView(m, new Vector2(rect.X, rect.YMax));
        var b = ToView(m, new Vector2(rect.X, rect.Y));
        var c = ToView(m, new Vector2(rect.XMax, rect.Y));
        var d = ToView(m, new Vector2(rect.XMax, rect.YMax));
        // Room for all the vertices is asked for before Begin, so that a full batch is flushed
        // between shapes and not in the middle of one.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        // rlgl attaches the current texture coordinate to the next vertex, so each pair must stay
        // in this order.
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.TexCoord2f(0f, 1f);
        Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.TexCoord2f(1f, 1f);
        Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.TexCoord2f(1f, 0f);
        Rlgl.Vertex2f(d.X, d.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A ribbon through view points (y up), each with its own width and colour.</summary>
    public void Ribbon(ReadOnlySpan<Vector2> points, ReadOnlySpan<float> widths, ReadOnlySpan<Vector4> colors)
    {
        // Points past the cap are dropped. Widths and colours are indexed alongside the points, so
        // each needs at least n entries or the loop throws after Begin.
        var n = Math.Min(points.Length, MaxPoints);
        if (n < 2)
        {
            return;
        }

        Rlgl.CheckRenderBatchLimit((n - 1) * 18);
        // The default texture is plain white, so vertex colours come through unchanged without
        // texture coordinates.
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin((int)DrawMode.Triangles);
        for (var i = 0; i < n - 1; i++)
        {
            var a = Flip(points[i]);
            var b = Flip(points[i + 1]);
            // Neighbouring segments compute the same normal for their shared point, so their edges
            // meet without a gap at a bend.
            var na = RibbonNormal(points, i);
            var nb = RibbonNormal(points, i + 1);
            // Half the feather lies outside the nominal edge and half inside. A width of 4 with a
            // feather of 1.1 reaches 2.55 from the middle and is solid up to 1.45.
            var ha = (widths[i] * 0.5f) + (Feather * 0.5f);
            var hb = (widths[i + 1] * 0.5f) + (Feather * 0.5f);
            // Limits the fade to the half width so the solid edges cannot cross the centre line.
            // At width 0.5 and feather 1.1, ha and fa are both 0.8 and the solid band shrinks to
            // nothing.
            var fa = MathF.Min(Feather, ha);
            var fb = MathF.Min(Feather, hb);
            var ca = ToColor(colors[i]);
            var cb = ToColor(colors[i + 1]);
            // The clear colour keeps the same red, green and blue, so the fade changes only alpha
            // and does not drift towards black.
            var clearA = ca with { A = 0 };
            var clearB = cb with { A = 0 };

            // Across the ribbon: clear edge, solid band, clear edge.
            Quad(a + (na * ha), clearA, b + (nb * hb), clearB, b + (nb * (hb - fb)), cb, a + (na * (ha - fa)), ca);
            Quad(a + (na * (ha - fa)), ca, b + (nb * (hb - fb)), cb, b - (nb * (hb - fb)), cb, a - (na * (ha - fa)), ca);
            Quad(a - (na * (ha - fa)), ca, b - (nb * (hb - fb)), cb, b - (nb * hb), clearB, a - (na * ha), clearA);
        }

        Rlgl.End();
    }

    private static Vector2 Perp(Vector2 v) => new(-v.Y, v.X);

    /// <summary>
    /// The fallback covers vectors too short to have a direction, where dividing would give NaN or
    /// huge values.
    /// </summary>
    private static Vector2 SafeNormalize(Vector2 v, Vector2 fallback)
    {
        var length = v.Length();
        return length > 1e-6f ? v / length : fallback;
    }

    private static void Vertex(Vector2 p, Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static void Triangle(Vector2 a, Color ca, Vector2 b, Color cb, Vector2 c, Color cc)
    {
        Vertex(a, ca);
        Vertex(b, cb);
        Vertex(c, cc);
    }

    /// <summary>
    /// Corners must be given in order around the edge; the quad is split along the diagonal from a
    /// to c.
    /// </summary>
    private static void Quad(Vector2 a, Color ca, Vector2 b, Color cb, Vector2 c, Color cc, Vector2 d, Color cd)
    {
        Triangle(a, ca, b, cb, c, cc);
        Triangle(a, ca, c, cc, d, cd);
    }

    /// <summary>
    /// Divides the length of a quarter circle into pieces of about step pixels. A radius of 12 with
    /// step 3 gives 18.85 / 3, rounded up to 7, before the limits apply.
    /// </summary>
    private static int Segments(float radiusPixels, float step, int min, int max) =>
        Math.Clamp((int)MathF.Ceiling(radiusPixels * MathF.PI * 0.5f / step), min, max);

    private Vector2 Flip(Vector2 p) => new(p.X, ViewHeight - p.Y);

    /// <summary>
    /// Takes the direction from the previous point to the next, so a bend gets an averaged normal;
    /// at either end the clamped index leaves just the one adjoining segment. For points (0,0),
    /// (10,0), (10,10) the middle normal is about (0.71, 0.71) in y-down pixels. Coinciding
    /// neighbours give the vertical fallback.
    /// </summary>
    private Vector2 RibbonNormal(ReadOnlySpan<Vector2> points, int i)
    {
        var before = points[Math.Max(i - 1, 0)];
        var after = points[Math.Min(i + 1, points.Length - 1)];
        var along = Flip(after) - Flip(before);
        return SafeNormalize(Perp(along), Vector2.UnitY);
    }

    private int RectangleOutline(UiRect r) => Polygon(new Vector2(r.X, r.Y), new Vector2(r.XMax, r.Y), new Vector2(r.XMax, r.YMax), new Vector2(r.X, r.YMax));

    /// <summary>
    /// Replaces the start of _local and returns how many points are valid; anything beyond that
    /// count is left over from earlier outlines.
    /// </summary>
    private int Polygon(params ReadOnlySpan<Vector2> points)
    {
        points.CopyTo(_local);
        return points.Length;
    }

    private int RoundedOutline(UiRect r, float radius, float ppu)
    {
        // Half the shorter side is the largest radius that fits, so an oversized radius turns the
        // rectangle into a pill.
        radius = Math.Clamp(radius, 0f, MathF.Min(r.Width, r.Height) * 0.5f);
        // Under half a pixel the rounding would not show, so four points are enough.
        if (radius * ppu < 0.5f)
        {
            return RectangleOutline(r);
        }

        var segments = Segments(radius * ppu, 3f, 2, 24);
        var count = 0;
        Span<Vector2> centres =
        [
            new(r.XMax - radius, r.Y + radius),
            new(r.XMax - radius, r.YMax - radius),
            new(r.X + radius, r.YMax - radius),
            new(r.X + radius, r.Y + radius),
        ];
        // Where the corners meet with no straight side between them (a pill's ends, a circle's four quarters) the
        // last point of one and the first of the next are the same point, up to rounding: it is kept once, or the
        // two would make a sliver from the centre that covers a pixel row wherever it falls on pixel centres.
        var same = 0.01f / ppu;
        for (var corner = 0; corner < 4; corner++)
        {
            // Corner 0 is the bottom right and sweeps from -90 to 0 degrees; each later corner
            // starts 90 degrees further on. The order of centres must match this sweep to keep the
            // outline counter-clockwise.
            var start = (corner - 1) * MathF.PI * 0.5f;
            for (var s = 0; s <= segments; s++)
            {
                var angle = start + (s * MathF.PI * 0.5f / segments);
                var point = centres[corner] + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius);
                if (count == 0 || Vector2.DistanceSquared(point, _local[count - 1]) > same * same)
                {
                    _local[count++] = point;
                }
            }
        }

        // The loop closes by itself, so a last point equal to the first is left out. A full circle
        // with 7 segments produces 32 points, loses 3 at the inner joins and 1 here, leaving 28.
        return Vector2.DistanceSquared(_local[count - 1], _local[0]) > same * same ? count : count - 1;
    }

    private int EllipseOutline(UiRect r, float inset, float ppu)
    {
        var radii = new Vector2(MathF.Max(0f, (r.Width * 0.5f) - inset), MathF.Max(0f, (r.Height * 0.5f) - inset));
        // Aims for a point about every 4 pixels around the larger radius: 40 pixels gives 251.3 /
        // 4, so 63 points. Ring repeats the angle formula below and must stay in step with it.
        var segments = Math.Clamp((int)MathF.Ceiling(MathF.Max(radii.X, radii.Y) * ppu * MathF.Tau / 4f), 16, 160);
        var centre = r.Center;
        for (var i = 0; i < segments; i++)
        {
            var angle = i * MathF.Tau / segments;
            _local[i] = centre + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radii);
        }

        return segments;
    }

    /// <summary>
    /// Alternates tips and notches every 36 degrees, starting from the top tip, with notches at
    /// half the tip radius. The outline is concave, but the centre still sees all of it, as the fan
    /// requires.
    /// </summary>
    private int StarOutline(UiRect r)
    {
        var centre = r.Center;
        var outer = new Vector2(r.Width, r.Height) * 0.5f;
        for (var i = 0; i < 10; i++)
        {
            var angle = (MathF.PI * 0.5f) + (i * MathF.PI / 5f);
            var radius = i % 2 == 0 ? outer : outer * 0.5f;
            _local[i] = centre + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius);
        }

        return 10;
    }

    /// <summary>
    /// Traces a half circle round b, then one round a, in axes aligned with the stroke; the jumps
    /// between the two arcs form the straight sides. If a and b coincide, the x axis serves as
    /// direction and the result is a circle.
    /// </summary>
    private int CapsuleOutline(Vector2 a, Vector2 b, float radius, float ppu)
    {
        var along = SafeNormalize(b - a, Vector2.UnitX);
        var side = Perp(along);
        var segments = Segments(radius * ppu, 2.5f, 3, 16) * 2;
        var count = 0;
        for (var s = 0; s <= segments; s++)
        {
            var angle = -MathF.PI * 0.5f + (s * MathF.PI / segments);
            _local[count++] = b + (((along * MathF.Cos(angle)) + (side * MathF.Sin(angle))) * radius);
        }

        for (var s = 0; s <= segments; s++)
        {
            var angle = (MathF.PI * 0.5f) + (s * MathF.PI / segments);
            _local[count++] = a + (((along * MathF.Cos(angle)) + (side * MathF.Sin(angle))) * radius);
        }

        return count;
    }

    private void Arrow(UiRect r, in Matrix3x2 m, Vector4 color, float shade, float softness)
    {
        // The head is limited by both sides: a 100 by 40 rectangle gives min(45, 48) = 45, leaving
        // 55 for the shaft.
        var head = MathF.Min(r.Width * 0.45f, r.Height * 1.2f);
        var shaft = r.Height * 0.38f;
        var cy = r.Center.Y;
        var neck = r.XMax - head;
        // The shaft runs one local unit into the head, so the two soft edges overlap and do not
        // leave a faint seam at the neck. Both parts shade against the whole rectangle, which
        // keeps the gradient continuous.
        Fill(Polygon(new Vector2(r.X, cy - (shaft * 0.5f)), new Vector2(neck + 1f, cy - (shaft * 0.5f)), new Vector2(neck + 1f, cy + (shaft * 0.5f)), new Vector2(r.X, cy + (shaft * 0.5f))),
            new Vector2((r.X + neck) * 0.5f, cy), m, r, color, shade, softness);
        Fill(Polygon(new Vector2(neck, r.Y), new Vector2(r.XMax, cy), new Vector2(neck, r.YMax)), new Vector2(neck + (head / 3f), cy), m, r, color, shade, softness);
    }

    private void Check(UiRect r, float thickness, in Matrix3x2 m, float ppu, Vector4 color, float shade, float softness)
    {
        // Stroke width is capped at 30% of the shorter side. A 20 by 20 box with thickness 4 gives
        // radius 2, and shrinking the box by that radius leaves room for the round caps.
        var radius = MathF.Min(thickness, MathF.Min(r.Width, r.Height) * 0.3f) * 0.5f;
        var inner = new UiRect(r.X + radius, r.Y + radius, r.Width - (2f * radius), r.Height - (2f * radius));
        var a = inner.PointAt(new Vector2(0f, 0.45f));
        var b = inner.PointAt(new Vector2(0.36f, 0.05f));
        var c = inner.PointAt(new Vector2(1f, 0.95f));
        Fill(CapsuleOutline(a, b, radius, ppu), (a + b) * 0.5f, m, r, color, shade, softness);
        // Both strokes have a round cap of equal radius at b, which makes the elbow round without
        // a separate join.
        Fill(CapsuleOutline(b, c, radius, ppu), (b + c) * 0.5f, m, r, color, shade, softness);
    }

    private void Ring(UiRect r, float thickness, in Matrix3x2 m, float ppu, Vector4 color, float softness)
    {
        var n = EllipseOutline(r, 0f, ppu);
        var fill = ToColor(color);
        var clear = fill with { A = 0 };
        var feather = MathF.Max(Feather, softness * ppu);
        Project(n, m, out _);
        ComputeOffsets(_screen, _offsets, n);
        Array.Copy(_screen, _ringScreen, n);
        Array.Copy(_offsets, _ringOffsets, n);

        // The inner edge, at the same angles so the two loops pair up.
        var centre = r.Center;
        var radii = new Vector2(r.Width, r.Height) * 0.5f;
        // Thickness stops at the smaller radius, so the inner radii never turn negative. On a
        // circle the hole then closes to a point and the ring becomes a disc.
        var inset = Math.Clamp(thickness, 0f, MathF.Min(radii.X, radii.Y));
        for (var i = 0; i < n; i++)
        {
            var angle = i * MathF.Tau / n;
            _local[i] = centre + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (radii - new Vector2(inset)));
        }

        Project(n, m, out _);
        ComputeOffsets(_screen, _offsets, n);
        var half = feather * 0.5f;
        Rlgl.CheckRenderBatchLimit(n * 18);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin((int)DrawMode.Triangles);
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            var outerIn0 = _ringScreen[i] - (_ringOffsets[i] * half);
            var outerIn1 = _ringScreen[j] - (_ringOffsets[j] * half);
            var outerOut0 = _ringScreen[i] + (_ringOffsets[i] * half);
            var outerOut1 = _ringScreen[j] + (_ringOffsets[j] * half);
            // Offsets on the inner loop also point away from the centre, which here means into the
            // band, so the signs are the reverse of the outer loop's.
            var innerIn0 = _screen[i] + (_offsets[i] * half);
            var innerIn1 = _screen[j] + (_offsets[j] * half);
            var innerOut0 = _screen[i] - (_offsets[i] * half);
            var innerOut1 = _screen[j] - (_offsets[j] * half);
            Quad(outerIn0, fill, outerOut0, clear, outerOut1, clear, outerIn1, fill);
            Quad(innerIn0, fill, outerIn0, fill, outerIn1, fill, innerIn1, fill);
            Quad(innerOut0, clear, innerIn0, fill, innerIn1, fill, innerOut1, clear);
        }

        Rlgl.End();
    }

    /// <summary>Projects the first <paramref name="count"/> local points; returns nothing but fills the screen buffer.</summary>
    private void Project(int count, in Matrix3x2 m, out float signedArea)
    {
        signedArea = 0f;
        for (var i = 0; i < count; i++)
        {
            _screen[i] = ToView(m, _local[i]);
        }

        // The cross products add up to twice the enclosed area, with a sign that depends on the
        // winding in y-down pixels.
        for (var i = 0; i < count; i++)
        {
            var a = _screen[i];
            var b = _screen[(i + 1) % count];
            signedArea += (a.X * b.Y) - (b.X * a.Y);
        }
    }

    /// <summary>Outward offset directions per vertex, mitred so edges move by one unit, limited at sharp tips.</summary>
    private static void ComputeOffsets(Vector2[] points, Vector2[] offsets, int count)
    {
        var area = 0f;
        for (var i = 0; i < count; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % count];
            area += (a.X * b.Y) - (b.X * a.Y);
        }

        // Perp points to the inside of a loop with positive area and to the outside of one with
        // negative area. Choosing the sign from the winding keeps offsets outward even when a
        // transform mirrors the shape.
        var outward = area >= 0f ? -1f : 1f;
        for (var i = 0; i < count; i++)
        {
            var previous = points[(i + count - 1) % count];
            var current = points[i];
            var next = points[(i + 1) % count];
            var n0 = SafeNormalize(Perp(current - previous) * outward, Vector2.Zero);
            var n1 = SafeNormalize(Perp(next - current) * outward, Vector2.Zero);
            // A repeated point makes an edge of no length, so the other edge's normal stands in.
            // If both are missing, the offset is zero and the vertex stays put.
            if (n0 == Vector2.Zero)
            {
                n0 = n1;
            }

            if (n1 == Vector2.Zero)
            {
                n1 = n0;
            }

            var n = SafeNormalize(n0 + n1, n1);
            var cos = Vector2.Dot(n, n1);
            // Dividing by the cosine lengthens the offset so that both adjoining edges move a full
            // unit: a right angle has cosine 0.707 and length 1.41. The floor of 0.35 caps the
            // length at about 2.86, reached when a tip is sharper than about 41 degrees.
            offsets[i] = n / MathF.Max(cos, 0.35f);
        }
    }

    /// <summary>
    /// Expects the outline in the first count entries of _local and a localCentre from which every
    /// edge is visible; otherwise fan triangles would overlap or spill outside the shape.
    /// </summary>
    private void Fill(int count, Vector2 localCentre, in Matrix3x2 m, UiRect gradientRect, Vector4 color, float shade, float softness)
    {
        if (count < 3)
        {
            return;
        }

        var ppu = PixelsPerUnit(m);
        Project(count, m, out _);
        ComputeOffsets(_screen, _offsets, count);
        for (var i = 0; i < count; i++)
        {
            // Shading uses the local height, not the screen one, so the gradient turns with a
            // rotated widget.
            _colors[i] = ToColor(Shaded(color, shade, gradientRect, _local[i].Y));
        }

        var centre = ToView(m, localCentre);
        var centreColor = ToColor(Shaded(color, shade, gradientRect, localCentre.Y));

        // A soft edge (shadows) spreads the fringe over the given width, half inside and half outside.
        var feather = softness > 0f ? MathF.Max(Feather, softness * ppu) : Feather;
        var minSide = MathF.Min(gradientRect.Width, gradientRect.Height) * ppu;
        // The inward part is held to 45% of the shorter side so the fringe does not cross the
        // middle of a small box, and the rest moves outward. With a feather of 24 and a side of 20
        // pixels, inner is 9 and outer 15.
        var inner = MathF.Min(feather * 0.5f, minSide * 0.45f);
        var outer = feather - inner;

        // Each outline edge takes 9 vertices: 3 for its fan triangle and 6 for its fringe quad.
        Rlgl.CheckRenderBatchLimit(count * 9);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin((int)DrawMode.Triangles);
        for (var i = 0; i < count; i++)
        {
            var j = (i + 1) % count;
            var in0 = _screen[i] - (_offsets[i] * inner);
            var in1 = _screen[j] - (_offsets[j] * inner);
            var out0 = _screen[i] + (_offsets[i] * outer);
            var out1 = _screen[j] + (_offsets[j] * outer);
            Triangle(centre, centreColor, in0, _colors[i], in1, _colors[j]);
            Quad(in0, _colors[i], out0, _colors[i] with { A = 0 }, out1, _colors[j] with { A = 0 }, in1, _colors[j]);
        }

        Rlgl.End();
    }

    private static Vector4 Shaded(Vector4 color, float shade, UiRect rect, float y)
    {
        if (shade <= 0f || rect.Height <= 0f)
        {
            return color;
        }

        var t = Math.Clamp((y - rect.Y) / rect.Height, 0f, 1f);
        // Darkens towards the bottom and leaves the top as it is: a shade of 0.4 gives factors of
        // 0.6 at the bottom, 0.8 halfway and 1 at the top. Alpha is kept, so shading does not
        // alter transparency.
        var factor = 1f - (shade * (1f - t));
        return new Vector4(color.X * factor, color.Y * factor, color.Z * factor, color.W);
    }
}
