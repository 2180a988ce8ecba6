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

        if (!File.Exists(path) || ReadWithRetries(readFile, path) is not { } bytes)
        {
            return;
        }

        try
        {
            Parse(bytes);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever a damaged file makes the parser throw, the game starts; the file is kept for inspection.
            _entries.Clear();
            if (moveDamagedAside)
            {
                MoveAside(path, e.Message);
            }
            else
            {
                Log.Error($"The preference file \"{path}\" is damaged ({e.Message}); it is left as it is and the preferences start empty.");
            }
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

    private void Parse(byte[] bytes)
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
        if (newer)
        {
            ReadOnlyReason = $"the file was written by a newer version of the game (format {format}; this version writes format {FormatVersion})";
        }

        if (!root.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Object)
        {
            // A newer layout is not damage: it is read as far as this version can, and left alone.
            if (newer)
            {
                return;
            }

            throw new FormatException("it has no \"entries\" object");
        }

        foreach (var p in entries.EnumerateObject())
        {
            _entries[p.Name] = ReadEntry(p.Name, p.Value, newer);
        }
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
                "string" => new Entry(PreferenceType.String, 0, v.GetProperty("value").GetString() ?? throw new FormatException($"entry \"{key}\" has no text")),
                "bool" => new Entry(PreferenceType.Bool, v.GetProperty("value").GetBoolean() ? 1 : 0, null),
                "long" => new Entry(PreferenceType.Long, long.Parse(v.GetProperty("value").GetString() ?? throw new FormatException($"entry \"{key}\" has no number"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture), null),
                _ when type is not null => new Entry(PreferenceType.Unknown, 0, v.GetRawText()),
                _ => throw new FormatException($"entry \"{key}\" has no type"),
            };
        }
        catch (Exception) when (lenient)
        {
            // A newer format may read an old type differently: keep the entry as it came.
            return new Entry(PreferenceType.Unknown, 0, v.GetRawText());
        }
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

    private static void MoveAside(string path, string why)
    {
        var aside = $"{path}.damaged-{DateTime.UtcNow:yyyyMMddTHHmmssfff}";
        try
        {
            File.Move(path, aside);
            Log.Error($"The preference file \"{path}\" is damaged ({why}); it was moved to \"{aside}\" and the preferences start empty.");
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The preference file \"{path}\" is damaged ({why}) and could not be moved aside ({moveError.Message}); the preferences start empty.");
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
