using System.Text.Json;

namespace Gorvane.Platform.Storage;

/// <summary>
/// Deployment settings (hosts, base URLs, links, cipher keys). Read from "settings.json" beside the
/// program, then from the user's config folder (which wins), then from environment variables
/// GORVANE_&lt;NAME&gt; (which win over both; NAME upper-cased, '.' and '-' as '_').
/// Values are never traced: some are secrets.
/// </summary>
public static class AppSettings
{
    private static readonly object Lock = new();
    private static Dictionary<string, string>? _file;
    private static readonly Dictionary<string, string?> Overrides = new(StringComparer.Ordinal);

    /// <summary>Folder searched for the user's settings.json; null means the XDG config folder.</summary>
    public static string? UserFolder { get; set; }

    public static string ConfigFolder
    {
        get
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
            var root = !string.IsNullOrEmpty(xdg) ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
            return Path.Combine(root, "gorvane");
        }
    }

    /// <summary>The value, or null when no source sets it.</summary>
    public static string? Get(string name)
    {
        lock (Lock)
        {
            if (Overrides.TryGetValue(name, out var o)) return o;
            var env = Environment.GetEnvironmentVariable(EnvName(name));
            if (!string.IsNullOrEmpty(env)) return env;
            _file ??= LoadFiles();
            return _file.TryGetValue(name, out var v) ? v : null;
        }
    }

    public static string Get(string name, string defaultValue) => Get(name) ?? defaultValue;

    public static bool Has(string name) => !string.IsNullOrEmpty(Get(name));

    /// <summary>Sets a value for this process only (tests, command line). Null removes the override.</summary>
    public static void SetOverride(string name, string? value)
    {
        lock (Lock)
        {
            if (value == null) Overrides.Remove(name); else Overrides[name] = value;
        }
    }

    /// <summary>Drops every override and re-reads the files on next use.</summary>
    public static void Reset()
    {
        lock (Lock) { Overrides.Clear(); _file = null; }
    }

    /// <summary>Largest settings file read; settings are a few lines, a bigger file is not ours.</summary>
    public const long MaxFileBytes = 4L * 1024 * 1024;

    public static string EnvName(string name)
        => "GORVANE_" + name.ToUpperInvariant().Replace('.', '_').Replace('-', '_');

    private static Dictionary<string, string> LoadFiles()
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        Merge(result, Path.Combine(AppContext.BaseDirectory, "settings.json"));
        Merge(result, Path.Combine(UserFolder ?? ConfigFolder, "settings.json"));
        return result;
    }

    private static void Merge(Dictionary<string, string> into, string path)
    {
        try
        {
            if (!File.Exists(path)) return;
            using var doc = JsonDocument.Parse(BoundedFile.ReadAllText(path, MaxFileBytes));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return;
            foreach (var p in doc.RootElement.EnumerateObject())
                into[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() ?? "" : p.Value.GetRawText();
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            // Only the path and the kind of fault: the file may hold secrets.
            Console.Error.WriteLine($"[WARNING] settings file {path} unreadable ({e.GetType().Name}); ignored");
        }
    }
}
