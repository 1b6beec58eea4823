using Gorvane.Platform.Core;

namespace Gorvane.Platform.Assets;

/// <summary>A picture: a file in the Resources folder or pixels made in code (RGBA, 4 bytes a pixel, rows top down).</summary>
public sealed class Texture
{
    private static int _nextId;

    public Texture(int width, int height, byte[] rgba, string name = "")
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel data does not match the size");
        Width = width; Height = height; Pixels = rgba; Name = name;
    }

    private Texture(int width, int height, string name) { Width = width; Height = height; Name = name; }

    /// <summary>A texture without pixels of its own, standing for a picture only the backend holds.</summary>
    internal static Texture Placeholder(int width, int height, string name) => new(width, height, name);

    internal Texture(string filePath, int width, int height, string name)
    {
        FilePath = filePath; Width = width; Height = height; Name = name;
    }

    private Texture(byte[] encoded, string format, int width, int height, string name)
    {
        Encoded = encoded; EncodedFormat = format; Width = width; Height = height; Name = name;
    }

    public int Id { get; } = Interlocked.Increment(ref _nextId);
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>
    /// Set for pictures made in code; null for files, and once the window backend has taken the pixels over
    /// (<see cref="ReadPixels"/> then reads them back from its copy).
    /// </summary>
    public byte[]? Pixels { get; private set; }

    /// <summary>Whether the pixels were handed over to the window backend, which holds the only copy now.</summary>
    public bool PixelsReleased { get; private set; }

    /// <summary>Reads a released texture's pixels back from the backend's copy; null when it cannot.</summary>
    public static Func<Texture, byte[]?>? PixelSource { get; set; }

    /// <summary>The pixels, read back where they were released; null for files and downloads.</summary>
    public byte[]? ReadPixels() => Pixels ?? (PixelsReleased ? PixelSource?.Invoke(this) : null);

    /// <summary>
    /// Lets the pixels go once the backend holds a copy that can be read back, so a picture is not kept twice.
    /// A texture whose pixels were ever changed keeps them: the next change needs them here.
    /// </summary>
    public bool ReleasePixels()
    {
        if (Pixels == null || Version != 0) return false;
        Pixels = null;
        PixelsReleased = true;
        return true;
    }

    /// <summary>Takes back the pixels of a released texture (the backend's copy is about to go).</summary>
    public void RestorePixels(byte[] rgba)
    {
        if (!PixelsReleased) throw new InvalidOperationException("the texture holds its pixels");
        if (rgba.Length != Width * Height * 4) throw new ArgumentException("pixel data does not match the size");
        Pixels = rgba;
        PixelsReleased = false;
    }
    /// <summary>Set for pictures read from a file.</summary>
    public string? FilePath { get; }
    /// <summary>Set for pictures kept as PNG/JPEG/BMP bytes (downloads); the backend decodes them.</summary>
    public byte[]? Encoded { get; }
    /// <summary>".png", ".jpg" or ".bmp" for <see cref="Encoded"/> pictures.</summary>
    public string? EncodedFormat { get; }
    /// <summary>Bumped when code changes <see cref="Pixels"/>, so the backend uploads them again.</summary>
    public int Version { get; private set; }
    public void MarkChanged() => Version++;

    /// <summary>A PNG, JPEG or BMP file anywhere on disk (a downloaded picture); null when it is none of those.</summary>
    /// <summary>The longest side of a picture read from a file or bytes: a larger one is refused before it is decoded.</summary>
    public const int MaxSide = 16384;

    public static Texture? FromFile(string filePath, string name = "")
    {
        var (w, h) = ImageSize.Read(filePath);
        return w <= 0 || h <= 0 || w > MaxSide || h > MaxSide ? null : new Texture(filePath, w, h, name);
    }

    /// <summary>A picture from PNG, JPEG or BMP bytes (a download); null when the bytes are none of those.</summary>
    public static Texture? FromEncoded(byte[] data, string name = "")
    {
        using var ms = new MemoryStream(data, writable: false);
        var (w, h, format) = ImageSize.Read(ms);
        return w <= 0 || h <= 0 || w > MaxSide || h > MaxSide ? null : new Texture(data, format, w, h, name);
    }

    /// <summary>A texture of one colour, for flat images.</summary>
    public static Texture Solid(int width, int height, Color c, string name = "")
    {
        var (r, g, b, a) = c.ToBytes();
        var px = new byte[width * height * 4];
        for (var i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a; }
        return new Texture(width, height, px, name);
    }
}

/// <summary>A sound file found by resource path.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, string? filePath, byte[]? data = null)
    {
        Name = name; FilePath = filePath; Data = data;
    }

    public string Name { get; }
    public string? FilePath { get; }
    /// <summary>Set for sounds made in code (a WAV file image).</summary>
    public byte[]? Data { get; }
}

/// <summary>A code-defined object template, instantiated under a parent.</summary>
public sealed class Template
{
    internal Template(string path, Action<GameObject> build) { Path = path; Build = build; }

    public string Path { get; }
    private Action<GameObject> Build { get; }

    /// <summary>
    /// Makes the object named after the last part of the path and fills it. Its behaviours wake only
    /// once the whole template is built and placed.
    /// </summary>
    public GameObject Instantiate(Transform? parent = null)
    {
        var name = Path[(Path.LastIndexOf('/') + 1)..];
        var go = new GameObject(name, parent);
        var was = go.ActiveInHierarchy;
        go.Suspended = true;
        go.HierarchyActivationChanged(was);
        try { Build(go); }
        finally
        {
            go.TemplatePath = Path;
            go.Suspended = false;
            go.HierarchyActivationChanged(false);
        }
        return go;
    }
}

/// <summary>
/// Resources by path ("Langs/EN", "Images/Dice1", "Sounds/click", "Prefabs/Trap"), with or without
/// the file extension. Files come from the Resources folder beside the program; things made in code
/// are registered under a path and win over files.
/// </summary>
public static class Resources
{
    private static readonly object Lock = new();
    private static readonly Dictionary<string, Template> Templates = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, object> Registered = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Texture> TextureCache = new(StringComparer.Ordinal);
    private static string? _root;

    /// <summary>The Resources folder; defaults to "Resources" beside the program.</summary>
    public static string Root
    {
        get => _root ?? System.IO.Path.Combine(AppContext.BaseDirectory, "Resources");
        set { lock (Lock) { _root = value; TextureCache.Clear(); } }
    }

    /// <summary>Forgets everything registered and cached (tests).</summary>
    public static void Reset()
    {
        lock (Lock) { Templates.Clear(); Registered.Clear(); TextureCache.Clear(); _root = null; }
    }

    public static void RegisterTemplate(string path, Action<GameObject> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        lock (Lock) Templates[Normalise(path)] = new Template(Normalise(path), build);
    }

    public static Template? LoadTemplate(string path)
    {
        lock (Lock) return Templates.GetValueOrDefault(Normalise(path));
    }

    public static bool HasTemplate(string path) => LoadTemplate(path) != null;

    /// <summary>Registers a text, picture, sound or byte array made in code under <paramref name="path"/>.</summary>
    public static void Register(string path, object resource)
    {
        ArgumentNullException.ThrowIfNull(resource);
        lock (Lock) Registered[Normalise(path)] = resource;
    }

    public static string? LoadText(string path)
    {
        if (TryRegistered(path, out string? text)) return text;
        var file = FindFile(path, ".txt", ".json", ".csv", ".xml");
        if (file == null) return null;
        try { return File.ReadAllText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            PlatformLog.Warning($"resource {path} unreadable: {e.Message}");
            return null;
        }
    }

    public static byte[]? LoadBytes(string path)
    {
        if (TryRegistered(path, out byte[]? bytes)) return bytes;
        if (TryRegistered(path, out string? text)) return System.Text.Encoding.UTF8.GetBytes(text!);
        var file = FindFile(path, ".bytes", ".bin", ".txt");
        if (file == null) return null;
        try { return File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            PlatformLog.Warning($"resource {path} unreadable: {e.Message}");
            return null;
        }
    }

    public static Texture? LoadTexture(string path)
    {
        if (TryRegistered(path, out Texture? t)) return t;
        var key = Normalise(path);
        lock (Lock) if (TextureCache.TryGetValue(key, out var cached)) return cached;
        var file = FindFile(path, ".png", ".jpg", ".jpeg", ".bmp");
        if (file == null) return null;
        var (w, h) = ImageSize.Read(file);
        if (w <= 0)
        {
            PlatformLog.Warning($"picture {path} is not a picture this program reads");
            return null;
        }
        var tex = new Texture(file, w, h, key);
        lock (Lock) TextureCache[key] = tex;
        return tex;
    }

    public static AudioClip? LoadAudioClip(string path)
    {
        if (TryRegistered(path, out AudioClip? a)) return a;
        var file = FindFile(path, ".wav", ".ogg", ".mp3");
        return file == null ? null : new AudioClip(Normalise(path), file);
    }

    private static bool TryRegistered<T>(string path, out T? value) where T : class
    {
        lock (Lock)
        {
            if (Registered.TryGetValue(Normalise(path), out var o) && o is T t) { value = t; return true; }
        }
        value = null;
        return false;
    }

    private static string Normalise(string path) => path.Replace('\\', '/').Trim('/');

    /// <summary>
    /// The file for a resource path: exact name, then with one of the extensions, then any file of
    /// that name with another extension. Paths that climb out of the folder are refused.
    /// </summary>
    internal static string? FindFile(string path, params string[] extensions)
    {
        var rel = Normalise(path);
        if (rel.Length == 0 || rel.Split('/').Any(p => p == ".." || p == ".")) return null;
        var root = System.IO.Path.GetFullPath(Root);
        var full = System.IO.Path.GetFullPath(System.IO.Path.Combine(root, rel));
        if (!full.StartsWith(root.TrimEnd('/') + "/", StringComparison.Ordinal)) return null;
        if (File.Exists(full)) return full;
        foreach (var ext in extensions) if (File.Exists(full + ext)) return full + ext;
        var dir = System.IO.Path.GetDirectoryName(full)!;
        if (!Directory.Exists(dir)) return null;
        var stem = System.IO.Path.GetFileName(full);
        foreach (var f in Directory.EnumerateFiles(dir))
            if (System.IO.Path.GetFileNameWithoutExtension(f) == stem) return f;
        return null;
    }
}

/// <summary>Reads the pixel size from a PNG, JPEG or BMP header without decoding the picture.</summary>
internal static class ImageSize
{
    public static (int W, int H) Read(string file)
    {
        try
        {
            using var s = File.OpenRead(file);
            var (w, h, _) = Read(s);
            return (w, h);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return (0, 0); }
    }

    /// <summary>Width, height and format (".png", ".jpg", ".bmp") of the picture at the start of a stream.</summary>
    public static (int W, int H, string Format) Read(Stream s)
    {
        try
        {
            var head = new byte[32];
            var n = s.Read(head, 0, head.Length);
            if (n >= 24 && head[0] == 0x89 && head[1] == (byte)'P' && head[2] == (byte)'N' && head[3] == (byte)'G')
                return (Be32(head, 16), Be32(head, 20), ".png");
            if (n >= 26 && head[0] == (byte)'B' && head[1] == (byte)'M')
                return (BitConverter.ToInt32(head, 18), Math.Abs(BitConverter.ToInt32(head, 22)), ".bmp");
            if (n >= 2 && head[0] == 0xFF && head[1] == 0xD8)
            {
                var (w, h) = Jpeg(s);
                return (w, h, ".jpg");
            }
        }
        catch (IOException) { }
        return (0, 0, "");
    }

    private static int Be32(byte[] b, int i) => (b[i] << 24) | (b[i + 1] << 16) | (b[i + 2] << 8) | b[i + 3];

    private static (int, int) Jpeg(Stream s)
    {
        s.Position = 2;
        var buf = new byte[9];
        while (s.Read(buf, 0, 4) == 4)
        {
            if (buf[0] != 0xFF) break;
            var marker = buf[1];
            var len = (buf[2] << 8) | buf[3];
            if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
            {
                if (s.Read(buf, 0, 5) != 5) break;
                return ((buf[3] << 8) | buf[4], (buf[1] << 8) | buf[2]);
            }
            s.Position += len - 2;
        }
        return (0, 0);
    }
}

/// <summary>A region of a texture with optional nine-slice borders (pixels: left, top, right, bottom).</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, Rect? region = null, System.Numerics.Vector4 border = default, string? name = null)
    {
        Texture = texture;
        Region = region ?? new Rect(0, 0, texture.Width, texture.Height);
        Border = border;
        Name = name ?? texture.Name;
    }

    public Texture Texture { get; }
    public Rect Region { get; }
    /// <summary>Left, top, right, bottom borders in pixels that a sliced image keeps unstretched.</summary>
    public System.Numerics.Vector4 Border { get; }
    public string Name { get; }
    public float Width => Region.Width;
    public float Height => Region.Height;

    /// <summary>The picture at <paramref name="path"/> as a sprite, or null.</summary>
    public static Sprite? Load(string path)
    {
        var t = Resources.LoadTexture(path);
        return t == null ? null : new Sprite(t, name: path);
    }
}
