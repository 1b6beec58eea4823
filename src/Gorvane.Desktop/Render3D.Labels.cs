using Gorvane.Platform.Core;
using System.Numerics;
using Gorvane.Platform.Render;
using Gorvane.Platform.Ui;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Gorvane.Desktop;

internal static partial class Render3D
{
    private static readonly Dictionary<TextMesh, (Texture2D Tex, int Version, int Px)> Texts = new(ReferenceEqualityComparer.Instance);
    private static readonly List<(TextMesh Text, int Px, LabelRaster.Job Job)> LabelJobs = new();

    private static int LabelPx(TextMesh tm) => Math.Clamp(tm.FontSize, 8, 256);

    private static bool LabelCurrent(TextMesh tm) => Texts.TryGetValue(tm, out var e) && e.Version == tm.Version && e.Px == LabelPx(tm);

    /// <summary>Makes the pictures of every shown text that lacks one: laid out here, painted side by side on the pool, uploaded here.</summary>
    private static void TextTextures(List<TextMesh> texts)
    {
        LabelJobs.Clear();
        foreach (var tm in texts)
        {
            if (!tm.IsActiveAndEnabled || tm.Text.Length == 0 || LabelCurrent(tm)) continue;
            var px = LabelPx(tm);
            if (LabelRaster.Prepare(tm.Text, px) is { } job) LabelJobs.Add((tm, px, job));
            else Keep(tm, px, TextRaster.Render(tm.Text, px));
        }
        if (LabelJobs.Count == 0) return;
        var jobs = new LabelRaster.Job[LabelJobs.Count];
        for (var i = 0; i < jobs.Length; i++) jobs[i] = LabelJobs[i].Job;
        using (FrameTrace.Measure(FramePart.Paint)) LabelRaster.Paint(jobs);
        using var _ = FrameTrace.Measure(FramePart.Upload);
        foreach (var (tm, px, job) in LabelJobs)
        {
            Drop(tm);
            Texts[tm] = (LabelRaster.Upload(job), tm.Version, px);
            RaylibResources.Uploads++;
        }
        LabelJobs.Clear();
    }

    private static Texture2D TextTexture(TextMesh tm)
    {
        if (!LabelCurrent(tm)) TextTextures(new List<TextMesh> { tm });
        return Texts.TryGetValue(tm, out var e) ? e.Tex : default;
    }

    /// <summary>
    /// The corners of a label's quad in game space as drawn with its picture <paramref name="tex"/>: top left,
    /// bottom left, bottom right, top right.
    /// </summary>
    private static void LabelQuad(TextMesh tm, Texture2D tex, Gorvane.Platform.Render.Camera cam, Span<Vector3> quad)
    {
        var aspect = tex.Width / (float)Math.Max(1, tex.Height);
        var lines = tm.Text.Split('\n').Length;
        var hgt = tm.CharacterSize * lines;
        var wid = hgt * aspect;
        var (ax, ay) = AnchorOffset(tm.Anchor);
        var m = tm.Transform.LocalToWorld;
        if (tm.Billboard)
            m = Matrix4x4.CreateScale(tm.Transform.LossyScale) * Matrix4x4.CreateFromQuaternion(cam.Transform.Rotation) * Matrix4x4.CreateTranslation(tm.Transform.Position);
        float x0 = -wid * ax, x1 = x0 + wid, y1 = hgt * ay, y0 = y1 - hgt;
        quad[0] = Vector3.Transform(new Vector3(x0, y1, 0), m);
        quad[1] = Vector3.Transform(new Vector3(x0, y0, 0), m);
        quad[2] = Vector3.Transform(new Vector3(x1, y0, 0), m);
        quad[3] = Vector3.Transform(new Vector3(x1, y1, 0), m);
    }

    private static void Keep(TextMesh tm, int px, Texture2D tex)
    {
        Drop(tm);
        Texts[tm] = (tex, tm.Version, px);
        RaylibResources.Uploads++;
    }

    private static void Drop(TextMesh tm)
    {
        if (!Texts.Remove(tm, out var e)) return;
        // Quads queued this frame may still read the old picture.
        Rlgl.DrawRenderBatchActive();
        Raylib.UnloadTexture(e.Tex);
    }

    private static void SweepTexts()
    {
        foreach (var (tm, e) in Texts.ToArray())
            if (tm.IsDestroyed) { Raylib.UnloadTexture(e.Tex); Texts.Remove(tm); }
    }

    private static void UnloadTexts()
    {
        foreach (var e in Texts.Values) Raylib.UnloadTexture(e.Tex);
        Texts.Clear();
    }
}

/// <summary>Renders 3D text into a texture (white on clear, tinted when drawn) through the window library's own
/// font: the way for a machine without any font file, where the glyphs have no bitmaps of ours.</summary>
internal static class TextRaster
{
    public static Texture2D Render(string text, int px)
    {
        var (layout, w, h) = LabelRaster.Layout(text, px);
        var rt = RaylibResources.ColourTarget(w, h);
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(rt);
        Raylib.ClearBackground(new RColor(255, 255, 255, 0));
        UiRenderer.DrawGlyphs(layout, new Gorvane.Platform.Core.Rect(2, 2, w - 4, h - 4), 1f, Vector2.Zero, g => g.Color);
        Raylib.EndTextureMode();
        // Drawn once: the picture is all that stays.
        Rlgl.UnloadFramebuffer(rt.Id);
        // Labels are mostly seen much smaller than drawn: mipmaps keep their strokes from breaking up.
        var tex = rt.Texture;
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        return tex;
    }
}
