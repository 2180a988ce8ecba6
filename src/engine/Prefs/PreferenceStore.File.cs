using System.Globalization;
using System.Text.Json;

namespace Engine;

// Reading and writing the file's JSON form. A file this version cannot fully understand is never rewritten
// from a guess: entries of unknown types are carried over as they are, and a newer format is read, not saved.
public sealed partial class PreferenceStore
{
    private const int FormatVersion = 1;

    // A sharing lock or a busy disk may clear within moments; a start-up waits at most about a fifth of a second.
    private const int ReadAttempts = 5;
    private static readonly TimeSpan ReadRetryDelay = TimeSpan.FromMilliseconds(40);

    private void Load(Func<string, byte[]> readFile, bool moveDamagedAside)
    {
        var path = FilePath!;
        if (_lock is not null)
        {
            DeleteLeftoverTemporaryFiles(path);
        }

        _lastGood = ReadLastGood(path + LastGoodSuffix);
        if (Directory.Exists(path))
        {
            // Nothing can be renamed over a folder: every save would fail.
            ReadOnlyReason = $"\"{path}\" is a folder, where the preference file should be";
            return;
        }

        if (!File.Exists(path) || ReadWithRetries(readFile, path) is not { } bytes)
        {
            return;
        }

        Parsed file;
        try
        {
            file = Parse(bytes);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever a damaged file makes the parser throw, the game starts; the file is kept for inspection.
            RecoverWholeFile(path, e.Message, moveDamagedAside);
            return;
        }

        if (file.Format > FormatVersion)
        {
            ReadOnlyReason = $"the file was written by a newer version of the game (format {file.Format}; this version writes format {FormatVersion})";
        }

        foreach (var (key, entry) in file.Entries)
        {
            _entries[key] = entry;
        }

        FileHadEntries = file.Entries.Count + file.Damaged.Count > 0;
        RecoverEntries(path, file.Damaged, moveDamagedAside);
        if (_lock is not null && !IsReadOnly)
        {
            KeepLastGood(path);
        }
    }

    private void RecoverWholeFile(string path, string why, bool moveDamagedAside)
    {
        _entries.Clear();
        var where = moveDamagedAside ? MoveAside(path) : null;
        var kept = where is null ? "it is left as it is" : $"it was moved to \"{where}\"";
        if (_lastGood is null)
        {
            Log.Error($"The preference file \"{path}\" is damaged ({why}); {kept} and the preferences start empty.");
            return;
        }

        foreach (var (key, entry) in _lastGood)
        {
            _entries[key] = entry;
        }

        FileHadEntries = _entries.Count > 0;
        _dirty = true;
        Log.Error($"The preference file \"{path}\" is damaged ({why}); {kept} and the preferences were recovered from its last good copy.");
    }

    // A damaged entry costs that entry only: the last good copy's value comes back, or the entry is dropped.
    private void RecoverEntries(string path, List<(string Key, string Why)> damaged, bool keepACopy)
    {
        if (damaged.Count == 0)
        {
            return;
        }

        foreach (var (key, why) in damaged)
        {
            if (_lastGood is not null && _lastGood.TryGetValue(key, out var good))
            {
                _entries[key] = good;
                Log.Error($"The preference entry \"{key}\" in \"{path}\" is damaged ({why}); its value from the last good copy is used.");
            }
            else
            {
                Log.Error($"The preference entry \"{key}\" in \"{path}\" is damaged ({why}); it is dropped, the other entries are kept.");
            }
        }

        // The next save rewrites the file without the damage, so the file as it was is kept beside it.
        _dirty = true;
        if (keepACopy && CopyAside(path) is { } copy)
        {
            Log.Error($"The preference file \"{path}\" had damaged entries; it was copied to \"{copy}\".");
        }
    }

    // Written at every load that found the file whole, so a later damaged file has content to recover from.
    private void KeepLastGood(string path)
    {
        var lastGood = path + LastGoodSuffix;
        try
        {
            Write(lastGood, Serialize());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not keep a last good copy of the preferences in \"{lastGood}\": {e.Message}");
        }
    }

    private static Dictionary<string, Entry>? ReadLastGood(string lastGood)
    {
        try
        {
            if (!File.Exists(lastGood))
            {
                return null;
            }

            var copy = Parse(File.ReadAllBytes(lastGood));
            return copy.Format > FormatVersion ? null : copy.Entries;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning($"The last good copy of the preferences \"{lastGood}\" cannot be used: {e.Message}");
            return null;
        }
    }

    private byte[]? ReadWithRetries(Func<string, byte[]> readFile, string path)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                return readFile(path);
            }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
            {
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (attempt < ReadAttempts)
                {
                    Thread.Sleep(ReadRetryDelay);
                    continue;
                }

                // Saving now would put defaults over progress that is still in the file.
                ReadOnlyReason = $"the preference file \"{path}\" could not be read ({e.Message}), so nothing is written over it";
                if (_lock is null)
                {
                    Log.Error($"Could not read preferences from \"{path}\": {e.Message}.");
                }

                return null;
            }
        }
    }

    /// <summary>A file's entries, those that could not be read (by key, with the reason) and its format.</summary>
    private sealed record Parsed(Dictionary<string, Entry> Entries, List<(string Key, string Why)> Damaged, int Format);

    /// <exception cref="JsonException">The file is no JSON.</exception>
    /// <exception cref="FormatException">The file is JSON, but not a preference file.</exception>
    /// <exception cref="InvalidOperationException">The format number is not a number.</exception>
    private static Parsed Parse(byte[] bytes)
    {
        var json = bytes.AsMemory();

        // Editors on some systems put a byte-order mark in front of UTF-8; it is no part of the content.
        if (json.Span.StartsWith("\uFEFF"u8))
        {
            json = json[3..];
        }

        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("it is not a JSON object");
        }

        var format = root.TryGetProperty("format", out var f) ? f.GetInt32() : FormatVersion;
        var newer = format > FormatVersion;
        var parsed = new Parsed(new Dictionary<string, Entry>(StringComparer.Ordinal), [], format);
        if (!root.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Object)
        {
            // A newer layout is not damage: it is read as far as this version can, and left alone.
            if (newer)
            {
                return parsed;
            }

            throw new FormatException("it has no \"entries\" object");
        }

        foreach (var p in entries.EnumerateObject())
        {
            try
            {
                parsed.Entries[p.Name] = ReadEntry(p.Name, p.Value, newer);
                parsed.Damaged.RemoveAll(d => d.Key == p.Name);
            }
            catch (Exception e) when (e is FormatException or InvalidOperationException or KeyNotFoundException or OverflowException)
            {
                parsed.Entries.Remove(p.Name);
                parsed.Damaged.Add((p.Name, e.Message));
            }
        }

        return parsed;
    }

    private static Entry ReadEntry(string key, JsonElement v, bool lenient)
    {
        try
        {
            var type = v.GetProperty("type").GetString();
            return type switch
            {
                "int" => new Entry(PreferenceType.Int, v.GetProperty("value").GetInt32(), null),
                "float" => new Entry(PreferenceType.Float, v.GetProperty("bits").GetInt32(), null),
                "string" => new Entry(PreferenceType.String, 0, ReadText(v)),
                "bool" => new Entry(PreferenceType.Bool, v.GetProperty("value").GetBoolean() ? 1 : 0, null),
                "long" => new Entry(PreferenceType.Long, long.Parse(v.GetProperty("value").GetString() ?? throw new FormatException("the entry has no number"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture), null),
                _ when type is not null => new Entry(PreferenceType.Unknown, 0, v.GetRawText()),
                _ => throw new FormatException("the entry has no type"),
            };
        }
        catch (Exception) when (lenient)
        {
            // A newer format may read an old type differently: keep the entry as it came.
            return new Entry(PreferenceType.Unknown, 0, v.GetRawText());
        }
    }

    private static string ReadText(JsonElement v)
    {
        var text = v.GetProperty("value").GetString() ?? throw new FormatException("the entry has no text");
        return OverSize(text) is { } size
            ? throw new FormatException($"its text is {size} bytes, more than the {MaxEntryBytes} an entry may hold")
            : text;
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
                if (e.Kind == PreferenceType.Unknown)
                {
                    w.WritePropertyName(key);
                    w.WriteRawValue(e.Text!);
                    continue;
                }

                w.WriteStartObject(key);
                switch (e.Kind)
                {
                    case PreferenceType.Int:
                        w.WriteString("type", "int");
                        w.WriteNumber("value", (int)e.Bits);
                        break;
                    case PreferenceType.Float:
                        // The bit pattern keeps every float exact, NaN payloads and negative zero included.
                        w.WriteString("type", "float");
                        w.WriteNumber("bits", (int)e.Bits);
                        w.WriteString("approx", BitConverter.Int32BitsToSingle((int)e.Bits).ToString("R", CultureInfo.InvariantCulture));
                        break;
                    case PreferenceType.String:
                        w.WriteString("type", "string");
                        w.WriteString("value", e.Text);
                        break;
                    case PreferenceType.Bool:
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

    /// <summary>Moves the damaged file to a name of its own; null (with an error line) when that failed.</summary>
    private static string? MoveAside(string path) => SetAside(path, File.Move);

    /// <summary>As <see cref="MoveAside"/>, with a copy: the file stays, to be rewritten by the next save.</summary>
    private static string? CopyAside(string path) => SetAside(path, (from, to) => File.Copy(from, to));

    private static string? SetAside(string path, Action<string, string> setAside)
    {
        var aside = $"{path}.damaged-{DateTime.UtcNow:yyyyMMddTHHmmssfff}";
        try
        {
            setAside(path, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The damaged preference file \"{path}\" could not be kept as \"{aside}\": {e.Message}");
            return null;
        }
    }

    // Only the holder of the folder's lock gets here, so every temporary file is an interrupted save's leftover.
    private static void DeleteLeftoverTemporaryFiles(string path)
    {
        var folder = Path.GetDirectoryName(path)!;
        foreach (var leftover in Directory.EnumerateFiles(folder, Path.GetFileName(path) + ".*tmp"))
        {
            try
            {
                File.Delete(leftover);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Could not remove the leftover \"{leftover}\": {e.Message}");
            }
        }
    }
}
