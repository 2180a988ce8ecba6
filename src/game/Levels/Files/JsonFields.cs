using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Engine;

namespace Game.Levels;

/// <summary>
/// Reads the fields of one JSON object by name, reporting each missing field, wrong type and value out of range
/// under its path, and (on <see cref="Close()"/>) every field that was not asked for. A field that is wrong yields
/// its fallback so reading can go on and find the next problem.
/// </summary>
internal sealed class JsonFields
{
    private readonly JsonElement _element;
    private readonly LevelProblemList _problems;
    private readonly HashSet<string> _asked = new(StringComparer.Ordinal);

    private JsonFields(JsonElement element, string path, LevelProblemList problems)
    {
        _element = element;
        Path = path;
        _problems = problems;
    }

    /// <summary>The path of this object from the top of the file ("" for the top).</summary>
    public string Path { get; }

    /// <summary>Opens <paramref name="element"/> as an object; reports and returns null when it is something else.</summary>
    public static JsonFields? Open(JsonElement element, string path, LevelProblemList problems)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            problems.Add(path.Length == 0 ? LevelProblem.WholeFile : path, $"must be an object {{ … }}, is {Describe(element)}");
            return null;
        }

        return new JsonFields(element, path, problems);
    }

    public string PathOf(string name) => Path.Length == 0 ? name : Path + "." + name;

    /// <summary>Whether the object has the field (it counts as asked for).</summary>
    public bool Has(string name)
    {
        _asked.Add(name);
        return _element.TryGetProperty(name, out _);
    }

    /// <summary>The field's value; reports it as missing when <paramref name="required"/>.</summary>
    public bool TryGet(string name, bool required, out JsonElement value)
    {
        _asked.Add(name);
        if (_element.TryGetProperty(name, out value) && value.ValueKind != JsonValueKind.Null)
        {
            return true;
        }

        if (required)
        {
            _problems.Add(PathOf(name), "is missing");
        }

        return false;
    }

    /// <summary>A number within [min, max]; <paramref name="fallback"/> null makes the field required.</summary>
    public float Number(string name, float min, float max, float? fallback)
    {
        if (!TryGet(name, fallback is null, out var e))
        {
            return fallback ?? min;
        }

        return ReadNumber(e, PathOf(name), min, max) ?? fallback ?? min;
    }

    /// <summary>A whole number within [min, max]; <paramref name="fallback"/> null makes the field required.</summary>
    public int Integer(string name, int min, int max, int? fallback)
    {
        if (!TryGet(name, fallback is null, out var e))
        {
            return fallback ?? min;
        }

        var path = PathOf(name);
        if (e.ValueKind != JsonValueKind.Number)
        {
            _problems.Add(path, "must be a whole number, is " + Describe(e));
            return fallback ?? min;
        }

        // A whole number too big for an int is out of range, not a fraction.
        var d = e.GetDouble();
        if (double.IsFinite(d) && Math.Floor(d) != d)
        {
            _problems.Add(path, $"must be a whole number, is {e.GetRawText()}");
            return fallback ?? min;
        }

        if (!double.IsFinite(d) || d < min || d > max)
        {
            _problems.Add(path, $"must be from {min} to {max}, is {e.GetRawText()}");
            return fallback ?? min;
        }

        return (int)d;
    }

    public bool Boolean(string name, bool? fallback)
    {
        if (!TryGet(name, fallback is null, out var e))
        {
            return fallback ?? false;
        }

        if (e.ValueKind is JsonValueKind.True or JsonValueKind.False)
        {
            return e.GetBoolean();
        }

        _problems.Add(PathOf(name), "must be true or false, is " + Describe(e));
        return fallback ?? false;
    }

    /// <summary>A text of at most <paramref name="maxLength"/> characters; <paramref name="fallback"/> null makes it required.</summary>
    public string Text(string name, int maxLength, string? fallback)
    {
        if (!TryGet(name, fallback is null, out var e))
        {
            return fallback ?? "";
        }

        if (e.ValueKind != JsonValueKind.String)
        {
            _problems.Add(PathOf(name), "must be a text in quotes, is " + Describe(e));
            return fallback ?? "";
        }

        var s = e.GetString()!;
        if (s.Length > maxLength)
        {
            _problems.Add(PathOf(name), $"must be at most {maxLength} characters long, is {s.Length}");
            return s[..maxLength];
        }

        return s;
    }

    /// <summary>A colour written "#RRGGBB"; <paramref name="fallback"/> null makes it required.</summary>
    public Color Colour(string name, Color? fallback)
    {
        if (!TryGet(name, fallback is null, out var e))
        {
            return fallback ?? Color.White;
        }

        var path = PathOf(name);
        if (e.ValueKind != JsonValueKind.String)
        {
            _problems.Add(path, "must be a colour text such as \"#3F8CE8\", is " + Describe(e));
            return fallback ?? Color.White;
        }

        var s = e.GetString()!;
        if (s.Length != 7 || s[0] != '#' || !uint.TryParse(s.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out _))
        {
            _problems.Add(path, $"must be a colour of the form \"#RRGGBB\", is \"{s}\"");
            return fallback ?? Color.White;
        }

        return Color.FromHex(s);
    }

    /// <summary>One of the named choices (exact spelling); <paramref name="fallback"/> null makes it required.</summary>
    public T Choice<T>(string name, IReadOnlyList<(string Name, T Value)> choices, T? fallback)
        where T : struct
    {
        if (!TryGet(name, fallback is null, out var e))
        {
            return fallback ?? choices[0].Value;
        }

        var known = string.Join(", ", choices.Select(c => "\"" + c.Name + "\""));
        if (e.ValueKind == JsonValueKind.String)
        {
            var s = e.GetString();
            foreach (var (n, v) in choices)
            {
                if (n == s)
                {
                    return v;
                }
            }

            _problems.Add(PathOf(name), $"must be one of {known}, is \"{s}\"");
        }
        else
        {
            _problems.Add(PathOf(name), $"must be one of {known}, is {Describe(e)}");
        }

        return fallback ?? choices[0].Value;
    }

    /// <summary>A list of exactly <paramref name="count"/> numbers, each within [min, max]; null when missing or wrong.</summary>
    public float[]? Numbers(string name, int count, float min, float max, bool required)
    {
        if (!TryGet(name, required, out var e))
        {
            return null;
        }

        return ReadNumbers(e, PathOf(name), count, min, max);
    }

    public Vector3? Vector(string name, float min, float max, bool required)
    {
        var v = Numbers(name, 3, min, max, required);
        return v is null ? null : new Vector3(v[0], v[1], v[2]);
    }

    /// <summary>The items of a list field with their paths; reports a wrong type or a count outside [minCount, maxCount].</summary>
    public IReadOnlyList<(JsonElement Item, string Path)> List(string name, int minCount, int maxCount, bool required)
    {
        if (!TryGet(name, required, out var e))
        {
            return [];
        }

        var path = PathOf(name);
        if (e.ValueKind != JsonValueKind.Array)
        {
            _problems.Add(path, "must be a list [ … ], is " + Describe(e));
            return [];
        }

        var n = e.GetArrayLength();
        if (n < minCount || n > maxCount)
        {
            _problems.Add(path, maxCount == int.MaxValue
                ? $"must hold at least {minCount} {(minCount == 1 ? "entry" : "entries")}, holds {n}"
                : $"must hold from {minCount} to {maxCount} entries, holds {n}");
        }

        var items = new List<(JsonElement, string)>(n);
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            items.Add((item, $"{path}[{i++}]"));
        }

        return items;
    }

    /// <summary>Reports every field of the object that nobody asked for.</summary>
    public void Close(string knownHint)
    {
        foreach (var p in _element.EnumerateObject())
        {
            if (!_asked.Contains(p.Name))
            {
                _problems.Add(PathOf(p.Name), $"is not a known field here (known: {knownHint})");
            }
        }
    }

    /// <summary>Reports every field of the object that nobody asked for, listing the ones that were.</summary>
    public void Close() => Close(string.Join(", ", _asked));

    public float? ReadNumber(JsonElement e, string path, float min, float max)
    {
        if (e.ValueKind != JsonValueKind.Number)
        {
            _problems.Add(path, "must be a number, is " + Describe(e));
            return null;
        }

        // Compared as the float it becomes: the double 0.3 lies just below the float bound 0.3f.
        var v = (float)e.GetDouble();
        if (!float.IsFinite(v) || v < min || v > max)
        {
            _problems.Add(path, $"must be from {Show(min)} to {Show(max)}, is {e.GetRawText()}");
            return null;
        }

        return v;
    }

    public float[]? ReadNumbers(JsonElement e, string path, int count, float min, float max)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count)
        {
            _problems.Add(path, $"must be a list of {count} numbers, is {Describe(e)}");
            return null;
        }

        var values = new float[count];
        var i = 0;
        var ok = true;
        foreach (var item in e.EnumerateArray())
        {
            var v = ReadNumber(item, $"{path}[{i}]", min, max);
            ok &= v is not null;
            values[i++] = v ?? 0f;
        }

        return ok ? values : null;
    }

    public static string Show(float v) => v switch
    {
        float.MaxValue => "any",
        -float.MaxValue => "any",
        _ => v.ToString("0.###", CultureInfo.InvariantCulture),
    };

    /// <summary>How a value reads in a message: its kind, and the value itself when short.</summary>
    public static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => $"a list of {e.GetArrayLength()}",
        JsonValueKind.String => e.GetString()!.Length <= 24 ? $"the text \"{e.GetString()}\"" : "a text",
        JsonValueKind.Number => "the number " + e.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        _ => "null",
    };
}
