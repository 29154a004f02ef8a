/*
 * Turns the active canvases into a flat list of commands, then plays that list through rlgl. Walk
 * goes down each canvas tree carrying transform, tint, alpha and clip rectangle, and the Emit
 * methods append quads, texts and scissor changes in paint order. Quad corners are already in
 * window pixels when stored, while a text keeps its matrix and is laid out by DrawText. Glyphs are
 * committed between the two stages, because the walk is what finds out which characters are
 * needed. The command array and the per-node graphics list are reused, so rendering is not
 * reentrant.
 */
using System.Numerics;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.UI;
using Raylib_cs;
using Color = MergeDefense.Engine.Core.Color;
using Image = MergeDefense.Engine.UI.Image;
using Transform = MergeDefense.Engine.Core.Transform;

namespace MergeDefense.Engine.Backend;

/// <summary>
/// Draws every canvas in hierarchy order (later siblings and children on top): images (simple, nine-slice, filled),
/// raw images and texts, with canvas-group alpha, pressed-control tints and scales, and rectangular clipping by masks.
/// A frame is collected first and drawn second, so the glyphs of new text are rasterised before anything is drawn.
/// Colours are premultiplied; textures were premultiplied on upload.
/// </summary>
public sealed class UIRenderer : IDisposable
{
    /// <summary>
    /// Unit vectors for the outline copies, 45 degrees apart here and 22.5 degrees apart in the
    /// larger ring.
    /// </summary>
    private static readonly Vector2[] Ring8 = MakeDirections(8, 0);
    private static readonly Vector2[] Ring16 = MakeDirections(16, 0);

    private readonly GlyphCache glyphs = new();
    /// <summary>
    /// Scratch list shared by all levels of the recursion in Walk; a node must be done with it
    /// before it visits its children.
    /// </summary>
    private readonly List<Graphic> graphicsOnNode = new();
    /// <summary>
    /// Kept between frames and only ever grown. Entries from cmdCount onwards are leftovers.
    /// </summary>
    private Cmd[] cmds = new Cmd[256];
    private int cmdCount;
    private Affine2D canvasToWindow;

    private enum CmdKind : byte
    {
        Quad,
        Text,
        Scissor,
    }

    /// <summary>Glyph atlases in use (for diagnostics).</summary>
    public int AtlasCount => glyphs.AtlasCount;

    /// <summary>Quads and texts issued in the last frame.</summary>
    public int LastCommandCount { get; private set; }

    /// <summary>
    /// Draws the interface into the current target. <paramref name="scale"/> and <paramref name="offset"/> place the
    /// logical screen in the window (letterboxed); the caller has begun drawing.
    /// </summary>
    public void Render(float scale, Vector2 offset) => Render(scale, offset, draw: true);

    private void Render(float scale, Vector2 offset, bool draw)
    {
        // Flips y, since canvases grow upwards and the window downwards. With scale 2, offset.Y 10
        // and a screen height of 100, y = 0 lands at 210 and y = 100 at 10.
        canvasToWindow = new Affine2D(scale, 0, 0, -scale, offset.X, offset.Y + (Screen.height * scale));
        glyphs.BeginFrame();
        cmdCount = 0;
        var screen = new ScissorRect((int)MathF.Round(offset.X), (int)MathF.Round(offset.Y), (int)MathF.Round(Screen.width * scale), (int)MathF.Round(Screen.height * scale));
        // The first command clips to the logical screen, so nothing spills into the letterbox
        // bars.
        AddScissor(screen);
        var canvases = Canvas.Active;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            // A nested canvas is reached as a child while its outer canvas is walked; starting
            // from it here as well would draw it twice.
            if (c.isActiveAndEnabled && !c.IsNested())
            {
                Walk(c.transform, canvasToWindow, Color.white, 1f, 1f, screen);
            }
        }

        // Has to follow the walk, which queues missing characters, and precede Execute, which
        // samples the atlases.
        glyphs.Commit();
        if (draw)
        {
            Execute();
            LastCommandCount = cmdCount;
        }


        // texts hold references: drop them so destroyed objects can go
        for (int i = 0; i < cmdCount; i++)
        {
            cmds[i].Text = null;
            cmds[i].Atlas = null;
        }
    }

    /// <summary>
    /// Walks the interface as <see cref="Render"/> does without drawing: the pictures it shows are uploaded and its
    /// glyphs made, so that the frame that first shows them does not do it.
    /// </summary>
    public void Prepare(float scale, Vector2 offset)
    {
        Render(scale, offset, draw: false);
    }

    /// <inheritdoc/>
    public void Dispose() => glyphs.Dispose();

    /// <summary>
    /// Spreads n unit vectors evenly round the circle; phase turns them by a fraction of one step.
    /// </summary>
    private static Vector2[] MakeDirections(int n, float phase)
    {
        var d = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float a = (i + phase) * MathF.PI * 2 / n;
            d[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }

        return d;
    }

    /// <summary>
    /// Red ends up in the lowest byte and alpha in the highest. For (1, 0.5, 0, 0.5) the channels
    /// become 128, 64, 0 and 128, giving 0x80004080. Clamping happens here, so callers may pass
    /// products outside 0 to 1.
    /// </summary>
    private static uint Pack(Color c)
    {
        // premultiplied
        float a = Math.Clamp(c.a, 0f, 1f);
        uint r = (uint)MathF.Round(Math.Clamp(c.r, 0f, 1f) * a * 255f);
        uint g = (uint)MathF.Round(Math.Clamp(c.g, 0f, 1f) * a * 255f);
        uint b = (uint)MathF.Round(Math.Clamp(c.b, 0f, 1f) * a * 255f);
        uint al = (uint)MathF.Round(a * 255f);
        return r | (g << 8) | (b << 16) | (al << 24);
    }

    /// <summary>
    /// Works on straight colours; premultiplying is left to Pack, so alpha is applied to the
    /// channels just once.
    /// </summary>
    private static Color Tinted(Color c, Color tint, float alpha) => new(c.r * tint.r, c.g * tint.g, c.b * tint.b, c.a * tint.a * alpha);

    /// <summary>
    /// The state is passed by value, so what a node changes reaches its own graphics and its
    /// descendants but not its siblings.
    /// </summary>
    private void Walk(Transform t, Affine2D worldToWindow, Color tint, float alpha, float pressScale, ScissorRect scissor)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy)
        {
            return;
        }

        var rt = t as RectTransform;
        RectMask2D? mask = null;
        graphicsOnNode.Clear();
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Graphic g when g.isActiveAndEnabled:
                    // Only collected here and emitted after the loop, because a group or control
                    // later in the component list still changes the alpha, tint or scale these
                    // graphics need.
                    graphicsOnNode.Add(g);
                    break;
                case CanvasGroup cg when cg.isActiveAndEnabled:
                    // A group at 0.5 inside another at 0.5 shows at 0.25; with ignoreParentGroups
                    // it shows at 0.5.
                    alpha = cg.ignoreParentGroups ? cg.alpha : alpha * cg.alpha;
                    break;
                case RectMask2D m when m.isActiveAndEnabled:
                    mask = m;
                    break;
                case Selectable s when s.isActiveAndEnabled:
                    tint *= s.VisualTint;
                    float k = s.VisualScale;
                    if (k != 1f && rt != null)
                    {
                        // The scale is about the rectangle's centre in world space and goes in
                        // front of the window mapping, so the control's children shrink or grow
                        // with it around the same point.
                        var centre = t.TransformPoint(new Vector3(rt.rect.center, 0));
                        worldToWindow = Affine2D.ScaleAbout(new Vector2(centre.X, centre.Y), k).Then(worldToWindow);
                        // Accumulated separately so that EmitText can divide it out again when
                        // picking a glyph size.
                        pressScale *= k;
                    }

                    break;
            }
        }

        // About half a step of an 8-bit channel, so nothing would be visible. The return leaves
        // out the node's children too.
        if (alpha <= 0.002f)
        {
            return;
        }

        var toWindow = Affine2D.FromMatrix(t.localToWorldMatrix).Then(worldToWindow);
        // A mask with showMaskGraphic off hides the graphics on its own node but still clips the
        // children below.
        if (rt != null && !(mask is Mask { showMaskGraphic: false }))
        {
            for (int i = 0; i < graphicsOnNode.Count; i++)
            {
                Emit(graphicsOnNode[i], rt, toWindow, tint, alpha, pressScale);
            }
        }

        graphicsOnNode.Clear();
        var inner = scissor;
        if (mask != null && rt != null)
        {
            // Intersecting with the inherited clip means a nested mask can only narrow the area.
            inner = scissor.Intersect(WindowBounds(rt.rect, toWindow));
            // Leaves before any scissor command is added, so there is no clip to restore.
            if (inner.IsEmpty)
            {
                return;
            }

            AddScissor(inner);
        }

        var kids = t.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            // Children get worldToWindow and not toWindow: their localToWorldMatrix already
            // contains this node's transform, which would otherwise count twice.
            Walk(kids[i], worldToWindow, tint, alpha, pressScale, inner);
        }

        if (mask != null)
        {
            // Puts the inherited clip back for the siblings drawn after this subtree.
            AddScissor(scissor);
        }
    }

    /// <summary>
    /// Takes all four corners because the matrix may rotate or flip the rectangle; a rotated mask
    /// therefore clips to its upright bounding box. Edges round outwards so partly covered pixels
    /// stay: 10.4 to 20.2 becomes x = 10 with width 11.
    /// </summary>
    private static ScissorRect WindowBounds(Rect r, in Affine2D m)
    {
        var a = m.Apply(r.xMin, r.yMin);
        var b = m.Apply(r.xMin, r.yMax);
        var c = m.Apply(r.xMax, r.yMax);
        var d = m.Apply(r.xMax, r.yMin);
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        int ix = (int)MathF.Floor(x0), iy = (int)MathF.Floor(y0);
        return new ScissorRect(ix, iy, (int)MathF.Ceiling(x1) - ix, (int)MathF.Ceiling(y1) - iy);
    }

    /// <summary>
    /// Images get one finished colour. Text gets tint and alpha separately, because its face,
    /// shadow, outline and coloured spans each have to be tinted on their own.
    /// </summary>
    private void Emit(Graphic g, RectTransform rt, in Affine2D m, Color tint, float alpha, float pressScale)
    {
        switch (g)
        {
            case Image img:
                EmitImage(img, rt, m, Tinted(img.color, tint, alpha));
                break;
            case RawImage raw:
                EmitRaw(raw, rt, m, Tinted(raw.color, tint, alpha));
                break;
            case Text text:
                EmitText(text, m, tint, alpha, pressScale);
                break;
        }
    }

    private void EmitRaw(RawImage raw, RectTransform rt, in Affine2D m, Color color)
    {
        if (color.a <= 0.002f)
        {
            return;
        }

        var r = rt.rect;
        // Without a texture the quad uses rlgl's default one, which leaves a plain coloured
        // rectangle.
        uint tex = Rlgl.GetTextureIdDefault();
        float u0 = 0, u1 = 1, vt = 0, vb = 1;
        if (raw.texture != null)
        {
            tex = GpuTextures.Resolve(raw.texture);
            if (tex == 0)
            {
                return;
            }

            var uv = raw.uvRect;
            u0 = uv.x;
            u1 = uv.x + uv.width;
            // uvRect counts v from the bottom. For y = 0 and height 0.25, a flipY texture gets vt
            // = 0.25 and vb = 0, and any other gets vt = 0.75 and vb = 1.
            if (raw.texture.flipY)
            {
                vt = uv.y + uv.height;
                vb = uv.y;
            }
            else
            {
                vt = 1 - (uv.y + uv.height);
                vb = 1 - uv.y;
            }
        }

        AddQuad(tex, m, r.xMin, r.yMin, r.xMax, r.yMax, u0, vt, u1, vb, Pack(color));
    }

    private void EmitImage(Image img, RectTransform rt, in Affine2D m, Color color)
    {
        if (color.a <= 0.002f)
        {
            return;
        }

        var r = img.DrawRect(rt.rect);
        if (r.width <= 0 || r.height <= 0)
        {
            return;
        }

        uint col = Pack(color);
        var sprite = img.sprite;
        uint tex;
        float u0 = 0, u1 = 1, vt = 0, vb = 1, texW = 1, texH = 1;
        if (sprite != null)
        {
            tex = GpuTextures.Resolve(sprite.texture);
            if (tex == 0)
            {
                return;
            }

            texW = sprite.texture.width;
            texH = sprite.texture.height;
            var sr = sprite.rect;
            u0 = sr.x / texW;
            u1 = (sr.x + sr.width) / texW;
            // Sprite rectangles count y from the top of the page, so no flip is needed: y = 32 and
            // height 64 on a page 128 high give 0.25 to 0.75.
            vt = sr.y / texH;
            vb = (sr.y + sr.height) / texH;
        }
        else
        {
            tex = Rlgl.GetTextureIdDefault();
        }

        // Sliced without a sprite or border falls through to the plain quad. Filled also works
        // without a sprite, on the default texture.
        switch (img.type)
        {
            case Image.Type.Sliced when sprite != null && sprite.HasBorder:
                EmitSliced(tex, m, r, sprite, texW, texH, col);
                break;
            case Image.Type.Filled:
                EmitFilled(img, tex, m, r, u0, vt, u1, vb, col);
                break;
            default:
                AddQuad(tex, m, r.xMin, r.yMin, r.xMax, r.yMax, u0, vt, u1, vb, col);
                break;
        }
    }

    /// <summary>
    /// Cuts the rectangle into a 3 by 3 grid. Corners keep their border size, edges stretch one way
    /// and the middle stretches both ways.
    /// </summary>
    private void EmitSliced(uint tex, in Affine2D m, Rect r, Sprite s, float texW, float texH, uint col)
    {
        var b = s.border; // left, bottom, right, top in sprite pixels
        float l = b.X, bo = b.Y, ri = b.Z, to = b.W;

        // corners shrink together when the rectangle is smaller than the borders
        if (l + ri > r.width && l + ri > 0)
        {
            // With width 30 and borders 20 and 40, k is 0.5 and they become 10 and 20. The middle
            // column is then empty and the loop below skips it.
            float k = r.width / (l + ri);
            l *= k;
            ri *= k;
        }

        if (bo + to > r.height && bo + to > 0)
        {
            float k = r.height / (bo + to);
            bo *= k;
            to *= k;
        }

        var sr = s.rect;
        Span<float> xs = [r.xMin, r.xMin + l, r.xMax - ri, r.xMax];
        Span<float> ys = [r.yMin, r.yMin + bo, r.yMax - to, r.yMax];
        // Uses the sprite's full borders and not the shrunken ones, so a reduced corner still
        // shows its whole artwork, only smaller.
        Span<float> us = [sr.x / texW, (sr.x + s.border.X) / texW, (sr.x + sr.width - s.border.Z) / texW, (sr.x + sr.width) / texW];

        // v grows downwards on the page: the bottom of the sprite is at y + height
        Span<float> vs = [(sr.y + sr.height) / texH, (sr.y + sr.height - s.border.Y) / texH, (sr.y + s.border.W) / texH, sr.y / texH];
        for (int yi = 0; yi < 3; yi++)
        {
            if (ys[yi + 1] - ys[yi] <= 0.001f)
            {
                continue;
            }

            for (int xi = 0; xi < 3; xi++)
            {
                if (xs[xi + 1] - xs[xi] <= 0.001f)
                {
                    continue;
                }

                // Row yi runs from the bottom up and vs is ordered the same way, so the upper edge
                // of the cell takes vs[yi + 1].
                AddQuad(tex, m, xs[xi], ys[yi], xs[xi + 1], ys[yi + 1], us[xi], vs[yi + 1], us[xi + 1], vs[yi], col);
            }
        }
    }

    /// <summary>
    /// Rectangle and texture range are cut by the same fraction, so the picture is revealed and not
    /// squeezed. At 0.25 a 200 wide image draws 50 units with a quarter of its u range.
    /// </summary>
    private void EmitFilled(Image img, uint tex, in Affine2D m, Rect r, float u0, float vt, float u1, float vb, uint col)
    {
        float f = img.fillAmount;
        if (f <= 0)
        {
            return;
        }

        switch (img.fillMethod)
        {
            case Image.FillMethod.Horizontal:
                {
                    float w = r.width * f;
                    float du = (u1 - u0) * f;
                    // Origin 1 keeps the right edge fixed here, and the top edge in the vertical
                    // case; other values grow from the left or the bottom.
                    if (img.fillOrigin == 1)
                    {
                        AddQuad(tex, m, r.xMax - w, r.yMin, r.xMax, r.yMax, u1 - du, vt, u1, vb, col);
                    }
                    else
                    {
                        AddQuad(tex, m, r.xMin, r.yMin, r.xMin + w, r.yMax, u0, vt, u0 + du, vb, col);
                    }

                    break;
                }

            case Image.FillMethod.Vertical:
                {
                    float h = r.height * f;
                    float dv = (vb - vt) * f;
                    if (img.fillOrigin == 1)
                    {
                        AddQuad(tex, m, r.xMin, r.yMax - h, r.xMax, r.yMax, u0, vt, u1, vt + dv, col);
                    }
                    else
                    {
                        AddQuad(tex, m, r.xMin, r.yMin, r.xMax, r.yMin + h, u0, vb - dv, u1, vb, col);
                    }

                    break;
                }

            default:
                EmitRadial(img, tex, m, r, u0, vt, u1, vb, col);
                break;
        }
    }

    private void EmitRadial(Image img, uint tex, in Affine2D m, Rect r, float u0, float vt, float u1, float vb, uint col)
    {
        // a fan from the centre over the swept angle, its rim on the rectangle's edge (corners included)
        float start = (img.fillOrigin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        float sweep = 360f * img.fillAmount * (img.fillClockwise ? -1f : 1f);
        var c = r.center;
        // Room for the start, at most five angles between (the n < 6 test) and the end, seven in
        // all.
        Span<float> angles = stackalloc float[8];
        int n = 0;
        angles[n++] = start;
        float end = start + sweep;

        // corner angles inside the sweep, in sweep order
        float step = img.fillClockwise ? -90f : 90f;
        // Finds the first of the angles 45, 135 and so on that lies past the start in the sweep's
        // direction. From -90 that is -45 counter-clockwise and -135 clockwise.
        float cornerBase = img.fillClockwise ? MathF.Floor((start - 45f) / 90f) * 90f + 45f : MathF.Ceiling((start - 45f) / 90f) * 90f + 45f;
        if (MathF.Abs(cornerBase - start) < 1e-3f)
        {
            cornerBase += step;
        }

        // Half a clockwise turn from the top runs from 90 to -90 and adds 45 and -45, which makes
        // three triangles.
        for (float a = cornerBase; img.fillClockwise ? a > end : a < end; a += step)
        {
            if (n < 6)
            {
                angles[n++] = a;
            }
        }

        angles[n++] = end;
        var cu = new Vector2((u0 + u1) / 2, (vt + vb) / 2);
        var prev = RimPoint(r, start, c);
        for (int i = 1; i < n; i++)
        {
            var next = RimPoint(r, angles[i], c);
            AddTriangle(tex, m, c, prev, next, cu, Uv(prev), Uv(next), col);
            prev = next;
        }

        // Maps a local point linearly into the texture range, the bottom edge to vb and the top to
        // vt. A side of zero length maps to its lower edge, which avoids a division by zero.
        Vector2 Uv(Vector2 p)
        {
            float tx = r.width > 0 ? (p.X - r.xMin) / r.width : 0;
            float ty = r.height > 0 ? (p.Y - r.yMin) / r.height : 0;
            return new Vector2(u0 + ((u1 - u0) * tx), vb + ((vt - vb) * ty));
        }
    }

    /// <summary>
    /// Follows the ray from the centre until it meets the nearer pair of edges. On a square of side
    /// 100, 45 degrees travels about 70.7 and lands at (50, 50) from the centre. A direction almost
    /// parallel to one pair of edges gets a huge distance for it, so the other pair decides.
    /// </summary>
    private static Vector2 RimPoint(Rect r, float degrees, Vector2 c)
    {
        float a = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        float hw = r.width / 2, hh = r.height / 2;
        float tx = MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.MaxValue;
        float ty = MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.MaxValue;
        return c + (d * MathF.Min(tx, ty));
    }

    private void EmitText(Text text, in Affine2D m, Color tint, float alpha, float pressScale)
    {
        var layout = text.Layout;
        if (layout.GlyphCount == 0 || layout.Font == null)
        {
            return;
        }

        float em = layout.FontSize * m.ScaleY;
        // Dividing by pressScale picks the atlas for the unpressed size. Text at 40 pixels pressed
        // to 0.95 measures 38 here and still asks for 40, so a press scales existing glyphs and
        // needs no new ones.
        var atlas = glyphs.Choose(layout.Font, em / pressScale);
        if (atlas == null)
        {
            return;
        }

        // queue the characters this atlas lacks; they are rasterised before drawing
        var gl = layout.Glyphs;
        for (int i = 0; i < gl.Length; i++)
        {
            atlas.TryGet(gl[i].CodePoint, out _);
        }

        ref var c = ref NextCmd();
        c.Kind = CmdKind.Text;
        c.Text = text;
        c.Atlas = atlas;
        c.M = m;
        c.Tint = tint;
        c.Alpha = alpha;
    }

    /// <summary>
    /// Paints back to front: shadow, outline copies, then the face. Runs after the glyph commit and
    /// reads the layout again from the text.
    /// </summary>
    private void DrawText(in Cmd cmd)
    {
        var text = cmd.Text!;
        var atlas = cmd.Atlas!;
        var layout = text.Layout;
        if (atlas.TextureId == 0)
        {
            return;
        }

        var m = cmd.M;
        float emWanted = layout.FontSize * m.ScaleY;
        float k = emWanted / atlas.EmPixels;
        // Whole-pixel placement is used only when the glyphs are drawn within one percent of their
        // rasterised size and the text is not rotated.
        bool crisp = m.IsAxisAlignedFlipped && MathF.Abs(k - 1f) < 0.01f;
        float baseA = text.color.a * cmd.Tint.a * cmd.Alpha;
        if (baseA <= 0.002f)
        {
            return;
        }

        Rlgl.SetTexture(atlas.TextureId);
        var shadow = text.shadowOffset;
        if (shadow != Vector2.Zero && text.shadowColor.a > 0)
        {
            // The shadow offset is y-up and the window y-down, hence the sign change: (2, -2) at
            // scale 1.5 moves the copy 3 pixels right and 3 down.
            var so = new Vector2(shadow.X, -shadow.Y) * m.ScaleY;
            uint sc = Pack(Tinted(text.shadowColor, cmd.Tint, cmd.Alpha * text.color.a));
            DrawGlyphs(layout, atlas, m, crisp, so, sc, -1, cmd.Tint, cmd.Alpha);
        }

        if (text.outlineWidth > 0 && text.outlineColor.a > 0)
        {
            // copies of the glyphs around a circle; wide outlines need more of them (and an inner ring) to stay round
            float w = text.outlineWidth * m.ScaleY;
            uint oc = Pack(Tinted(text.outlineColor, cmd.Tint, cmd.Alpha * text.color.a));
            var ring = w > 2.5f ? Ring16 : Ring8;
            for (int i = 0; i < ring.Length; i++)
            {
                DrawGlyphs(layout, atlas, m, crisp, ring[i] * w, oc, -1, cmd.Tint, cmd.Alpha);
            }

            // The inner ring fills the gap a wide outline would leave between the outer copies and
            // the face. At 6 pixels that means 16 copies at 6 and 8 more at 3.3.
            if (w > 4f)
            {
                for (int i = 0; i < Ring8.Length; i++)
                {
                    DrawGlyphs(layout, atlas, m, crisp, Ring8[i] * (w * 0.55f), oc, -1, cmd.Tint, cmd.Alpha);
                }
            }
        }

        // Passing 0 for useSpans turns on the per-glyph colours; the shadow and outline passes
        // give -1 and stay in one colour.
        DrawGlyphs(layout, atlas, m, crisp, Vector2.Zero, Pack(Tinted(text.color, cmd.Tint, cmd.Alpha)), 0, cmd.Tint, cmd.Alpha, text.color);
    }

    private static void DrawGlyphs(TextLayout layout, GlyphCache.Atlas atlas, in Affine2D m, bool crisp, Vector2 windowOffset, uint color, int useSpans, Color tint, float alpha, Color baseColor = default)
    {
        var gl = layout.Glyphs;
        float unit = layout.FontSize / atlas.EmPixels; // local units per atlas pixel
        uint current = color;
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Normal3f(0, 0, 1);
        SetColor(current);
        for (int i = 0; i < gl.Length; i++)
        {
            ref readonly var g = ref gl[i];
            // A character the atlas cannot supply is left out; the others keep their places, since
            // positions come from the layout.
            if (!atlas.TryGet(g.CodePoint, out var s))
            {
                continue;
            }

            if (useSpans >= 0)
            {
                // A glyph with no valid span index takes the pass colour. A span colour keeps its
                // own rgb, but its alpha is multiplied by the text's, so coloured words fade along
                // with the rest.
                uint want = g.ColorIndex >= 0 && g.ColorIndex < layout.Colors.Count
                    ? Pack(Tinted(layout.Colors[g.ColorIndex] with { a = layout.Colors[g.ColorIndex].a * baseColor.a }, tint, alpha))
                    : color;
                // The vertex colour stays in force until changed, so it is set only where a new
                // colour begins.
                if (want != current)
                {
                    current = want;
                    SetColor(current);
                }
            }

            Vector2 p0, p1, p2, p3;
            if (crisp)
            {
                // the glyph snaps to whole pixels; outline and shadow copies keep their exact offsets so they stay round
                var pen = m.Apply(g.X, g.Baseline);
                float x = MathF.Round(pen.X + s.Left) + windowOffset.X;
                float y = MathF.Round(pen.Y + s.Top) + windowOffset.Y;
                p0 = new Vector2(x, y);
                p1 = new Vector2(x, y + s.Height);
                p2 = new Vector2(x + s.Width, y + s.Height);
                p3 = new Vector2(x + s.Width, y);
            }
            else
            {
                // Scaled or rotated text is placed in local units, with y up. Left and Top are
                // atlas pixels with Top counted downwards from the baseline, so it is subtracted:
                // baseline 10, Top -30 and unit 0.5 put the top at 25.
                float left = g.X + (s.Left * unit);
                float top = g.Baseline - (s.Top * unit);
                float right = left + (s.Width * unit);
                float bottom = top - (s.Height * unit);
                p0 = m.Apply(left, top) + windowOffset;
                p1 = m.Apply(left, bottom) + windowOffset;
                p2 = m.Apply(right, bottom) + windowOffset;
                p3 = m.Apply(right, top) + windowOffset;
            }

            Rlgl.TexCoord2f(s.U0, s.V0);
            Rlgl.Vertex2f(p0.X, p0.Y);
            Rlgl.TexCoord2f(s.U0, s.V1);
            Rlgl.Vertex2f(p1.X, p1.Y);
            Rlgl.TexCoord2f(s.U1, s.V1);
            Rlgl.Vertex2f(p2.X, p2.Y);
            Rlgl.TexCoord2f(s.U1, s.V0);
            Rlgl.Vertex2f(p3.X, p3.Y);
        }

        Rlgl.End();
    }

    private static void SetColor(uint c) => Rlgl.Color4ub((byte)(c & 0xff), (byte)((c >> 8) & 0xff), (byte)((c >> 16) & 0xff), (byte)(c >> 24));

    /// <summary>
    /// Hands out a slot by reference. Fill it before asking for the next one, because growing the
    /// array moves the commands and leaves an older reference on the discarded copy. The slot is
    /// cleared since it may hold values from an earlier frame.
    /// </summary>
    private ref Cmd NextCmd()
    {
        if (cmdCount == cmds.Length)
        {
            Array.Resize(ref cmds, cmds.Length * 2);
        }

        ref var c = ref cmds[cmdCount++];
        c = default;
        return ref c;
    }

    private void AddScissor(ScissorRect r)
    {
        ref var c = ref NextCmd();
        c.Kind = CmdKind.Scissor;
        c.Scissor = r;
    }

    /// <summary>
    /// Local y points up, so y1 is the upper edge and takes vTop. Corners run top-left,
    /// bottom-left, bottom-right, top-right, the order Execute sends them in.
    /// </summary>
    private void AddQuad(uint tex, in Affine2D m, float x0, float y0, float x1, float y1, float u0, float vTop, float u1, float vBottom, uint col)
    {
        ref var c = ref NextCmd();
        c.Kind = CmdKind.Quad;
        c.Tex = tex;
        c.Color = col;
        c.P0 = m.Apply(x0, y1);
        c.P1 = m.Apply(x0, y0);
        c.P2 = m.Apply(x1, y0);
        c.P3 = m.Apply(x1, y1);
        c.T0 = new Vector2(u0, vTop);
        c.T1 = new Vector2(u0, vBottom);
        c.T2 = new Vector2(u1, vBottom);
        c.T3 = new Vector2(u1, vTop);
    }

    private void AddTriangle(uint tex, in Affine2D m, Vector2 a, Vector2 b, Vector2 cc, Vector2 ta, Vector2 tb, Vector2 tc, uint col)
    {
        ref var c = ref NextCmd();
        c.Kind = CmdKind.Quad;
        c.Tex = tex;
        c.Color = col;
        c.P0 = m.Apply(a);
        c.P1 = m.Apply(b);
        c.P2 = m.Apply(cc);
        // Repeating the last corner lets a triangle go through the quad path; the second half of
        // the quad has no area.
        c.P3 = c.P2;
        c.T0 = ta;
        c.T1 = tb;
        c.T2 = tc;
        c.T3 = tc;
    }

    private void Execute()
    {
        // Flushes what was batched earlier, so it is drawn under the state it was queued with.
        Rlgl.DrawRenderBatchActive();
        // The corners may wind either way, for example in clockwise and counter-clockwise radial
        // fills, so culling would drop some of them.
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        for (int i = 0; i < cmdCount; i++)
        {
            ref var c = ref cmds[i];
            switch (c.Kind)
            {
                case CmdKind.Scissor:
                    // Every scissor command holds a complete window rectangle that replaces the
                    // one before, so no stack is needed to undo a mask.
                    Raylib.BeginScissorMode(c.Scissor.X, c.Scissor.Y, Math.Max(0, c.Scissor.W), Math.Max(0, c.Scissor.H));
                    break;
                case CmdKind.Quad:
                    Rlgl.SetTexture(c.Tex);
                    Rlgl.Begin(DrawMode.Quads);
                    Rlgl.Normal3f(0, 0, 1);
                    SetColor(c.Color);
                    Rlgl.TexCoord2f(c.T0.X, c.T0.Y);
                    Rlgl.Vertex2f(c.P0.X, c.P0.Y);
                    Rlgl.TexCoord2f(c.T1.X, c.T1.Y);
                    Rlgl.Vertex2f(c.P1.X, c.P1.Y);
                    Rlgl.TexCoord2f(c.T2.X, c.T2.Y);
                    Rlgl.Vertex2f(c.P2.X, c.P2.Y);
                    Rlgl.TexCoord2f(c.T3.X, c.T3.Y);
                    Rlgl.Vertex2f(c.P3.X, c.P3.Y);
                    Rlgl.End();
                    break;
                case CmdKind.Text:
                    DrawText(c);
                    break;
            }
        }

        // Resets texture, clip, blending and culling, so later drawing does not inherit the
        // interface's state.
        Rlgl.SetTexture(0);
        Raylib.EndScissorMode();
        Raylib.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
    }

    private readonly record struct ScissorRect(int X, int Y, int W, int H)
    {
        public bool IsEmpty => W <= 0 || H <= 0;

        /// <summary>
        /// (0, 0, 100, 50) with (80, 40, 50, 50) gives (80, 40, 20, 10). Rectangles that do not
        /// meet get a size of zero and not a negative one, which IsEmpty reports.
        /// </summary>
        public ScissorRect Intersect(ScissorRect o)
        {
            int x0 = Math.Max(X, o.X), y0 = Math.Max(Y, o.Y);
            int x1 = Math.Min(X + W, o.X + o.W), y1 = Math.Min(Y + H, o.Y + o.H);
            return new ScissorRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
    }

    /// <summary>
    /// One struct serves all kinds, and Kind tells which fields count: Tex, Color, P and T for a
    /// quad, Scissor for a clip, and Text, Atlas, M, Tint and Alpha for a text.
    /// </summary>
    private struct Cmd
    {
        public CmdKind Kind;
        public uint Tex;
        public uint Color;
        public Vector2 P0, P1, P2, P3;
        public Vector2 T0, T1, T2, T3;
        public ScissorRect Scissor;
        public Text? Text;
        public GlyphCache.Atlas? Atlas;
        public Affine2D M;
        public Color Tint;
        public float Alpha;
    }
}
