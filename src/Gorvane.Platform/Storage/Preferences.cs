using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Gorvane.Platform.Core;

namespace Gorvane.Platform.Storage;

/// <summary>
/// The key-value preference store: ints, floats, strings and bools in a JSON file in the user's
/// config folder. Every change is written at once and atomically (temp file, flush to disk, rename),
/// so a crash leaves either the old file or the new one; the version it replaces is kept beside it
/// (<see cref="BackupSuffix"/>). A damaged file is moved aside and traced, and the store falls back to
/// the kept copy, then to the keys of the damaged file that can still be read; a failed write is
/// traced, keeps the previous file, and is retried on the next change.
/// </summary>
public sealed class Preferences
{
    private static Preferences? _shared;
    private static readonly object SharedLock = new();

    private readonly object _lock = new();
    private readonly JsonObject _values;

    public const string FileName = "preferences.json";
    /// <summary>The last good copy: the file as it was before the latest write.</summary>
    public const string BackupSuffix = ".last";
    /// <summary>Largest preferences file read: saved games make it big, but never this big.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>The game's store in the XDG config folder; tests replace it with their own.</summary>
    public static Preferences Shared
    {
        get { lock (SharedLock) return _shared ??= new Preferences(DefaultPath); }
        set { lock (SharedLock) _shared = value; }
    }

    public static string DefaultPath => Path.Combine(AppSettings.ConfigFolder, FileName);

    public Preferences(string filePath)
    {
        FilePath = filePath;
        _values = Load(filePath);
    }

    public string FilePath { get; }

    /// <summary>Test hook: runs after the temp file is on disk and before it replaces the real one.</summary>
    internal Action<string>? BeforeReplace { get; set; }

    /// <summary>Whether the last write reached the disk.</summary>
    public bool LastWriteSucceeded { get; private set; } = true;

    public bool HasKey(string key) { lock (_lock) return _values.ContainsKey(key); }

    public IReadOnlyList<string> Keys { get { lock (_lock) return _values.Select(p => p.Key).ToList(); } }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_lock)
        {
            if (_values[key] is JsonValue v)
            {
                if (v.TryGetValue(out long l) && l is >= int.MinValue and <= int.MaxValue) return (int)l;
                if (v.TryGetValue(out double d) && Math.Abs(d) < int.MaxValue && d == Math.Floor(d)) return (int)d;
                if (v.TryGetValue(out bool b)) return b ? 1 : 0;
            }
            return defaultValue;
        }
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_lock)
        {
            if (_values[key] is JsonValue v && v.TryGetValue(out double d)) return (float)d;
            return defaultValue;
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_lock)
        {
            if (_values[key] is JsonValue v && v.TryGetValue(out string? s)) return s;
            return defaultValue;
        }
    }

    public bool GetBool(string key, bool defaultValue = false)
    {
        lock (_lock)
        {
            if (_values[key] is JsonValue v)
            {
                if (v.TryGetValue(out bool b)) return b;
                if (v.TryGetValue(out long l)) return l != 0;
            }
            return defaultValue;
        }
    }

    public void SetInt(string key, int value) => Set(key, JsonValue.Create(value));
    public void SetFloat(string key, float value)
    {
        // JSON has no NaN or infinity: writing one would fail every later save of the whole store.
        if (!float.IsFinite(value))
        {
            PlatformLog.Warning($"preference {key} not set: {value} is not a finite number");
            return;
        }
        Set(key, JsonValue.Create((double)value));
    }
    public void SetString(string key, string value) => Set(key, JsonValue.Create(value ?? ""));
    public void SetBool(string key, bool value) => Set(key, JsonValue.Create(value));

    public void DeleteKey(string key)
    {
        lock (_lock)
        {
            if (!_values.Remove(key)) return;
            WriteLocked();
        }
    }

    public void DeleteAll()
    {
        lock (_lock)
        {
            _values.Clear();
            WriteLocked();
        }
    }

    /// <summary>Writes the store again (every change already does).</summary>
    public bool Save()
    {
        lock (_lock) return WriteLocked();
    }

    private void Set(string key, JsonNode value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            // Re-parsed so in-memory values convert between number types exactly like values read from the file.
            _values[key] = JsonNode.Parse(value.ToJsonString());
            WriteLocked();
        }
    }

    private bool WriteLocked()
    {
        try
        {
            var bytes = Encoding.UTF8.GetBytes(_values.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            PrivateFile.WriteWhole(FilePath, bytes, beforeReplace: BeforeReplace, backup: FilePath + BackupSuffix);
            LastWriteSucceeded = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            LastWriteSucceeded = false;
            PlatformLog.Error($"preferences not saved to {FilePath}: {e.Message}; the previous file is kept");
            return false;
        }
    }

    private static JsonObject Load(string path)
    {
        // A temp file left by a crash before its rename is never trusted: the real file is the last good one.
        try { if (File.Exists(path + ".tmp")) File.Delete(path + ".tmp"); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        var backup = path + BackupSuffix;
        // A crash between the two renames of a write leaves only the kept copy.
        if (!File.Exists(path)) return File.Exists(backup) ? fallBack(path, null) : new JsonObject();
        // A file left readable by others (an older build made it so) is closed before it is read.
        try
        {
            PrivateFile.EnsureFolder(Path.GetDirectoryName(path));
            PrivateFile.Tighten(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            PlatformLog.Warning($"preferences at {path}: access not tightened: {e.Message}");
        }
        string text;
        try { text = BoundedFile.ReadAllText(path, MaxFileBytes); }
        catch (FileTooLargeException e)
        {
            var aside = MoveAside(path);
            PlatformLog.Warning($"preferences file refused: {e.Message}; moved to {aside ?? "(could not move)"}");
            return fallBack(path, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            PlatformLog.Error($"preferences unreadable at {path}: {e.Message}; starting empty");
            return new JsonObject();
        }
        if (strict(text, out var error) is { } values) return values;
        var moved = MoveAside(path);
        PlatformLog.Warning($"preferences file {path} is damaged ({error}); moved to {moved ?? "(could not move)"}");
        return fallBack(path, text);
    }

    private static JsonObject? strict(string text, out string error)
    {
        error = "";
        try
        {
            if (JsonNode.Parse(text) is JsonObject obj)
            {
                _ = obj.Count; // the object fills its table lazily: a repeated key must fail here, not on first use
                return obj;
            }
            error = "not a JSON object";
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            error = e.Message;
        }
        return null;
    }

    /// <summary>The kept copy when it reads; else the keys of the damaged text that still read; else nothing.</summary>
    private static JsonObject fallBack(string path, string? damaged)
    {
        var backup = path + BackupSuffix;
        try
        {
            if (File.Exists(backup) && strict(BoundedFile.ReadAllText(backup, MaxFileBytes), out _) is { } kept)
            {
                PlatformLog.Warning($"preferences taken from the last good copy {backup} ({kept.Count} keys)");
                return kept;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FileTooLargeException)
        {
            PlatformLog.Warning($"preferences copy {backup} unreadable: {e.Message}");
        }
        if (damaged == null) return new JsonObject();
        var salvaged = salvage(damaged);
        PlatformLog.Warning($"preferences: {salvaged.Count} keys read from the damaged file");
        return salvaged;
    }

    /// <summary>
    /// The keys of a damaged file that can still be read. A file that is JSON but for trailing commas or a
    /// repeated key (the last one wins) reads whole; otherwise each member is taken from its own line, as
    /// the store writes them, so a bad byte costs only the member it is in.
    /// </summary>
    private static JsonObject salvage(string text)
    {
        var found = new JsonObject();
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind == JsonValueKind.Object)
            {
                foreach (var p in doc.RootElement.EnumerateObject())
                    if (p.Value.ValueKind is not (JsonValueKind.Object or JsonValueKind.Array)) found[p.Name] = JsonNode.Parse(p.Value.GetRawText());
                return found;
            }
        }
        catch (JsonException)
        {
        }
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            // A member is whole when a comma ends it or the object's end follows: a cut line is never taken.
            var last = line.EndsWith(',') || (i + 1 < lines.Length && lines[i + 1].Trim() == "}");
            if (!last || !line.StartsWith('"')) continue;
            try
            {
                if (JsonNode.Parse("{" + line.TrimEnd(',') + "}") is JsonObject one && one.Count == 1 && one.First() is { Value: JsonValue } member)
                {
                    one.Remove(member.Key);
                    found[member.Key] = member.Value;
                }
            }
            catch (Exception e) when (e is JsonException or ArgumentException)
            {
            }
        }
        return found;
    }

    private static string? MoveAside(string path)
    {
        for (var i = 1; i < 1000; i++)
        {
            var aside = $"{path}.damaged{(i == 1 ? "" : i.ToString(CultureInfo.InvariantCulture))}";
            if (File.Exists(aside)) continue;
            try { File.Move(path, aside); return aside; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        }
        return null;
    }
}
