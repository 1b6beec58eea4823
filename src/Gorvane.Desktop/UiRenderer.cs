using System.Numerics;
using Gorvane.Platform.Core;
using Color = Raylib_cs.Color;
using Gorvane.Platform.Ui;
using Raylib_cs;
using PColor = Gorvane.Platform.Core.Color;
using PRect = Gorvane.Platform.Core.Rect;
using UiText = Gorvane.Platform.Ui.Text;
using UiImage = Gorvane.Platform.Ui.Image;

namespace Gorvane.Desktop;

/// <summary>
/// Draws canvases in sort order; within one, parents before children and later siblings on top.
/// Masks and scroll views clip their subtree: the batch cuts its quads to the clip rectangle.
/// </summary>
internal static class UiRenderer
{
    private static readonly Stack<PRect> Clips = new();
    private static readonly List<int> GlyphIds = new();

    public static void DrawCanvases()
    {
        // One pass for all canvases, so a dialog's opaque panel also hides what the canvases under it drew.
        UiBatch.Begin();
        foreach (var canvas in Canvas.InDrawOrder())
        {
            using var piece = FrameTrace.Piece(canvas.GameObject.Name);
            canvas.UpdateSize();
            Clips.Clear();
            UiBatch.Clip = null;
            DrawTree(canvas.GameObject, canvas.ScaleFactor, canvas.InheritedAlpha);
            Clips.Clear();
            UiBatch.Clip = null;
            DrawFocusRing(canvas);
        }
        UiBatch.End();
    }

    /// <summary>A ring round the control that keyboard or controller navigation selected.</summary>
    private static void DrawFocusRing(Canvas canvas)
    {
        var events = canvas.Engine.EventSystem;
        if (!events.SelectedByNavigation || events.Selected is not { } go || go.RectTransform is not { } rt) return;
        // Drawn once, with the canvas pass that draws the control.
        var own = rt.Canvas;
        while (own != null && !own.IsDrawRoot) own = own.Transform.Parent?.GameObject.GetComponentInParent<Canvas>();
        if (own != canvas) return;
        var r = rt.ScreenRect;
        var k = canvas.ScaleFactor;
        var pad = 5 * k;
        var ring = new PRect(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
        var radius = (go.GetComponent<UiImage>()?.CornerRadius ?? 6) * k + pad;
        var roundness = Math.Clamp(2 * radius / Math.Max(1, Math.Min(ring.Width, ring.Height)), 0, 1);
        // A gentle pulse so the ring reads as "you are here" rather than as part of the widget.
        var pulse = 0.75f + 0.25f * MathF.Sin(canvas.Time.UnscaledTime * 5f);
        UiBatch.Ring(ring, RoundedRadius(ring, roundness), 3.5f * k, RaylibResources.ToRl(events.FocusRingColor with { A = pulse }));
    }

    private static void DrawTree(GameObject go, float k, float alpha)
    {
        if (!go.ActiveInHierarchy) return;
        var group = go.GetComponent<CanvasGroup>();
        if (group is { Enabled: true }) alpha *= group.Alpha;
        if (alpha <= 0.001f) return;

        var clipped = false;
        foreach (var comp in go.Components)
        {
            if (comp is not IClipper clip || !((Behaviour)comp).IsActiveAndEnabled) continue;
            var r = clip.ClipRect;
            var screen = new PRect(r.X * k, r.Y * k, r.Width * k, r.Height * k);
            if (Clips.Count > 0) screen = screen.Intersect(Clips.Peek());
            Clips.Push(screen);
            UiBatch.Clip = screen;
            clipped = true;
            break;
        }
        if (Clips.Count > 0 && Clips.Peek().Width <= 0) { Pop(clipped); return; }

        var hideOwn = go.GetComponent<Mask>() is { ShowMaskGraphic: false } m && m.Enabled;
        foreach (var comp in go.Components)
        {
            if (hideOwn || comp is not Graphic g || !g.IsActiveAndEnabled) continue;
            var rect = g.Rect.ScreenRect;
            if (Clips.Count > 0 && !rect.Overlaps(Clips.Peek())) continue;
            switch (g)
            {
                case UiImage img: DrawImage(img, rect, k, alpha); break;
                case UiText text: DrawText(text, rect, k, alpha); break;
                case ICustomGraphic custom:
                    UiBatch.BeforeRaylibDraw(rect);
                    custom.Draw(new UiDrawContext(rect, k, alpha));
                    break;
            }
        }
        foreach (var child in go.Transform.Children)
            if (!Canvas.StartsOwnPass(child.GameObject)) DrawTree(child.GameObject, k, alpha);
        Pop(clipped);
    }

    private static void Pop(bool clipped)
    {
        if (!clipped) return;
        Clips.Pop();
        UiBatch.Clip = Clips.Count > 0 ? Clips.Peek() : null;
    }

    /// <summary>The corner radius raylib gives a rectangle of this roundness (a share of its shorter side).</summary>
    private static float RoundedRadius(PRect r, float roundness) => Math.Max(0, Math.Min(r.Width, r.Height)) * roundness / 2;

    private static Color Rl(PColor c, float alpha) => RaylibResources.ToRl(c with { A = c.A * alpha });

    private static Rectangle Rec(PRect r) => new(r.X, r.Y, r.Width, r.Height);

    // ---- images ----

    private static void DrawImage(UiImage img, PRect rect, float k, float alpha)
    {
        var color = img.Color * img.Tint;
        if (color.A * alpha <= 0.001f)
        {
            // A see-through image can still have a visible outline (a frame).
            if (img.OutlineWidth > 0 && img.Sprite == null) DrawOutline(img, rect, k, alpha);
            return;
        }
        var tint = Rl(color, alpha);
        var sprite = img.Sprite;
        if (sprite == null)
        {
            if (img.Type == ImageType.Filled && img.FillMethod == FillMethod.Radial360)
            {
                var c = rect.Center;
                var radius = Math.Min(rect.Width, rect.Height) / 2;
                UiBatch.BeforeRaylibDraw(rect);
                Raylib.DrawCircleSector(c, radius, -90, -90 + 360 * img.FillAmount, 48, tint);
                return;
            }
            var r = img.FilledRect(rect);
            if (r.Width <= 0 || r.Height <= 0) return;
            var radiusPx = img.CornerRadius * k;
            if (radiusPx > 0.5f)
            {
                var roundness = Math.Clamp(2 * radiusPx / Math.Min(r.Width, r.Height), 0, 1);
                UiBatch.FillRounded(r, RoundedRadius(r, roundness), tint);
                if (img.OutlineWidth > 0) Outline(r, roundness, img.OutlineWidth * k, Rl(img.OutlineColor, alpha));
            }
            else
            {
                UiBatch.Fill(r, tint);
                if (img.OutlineWidth > 0) UiBatch.LinesInside(r, img.OutlineWidth * k, Rl(img.OutlineColor, alpha));
            }
            return;
        }
        // A picture a camera draws into comes from its render target, stored upside down.
        var target = Gorvane.Platform.Render.RenderTexture.Of(sprite.Texture);
        Texture2D? Own() => target != null ? Render3D.TargetOf(target).Texture : RaylibResources.Texture(sprite.Texture);
        var src = sprite.Region;
        if (target != null) src = new PRect(src.X, src.Y + src.Height, src.Width, -src.Height);
        if (img.Type == ImageType.Sliced && sprite.Border != Vector4.Zero)
        {
            if (Own() is { } sliced) NinePatch(sliced, src, sprite.Border, rect, tint);
            return;
        }
        var dest = rect;
        if (img.Type == ImageType.Filled && img.FillMethod != FillMethod.Radial360)
        {
            dest = img.FilledRect(rect);
            // Show the matching part of the picture rather than squeezing all of it.
            var fx = rect.Width > 0 ? (dest.X - rect.X) / rect.Width : 0;
            var fy = rect.Height > 0 ? (dest.Y - rect.Y) / rect.Height : 0;
            var fw = rect.Width > 0 ? dest.Width / rect.Width : 0;
            var fh = rect.Height > 0 ? dest.Height / rect.Height : 0;
            src = new PRect(src.X + src.Width * fx, src.Y + src.Height * fy, src.Width * fw, src.Height * fh);
        }
        else if (img.PreserveAspect && src.Width > 0 && src.Height > 0)
        {
            var s = Math.Min(rect.Width / src.Width, rect.Height / src.Height);
            var w = src.Width * s; var h = src.Height * s;
            dest = new PRect(rect.X + (rect.Width - w) / 2, rect.Y + (rect.Height - h) / 2, w, h);
        }
        // A picture turned about its own axis (a wheel, a pointer) turns about its centre.
        var turn = img.Transform.LocalEulerAngles.Z;
        if (MathF.Abs(turn) > 0.001f)
        {
            if (Own() is not { } turned) return;
            var half = new Vector2(dest.Width / 2, dest.Height / 2);
            var reach = half.Length();
            UiBatch.BeforeRaylibDraw(new PRect(dest.X + half.X - reach, dest.Y + half.Y - reach, 2 * reach, 2 * reach));
            Raylib.DrawTexturePro(turned, Rec(src), new Rectangle(dest.X + half.X, dest.Y + half.Y, dest.Width, dest.Height), half, -turn, tint);
            return;
        }
        // A small picture drawn from the shared pages joins the run of the others there.
        if (target == null && UiPictures.TryGet(sprite.Texture, Rec(src), dest.Width, dest.Height, out var page, out var px, out var py))
        {
            UiBatch.Quad(page, new Rectangle(px + src.X, py + src.Y, src.Width, src.Height), dest, tint);
            return;
        }
        if (Own() is { } tex) UiBatch.Quad(tex, Rec(src), dest, tint);
    }

    /// <summary>
    /// A picture stretched by its middle: the corners keep their size (shrunk alike when the rectangle is
    /// smaller than both together), the sides stretch one way and the centre both.
    /// </summary>
    private static void NinePatch(Texture2D tex, PRect src, Vector4 border, PRect dest, Color tint)
    {
        float l = border.X, t = border.Y, r = border.Z, b = border.W;
        float dl = l, dr = r, dt = t, db = b;
        if (dest.Width <= l + r && l + r > 0) { dl = l / (l + r) * dest.Width; dr = dest.Width - dl; }
        if (dest.Height <= t + b && t + b > 0) { dt = t / (t + b) * dest.Height; db = dest.Height - dt; }
        Span<float> sx = stackalloc float[] { src.X, src.X + l, src.X + src.Width - r, src.X + src.Width };
        Span<float> sy = stackalloc float[] { src.Y, src.Y + t, src.Y + src.Height - b, src.Y + src.Height };
        Span<float> dx = stackalloc float[] { dest.X, dest.X + dl, dest.X + dest.Width - dr, dest.X + dest.Width };
        Span<float> dy = stackalloc float[] { dest.Y, dest.Y + dt, dest.Y + dest.Height - db, dest.Y + dest.Height };
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 3; col++)
                UiBatch.Quad(tex, new Rectangle(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]),
                    new PRect(dx[col], dy[row], dx[col + 1] - dx[col], dy[row + 1] - dy[row]), tint);
    }

    private static void DrawOutline(UiImage img, PRect r, float k, float alpha)
    {
        var radiusPx = img.CornerRadius * k;
        var roundness = radiusPx > 0.5f ? Math.Clamp(2 * radiusPx / Math.Min(r.Width, r.Height), 0, 1) : 0;
        if (roundness > 0) Outline(r, roundness, img.OutlineWidth * k, Rl(img.OutlineColor, alpha));
        else UiBatch.LinesInside(r, img.OutlineWidth * k, Rl(img.OutlineColor, alpha));
    }

    /// <summary>A rounded frame centred on the rectangle's edge, half of it outside.</summary>
    private static void Outline(PRect r, float roundness, float width, Color color)
    {
        var inner = new PRect(r.X + width / 2, r.Y + width / 2, r.Width - width, r.Height - width);
        UiBatch.Ring(inner, RoundedRadius(inner, roundness), width, color);
    }

    // ---- texts ----

    private static void DrawText(UiText text, PRect rect, float k, float alpha)
    {
        // Every glyph's colour and its shadow's carry the tint's alpha: a faded-out text draws nothing.
        if (text.Value.Length == 0 || text.Tint.A * alpha <= 0.001f) return;
        var layout = text.Layout;
        if (layout.Glyphs.Count == 0) return;
        var scale = text.Rect.CanvasScale;
        var s = k * scale.X;
        var tint = text.Tint;
        if (text.Shadow)
        {
            var off = Math.Max(1f, layout.FontSize * s * 0.06f);
            DrawGlyphs(layout, rect, s, new Vector2(off, off), g => text.ShadowColor with { A = text.ShadowColor.A * g.Color.A * tint.A * alpha });
        }
        DrawGlyphs(layout, rect, s, Vector2.Zero, g =>
        {
            var c = g.Color * tint;
            return c with { A = c.A * alpha };
        });
    }

    internal static void DrawGlyphs(TextLayoutResult layout, PRect rect, float s, Vector2 offset, Func<PlacedGlyph, PColor> colorOf)
    {
        var glyphs = layout.Glyphs;
        var i = 0;
        while (i < glyphs.Count)
        {
            var j = NextRun(glyphs, i);
            var face = glyphs[i].Face;
            var size = glyphs[i].Size;
            if (!(size > 0)) { i = j; continue; }
            var em = size * s;
            if (face == null)
            {
                var font = Raylib.GetFontDefault();
                UiBatch.BeforeRaylibDraw(rect);
                for (var n = i; n < j; n++)
                {
                    var g = glyphs[n];
                    var pos = new Vector2(rect.X + g.X * s, rect.Y + g.Baseline * s - 0.95f * em) + offset;
                    Raylib.DrawTextCodepoint(font, g.Codepoint, pos, em, RaylibResources.ToRl(colorOf(g)));
                }
            }
            else
            {
                var atlas = RaylibResources.Atlas(face, em, GlyphIds);
                var k = em / atlas.Em;
                for (var n = i; n < j; n++)
                {
                    var g = glyphs[n];
                    if (!atlas.TryGet(g.GlyphId, out var place, out var bitmap)) continue;
                    var dest = new PRect(rect.X + g.X * s + bitmap.Left * k + offset.X, rect.Y + g.Baseline * s - bitmap.Top * k + offset.Y,
                        bitmap.Width * k, bitmap.Height * k);
                    UiBatch.Quad(place.Texture, place.Rec, dest, RaylibResources.ToRl(colorOf(g)));
                }
            }
            i = j;
        }
    }

    /// <summary>The end of the run of glyphs from <paramref name="i"/> that share a face and size (drawn from one atlas); their ids in <see cref="GlyphIds"/>.</summary>
    private static int NextRun(IReadOnlyList<PlacedGlyph> glyphs, int i)
    {
        var face = glyphs[i].Face;
        var size = glyphs[i].Size;
        var j = i;
        GlyphIds.Clear();
        do { GlyphIds.Add(glyphs[j].GlyphId); j++; }
        while (j < glyphs.Count && glyphs[j].Face == face && glyphs[j].Size == size);
        return j;
    }

    /// <summary>
    /// Places the glyphs the canvases' texts are to draw on the atlas pages before the frame draws anything. A page
    /// written during the UI pass, after the frame's draws that read it were handed over, made the software renderer
    /// finish all of the frame's drawing so far before the write: 20-40 ms, each time a text showed a glyph new at
    /// its size. At the frame's start nothing is pending.
    /// </summary>
    public static void PlaceGlyphs()
    {
        foreach (var canvas in Canvas.InDrawOrder())
        {
            canvas.UpdateSize();
            PlaceGlyphs(canvas.GameObject, canvas.ScaleFactor, canvas.InheritedAlpha);
        }
    }

    // What DrawTree draws, less the clips: a text scrolled out of view has its glyphs placed too.
    private static void PlaceGlyphs(GameObject go, float k, float alpha)
    {
        if (!go.ActiveInHierarchy) return;
        var group = go.GetComponent<CanvasGroup>();
        if (group is { Enabled: true }) alpha *= group.Alpha;
        if (alpha <= 0.001f) return;
        foreach (var comp in go.Components)
        {
            if (comp is not UiText { IsActiveAndEnabled: true } text || text.Value.Length == 0 || text.Tint.A * alpha <= 0.001f) continue;
            var glyphs = text.Layout.Glyphs;
            var s = k * text.Rect.CanvasScale.X;
            for (var i = 0; i < glyphs.Count;)
            {
                var j = NextRun(glyphs, i);
                if (glyphs[i].Face is { } face && glyphs[i].Size > 0) RaylibResources.Atlas(face, glyphs[i].Size * s, GlyphIds);
                i = j;
            }
        }
        foreach (var child in go.Transform.Children)
            if (!Canvas.StartsOwnPass(child.GameObject)) PlaceGlyphs(child.GameObject, k, alpha);
    }
}

/// <summary>Where a custom graphic draws: its screen rectangle, pixels per canvas unit and inherited alpha.</summary>
internal readonly record struct UiDrawContext(PRect Rect, float Scale, float Alpha);

/// <summary>A graphic that draws itself with Raylib (for widgets drawn in the desktop layer).</summary>
internal interface ICustomGraphic
{
    void Draw(UiDrawContext context);
}
