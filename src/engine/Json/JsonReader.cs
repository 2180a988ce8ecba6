using System.Globalization;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Reads any JSON text into plain values: objects as <see cref="Dictionary{TKey, TValue}"/> of string to value
/// (in document order), arrays as <see cref="List{T}"/>, strings, 64-bit integers (<see cref="long"/>) for whole
/// numbers that fit, doubles for the other numbers, booleans and null.
/// </summary>
public static class JsonReader
{
    private static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow, MaxDepth = 128 };

    /// <summary>Parses <paramref name="text"/>.</summary>
    /// <exception cref="FormatException">The text is not valid JSON; the message says where.</exception>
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
