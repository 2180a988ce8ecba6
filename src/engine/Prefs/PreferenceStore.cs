using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// A typed key-value store kept in one file (or in memory only). Entries are int, float, string, bool and
/// 64-bit integers; each reads back exactly as written (floats by bit pattern). Saves are atomic: the new
/// content goes to a temporary file that is flushed to disk and then renamed over the old one, so the file
/// always holds either the old or the new content. A damaged file is moved aside with an error line and the
/// store starts empty.
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>The file name used inside a data folder.</summary>
    public const string FileName = "preferences.json";

    private const int FormatVersion = 1;
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private bool _dirty;

    private PreferenceStore(string? path) => FilePath = path;

    /// <summary>The file the store saves to; null for a store that lives in memory only.</summary>
    public string? FilePath { get; }

    public int Count => _entries.Count;

    public IEnumerable<string> Keys => _entries.Keys;

    /// <summary>Called between writing the temporary file and renaming it (tests simulate a crash there).</summary>
    internal Action? BeforeRename { get; set; }

    /// <summary>A store that never touches the disk.</summary>
    public static PreferenceStore InMemory() => new(null);

    /// <summary>Opens the store in <paramref name="dataFolder"/>, creating the folder; a damaged file is moved aside.</summary>
    /// <exception cref="ArgumentException">The folder path is empty.</exception>
    public static PreferenceStore Open(string dataFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        Directory.CreateDirectory(dataFolder);
        var store = new PreferenceStore(Path.Combine(dataFolder, FileName));
        store.Load();
        return store;
    }

    public bool HasKey(string key) => _entries.ContainsKey(key);

    public void DeleteKey(string key) => _dirty |= _entries.Remove(key);

    public void DeleteAll()
    {
        _dirty |= _entries.Count > 0;
        _entries.Clear();
    }

    /// <summary>The int under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent or of another type.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        _entries.TryGetValue(key, out var e) && e.Kind == Kind.Int ? (int)e.Bits : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _entries.TryGetValue(key, out var e) && e.Kind == Kind.Float ? BitConverter.Int32BitsToSingle((int)e.Bits) : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _entries.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.Text! : defaultValue;

    public bool GetBool(string key, bool defaultValue = false) =>
        _entries.TryGetValue(key, out var e) && e.Kind == Kind.Bool ? e.Bits != 0 : defaultValue;

    public long GetLong(string key, long defaultValue = 0) =>
        _entries.TryGetValue(key, out var e) && e.Kind == Kind.Long ? e.Bits : defaultValue;

    public void SetInt(string key, int value) => Put(key, new Entry(Kind.Int, value, null));

    public void SetFloat(string key, float value) => Put(key, new Entry(Kind.Float, BitConverter.SingleToInt32Bits(value), null));

    /// <exception cref="ArgumentNullException">The value is null.</exception>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Put(key, new Entry(Kind.String, 0, value));
    }

    public void SetBool(string key, bool value) => Put(key, new Entry(Kind.Bool, value ? 1 : 0, null));

    public void SetLong(string key, long value) => Put(key, new Entry(Kind.Long, value, null));

    /// <summary>Writes the entries to the file if anything changed since the last save; a failure is logged and the entries stay in memory.</summary>
    /// <returns>False when writing failed.</returns>
    public bool Save()
    {
        if (FilePath is null || !_dirty)
        {
            return true;
        }

        var temp = FilePath + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = Serialize();
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            BeforeRename?.Invoke();
            File.Move(temp, FilePath, overwrite: true);
            _dirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not save preferences to \"{FilePath}\": {e.Message}");
            return false;
        }
    }

    private static void ThrowIfBadKey(string key) => ArgumentNullException.ThrowIfNull(key);

    private void Put(string key, Entry entry)
    {
        ThrowIfBadKey(key);
        if (_entries.TryGetValue(key, out var old) && old == entry)
        {
            return;
        }

        _entries[key] = entry;
        _dirty = true;
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", FormatVersion);
            w.WriteStartObject("entries");
            foreach (var (key, e) in _entries)
            {
                w.WriteStartObject(key);
                switch (e.Kind)
                {
                    case Kind.Int:
                        w.WriteString("type", "int");
                        w.WriteNumber("value", (int)e.Bits);
                        break;
                    case Kind.Float:
                        // The bit pattern keeps every float exact, NaN payloads and negative zero included.
                        w.WriteString("type", "float");
                        w.WriteNumber("bits", (int)e.Bits);
                        w.WriteString("approx", BitConverter.Int32BitsToSingle((int)e.Bits).ToString("R", CultureInfo.InvariantCulture));
                        break;
                    case Kind.String:
                        w.WriteString("type", "string");
                        w.WriteString("value", e.Text);
                        break;
                    case Kind.Bool:
                        w.WriteString("type", "bool");
                        w.WriteBoolean("value", e.Bits != 0);
                        break;
                    default:
                        w.WriteString("type", "long");
                        w.WriteString("value", e.Bits.ToString(CultureInfo.InvariantCulture));
                        break;
                }

                w.WriteEndObject();
            }

            w.WriteEndObject();
            w.WriteEndObject();
        }

        return buffer.ToArray();
    }

    private void Load()
    {
        var path = FilePath!;

        // A temporary file is what an interrupted save leaves behind; the real file still has the old content.
        TryDelete(path + ".tmp");
        if (!File.Exists(path))
        {
            return;
        }

        try
        {
            var bytes = File.ReadAllBytes(path);
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("it has no \"entries\" object");
            }

            foreach (var p in entries.EnumerateObject())
            {
                _entries[p.Name] = ReadEntry(p.Name, p.Value);
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException or OverflowException or DecoderFallbackException)
        {
            _entries.Clear();
            var aside = string.Create(CultureInfo.InvariantCulture, $"{path}.damaged-{DateTime.UtcNow:yyyyMMddTHHmmssfff}");
            try
            {
                File.Move(path, aside);
                Log.Error($"The preference file \"{path}\" is damaged ({e.Message}); it was moved to \"{aside}\" and the preferences start empty.");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                Log.Error($"The preference file \"{path}\" is damaged ({e.Message}) and could not be moved aside ({moveError.Message}); the preferences start empty.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not read preferences from \"{path}\": {e.Message}; the preferences start empty.");
        }
    }

    private static Entry ReadEntry(string key, JsonElement v)
    {
        var type = v.GetProperty("type").GetString();
        return type switch
        {
            "int" => new Entry(Kind.Int, v.GetProperty("value").GetInt32(), null),
            "float" => new Entry(Kind.Float, v.GetProperty("bits").GetInt32(), null),
            "string" => new Entry(Kind.String, 0, v.GetProperty("value").GetString() ?? throw new FormatException($"entry \"{key}\" has no text")),
            "bool" => new Entry(Kind.Bool, v.GetProperty("value").GetBoolean() ? 1 : 0, null),
            "long" => new Entry(Kind.Long, long.Parse(v.GetProperty("value").GetString()!, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture), null),
            _ => throw new FormatException($"entry \"{key}\" has the unknown type \"{type}\""),
        };
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not remove the leftover \"{path}\": {e.Message}");
        }
    }

    private enum Kind
    {
        Int,
        Float,
        String,
        Bool,
        Long,
    }

    private readonly record struct Entry(Kind Kind, long Bits, string? Text);
}
