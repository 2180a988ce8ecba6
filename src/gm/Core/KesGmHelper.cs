using System.Globalization;
using System.Text.Json;
using Engine;
using Engine.Web;
using Kestrix.Foundation;

namespace KestrixGM;

/// <summary>The response check every endpoint shares, and the value conversions for untrusted answers.</summary>
public static class KesGmHelper
{
    /// <summary>Longest piece of a server answer written into a log line.</summary>
    internal const int MaxLoggedText = 2000;

    private const string ReturnCodeKey = "ServerReturnCode";

    /// <summary>The helper's logger ("KesGmHelper", level Info).</summary>
    public static KesLog Log { get; } = new(nameof(KesGmHelper), DebugLevels.Info);

    /// <summary>
    /// True when <paramref name="response"/> is a JSON object whose "ServerReturnCode" (number or text) is 0.
    /// <paramref name="result"/> gets the parsed object whenever the body is one, success or not.
    /// </summary>
    public static bool GetServerResult(string? response, out Dictionary<string, object?>? result)
    {
        result = null;
        try
        {
            ArgumentNullException.ThrowIfNull(response);
            result = JsonReader.TryParse(response, out var parsed) ? parsed as Dictionary<string, object?> : null;
            var code = -1;
            var parsedCode = false;
            string? codeText = null;
            if (result is not null && result.TryGetValue(ReturnCodeKey, out var value))
            {
                codeText = ValueText(value);
                parsedCode = int.TryParse(codeText, NumberStyles.Integer, CultureInfo.InvariantCulture, out code);
            }

            if (parsedCode && code == 0)
            {
                return true;
            }

            var line = "Server Error! ServerReturnCode: " + code.ToString(CultureInfo.InvariantCulture);
            if (codeText is not null)
            {
                line += " result[\"ServerReturnCode\"] = " + ForLog(codeText);
            }

            Log.Error(line);
            return false;
        }
        catch (Exception e) when (e is ArgumentException or FormatException or InvalidOperationException or NotSupportedException)
        {
            Log.Error("Response CAN NOT be parsed: " + ForLog(response ?? "null"));
            result = null;
            return false;
        }
    }

    /// <summary>The text form of a value from the JSON reader: strings as they are, numbers in the invariant culture, "True"/"False", JSON for the rest.</summary>
    public static string ValueText(object? value) => value switch
    {
        null => string.Empty,
        string s => s,
        bool b => b ? "True" : "False",
        long l => l.ToString(CultureInfo.InvariantCulture),
        double d => d.ToString(CultureInfo.InvariantCulture),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => GmJson.Value(value),
    };

    /// <summary>A value as a 32-bit int: a whole JSON number in range or a decimal text; false otherwise.</summary>
    public static bool TryGetInt(object? value, out int result)
    {
        switch (value)
        {
            case long l when l is >= int.MinValue and <= int.MaxValue:
                result = (int)l;
                return true;
            case string s:
                return int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out result);
            default:
                result = 0;
                return false;
        }
    }

    /// <summary>
    /// What a failed request brought back, for a log line: the body, and after it the transport error when there was
    /// one (a refused connection or a time-out has no body, and would otherwise leave the line saying nothing).
    /// </summary>
    public static string FailureText(WebRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        var text = ForLog(request.Text);
        return string.IsNullOrEmpty(request.Error) ? text : text + "\nerror: " + ForLog(request.Error);
    }

    /// <summary>
    /// Server text made safe for a log line: cut to <see cref="MaxLoggedText"/> characters, and the secret key
    /// blanked out should a server ever echo it.
    /// </summary>
    public static string ForLog(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length > MaxLoggedText)
        {
            text = text[..MaxLoggedText] + "… (" + text.Length.ToString(CultureInfo.InvariantCulture) + " characters)";
        }

        var secret = KesGm.Config?.SecretKey;
        return string.IsNullOrEmpty(secret) ? text : text.Replace(secret, "***", StringComparison.Ordinal);
    }
}
