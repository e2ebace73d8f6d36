/*
 * Turns shapes and text quads into triangles that are queued in shared vertex and index arrays and
 * drawn in the order they were added. A frame runs from Begin, through any mix of fills, quads and
 * SetClip calls, to End, which sends what is still queued. Each fill first selects its texture,
 * then reserves room, and only then reads vertexCount, because either of the first two steps may
 * flush and reset the count to zero. Outline fills share the normals scratch array, and concave
 * ones also use the ear clipping arrays, so one instance handles one shape at a time.
 */
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRect = Microsoft.Xna.Framework.Rectangle;
using XnaVec2 = Microsoft.Xna.Framework.Vector2;
using XnaVec3 = Microsoft.Xna.Framework.Vector3;
using Vec2 = System.Numerics.Vector2;

namespace JointBrawl.Desktop.Rendering;

/// <summary>
/// One growing list of textured, coloured triangles in window pixels (origin top left, y down),
/// sent to the GPU in as few draws as possible: a draw happens only when the texture or the clip
/// rectangle changes or the buffer is full. Solid shapes sample a white block of the font atlas,
/// so shapes and text share one texture and one draw. Colours are premultiplied.
/// Edges get a one-pixel fringe that fades to transparent (antialiasing without multisampling).
/// </summary>
internal sealed class ShapeBatch : IFontStashRenderer2
{
    /// <summary>
    /// Indices are stored as short, so 32768 vertices is the ceiling: the highest index, 32767, is
    /// the largest value a short holds.
    /// </summary>
    private const int MaxVertices = 32768;
    private const int MaxIndices = MaxVertices * 3;
    private const float Fringe = 1f;

    private readonly VertexPositionColorTexture[] vertices = new VertexPositionColorTexture[MaxVertices];
    private readonly short[] indices = new short[MaxIndices];
    private int vertexCount, indexCount;
    private readonly BasicEffect effect;
    /// <summary>
    /// Culling is off because callers may pass either winding and the triangles are not reordered
    /// to match.
    /// </summary>
    private readonly RasterizerState scissorState = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    /// <summary>
    /// The texture and clip belong to the triangles now queued, so they may change only when the
    /// queue is empty or has just been flushed.
    /// </summary>
    private Texture2D texture;
    private XnaRect clip;
    private readonly XnaVec2 whiteUv;

    // Scratch outlines (pixels) reused by every shape.
    private readonly Vec2[] normals = new Vec2[1024];
    /// <summary>
    /// Holds the result of Expand, kept apart from normals because the fill that consumes the
    /// result recomputes normals while reading it.
    /// </summary>
    private readonly Vec2[] expanded = new Vec2[1024];

    public GraphicsDevice GraphicsDevice { get; }
    /// <summary>
    /// Both counters grow only inside Flush and restart in Begin, so they are complete for a frame
    /// only after End.
    /// </summary>
    public int DrawCalls { get; private set; }
    public int TrianglesDrawn { get; private set; }

    public ShapeBatch(GraphicsDevice device, Texture2D solidTexture, XnaVec2 solidUv)
    {
        GraphicsDevice = device;
        SolidTexture = texture = solidTexture;
        whiteUv = solidUv;
        effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
    }

    /// <summary>The texture whose white block solid shapes sample (the font atlas).</summary>
    public Texture2D SolidTexture { get; }

    public void Begin(int windowWidth, int windowHeight, XnaRect clipRect)
    {
        DrawCalls = 0;
        TrianglesDrawn = 0;
        // Anything still queued is dropped here, not drawn, so End has to run before the next
        // Begin.
        vertexCount = indexCount = 0;
        effect.World = Microsoft.Xna.Framework.Matrix.Identity;
        effect.View = Microsoft.Xna.Framework.Matrix.Identity;
        // Passing the height as bottom and 0 as top makes y grow downwards: in an 800 by 600
        // window, (0,0) lands at the top left and (800,600) at the bottom right.
        effect.Projection = Microsoft.Xna.Framework.Matrix.CreateOrthographicOffCenter(0, windowWidth, windowHeight, 0, 0, 1);
        clip = clipRect;
        texture = SolidTexture;
    }

    public void End() => Flush();

    public void SetClip(XnaRect r)
    {
        if (r == clip) return;
        // Queued triangles were added under the old rectangle, and the scissor is read only at
        // draw time, so they must go out before clip changes.
        Flush();
        clip = r;
    }

    public XnaRect Clip => clip;

    private void UseTexture(Texture2D t)
    {
        if (ReferenceEquals(t, texture)) return;
        Flush();
        texture = t;
    }

    /// <summary>
    /// Must run before AddVertex, since whiteUv is a position in SolidTexture and would sample
    /// something unrelated in another texture.
    /// </summary>
    private void UseSolid()
    {
        if (!ReferenceEquals(texture, SolidTexture)) { Flush(); texture = SolidTexture; }
    }

    /// <summary>
    /// AddVertex and Tri do no bounds checks, so every shape asks for its full worst case first.
    /// One flush is always enough: the largest request, a 1024-point convex fill, needs 2049
    /// vertices and 9216 indices.
    /// </summary>
    private void Reserve(int v, int i)
    {
        if (vertexCount + v > MaxVertices || indexCount + i > MaxIndices) Flush();
    }

    public void Flush()
    {
        if (indexCount == 0) return;
        var gd = GraphicsDevice;
        // Device state is set again on every flush, so changes made by other rendering between
        // flushes do not leak in. With depth off, later triangles cover earlier ones, and
        // AlphaBlend expects premultiplied colours.
        gd.BlendState = BlendState.AlphaBlend;
        gd.DepthStencilState = DepthStencilState.None;
        gd.RasterizerState = scissorState;
        gd.SamplerStates[0] = SamplerState.LinearClamp;
        gd.ScissorRectangle = clip;
        effect.Texture = texture;
        effect.CurrentTechnique.Passes[0].Apply();
        gd.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, vertices, 0, vertexCount, indices, 0, indexCount / 3);
        DrawCalls++;
        TrianglesDrawn += indexCount / 3;
        vertexCount = indexCount = 0;
    }

    private int AddVertex(Vec2 p, XnaColor c)
    {
        vertices[vertexCount] = new VertexPositionColorTexture(new XnaVec3(p.X, p.Y, 0), c, whiteUv);
        return vertexCount++;
    }

    private void Tri(int a, int b, int c)
    {
        indices[indexCount++] = (short)a;
        indices[indexCount++] = (short)b;
        indices[indexCount++] = (short)c;
    }

    public static XnaColor Premultiply(JointBrawl.Engine.Color c, float alphaFactor = 1f)
    {
        // The factor scales alpha before the colour is multiplied by it, so fading keeps the
        // result premultiplied: (1, 0.5, 0) with alpha 0.5 and factor 1 gives (0.5, 0.25, 0, 0.5).
        float a = Math.Clamp(c.A * alphaFactor, 0f, 1f);
        return new XnaColor(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    // ---------------- convex fills ----------------

    private static float SignedArea(ReadOnlySpan<Vec2> p)
    {
        float a = 0;
        // Shoelace sum, with j trailing i by one and starting at the last point to close the
        // outline. With y down, a positive result means clockwise on screen: (0,0), (10,0),
        // (10,10), (0,10) gives +100.
        for (int i = 0, j = p.Length - 1; i < p.Length; j = i++) a += p[j].X * p[i].Y - p[i].X * p[j].Y;
        return a * 0.5f;
    }

    /// <summary>Outward miter normals of a closed outline (length grows at sharp corners, capped).</summary>
    private void ComputeNormals(ReadOnlySpan<Vec2> p, Span<Vec2> n)
    {
        int count = p.Length;
        // Flips the edge perpendiculars so that they point outwards for either winding.
        float sign = SignedArea(p) >= 0 ? 1f : -1f;
        for (int i = 0; i < count; i++)
        {
            var prev = p[(i + count - 1) % count];
            var cur = p[i];
            var next = p[(i + 1) % count];
            var e0 = cur - prev;
            var e1 = next - cur;
            var n0 = Normalize(new Vec2(e0.Y, -e0.X) * sign);
            var n1 = Normalize(new Vec2(e1.Y, -e1.X) * sign);
            var m = n0 + n1;
            float len2 = m.LengthSquared();
            // The two edge normals cancel where the outline doubles back on itself, leaving no
            // direction to normalise, so the first edge's normal is used.
            if (len2 < 1e-8f) { n[i] = n0; continue; }
            m /= MathF.Sqrt(len2);
            float cos = Vec2.Dot(m, n0);
            // Dividing by the cosine makes both adjoining edges move by exactly one pixel per unit
            // of offset. A right-angled corner has cosine 0.707 and length 1.414, which gives
            // (1,-1) at the top right of a square. The cap of 4 stops sharp spikes from shooting
            // far out.
            float scale = cos > 0.25f ? 1f / cos : 4f;
            n[i] = m * scale;
        }
    }

    private static Vec2 Normalize(Vec2 v)
    {
        float l = v.Length();
        return l > 1e-12f ? v / l : Vec2.Zero;
    }

    /// <summary>Fills a convex outline (pixels, either winding) with an antialiased edge.</summary>
    public void FillConvex(ReadOnlySpan<Vec2> pts, XnaColor color)
    {
        int n = pts.Length;
        if (n < 3 || n > normals.Length || color.A == 0) return;
        UseSolid();
        // The fan takes n - 2 triangles and the fringe 2n, which is 9n - 6 indices.
        Reserve(n * 2 + 1, n * 9);
        var nrm = normals.AsSpan(0, n);
        ComputeNormals(pts, nrm);
        var transparent = XnaColor.Transparent;
        int first = vertexCount;
        // inner ring (half a pixel in), outer ring (half a pixel out)
        for (int i = 0; i < n; i++) AddVertex(pts[i] - nrm[i] * (Fringe * 0.5f), color);
        for (int i = 0; i < n; i++) AddVertex(pts[i] + nrm[i] * (Fringe * 0.5f), transparent);
        // A fan from the first point covers the shape only if it is convex; concave outlines go
        // through FillPolygon.
        for (int i = 1; i < n - 1; i++) Tri(first, first + i, first + i + 1);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            int ai = first + i, aj = first + j, bi = first + n + i, bj = first + n + j;
            Tri(ai, bi, bj);
            Tri(ai, bj, aj);
        }
    }

    /// <summary>Offsets a convex outline outward by <paramref name="amount"/> pixels (negative shrinks).</summary>
    public ReadOnlySpan<Vec2> Expand(ReadOnlySpan<Vec2> pts, float amount)
    {
        int n = Math.Min(pts.Length, expanded.Length);
        var nrm = normals.AsSpan(0, n);
        ComputeNormals(pts[..n], nrm);
        // The returned span points into the shared array, so it is valid only until the next
        // Expand, which outlined fills also call.
        for (int i = 0; i < n; i++) expanded[i] = pts[i] + nrm[i] * amount;
        return expanded.AsSpan(0, n);
    }

    /// <summary>A fill with an outline of <paramref name="outlinePx"/> outside the edge.</summary>
    public void FillConvexOutlined(ReadOnlySpan<Vec2> pts, XnaColor fill, XnaColor outline, float outlinePx)
    {
        if (outlinePx > 0.01f && outline.A > 0)
        {
            // The outline is a larger solid shape painted underneath, not a ring, so a translucent
            // fill lets its colour show through.
            var outer = Expand(pts, outlinePx);
            FillConvex(outer, outline);
        }
        FillConvex(pts, fill);
    }

    /// <summary>A quad with one colour at the bottom edge (p0-p1) and one at the top (p3-p2), no fringe.</summary>
    public void FillGradientQuad(Vec2 p0, Vec2 p1, Vec2 p2, Vec2 p3, XnaColor bottom, XnaColor top)
    {
        UseSolid();
        Reserve(4, 6);
        int a = AddVertex(p0, bottom), b = AddVertex(p1, bottom), c = AddVertex(p2, top), d = AddVertex(p3, top);
        Tri(a, b, c);
        Tri(a, c, d);
    }

    /// <summary>An antialiased ring (annulus) between two closed outlines of the same point count.</summary>
    public void FillRing(ReadOnlySpan<Vec2> outer, ReadOnlySpan<Vec2> inner, XnaColor color)
    {
        int n = outer.Length;
        // Both outlines keep their normals in one array, one half each, which limits a ring to 512
        // points per outline.
        if (n < 3 || inner.Length != n || n * 2 > normals.Length || color.A == 0) return;
        UseSolid();
        // Four loops of n vertices are joined by three bands of n quads, at six indices a quad: a
        // 4-point ring takes 16 vertices and 72 indices.
        Reserve(n * 4, n * 18);
        var no = normals.AsSpan(0, n);
        var ni = normals.AsSpan(n, n);
        ComputeNormals(outer, no);
        ComputeNormals(inner, ni);
        var tr = XnaColor.Transparent;
        int o0 = vertexCount;
        for (int i = 0; i < n; i++) AddVertex(outer[i] + no[i] * (Fringe * 0.5f), tr);
        int o1 = vertexCount;
        for (int i = 0; i < n; i++) AddVertex(outer[i] - no[i] * (Fringe * 0.5f), color);
        int i1 = vertexCount;
        // Inner normals point away from the hole and into the ring, so the signs are reversed
        // here: plus stays in the coloured band, minus fades into the hole.
        for (int i = 0; i < n; i++) AddVertex(inner[i] + ni[i] * (Fringe * 0.5f), color);
        int i0 = vertexCount;
        for (int i = 0; i < n; i++) AddVertex(inner[i] - ni[i] * (Fringe * 0.5f), tr);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            // Points are paired by index, so both outlines must run in the same direction and
            // start at matching places.
            Strip(o0 + i, o0 + j, o1 + i, o1 + j);
            Strip(o1 + i, o1 + j, i1 + i, i1 + j);
            Strip(i1 + i, i1 + j, i0 + i, i0 + j);
        }
    }

    private void Strip(int a0, int a1, int b0, int b1)
    {
        Tri(a0, b0, b1);
        Tri(a0, b1, a1);
    }

    // ---------------- concave polygons ----------------

    private readonly int[] earIndex = new int[512];
    /// <summary>
    /// Triples of positions in the outline, not in the vertex buffer; EmitPolygon adds its first
    /// vertex to each.
    /// </summary>
    private readonly short[] polyTris = new short[512 * 3];

    /// <summary>Fills any simple polygon (pixels) by ear clipping, with an antialiased edge and an optional outline.</summary>
    public void FillPolygon(ReadOnlySpan<Vec2> pts, XnaColor fill, XnaColor outline, float outlinePx)
    {
        int n = pts.Length;
        if (n < 3 || n > earIndex.Length) return;
        // One triangulation serves both passes, because Expand keeps the number and order of the
        // points.
        int triCount = Triangulate(pts);
        if (outlinePx > 0.01f && outline.A > 0) EmitPolygon(Expand(pts, outlinePx), triCount, outline);
        EmitPolygon(pts, triCount, fill);
    }

    private void EmitPolygon(ReadOnlySpan<Vec2> pts, int triCount, XnaColor color)
    {
        int n = pts.Length;
        if (color.A == 0) return;
        UseSolid();
        Reserve(n * 2, triCount * 3 + n * 6);
        var nrm = normals.AsSpan(0, n);
        ComputeNormals(pts, nrm);
        int first = vertexCount;
        for (int i = 0; i < n; i++) AddVertex(pts[i] - nrm[i] * (Fringe * 0.5f), color);
        for (int i = 0; i < n; i++) AddVertex(pts[i] + nrm[i] * (Fringe * 0.5f), XnaColor.Transparent);
        for (int t = 0; t < triCount; t++) Tri(first + polyTris[t * 3], first + polyTris[t * 3 + 1], first + polyTris[t * 3 + 2]);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            Strip(first + i, first + j, first + n + i, first + n + j);
        }
    }

    /// <summary>
    /// Clips one corner at a time until three remain, giving n - 2 triangles for a simple polygon:
    /// a pentagon loses two ears and the last three points form the third triangle. The first
    /// remaining entries of earIndex are the corners still in play.
    /// </summary>
    private int Triangulate(ReadOnlySpan<Vec2> p)
    {
        int n = p.Length;
        bool ccw = SignedArea(p) > 0;
        for (int i = 0; i < n; i++) earIndex[i] = i;
        int remaining = n, tris = 0, guard = 0, v = 0;
        // The guard counts failed tries since the last ear. An outline where no ear can be found,
        // such as some self-crossing ones, therefore ends with the triangles found so far instead
        // of looping forever.
        while (remaining > 3 && guard++ < n * n)
        {
            int i0 = earIndex[(v + remaining - 1) % remaining], i1 = earIndex[v % remaining], i2 = earIndex[(v + 1) % remaining];
            if (IsEar(p, i0, i1, i2, ccw, remaining))
            {
                polyTris[tris * 3] = (short)i0; polyTris[tris * 3 + 1] = (short)i1; polyTris[tris * 3 + 2] = (short)i2;
                tris++;
                int at = v % remaining;
                // Closing the gap puts the next corner at the same position, so v stays put; the
                // modulo covers the case where the last entry was removed.
                for (int k = at; k < remaining - 1; k++) earIndex[k] = earIndex[k + 1];
                remaining--;
                guard = 0;
            }
            else v = (v + 1) % remaining;
        }
        if (remaining == 3)
        {
            polyTris[tris * 3] = (short)earIndex[0]; polyTris[tris * 3 + 1] = (short)earIndex[1]; polyTris[tris * 3 + 2] = (short)earIndex[2];
            tris++;
        }
        return tris;
    }

    private bool IsEar(ReadOnlySpan<Vec2> p, int i0, int i1, int i2, bool ccw, int remaining)
    {
        var a = p[i0]; var b = p[i1]; var c = p[i2];
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        // The corner must turn the same way as the whole outline; reflex and straight corners are
        // rejected.
        if (ccw ? cross <= 0 : cross >= 0) return false;
        for (int k = 0; k < remaining; k++)
        {
            int idx = earIndex[k];
            // Corners are skipped by index, not position, so another point lying exactly on a
            // corner still blocks the ear.
            if (idx == i0 || idx == i1 || idx == i2) continue;
            if (InTriangle(p[idx], a, b, c)) return false;
        }
        return true;
    }

    /// <summary>
    /// Checks which side of each edge p lies on; mixed signs mean outside, and a point on an edge
    /// counts as inside. For (0,0), (4,0), (0,4), the point (1,1) gives 4, 8, 4 and is inside,
    /// while (5,5) gives 20 and -24 and is outside.
    /// </summary>
    private static bool InTriangle(Vec2 p, Vec2 a, Vec2 b, Vec2 c)
    {
        float d1 = (p.X - b.X) * (a.Y - b.Y) - (a.X - b.X) * (p.Y - b.Y);
        float d2 = (p.X - c.X) * (b.Y - c.Y) - (b.X - c.X) * (p.Y - c.Y);
        float d3 = (p.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (p.Y - a.Y);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    // ---------------- text (FontStashSharp) ----------------

    public void DrawQuad(Texture2D tex, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        // Glyphs from the solid texture join the current batch without a flush; the vertices
        // arrive with their own positions, colours and texture coordinates and are copied
        // unchanged.
        UseTexture(tex);
        Reserve(4, 6);
        int a = vertexCount;
        vertices[vertexCount++] = topLeft;
        vertices[vertexCount++] = topRight;
        vertices[vertexCount++] = bottomLeft;
        vertices[vertexCount++] = bottomRight;
        Tri(a, a + 1, a + 2);
        Tri(a + 1, a + 3, a + 2);
    }
}
