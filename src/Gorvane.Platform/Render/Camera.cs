using System.Numerics;
using Gorvane.Platform.Assets;
using Gorvane.Platform.Core;

namespace Gorvane.Platform.Render;

public enum CameraClearFlags
{
    /// <summary>Fills its rectangle with <see cref="Camera.BackgroundColor"/> first.</summary>
    SolidColor,
    /// <summary>Keeps the picture under it and clears only depth (a camera drawn over another).</summary>
    Depth,
    /// <summary>Clears nothing.</summary>
    Nothing,
}

/// <summary>
/// A camera looking along its transform's forward axis (+Z in game space). Cameras draw in increasing
/// <see cref="Depth"/>, each into its <see cref="Rect"/> of the window (or into <see cref="TargetTexture"/>),
/// showing the objects whose layer is in <see cref="CullingMask"/>.
/// </summary>
public class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 1000f;
    public bool Orthographic { get; set; }
    /// <summary>Half the height of the view in world units, for an orthographic camera.</summary>
    public float OrthographicSize { get; set; } = 5f;
    public Color BackgroundColor { get; set; } = new(0.1f, 0.12f, 0.16f);
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;
    /// <summary>Cameras draw in increasing depth.</summary>
    public float Depth { get; set; }
    /// <summary>Layers seen, as a bit mask (bit n = layer n); all by default.</summary>
    public int CullingMask { get; set; } = -1;
    /// <summary>The part of the window drawn into, in fractions of its size from the top-left corner.</summary>
    public Rect Rect { get; set; } = new(0, 0, 1, 1);
    /// <summary>Draws into this texture instead of the window.</summary>
    public RenderTexture? TargetTexture { get; set; }
    /// <summary>Draws with a high-range picture, so effects may write light above white into it.</summary>
    public bool AllowHDR { get; set; }

    /// <summary>
    /// Draws its texture again only when what it sees has changed or <see cref="Refresh"/> asked: a still picture
    /// then costs nothing in the frames in between.
    /// </summary>
    public bool DrawOnChange { get; set; }

    private bool _refresh = true;
    private bool _everDrawn;
    private int _drawnHash;

    /// <summary>Draws a <see cref="DrawOnChange"/> camera's picture again in the next frame.</summary>
    public void Refresh() => _refresh = true;

    /// <summary>
    /// Whether this camera draws this frame: always, unless it is a <see cref="DrawOnChange"/> camera whose picture is
    /// still held (<paramref name="pictureKept"/>) and shows the same renderers, meshes, materials and <paramref name="look"/>.
    /// </summary>
    public bool NeedsDraw(IReadOnlyList<Renderer> renderers, bool pictureKept, int look)
    {
        if (!DrawOnChange || TargetTexture == null) return true;
        var seen = Seen(renderers, look);
        if (!_refresh && pictureKept && _everDrawn && seen == _drawnHash) return false;
        _refresh = false;
        _everDrawn = true;
        _drawnHash = seen;
        return true;
    }

    private int Seen(IReadOnlyList<Renderer> renderers, int look)
    {
        var h = new HashCode();
        h.Add(look);
        h.Add(Transform.LocalToWorld);
        h.Add(Lens);
        h.Add(BackgroundColor);
        h.Add(Rect);
        foreach (var r in renderers)
        {
            if (!r.IsActiveAndEnabled || !Sees(r.GameObject.Layer)) continue;
            h.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(r));
            h.Add(r.Transform.LocalToWorld);
            if (r is MeshRenderer mr)
            {
                h.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(mr.Mesh));
                h.Add(mr.Mesh.Version);
            }
            foreach (var m in r.SharedMaterials)
            {
                h.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(m));
                h.Add(m.Color);
                h.Add(m.Blend);
                h.Add(m.Unlit);
                h.Add(m.Emission);
                if (m.MainTexture is { } t) { h.Add(t.Id); h.Add(t.Version); }
            }
        }
        return h.ToHashCode();
    }

    /// <summary>The camera being drawn while render callbacks run; null otherwise.</summary>
    public static Camera? Current { get; internal set; }

    private readonly CommandBufferSlots<CameraEvent> _buffers = new();

    /// <summary>Runs <paramref name="buffer"/> at <paramref name="evt"/> of every frame this camera draws.</summary>
    public void AddCommandBuffer(CameraEvent evt, CommandBuffer buffer) => _buffers.Add(evt, buffer);
    public void RemoveCommandBuffer(CameraEvent evt, CommandBuffer buffer) => _buffers.Remove(evt, buffer);
    public CommandBuffer[] GetCommandBuffers(CameraEvent evt) => _buffers.Get(evt);

    public Lens Lens => new(Orthographic, FieldOfView, OrthographicSize, NearClip, FarClip);

    /// <summary>The rectangle drawn into, in pixels of the window (or of the target texture).</summary>
    public Rect PixelRect
    {
        get
        {
            float w = TargetTexture?.Width ?? Screen.Width, h = TargetTexture?.Height ?? Screen.Height;
            return new Rect(Rect.X * w, Rect.Y * h, Rect.Width * w, Rect.Height * h);
        }
    }

    public float Aspect { get { var r = PixelRect; return r.Height <= 0 ? 1f : r.Width / r.Height; } }
    public int PixelWidth => (int)MathF.Round(PixelRect.Width);
    public int PixelHeight => (int)MathF.Round(PixelRect.Height);

    public bool Sees(int layer) => (CullingMask & (1 << (layer & 31))) != 0;

    /// <summary>A ray from the camera through a window point (pixels from the top-left corner).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
        => CameraMath.ScreenPointToRay(screen, PixelRect, Transform.Position, Transform.Rotation, Lens);

    /// <summary>Window pixels of a world point; z is its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
        => CameraMath.WorldToScreenPoint(world, PixelRect, Transform.Position, Transform.Rotation, Lens);

    public Matrix4x4 ViewMatrix => CameraMath.ViewMatrix(Transform.Position, Transform.Rotation);
    public Matrix4x4 ProjectionMatrix => CameraMath.ProjectionMatrix(Lens, Aspect);

    /// <summary>The enabled camera tagged "MainCamera", else the enabled camera of lowest depth, or null.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? best = null;
            foreach (var c in GameObject.FindObjectsOfType<Camera>())
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c.GameObject.Tag == MainCameraTag) return c;
                if (best == null || c.Depth < best.Depth) best = c;
            }
            return best;
        }
    }

    /// <summary>Every enabled camera, in drawing order (depth, then creation).</summary>
    public static List<Camera> AllInDrawOrder()
    {
        var list = GameObject.FindObjectsOfType<Camera>().Where(c => c.IsActiveAndEnabled).ToList();
        // A stable sort keeps cameras of equal depth in the order they were found.
        return list.Select((c, i) => (c, i)).OrderBy(p => p.c.Depth).ThenBy(p => p.i).Select(p => p.c).ToList();
    }
}

/// <summary>A picture a camera draws into; <see cref="Texture"/> shows it on a material or image.</summary>
public sealed class RenderTexture
{
    private static readonly Dictionary<int, WeakReference<RenderTexture>> ByTexture = new();

    public RenderTexture(int width, int height, string name = "RenderTexture") : this(width, height, RenderTextureFormat.ARGB32, name) { }

    /// <summary>A picture of <paramref name="format"/>; only the backend holds its pixels.</summary>
    public RenderTexture(int width, int height, RenderTextureFormat format, string name = "RenderTexture", FilterMode filter = FilterMode.Bilinear)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width;
        Height = height;
        Name = name;
        Format = format;
        Filter = filter;
        Texture = format == RenderTextureFormat.ARGB32 ? new Texture(width, height, new byte[width * height * 4], name) : Texture.Placeholder(width, height, name);
        lock (ByTexture) ByTexture[Texture.Id] = new WeakReference<RenderTexture>(this);
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public RenderTextureFormat Format { get; }
    public FilterMode Filter { get; }
    /// <summary>A texture that stands for the rendered picture: the backend draws the picture wherever it is used.</summary>
    public Texture Texture { get; }

    /// <summary>The render texture a texture stands for, if any.</summary>
    public static RenderTexture? Of(Texture? texture)
    {
        if (texture == null) return null;
        lock (ByTexture) return ByTexture.TryGetValue(texture.Id, out var w) && w.TryGetTarget(out var rt) ? rt : null;
    }
}
