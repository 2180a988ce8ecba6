/*
 * Produces random JSON answers for tests that feed the client bad input. Next builds an object in
 * Envelope, whose two settings fields hold further JSON as quoted text, and may then damage the
 * result with Mutate. Every random choice comes from the one seeded Random, so adding, removing or
 * reordering a draw changes the bodies that follow for the same seed.
 */
using System.Globalization;
using System.Text;

namespace Kestrix.GM.Tests;

/// <summary>
/// Seeded random service answers: well-formed envelopes with every field of a wrong or absurd kind now and
/// then, and mutations of them (cut, doubled, bytes flipped, nested deep, made huge). The same seed gives the
/// same bodies, so a failure names the body that caused it.
/// </summary>
internal sealed class BodyGenerator(int seed)
{
    /// <summary>
    /// Raw JSON fragments, pasted in without quoting, so text values carry their own quotes. Some
    /// lie just outside a number type: 2147483648 is one above int.MaxValue, and 1e309 is too large
    /// for a double.
    /// </summary>
    private static readonly string[] Scalars =
    [
        "0", "\"0\"", "1", "-1", "7", "\"7\"", "\"seven\"", "0.0", "0.5", "1e309", "-0", "true", "false", "null", "\"\"", "[]", "{}",
        "2147483648", "-9223372036854775808", "9223372036854775807", "18446744073709551616", "\" 0 \"", "\"0x0\"", "[0]", "{\"a\":0}",
        "1798037287405", "-1798037287405", "253402300800000", "\"1.3\"", "1.3", "99999999", "\"\\u0000\"",
    ];

    private readonly Random _random = new(seed);

    public string Next()
    {
        var body = Envelope();
        // One third of the bodies stay whole, one third are damaged once and one third twice.
        return _random.Next(3) switch
        {
            0 => body,
            1 => Mutate(body),
            _ => Mutate(Mutate(body)),
        };
    }

    private string Envelope()
    {
        var fields = new List<string>();
        // The value is a function so that its random draws happen only when the field is included.
        void Maybe(string name, Func<string> value, int percent = 70)
        {
            if (_random.Next(100) < percent)
            {
                fields.Add(Quote(name) + ":" + value());
            }
        }

        Maybe("ServerReturnCode", () => _random.Next(3) == 0 ? Scalar() : "0", 90);
        Maybe("playerId", () => _random.Next(3) == 0 ? Scalar() : _random.NextInt64(1, long.MaxValue).ToString(CultureInfo.InvariantCulture), 85);
        Maybe("abTestId", Scalar, 40);
        Maybe("abTestGroup", Scalar, 40);
        // Quote turns the inner object into a JSON string, so {"a":1} is sent as "{\"a\":1}" and
        // the reader has to parse twice.
        Maybe("gameSettings", () => _random.Next(4) == 0 ? Scalar() : Quote(GameSettings()), 85);
        Maybe("serverTime", () => _random.Next(2) == 0 ? Scalar() : DateTimeOffset.UtcNow.ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture), 60);
        Maybe("settings", () => _random.Next(4) == 0 ? Scalar() : Quote(Settings()), 60);
        Maybe("qualitySetting", Scalar, 30);
        Shuffle(fields);
        return "{" + string.Join(",", fields) + "}";
    }

    private string GameSettings()
    {
        var names = new[] { "minClientVersion", "appStoreId", "legacyMarketingEnabled", "trackProgress", "adjustGiftEvent", "PersistentProgressEnabled" };
        // The query is lazy and runs once, inside string.Join. Enumerating it a second time would
        // draw new names and values.
        var fields = names.Where(_ => _random.Next(2) == 0).Select(n => Quote(n) + ":" + Scalar());
        var json = "{" + string.Join(",", fields) + "}";
        return _random.Next(5) == 0 ? Mutate(json) : json;
    }

    private string Settings()
    {
        var names = new[] { "idfaAuthorizationEnabled", "idfaAuthorizationInterval", "idfaAuthenticationOnInitialize", "list", "obj" };
        var fields = names.Where(_ => _random.Next(2) == 0).Select(n => Quote(n) + ":" + Scalar());
        var json = "{" + string.Join(",", fields) + "}";
        return _random.Next(5) == 0 ? Mutate(json) : json;
    }

    private string Scalar() => Scalars[_random.Next(Scalars.Length)];

    private string Mutate(string text)
    {
        // A first mutation can cut at index 0 and leave nothing, and Remove would throw on empty
        // text in the second.
        if (text.Length == 0)
        {
            return "\u0001";
        }

        var i = _random.Next(text.Length);
        // Inserted characters stay below 0x3000, so they are never surrogates. The nesting case
        // adds 200 to 399 brackets without closing them, and the last case swaps colons for
        // semicolons only half the time, otherwise leaving the text as it is.
        return _random.Next(8) switch
        {
            0 => text[..i],
            1 => text.Remove(i, 1),
            2 => text.Insert(i, ((char)_random.Next(0, 0x3000)).ToString()),
            3 => text + text,
            4 => "[" + text + "]",
            5 => new string('[', 200 + _random.Next(200)) + text,
            6 => text.Insert(i, "\"" + new string('x', 50_000) + "\""),
            _ => text.Replace(':', _random.Next(2) == 0 ? ';' : ':'),
        };
    }

    private void Shuffle(List<string> list)
    {
        for (var i = list.Count - 1; i > 0; i--)
        {
            // The + 1 lets an item stay in place, which an even shuffle needs.
            var j = _random.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    private static string Quote(string text)
    {
        var sb = new StringBuilder("\"");
        foreach (var c in text)
        {
            // Quotes, backslashes and characters below the space must be escaped in JSON.
            // Everything else passes unchanged.
            sb.Append(c switch
            {
                '"' => "\\\"",
                '\\' => "\\\\",
                < ' ' => "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture),
                _ => c.ToString(),
            });
        }

        return sb.Append('"').ToString();
    }
}
