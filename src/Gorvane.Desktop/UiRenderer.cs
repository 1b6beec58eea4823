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
/// Masks and scroll views clip their subtree with a scissor rectangle.
/// </summary>
internal static class UiRenderer
{
    private static readonly Stack<PRect> Clips = new();
    private static readonly List<int> GlyphIds = new();

    public static void DrawCanvases()
    {
        foreach (var canvas in Canvas.InDrawOrder())
        {
            canvas.UpdateSize();
            Clips.Clear();
            DrawTree(canvas.GameObject, canvas.ScaleFactor, canvas.InheritedAlpha);
            if (Clips.Count > 0) Raylib.EndScissorMode();
            Clips.Clear();
            DrawFocusRing(canvas);
        }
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
        Raylib.DrawRectangleRoundedLinesEx(new Rectangle(ring.X, ring.Y, ring.Width, ring.Height), roundness, 12, 3.5f * k,
            RaylibResources.ToRl(events.FocusRingColor with { A = pulse }));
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
            Scissor(screen);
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
                case ICustomGraphic custom: custom.Draw(new UiDrawContext(rect, k, alpha)); break;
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
        if (Clips.Count > 0) Scissor(Clips.Peek());
        else Raylib.EndScissorMode();
    }

    private static void Scissor(PRect r)
        => Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(Math.Max(0, r.Width)), (int)MathF.Ceiling(Math.Max(0, r.Height)));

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
                Raylib.DrawCircleSector(c, radius, -90, -90 + 360 * img.FillAmount, 48, tint);
                return;
            }
            var r = img.FilledRect(rect);
            if (r.Width <= 0 || r.Height <= 0) return;
            var radiusPx = img.CornerRadius * k;
            if (radiusPx > 0.5f)
            {
                var roundness = Math.Clamp(2 * radiusPx / Math.Min(r.Width, r.Height), 0, 1);
                Raylib.DrawRectangleRounded(Rec(r), roundness, 12, tint);
                if (img.OutlineWidth > 0)
                    Raylib.DrawRectangleRoundedLinesEx(Inset(r, img.OutlineWidth * k / 2), roundness, 12, img.OutlineWidth * k, Rl(img.OutlineColor, alpha));
            }
            else
            {
                Raylib.DrawRectangleRec(Rec(r), tint);
                if (img.OutlineWidth > 0) Raylib.DrawRectangleLinesEx(Rec(r), img.OutlineWidth * k, Rl(img.OutlineColor, alpha));
            }
            return;
        }
        // A picture a camera draws into comes from its render target, stored upside down.
        var target = Gorvane.Platform.Render.RenderTexture.Of(sprite.Texture);
        var tex = target != null ? Render3D.TargetOf(target).Texture : RaylibResources.Texture(sprite.Texture);
        if (tex == null) return;
        var src = sprite.Region;
        if (target != null) src = new PRect(src.X, src.Y + src.Height, src.Width, -src.Height);
        if (img.Type == ImageType.Sliced && sprite.Border != Vector4.Zero)
        {
            var b = sprite.Border;
            var info = new NPatchInfo
            {
                Source = Rec(src), Left = (int)b.X, Top = (int)b.Y, Right = (int)b.Z, Bottom = (int)b.W, Layout = NPatchLayout.NinePatch,
            };
            Raylib.DrawTextureNPatch(tex.Value, info, Rec(rect), Vector2.Zero, 0, tint);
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
            var half = new Vector2(dest.Width / 2, dest.Height / 2);
            Raylib.DrawTexturePro(tex.Value, Rec(src), new Rectangle(dest.X + half.X, dest.Y + half.Y, dest.Width, dest.Height), half, -turn, tint);
            return;
        }
        Raylib.DrawTexturePro(tex.Value, Rec(src), Rec(dest), Vector2.Zero, 0, tint);
    }

    private static void DrawOutline(UiImage img, PRect r, float k, float alpha)
    {
        var radiusPx = img.CornerRadius * k;
        var roundness = radiusPx > 0.5f ? Math.Clamp(2 * radiusPx / Math.Min(r.Width, r.Height), 0, 1) : 0;
        if (roundness > 0) Raylib.DrawRectangleRoundedLinesEx(Inset(r, img.OutlineWidth * k / 2), roundness, 12, img.OutlineWidth * k, Rl(img.OutlineColor, alpha));
        else Raylib.DrawRectangleLinesEx(Rec(r), img.OutlineWidth * k, Rl(img.OutlineColor, alpha));
    }

    private static Rectangle Inset(PRect r, float d) => new(r.X + d, r.Y + d, r.Width - 2 * d, r.Height - 2 * d);

    // ---- texts ----

    private static void DrawText(UiText text, PRect rect, float k, float alpha)
    {
        if (text.Value.Length == 0) return;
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
            // Runs of glyphs that share a face and size draw from one atlas.
            var face = glyphs[i].Face;
            var size = glyphs[i].Size;
            var j = i;
            GlyphIds.Clear();
            do { GlyphIds.Add(glyphs[j].GlyphId); j++; }
            while (j < glyphs.Count && glyphs[j].Face == face && glyphs[j].Size == size);
            if (!(size > 0)) { i = j; continue; }
            var em = size * s;
            if (face == null)
            {
                var font = Raylib.GetFontDefault();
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
                    if (!atlas.TryGet(g.GlyphId, out var rec, out var bitmap)) continue;
                    var dest = new Rectangle(rect.X + g.X * s + bitmap.Left * k + offset.X, rect.Y + g.Baseline * s - bitmap.Top * k + offset.Y,
                        bitmap.Width * k, bitmap.Height * k);
                    Raylib.DrawTexturePro(atlas.Texture, rec, dest, Vector2.Zero, 0, RaylibResources.ToRl(colorOf(g)));
                }
            }
            i = j;
        }
    }
}

/// <summary>Where a custom graphic draws: its screen rectangle, pixels per canvas unit and inherited alpha.</summary>
internal readonly record struct UiDrawContext(PRect Rect, float Scale, float Alpha);

/// <summary>A graphic that draws itself with Raylib (for widgets drawn in the desktop layer).</summary>
internal interface ICustomGraphic
{
    void Draw(UiDrawContext context);
}
