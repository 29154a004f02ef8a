/*
 * Draws particles and text meshes as textured quads through rlgl's batch. The constructor paints
 * and uploads the particle textures, so a graphics context must exist by then. In a frame,
 * PrepareText has to run before DrawTexts: it asks the atlas for the glyphs that DrawTexts then
 * looks up in it. Both draw methods turn their objects into corners in world space and flush the
 * batch around each change of blend state, since queued quads take the state in force at the
 * flush. Dispose releases the textures if the context that made them is still the current one.
 */
using System.Numerics;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Particles;
using MergeDefense.Engine.Rendering;
using MergeDefense.Engine.UI;
using Raylib_cs;
using Color = MergeDefense.Engine.Core.Color;
using Font = MergeDefense.Engine.UI.Font;

namespace MergeDefense.Engine.Backend.ThreeD;

/// <summary>
/// Camera-facing quads through the library's batch: particles (soft textures made here at start) and text meshes (the
/// game font's glyph atlases). Drawn after the meshes with depth testing and no depth writes.
/// </summary>
internal sealed class BillboardPass : IDisposable
{
    /// <summary>
    /// A power of two, so that MakeTexture can halve it evenly down to a single texel.
    /// </summary>
    private const int TextureSize = 64;
    /// <summary>
    /// PrepareText and DrawTexts must both pass this size to Choose, or the glyphs asked for and
    /// the glyphs drawn could come from different atlases. It sets sharpness, not size on screen,
    /// because DrawTexts divides by the atlas's own EmPixels.
    /// </summary>
    private const float TextEmPixels = 48f;
    /// <summary>
    /// Quads handed to the batch in one Begin/End pair: 2500 particles go out as 1000, 1000 and
    /// 500.
    /// </summary>
    private const int QuadsPerBatch = 1000;

    /// <summary>
    /// Indexed by the numeric value of ParticleTexture, so the array must be as long as the highest
    /// value in use plus one.
    /// </summary>
    private readonly Texture2D[] textures = new Texture2D[4];
    private readonly GlyphCache glyphs = new();
    /// <summary>
    /// Scratch list, cleared and refilled by each DrawParticles call so that sorting needs no new
    /// list per frame.
    /// </summary>
    private readonly List<(float Key, ParticleSystem System)> order = new();
    /// <summary>
    /// The context the texture ids belong to; in another context the same numbers may name other
    /// textures.
    /// </summary>
    private readonly int owner = SceneRenderer.ContextId;
    private bool disposed;

    public BillboardPass()
    {
        for (int i = 0; i < textures.Length; i++)
        {
            textures[i] = MakeTexture((ParticleTexture)i);
        }
    }

    /// <summary>Asks the glyph atlases for every character on show, before any drawing (atlases rebuild here).</summary>
    public void PrepareText()
    {
        // Comes before the early returns, so it also runs in a frame without text.
        glyphs.BeginFrame();
        var all = TextMesh.All;
        if (all.Count == 0)
        {
            return;
        }

        var atlas = glyphs.Choose(Font.Default, TextEmPixels);
        if (atlas == null)
        {
            return;
        }

        for (int i = 0; i < all.Count; i++)
        {
            var s = all[i].text;
            for (int k = 0; k < s.Length; k++)
            {
                // Whitespace needs no picture; Glyphs still moves the pen over it by the font's
                // advance.
                if (!char.IsWhiteSpace(s[k]))
                {
                    // The glyph itself is not needed yet. A surrogate pair is asked for as one
                    // code point, the same key that Glyphs looks up later.
                    atlas.TryGet(CodePointAt(s, k), out _);
                }
            }
        }

        glyphs.Commit();
    }

    /// <summary>Draws every enabled particle system (alpha ones farthest first); returns the particles drawn.</summary>
    public int DrawParticles(Camera cam)
    {
        var all = ParticleSystem.All;
        order.Clear();
        var view = cam.worldToCameraMatrix;
        for (int i = 0; i < all.Count; i++)
        {
            var ps = all[i];
            // Particles count as layer 0: a camera whose mask lacks bit 0 draws none of them.
            if (ps.particleCount > 0 && (cam.cullingMask & 1) != 0)
            {
                // additive ones first (their order does not matter), then alpha ones from far to near
                float depth = Vector3.Transform(ps.transform.position, view).Z;
                // The sort is ascending, so a view Z of 10 (key -10) is drawn before a Z of 2 (key
                // -2), and negative infinity puts additive systems ahead of both. The key comes
                // from the system's origin, so particles within one system are not sorted against
                // each other here.
                order.Add((ps.additive ? float.NegativeInfinity : -depth, ps));
            }
        }

        if (order.Count == 0)
        {
            return 0;
        }

        order.Sort(static (a, b) => a.Key.CompareTo(b.Key));
        var camRight = cam.transform.right;
        var camUp = cam.transform.up;
        int drawn = 0;
        foreach (var (_, ps) in order)
        {
            // Quads still queued from the previous system must be drawn before the blend state
            // changes, or they would be blended in this system's mode.
            Rlgl.DrawRenderBatchActive();
            SceneRenderer.SetParticleBlend(ps.additive);
            Rlgl.SetTexture(textures[(int)ps.texture].Id);
            ps.DrawFrame(out var toWorld, out float sizeScale);
            bool flat = ps.renderMode == ParticleRenderMode.Horizontal;
            // Horizontal particles lie in the world's XZ plane whatever the camera does; the
            // others span the camera's right and up axes and so face it.
            var right = flat ? Vector3.UnitX : camRight;
            var up = flat ? Vector3.UnitZ : camUp;
            int n = ps.particleCount;
            for (int start = 0; start < n; start += QuadsPerBatch)
            {
                int end = Math.Min(n, start + QuadsPerBatch);
                // Makes room for the whole chunk at four vertices a quad. Particles skipped below
                // merely leave some of that room unused.
                Rlgl.CheckRenderBatchLimit((end - start) * 4);
                Rlgl.Begin(DrawMode.Quads);
                for (int i = start; i < end; i++)
                {
                    ps.GetParticle(i, toWorld, sizeScale, out var p, out float size, out var c, out float rot);
                    // An alpha of 0.002 is about half of one 8-bit step (1/255 is 0.0039), so what
                    // is dropped would hardly show. Skipped particles are not counted in the
                    // result.
                    if (size <= 0 || c.a <= 0.002f)
                    {
                        continue;
                    }

                    // Quad extends r and u to both sides of the centre, hence half the size.
                    float h = size * 0.5f;
                    var r = right * h;
                    var u = up * h;
                    if (rot != 0)
                    {
                        // Turns both axes within the quad's own plane. At 90 degrees the cosine is
                        // 0 and the sine 1, so r becomes the old u and u becomes the old -r; the
                        // tuple assignment reads both old values before it writes.
                        float a = rot * MathEx.Deg2Rad;
                        float cs = MathF.Cos(a);
                        float sn = MathF.Sin(a);
                        (r, u) = ((r * cs) + (u * sn), (u * cs) - (r * sn));
                    }

                    Rlgl.Color4ub(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));
                    Quad(p, r, u, 0, 0, 1, 1);
                    drawn++;
                }

                Rlgl.End();
            }
        }

        // The last system's quads must go out while its blend state is still set.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        return drawn;
    }

    /// <summary>Draws every enabled text mesh; returns how many.</summary>
    public int DrawTexts(Camera cam)
    {
        var all = TextMesh.All;
        if (all.Count == 0 || (cam.cullingMask & 1) == 0)
        {
            return 0;
        }

        var atlas = glyphs.Choose(Font.Default, TextEmPixels);
        // Without an atlas texture no text can be drawn, and the return comes before any render
        // state is touched.
        if (atlas == null || atlas.TextureId == 0)
        {
            return 0;
        }

        var data = Font.Default.Data;
        float upm = data.UnitsPerEm;
        Rlgl.DrawRenderBatchActive();
        // Must match the colours from Premultiplied, whose channels are already multiplied by
        // alpha.
        SceneRenderer.SetPremultipliedBlend();
        Rlgl.SetTexture(atlas.TextureId);
        int count = 0;
        for (int i = 0; i < all.Count; i++)
        {
            var tm = all[i];
            if (tm.text.Length == 0 || tm.color.a <= 0.002f)
            {
                continue;
            }

            // the block in local units: em = one line height, lines spaced by the font's line height
            float em = tm.LineHeight;
            // The descender is subtracted, so a negative one adds height: ascender 900, descender
            // -300 and gap 0 at 1000 units per em give 1.2 em at a spacing of 1.
            float lineStep = em * tm.lineSpacing * (data.Ascender - data.Descender + data.LineGap) / upm;
            // The whole text is measured first, because the anchor and the alignment of each line
            // depend on the widest line.
            int lines = 1;
            float widest = 0, width = 0;
            foreach (char ch in tm.text)
            {
                if (ch == '\n')
                {
                    lines++;
                    widest = MathF.Max(widest, width);
                    width = 0;
                }
                else if (!char.IsLowSurrogate(ch))
                {
                    width += data.Advance(ch) / upm * em;
                }
            }

            widest = MathF.Max(widest, width);
            // The first line counts one em and each further line one step: three lines with em 1
            // and step 1.2 make 3.4.
            float blockH = em + ((lines - 1) * lineStep);
            var off = TextMesh.AnchorOffset(tm.anchor);
            // The anchor offset is a fraction of the block. With -0.5 on both axes, a block 4 wide
            // and 2 high starts at x = -2 with its top at y = 1, centred on the origin.
            float x0 = off.X * widest;
            float top = (off.Y * blockH) + blockH;
            float ascent = data.Ascender / upm * em;

            Matrix4x4 m;
            if (tm.billboard)
            {
                // A billboard keeps its own scale and position but takes the camera's rotation.
                // System.Numerics applies the leftmost matrix first, so the text is scaled, then
                // turned, then moved.
                var s = tm.transform.lossyScale;
                m = Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromQuaternion(cam.transform.rotation) * Matrix4x4.CreateTranslation(tm.transform.position);
            }
            else
            {
                m = tm.transform.localToWorldMatrix;
            }

            // Local units per atlas pixel: an em of 2 over 48 pixels gives 1/24.
            float unit = em / atlas.EmPixels;
            if (tm.outlineWidth > 0 && tm.outlineColor.a > 0)
            {
                var oc = Premultiplied(tm.outlineColor);
                // The outline is the same text drawn eight times, shifted by outlineWidth at steps
                // of 45 degrees, so an outlined mesh costs nine times the quads of a plain one.
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.Tau / 8;
                    var shift = new Vector2(MathF.Cos(a), MathF.Sin(a)) * tm.outlineWidth;
                    Glyphs(tm.text, atlas, data, m, x0 + shift.X, top - ascent + shift.Y, em, lineStep, unit, widest, off.X, oc, 0.002f);
                }
            }

            // The fill comes last, over the outline copies, and without depth bias.
            Glyphs(tm.text, atlas, data, m, x0, top - ascent, em, lineStep, unit, widest, off.X, Premultiplied(tm.color), 0f);
            count++;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        return count;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        glyphs.Dispose();
        // After a window change these ids could name textures of the new context, so they are left
        // alone unless the owner is still current.
        if (WindowHost.IsWindowOpen && owner == SceneRenderer.ContextId)
        {
            foreach (var t in textures)
            {
                if (t.Id != 0)
                {
                    Raylib.UnloadTexture(t);
                }
            }
        }
    }

    /// <summary>
    /// Lays out one pass of the text in local space, x to the right and y up, and transforms each
    /// corner by m. The colour is packed with red in the highest byte, as Premultiplied builds it.
    /// </summary>
    private static void Glyphs(string text, GlyphCache.Atlas atlas, FontData data, in Matrix4x4 m, float x0, float baseline, float em, float lineStep, float unit, float blockWidth, float anchorX, uint color, float depthBias)
    {
        float upm = data.UnitsPerEm;
        // An upper bound: each UTF-16 unit yields at most one quad.
        Rlgl.CheckRenderBatchLimit(text.Length * 4);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub((byte)(color >> 24), (byte)(color >> 16), (byte)(color >> 8), (byte)color);
        float lineStart = x0;
        float pen = LineStart(text, 0, data, em, blockWidth, anchorX, x0);
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (ch == '\n')
            {
                baseline -= lineStep;
                pen = LineStart(text, i + 1, data, em, blockWidth, anchorX, lineStart);
                continue;
            }

            // The pair was already drawn and advanced at its high half.
            if (char.IsLowSurrogate(ch))
            {
                continue;
            }

            int cp = CodePointAt(text, i);
            // A glyph the atlas cannot supply leaves a gap, since the pen advances below either
            // way.
            if (atlas.TryGet(cp, out var s))
            {
                float left = pen + (s.Left * unit);
                // Top counts pixels downward from the baseline, so a glyph that rises above it has
                // a negative Top: -36 at 1/48 unit puts the edge 0.75 above.
                float top = baseline - (s.Top * unit);
                float right = left + (s.Width * unit);
                float bottom = top - (s.Height * unit);

                // behind the glyph by a hair for outlines, so the fill wins the depth test
                var z = new Vector3(0, 0, depthBias);
                // The corners run left top, left bottom, right bottom, right top, counterclockwise
                // seen from local +Z, the same order as in Quad.
                var p0 = Vector3.Transform(new Vector3(left, top, 0) + z, m);
                var p1 = Vector3.Transform(new Vector3(left, bottom, 0) + z, m);
                var p2 = Vector3.Transform(new Vector3(right, bottom, 0) + z, m);
                var p3 = Vector3.Transform(new Vector3(right, top, 0) + z, m);
                Rlgl.TexCoord2f(s.U0, s.V0);
                Rlgl.Vertex3f(p0.X, p0.Y, p0.Z);
                Rlgl.TexCoord2f(s.U0, s.V1);
                Rlgl.Vertex3f(p1.X, p1.Y, p1.Z);
                Rlgl.TexCoord2f(s.U1, s.V1);
                Rlgl.Vertex3f(p2.X, p2.Y, p2.Z);
                Rlgl.TexCoord2f(s.U1, s.V0);
                Rlgl.Vertex3f(p3.X, p3.Y, p3.Z);
            }

            pen += data.Advance(cp) / upm * em;
        }

        Rlgl.End();
    }

    /// <summary>Pen start of the line at <paramref name="from"/>: lines align inside the block like the anchor.</summary>
    private static float LineStart(string text, int from, FontData data, float em, float blockWidth, float anchorX, float x0)
    {
        float w = 0;
        for (int i = from; i < text.Length && text[i] != '\n'; i++)
        {
            if (!char.IsLowSurrogate(text[i]))
            {
                w += data.Advance(CodePointAt(text, i)) / data.UnitsPerEm * em;
            }
        }

        // anchorX is 0 (left), -0.5 (centre) or -1 (right)
        return x0 + ((blockWidth - w) * -anchorX);
    }

    /// <summary>
    /// A surrogate without its partner is returned as its own value, because ConvertToUtf32 throws
    /// on an invalid pair.
    /// </summary>
    private static int CodePointAt(string s, int i) =>
        char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]) ? char.ConvertToUtf32(s[i], s[i + 1]) : s[i];

    private static void Quad(Vector3 p, Vector3 r, Vector3 u, float u0, float v0, float u1, float v1)
    {
        var a = p - r + u;
        var b = p - r - u;
        var c = p + r - u;
        var d = p + r + u;
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex3f(d.X, d.Y, d.Z);
    }

    /// <summary>
    /// White at alpha 0.5 becomes 0x80808080: each channel is 127.5, which rounds to 128.
    /// </summary>
    private static uint Premultiplied(Color c)
    {
        float a = Math.Clamp(c.a, 0f, 1f);
        return ((uint)Byte(c.r * a) << 24) | ((uint)Byte(c.g * a) << 16) | ((uint)Byte(c.b * a) << 8) | Byte(a);
    }

    private static byte Byte(float f) => (byte)MathF.Round(Math.Clamp(f, 0f, 1f) * 255f);

    /// <summary>A white picture whose alpha is the particle's shape, with mipmaps so that small particles stay smooth.</summary>
    private static unsafe Texture2D MakeTexture(ParticleTexture kind)
    {
        const int n = TextureSize;

        // the mip chain is averaged here: the driver's mipmap generation cost more than a hundred milliseconds of the
        // first frame on a software renderer
        int levels = 1, bytes = 0;
        // Counts the levels and their bytes from 64 down to 1: 7 levels with 5461 texels, or 21844
        // bytes.
        for (int w = n; ; w /= 2, levels++)
        {
            bytes += w * w * 4;
            if (w == 1)
            {
                break;
            }
        }

        // The pixels come from raylib's allocator because UnloadImage hands them back to it.
        var img = new Raylib_cs.Image
        {
            Width = n,
            Height = n,
            Mipmaps = levels,
            Format = PixelFormat.UncompressedR8G8B8A8,
            Data = Raylib.MemAlloc((uint)bytes),
        };
        var px = (byte*)img.Data;
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                // Texel centres are mapped to -1..1, so d is 0 in the middle, 1 at the middle of
                // an edge and above 1 in the corners.
                float fx = ((x + 0.5f) / n * 2f) - 1f;
                float fy = ((y + 0.5f) / n * 2f) - 1f;
                float d = MathF.Sqrt((fx * fx) + (fy * fy));
                // The ring peaks at d = 0.78 and fades out at 0.62 and 0.94. The spark adds a core
                // of radius 0.4 to thin arms along both axes and can exceed 1 in the middle, which
                // is why alpha is clamped below.
                float a = kind switch
                {
                    ParticleTexture.Ring => MathF.Max(0, 1f - (MathF.Abs(d - 0.78f) / 0.16f)),
                    ParticleTexture.Spark => MathF.Max(0, 1f - d) * MathF.Max(MathF.Max(0, 1f - (MathF.Abs(fx) * 6f)), MathF.Max(0, 1f - (MathF.Abs(fy) * 6f))) + (MathF.Max(0, 1f - (d * 2.5f)) * 0.8f),
                    ParticleTexture.Square => MathF.Abs(fx) < 0.8f && MathF.Abs(fy) < 0.8f ? 1f : 0f,
                    _ => MathF.Pow(MathF.Max(0, 1f - d), 1.6f),
                };
                int i = ((y * n) + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = Byte(Math.Clamp(a, 0f, 1f));
            }
        }

        var src = px;
        for (int w = n / 2; w >= 1; w /= 2)
        {
            // Levels lie back to back, so the next one starts right after the source level of (2w)
            // x (2w) texels: 16384 bytes on for w = 32.
            var dst = src + (w * 2 * w * 2 * 4);
            for (int y = 0; y < w; y++)
            {
                for (int x = 0; x < w; x++)
                {
                    int s0 = (((y * 2) * w * 2) + (x * 2)) * 4;
                    int s1 = s0 + (w * 2 * 4);
                    // Adds the alpha of a 2 x 2 block: offsets 3 and 7 are two neighbours in a
                    // row, and s1 is the row below. Colour needs no averaging, as it is white
                    // throughout.
                    int sum = src[s0 + 3] + src[s0 + 7] + src[s1 + 3] + src[s1 + 7];
                    int i = ((y * w) + x) * 4;
                    dst[i] = dst[i + 1] = dst[i + 2] = 255;
                    // Adding 2 rounds to nearest instead of down: a sum of 6 gives 2. The largest
                    // sum, 1020, gives 255 and still fits a byte.
                    dst[i + 3] = (byte)((sum + 2) / 4);
                }
            }

            src = dst;
        }

        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        // Trilinear filtering blends between the mip levels built above, and clamping keeps
        // opposite edges from bleeding into each other.
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }
}
