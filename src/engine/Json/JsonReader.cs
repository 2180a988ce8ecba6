using System.Globalization;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Reads any JSON text into plain values: objects as <see cref="Dictionary{TKey, TValue}"/> of string to value
/// (in document order), arrays as <see cref="List{T}"/>, strings, 64-bit integers (<see cref="long"/>) for whole
/// numbers that fit, doubles for the other numbers, booleans and null. A string or key whose escapes hold a lone or
/// reversed surrogate (<c>"\uD800"</c>) is no Unicode text and makes the whole text invalid: it is refused, never
/// patched with U+FFFD, so that what reads back is exactly what was sent.
/// </summary>
public static class JsonReader
{
    private static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow, MaxDepth = 128 };

    /// <summary>Parses <paramref name="text"/>.</summary>
    /// <exception cref="FormatException">The text is not valid JSON (the message says where) or holds a broken surrogate escape.</exception>
    public static object? Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        try
        {
            using var doc = JsonDocument.Parse(text, Options);
            return Convert(doc.RootElement);
        }
        catch (JsonException e)
        {
            throw new FormatException("Not valid JSON: " + e.Message, e);
        }
        catch (InvalidOperationException e)
        {
            // The reader accepts any \uXXXX escape; turning one that is half a surrogate pair into a string fails.
            throw new FormatException("Not valid JSON: a string or key holds a lone or reversed surrogate escape.", e);
        }
    }

    /// <summary>Parses <paramref name="text"/>; false (and null) when it is not valid JSON.</summary>
    public static bool TryParse(string? text, out object? value)
    {
        value = null;
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

        try
        {
            value = Parse(text);
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }

    /// <summary>The text parsed as a JSON object, or null when it is not valid JSON or not an object.</summary>
    public static Dictionary<string, object?>? ParseObject(string? text) =>
        TryParse(text, out var v) ? v as Dictionary<string, object?> : null;

    private static object? Convert(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                var dict = new Dictionary<string, object?>(StringComparer.Ordinal);
                foreach (var p in e.EnumerateObject())
                {
                    dict[p.Name] = Convert(p.Value);
                }

                return dict;
            case JsonValueKind.Array:
                var list = new List<object?>(e.GetArrayLength());
                foreach (var item in e.EnumerateArray())
                {
                    list.Add(Convert(item));
                }

                return list;
            case JsonValueKind.String:
                return e.GetString();
            case JsonValueKind.Number:
                if (e.TryGetInt64(out var l))
                {
                    return l;
                }

                return double.Parse(e.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture);
            case JsonValueKind.True:
                return true;
            case JsonValueKind.False:
                return false;
            default:
                return null;
        }
    }
}
