/*
 * Checks that DesktopFacebookSdk.ToJson writes the same text as JsonSerializer for an event entry,
 * across null, text, numbers, nested and empty dictionaries, a date and an array.
 */
using System.Text.Json;

namespace Kestrix.Social.Tests;

public class DesktopFacebookSdkTests
{
    public static TheoryData<object?> Values => new()
    {
        null,
        "menu \"quoted\" <b>é</b>",
        true,
        42,
        -7L,
        2.5f,
        0.1f,
        float.MaxValue,
        1e-300,
        new Dictionary<string, object?> { ["level"] = 3, ["inner"] = new Dictionary<string, object?> { ["won"] = false } },
        new Dictionary<string, object?>(),
        DateTime.UnixEpoch,
        new[] { 1, 2 },
    };

    // The lines are written without the serializer's reflection set-up: they must stay the JSON it wrote.
    [Theory]
    [MemberData(nameof(Values))]
    public void AnEventLineIsTheJsonTheSerializerWrites(object? value)
    {
        var entry = new Dictionary<string, object?> { ["kind"] = "event", ["value"] = value, ["time"] = "2027-01-02T10:00:00.0000000Z" };
        // Compares text, not parsed values, so key order, escaping and number format count: 0.1f
        // must stay 0.1, and < must be escaped.
        Assert.Equal(JsonSerializer.Serialize(entry), DesktopFacebookSdk.ToJson(entry));
    }
}
