using System.Text;

namespace Engine.Web;

/// <summary>An urlencoded form: named text fields kept in the order they were added (a name may repeat).</summary>
public sealed class WebForm
{
    private readonly List<KeyValuePair<string, string>> _fields = [];

    /// <summary>The fields in the order they were added.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Fields => _fields;

    /// <exception cref="ArgumentException"><paramref name="name"/> is empty.</exception>
    public void AddField(string name, string? value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _fields.Add(new KeyValuePair<string, string>(name, value ?? string.Empty));
    }

    /// <summary>The first value of <paramref name="name"/>, or null.</summary>
    public string? Get(string name)
    {
        foreach (var f in _fields)
        {
            if (f.Key == name)
            {
                return f.Value;
            }
        }

        return null;
    }

    /// <summary>The body as application/x-www-form-urlencoded bytes (UTF-8, spaces as "+").</summary>
    public byte[] Encode()
    {
        var sb = new StringBuilder();
        foreach (var (name, value) in _fields)
        {
            if (sb.Length > 0)
            {
                sb.Append('&');
            }

            sb.Append(Escape(name)).Append('=').Append(Escape(value));
        }

        return Encoding.UTF8.GetBytes(sb.ToString());
    }

    private static string Escape(string text) => Uri.EscapeDataString(text).Replace("%20", "+", StringComparison.Ordinal);
}
