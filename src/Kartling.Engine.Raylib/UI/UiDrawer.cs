/*
 * Turns the UI tree into batched rlgl quads once per frame. Draw first brings the glyph atlas and
 * the layout up to date, then Visit recurses through each visible canvas, handing rect, matrix and
 * alpha down from parent to child. Images and carets go through Shape, text through Plain and
 * Glyphs, and both routes end in Emit, which only queues vertices. Queued quads take whatever
 * uniforms are set when the batch is flushed, so Shape and Plain flush before changing them. The
 * helpers rely on screenH, clips and uniformState, which Draw resets each frame, and Load must
 * have run first.
 */
using System.Numerics;
using Raylib_cs;
using EColor = Kartling.Engine.Color;
using EImage = Kartling.Engine.Image;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Kartling.Engine.Raylib;

/// <summary>
/// Draws every active root canvas over the 3D scene: world-space canvases first (projected through the
/// camera, far to near), then screen-space ones by sorting order. Inside a canvas, graphics go in hierarchy
/// order with colour × control tint × canvas-group alpha; shadows and outlines first; rect masks clip.
/// Registers its font metrics as the runtime's <see cref="IFontMetrics"/>. Engine positions have y up from
/// the bottom; <see cref="ToScreen"/> is the one place that turns them into raylib's y-down pixels.
/// </summary>
public sealed unsafe class UiDrawer : IOverlayDrawer
{
    readonly RaylibFontMetrics metrics = new();
    readonly UiShader shader = new();
    /// <summary>
    /// Stack of active clip boxes in y-down pixels. Each entry is already cut to the one below it,
    /// so the last entry alone is the effective clip.
    /// </summary>
    readonly List<(int x, int y, int w, int h)> clips = new();
    /// <summary>
    /// A single white pixel for quads without an image: sampling it gives 1, so the vertex colour
    /// comes through unchanged.
    /// </summary>
    RlTexture white;
    float screenH;
    /// <summary>
    /// Lets runs of text share one batch: Plain does nothing while this is 1, and Shape sets it to
    /// 2 so that the next text switches back.
    /// </summary>
    int uniformState; // 0 unknown, 1 plain, 2 shape
    bool loaded;

    public IFontMetrics Metrics => metrics;
    /// <summary>The font file in use, or null for the built-in font.</summary>
    public string? FontPath => metrics.ownsFont ? metrics.path : null;

    /// <summary>Finds the font and renders its first glyphs on a worker while the window opens.</summary>
    public void Preload() => metrics.BeginLoad();

    /// <summary>
    /// Needs an open window, because it uploads textures and builds the shader. The loaded flag is
    /// set only after every resource exists, and it gates both Draw and Unload.
    /// </summary>
    public void Load()
    {
        long t = System.Diagnostics.Stopwatch.GetTimestamp();
        metrics.Load();
        t = StartupTiming.Step("UI font", t);
        shader.Load();
        t = StartupTiming.Step("UI shader", t);
        var img = Raylib_cs.Raylib.GenImageColor(1, 1, RlColor.White);
        white = Raylib_cs.Raylib.LoadTextureFromImage(img);
        Raylib_cs.Raylib.UnloadImage(img);
        loaded = true;
        // Without a current runtime the registration is skipped here; Draw makes up for it on its
        // first frame.
        if (GameRuntime.HasCurrent) GameRuntime.Current.SetService<IFontMetrics>(metrics);
    }

    public void Unload()
    {
        if (!loaded) return;
        metrics.Unload();
        shader.Unload();
        Raylib_cs.Raylib.UnloadTexture(white);
        loaded = false;
    }

    /// <summary>
    /// The order of the opening steps matters: atlas refresh, then marking changed, then layout,
    /// then drawing. Laying out before the refresh would place text by the old glyph widths.
    /// </summary>
    public void Draw(GameRuntime runtime)
    {
        if (!loaded) return;
        // Layout measures text through this service while Glyphs advances the pen with metrics, so
        // both must be the same object or lines would not fit their boxes.
        if (runtime.GetService<IFontMetrics>() != metrics) runtime.SetService<IFontMetrics>(metrics);
        // New characters seen last frame join the atlas before anything is drawn with it.
        bool rebuilt = metrics.Refresh();
        if (rebuilt) Debug.Log($"UI font: atlas rebuilt with new characters ({metrics.font.GlyphCount} glyphs)");
        var es = runtime.GetSystem<EventSystem>();
        if (es == null) return;
        // New glyphs can measure differently from the stand-ins they replace.
        if (rebuilt) es.MarkAllChanged();
        es.RefreshLayout();
        screenH = runtime.screenHeight;
        clips.Clear();
        // Zero forces the first text of the frame to set its mode, whatever the last frame left in
        // the shader.
        uniformState = 0;
        if (shader.valid) Raylib_cs.Raylib.BeginShaderMode(shader.shader);
        var order = es.SortedCanvases();
        for (int i = 0; i < order.Count; i++)
        {
            var c = order[i];
            if (!c.IsVisible) continue;
            var rt = c.rectTransform;
            Visit(rt, rt.rect, c.RootMatrix(rt), 1f);
        }
        // Quads still queued must be drawn while the UI shader is bound; after EndShaderMode they
        // would be drawn with raylib's default one.
        Rlgl.DrawRenderBatchActive();
        if (clips.Count > 0) { Raylib_cs.Raylib.EndScissorMode(); clips.Clear(); }
        if (shader.valid) Raylib_cs.Raylib.EndShaderMode();
        // Comes after shader mode and clipping have ended, so raylib's own shape drawing uses its
        // default shader and no mask cuts the ring.
        DrawFocusRing(es.focus);
    }

    /// <summary>A bright rounded ring around the control the keyboard or gamepad would press, over everything.</summary>
    void DrawFocusRing(FocusNavigator focus)
    {
        if (!focus.RingVisible || focus.Focused?.GetComponent<RectTransform>() is not { } rt) return;
        var r = rt.GetScreenRect();
        // Swings between 0 and 1 about every 1.26 seconds (2π / 5), which widens the gap around
        // the control by 0 to 2 pixels.
        float pulse = 0.5f + 0.5f * MathF.Sin(Time.unscaledTime * 5f);
        float pad = Math.Max(4f, r.height * 0.06f) + 2f * pulse;
        // The screen rect has y up, so its top edge is y + height. With screenH 720, y 100 and
        // height 100 the top lands at pixel 520, before the padding moves it up.
        var rec = new Raylib_cs.Rectangle(r.x - pad, screenH - (r.y + r.height) - pad, r.width + 2 * pad, r.height + 2 * pad);
        float thick = Math.Max(4f, r.height * 0.06f);
        float roundness = 0.6f;
        // The dark ring is one thickness larger on each side than the yellow one, giving it an
        // edge that shows on bright backgrounds.
        Raylib_cs.Raylib.DrawRectangleRoundedLinesEx(new Raylib_cs.Rectangle(rec.X - thick, rec.Y - thick, rec.Width + 2 * thick, rec.Height + 2 * thick),
            roundness, 12, thick, new RlColor(43, 33, 64, 255));
        Raylib_cs.Raylib.DrawRectangleRoundedLinesEx(rec, roundness, 12, thick, new RlColor(255, 201, 60, 255));
    }

    /// <summary>
    /// The matrix is applied while y still points up, and the flip comes last. Flipping earlier
    /// would reverse rotations and vertical offsets.
    /// </summary>
    Vector2 ToScreen(in Matrix3x2 m, float x, float y)
    {
        var p = Vector2.Transform(new Vector2(x, y), m);
        return new Vector2(p.X, screenH - p.Y);
    }

    /// <summary>
    /// Draws one object and then its subtree. rect is in the object's own space and m takes that
    /// space to y-up screen pixels; alpha is the product of the groups above it.
    /// </summary>
    void Visit(RectTransform rt, Rect rect, Matrix3x2 m, float alpha)
    {
        var go = rt.gameObject;
        if (!go.ActiveInHierarchy) return;
        var comps = go.Components;
        bool masked = false;
        InputField? field = null;
        // Groups, masks and input fields are gathered in a pass of their own before anything is
        // drawn, so they affect the object's graphics even when they come later in the component
        // list.
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                // A group at 0.5 under a parent at 0.5 gives 0.25; with ignoreParentGroups it
                // gives 0.5.
                case CanvasGroup g when g.enabled: alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha; break;
                case RectMask mask when mask.enabled: PushClip(UiMath.Bounds(rect, m)); masked = true; break;
                case InputField f when f.enabled: field = f; break;
            }
        }
        // An invisible object drops its whole subtree. The mask may already have pushed its clip,
        // so this early exit has to pop it too.
        if (alpha <= 0.001f) { if (masked) PopClip(); return; }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.enabled) continue;
            switch (g)
            {
                case EImage img: DrawImage(img, rect, m, alpha); break;
                case RawImage raw: DrawRaw(raw, rect, m, alpha); break;
                case Text text: DrawText(text, rect, m, alpha); break;
            }
        }
        var children = rt.transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            // A child without a RectTransform is skipped together with everything below it.
            var child = children[i].gameObject.GetComponent<RectTransform>();
            if (child == null || !child.gameObject.ActiveInHierarchy) continue;
            var cr = child.Resolve(rect, out var pivot);
            // System.Numerics transforms row vectors, so the child's matrix stands on the left: it
            // applies first and the parent's after it.
            Visit(child, cr, child.LocalMatrix(pivot, true) * m, alpha);
        }
        // Drawn after the children so the caret lies over the field's text, yet before PopClip so
        // the field's own mask still cuts it. It goes through the text component's matrix, not m,
        // and half its width as radius rounds the ends.
        if (field != null && field.caretVisible && field.textComponent != null && field.TryGetCaret(out var caret))
        {
            var tm = field.textComponent.rectTransform.LocalToScreen(true);
            var col = field.caretColor; col = col with { a = col.a * alpha };
            Shape(white.Id, new Vector2(0, 0), new Vector2(1, 1), caret, tm, col, caret.width * 0.5f, 0, default, null, 0, 0, 0, true);
        }
        if (masked) PopClip();
    }

    // ---- clipping ----
    void PushClip(Rect screenRect)
    {
        // The top edge in y-down pixels comes from yMax, the upper edge in y-up space.
        var r = (x: (int)MathF.Floor(screenRect.xMin), y: (int)MathF.Floor(screenH - screenRect.yMax), w: (int)MathF.Ceiling(screenRect.width), h: (int)MathF.Ceiling(screenRect.height));
        // Raylib keeps a single scissor box, so nesting is done by intersecting. Parent (100, 50,
        // 200, 100) and child (250, 20, 100, 60) give (250, 50, 50, 30). Boxes that do not meet
        // clamp to zero size rather than going negative.
        if (clips.Count > 0)
        {
            var p = clips[^1];
            int x0 = Math.Max(p.x, r.x), y0 = Math.Max(p.y, r.y);
            int x1 = Math.Min(p.x + p.w, r.x + r.w), y1 = Math.Min(p.y + p.h, r.y + r.h);
            r = (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
        clips.Add(r);
        Raylib_cs.Raylib.BeginScissorMode(r.x, r.y, r.w, r.h);
    }

    /// <summary>
    /// Must match one PushClip. The box beneath has to be set again because the scissor does not
    /// nest by itself. Raylib flushes the batch on scissor changes, so queued quads keep the clip
    /// they were queued under.
    /// </summary>
    void PopClip()
    {
        clips.RemoveAt(clips.Count - 1);
        if (clips.Count == 0) Raylib_cs.Raylib.EndScissorMode();
        else { var p = clips[^1]; Raylib_cs.Raylib.BeginScissorMode(p.x, p.y, p.w, p.h); }
    }

    // ---- images ----
    void DrawImage(EImage img, Rect r, Matrix3x2 m, float alpha)
    {
        var col = img.drawColor; col = col with { a = col.a * alpha };
        uint tex = white.Id;
        Vector2 uv0 = Vector2.Zero, uv1 = Vector2.One;
        // With no sprite, or a texture that has no GPU id, the white pixel stays in use and the
        // image appears as a plain coloured box.
        if (img.sprite?.texture is { } t)
        {
            var gpu = RaylibTextures.Get(t);
            if (gpu.Id != 0)
            {
                tex = gpu.Id;
                var sr = img.sprite.rect;
                float tw = Math.Max(1, t.width), th = Math.Max(1, t.height);
                // Sprite rects are in texture pixels: x 64 and width 32 in a 256 wide texture
                // become u 0.25 to 0.375.
                uv0 = new Vector2(sr.x / tw, sr.y / th);
                uv1 = new Vector2((sr.x + sr.width) / tw, (sr.y + sr.height) / th);
                // Render textures are stored bottom row first in OpenGL, so v is mirrored to show
                // them upright.
                if (t is RenderTexture) { uv0.Y = 1 - uv0.Y; uv1.Y = 1 - uv1.Y; }
                if (img.preserveAspect && sr.width > 0 && sr.height > 0) r = Fit(r, sr.width / sr.height);
            }
        }
        // These numbers are the uFill codes of the fragment shader: 0 draws everything, 1
        // horizontal, 2 vertical, and 3 radial for the remaining methods.
        int fill = img.type == EImage.Type.Filled ? img.fillMethod switch { EImage.FillMethod.Horizontal => 1, EImage.FillMethod.Vertical => 2, _ => 3 } : 0;
        if (fill != 0 && img.fillAmount <= 0f) return;
        var comps = img.gameObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Shadow s || !s.enabled) continue;
            // useGraphicAlpha fades the shadow with the image's own alpha, which already includes
            // the groups; otherwise only the group alpha counts.
            var ec = s.effectColor; ec = ec with { a = ec.a * (s.useGraphicAlpha ? col.a : alpha) };
            foreach (var off in Offsets(s, m))
                Shape(tex, uv0, uv1, Offset(r, off), m, ec, img.cornerRadius, 0, default, null, fill, img.fillAmount, img.fillOrigin, img.fillClockwise, silhouette: true);
        }
        EColor? grad = null;
        // The image's own colour is the top end of the gradient and this is the bottom end, so
        // tint and group alpha are applied here too.
        if (img.gradientColor is { } gc) { var g2 = gc * img.tint; grad = g2 with { a = g2.a * alpha }; }
        var oc = img.outlineColor ?? default; oc = oc with { a = oc.a * alpha };
        Shape(tex, uv0, uv1, r, m, col, img.cornerRadius, img.outlineColor != null ? img.outlineWidth : 0, oc, grad, fill, img.fillAmount, img.fillOrigin, img.fillClockwise);
    }

    /// <summary>
    /// Unlike DrawImage, a missing texture draws nothing instead of a white box. uvRect is already
    /// in texture coordinates and needs no division by the texture size.
    /// </summary>
    void DrawRaw(RawImage raw, Rect r, Matrix3x2 m, float alpha)
    {
        if (raw.texture == null) return;
        var gpu = RaylibTextures.Get(raw.texture);
        if (gpu.Id == 0) return;
        var col = raw.drawColor; col = col with { a = col.a * alpha };
        var u = raw.uvRect;
        var uv0 = new Vector2(u.x, u.y); var uv1 = new Vector2(u.x + u.width, u.y + u.height);
        if (raw.texture is RenderTexture) { uv0.Y = 1 - uv0.Y; uv1.Y = 1 - uv1.Y; }
        Shape(gpu.Id, uv0, uv1, r, m, col, 0, 0, default, null, 0, 0, 0, true);
    }

    /// <summary>
    /// Largest centred rect with the given width / height ratio. For aspect 2, a 200 by 50 rect
    /// becomes 100 by 50 moved right by 50, and a 100 by 100 rect becomes 100 by 50 moved up by 25.
    /// The caller makes sure aspect is above zero.
    /// </summary>
    static Rect Fit(Rect r, float aspect)
    {
        float w = r.width, h = r.height;
        if (w / Math.Max(h, 1e-4f) > aspect) { float nw = h * aspect; return new Rect(r.x + (w - nw) * 0.5f, r.y, nw, h); }
        float nh = w / aspect; return new Rect(r.x, r.y + (h - nh) * 0.5f, w, nh);
    }

    static Rect Offset(Rect r, Vector2 o) => new(r.x + o.X, r.y + o.Y, r.width, r.height);

    /// <summary>
    /// Reused to avoid an allocation per effect. Each Offsets call overwrites it, so a returned
    /// span must be used up before the next call; 16 is the largest ring.
    /// </summary>
    readonly Vector2[] offsetBuf = new Vector2[16];

    /// <summary>Where the copies of a shadow (one) or an outline (a ring of 8 or 16) go, in local units.</summary>
    ReadOnlySpan<Vector2> Offsets(Shadow s, in Matrix3x2 m)
    {
        var d = s.effectDistance;
        if (s is not Outline) { offsetBuf[0] = d; return offsetBuf.AsSpan(0, 1); }
        // The root of the determinant is the mean scale from local units to pixels. A distance of
        // 2 at scale 1 gets 8 copies; at scale 1.5 it spans 3 pixels and gets 16, so the ring
        // shows no gaps.
        float scale = MathF.Sqrt(MathF.Abs(m.GetDeterminant()));
        int n = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y)) * scale > 2.5f ? 16 : 8;
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n;
            offsetBuf[i] = new Vector2(d.X * MathF.Cos(a), d.Y * MathF.Sin(a));
        }
        return offsetBuf.AsSpan(0, n);
    }

    /// <summary>One quad through the shape shader (or plain when the shader is missing).</summary>
    void Shape(uint tex, Vector2 uv0, Vector2 uv1, Rect r, in Matrix3x2 m, EColor col, float radius, float outline, EColor outlineColor,
        EColor? gradient, int fill, float fillAmount, int fillOrigin, bool clockwise, bool silhouette = false)
    {
        // A transparent fill may still have a visible outline, so both must be invisible before
        // the quad is skipped.
        if (col.a <= 0.001f && (outline <= 0 || outlineColor.a <= 0.001f)) return;
        if (shader.valid)
        {
            // Earlier quads would otherwise be drawn with this quad's uniforms. The price is one
            // draw call for each shape.
            Rlgl.DrawRenderBatchActive();
            var p = new ShapeParams
            {
                uv = new Vector4(uv0, uv1.X, uv1.Y),
                size = new Vector2(r.width, r.height),
                radius = radius,
                outline = silhouette ? 0 : outline,
                outlineColor = V(outlineColor),
                gradient = !silhouette && gradient != null,
                gradColor = gradient is { } g ? V(g) : default,
                fill = fill,
                fillAmount = fillAmount,
                fillOrigin = fillOrigin,
                clockwise = clockwise,
            };
            shader.SetShape(p);
            uniformState = 2;
        }
        Quad(tex, r, m, uv0, uv1, col);
    }

    static Vector4 V(EColor c) => new(c.r, c.g, c.b, c.a);

    void Quad(uint tex, Rect r, in Matrix3x2 m, Vector2 uv0, Vector2 uv1, EColor col)
    {
        // yMax is the top in local space, so uv0 belongs to the upper left corner and uv1 to the
        // lower right.
        var tl = ToScreen(m, r.xMin, r.yMax); var bl = ToScreen(m, r.xMin, r.yMin);
        var br = ToScreen(m, r.xMax, r.yMin); var tr = ToScreen(m, r.xMax, r.yMax);
        Emit(tex, tl, bl, br, tr, uv0, uv1, col);
    }

    /// <summary>
    /// Corners go top left, bottom left, bottom right, top right, the winding raylib uses for its
    /// own quads. The limit check comes before Begin so that four vertices are sure to fit.
    /// </summary>
    static void Emit(uint tex, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, Vector2 uv0, Vector2 uv1, EColor col)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(tex);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(col.R8, col.G8, col.B8, col.A8);
        Rlgl.TexCoord2f(uv0.X, uv0.Y); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(uv0.X, uv1.Y); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(uv1.X, uv1.Y); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(uv1.X, uv0.Y); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    void Plain()
    {
        if (uniformState == 1 || !shader.valid) return;
        Rlgl.DrawRenderBatchActive();
        shader.SetPlain();
        uniformState = 1;
    }

    // ---- text ----
    void DrawText(Text t, Rect r, Matrix3x2 m, float alpha)
    {
        var layout = t.GetLayout();
        if (layout.plain.Length == 0 || layout.lines.Count == 0) return;
        var col = t.drawColor; col = col with { a = col.a * alpha };
        // Transparent text returns before its shadows are drawn, even those that do not use the
        // graphic's alpha.
        if (col.a <= 0.001f) return;
        Plain();
        var comps = t.gameObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Shadow s || !s.enabled) continue;
            var ec = s.effectColor; ec = ec with { a = ec.a * (s.useGraphicAlpha ? col.a : alpha) };
            // A spanAlpha of 0 turns colour tags off, so every shadow copy keeps the one effect
            // colour.
            foreach (var off in Offsets(s, m)) Glyphs(layout, r, m, off, ec, 0f);
        }
        Glyphs(layout, r, m, Vector2.Zero, col, col.a);
    }

    /// <summary>Lays the glyphs of every line; with spanAlpha above 0 the colour tags apply (times that alpha).</summary>
    void Glyphs(TextLayout layout, Rect r, in Matrix3x2 m, Vector2 off, EColor col, float spanAlpha)
    {
        float size = layout.fontSize;
        // The atlas nearest the size the text has on screen; advances still come from the metrics, so layout holds.
        var font = metrics.FontFor(size * MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12));
        float scale = size / font.BaseSize;
        float pad = font.GlyphPadding;
        float tw = font.Texture.Width, th = font.Texture.Height;
        // Centres the font's height in the line: line height 30 with size 24 leaves 3 units above
        // and below.
        float vpad = (layout.lineHeight - size) * 0.5f;
        var plain = layout.plain;
        int span = 0;
        for (int li = 0; li < layout.lines.Count; li++)
        {
            var line = layout.lines[li];
            float pen = r.xMin + line.x + off.X;
            float top = r.yMax - line.y - vpad + off.Y;
            for (int k = 0; k < line.length; k++)
            {
                int idx = line.start + k;
                char c = plain[idx];
                if (c != ' ' && c != '\t')
                {
                    // The index comes from metrics but is used in whichever atlas was chosen, so
                    // all sizes must hold their glyphs in the same order.
                    int gi = metrics.GlyphIndex(c);
                    var rec = font.Recs[gi];
                    var g = font.Glyphs[gi];
                    // The quad grows by pad atlas pixels on each side and the texture coordinates
                    // below grow equally, so the glyph's soft edge is kept without stretching. A
                    // 20 wide glyph with pad 2 and scale 0.5 draws 24 atlas pixels across 12
                    // units.
                    float x0 = pen + (g.OffsetX - pad) * scale;
                    float y0 = top - (g.OffsetY - pad) * scale;
                    float w = (rec.Width + 2 * pad) * scale, h = (rec.Height + 2 * pad) * scale;
                    var cc = col;
                    if (spanAlpha > 0)
                    {
                        // The last span found is passed back in as the text index moves along the
                        // line.
                        span = layout.SpanAt(idx, span);
                        var sp = layout.spans[span];
                        if (sp.hasColor) cc = sp.color with { a = sp.color.a * spanAlpha };
                    }
                    var uv0 = new Vector2((rec.X - pad) / tw, (rec.Y - pad) / th);
                    var uv1 = new Vector2((rec.X + rec.Width + pad) / tw, (rec.Y + rec.Height + pad) / th);
                    Emit(font.Texture.Id, ToScreen(m, x0, y0), ToScreen(m, x0, y0 - h), ToScreen(m, x0 + w, y0 - h), ToScreen(m, x0 + w, y0), uv0, uv1, cc);
                }
                // Blanks move the pen too, which is why this stands outside the test above.
                pen += metrics.CharAdvance(c, size);
            }
        }
    }
}
