/*
 * Pins down the JSON reader and the record serializer by exact text and values. The reader tests
 * go through Parse, TryParse and ParseObject, which report bad input in different ways. The record
 * tests make a round trip: Serialize runs OnBeforeSerialize, which derives _shadow from _secret,
 * and Deserialize ends in OnAfterDeserialize, which sets Rebuilt from both fields. Sample takes
 * the reflective path and GeneratedSample the one through GeneratedRecords; both must give the
 * same string, so change their stored fields together.
 */
using System.Text.Json.Serialization;

namespace Engine.Tests.Json;

public class JsonTests
{
    [Fact]
    public void ReaderYieldsPlainValues()
    {
        var v = JsonReader.Parse("{\"a\":1,\"b\":9007199254740993,\"c\":1.5,\"d\":\"x\",\"e\":[true,null,{}],\"f\":1e3}");
        var o = Assert.IsType<Dictionary<string, object?>>(v);
        Assert.Equal(1L, o["a"]);
        // This is 2^53 + 1, which a double cannot hold (it would round to 9007199254740992), so
        // whole numbers must be read as long without passing through double.
        Assert.Equal(9007199254740993L, o["b"]);
        Assert.Equal(1.5, o["c"]);
        Assert.Equal("x", o["d"]);
        Assert.Equal([true, null, new Dictionary<string, object?>()], (List<object?>)o["e"]!);
        // The exponent makes this a double, although its value is whole.
        Assert.Equal(1000.0, o["f"]);
        // Compared as a sequence, so the keys must also enumerate in the order of the text.
        Assert.Equal(["a", "b", "c", "d", "e", "f"], o.Keys);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("{'a':1}")]
    [InlineData("[1,]")]
    public void ReaderRejectsBrokenText(string text)
    {
        // TryParse answers false and ParseObject null; neither lets an exception out for empty
        // text, an open brace, single quotes or a trailing comma.
        Assert.False(JsonReader.TryParse(text, out _));
        Assert.Null(JsonReader.ParseObject(text));
    }

    // Escapes that are valid JSON grammar but no Unicode text: a lone high or low surrogate, or a pair in the wrong order.
    [Theory]
    [InlineData("[\"\\uD800\"]")]
    [InlineData("[\"\\uDFAA\"]")]
    [InlineData("{\"\\uDFAA\":0}")]
    [InlineData("{\"k\":\"a\\uDC00\\uD800b\"}")]
    [InlineData("{\"k\":[\"ok\",\"\\uD83D\"]}")]
    [InlineData("{\"\\uD83Dx\":{\"a\":1}}")]
    public void BrokenSurrogateEscapesAreNotValidText(string text)
    {
        Assert.False(JsonReader.TryParse(text, out var value));
        Assert.Null(value);
        Assert.Null(JsonReader.ParseObject(text));
        // Only Parse throws, and the message has to name the surrogate, so that a failure for some
        // other syntax reason does not pass.
        var e = Assert.Throws<FormatException>(() => JsonReader.Parse(text));
        Assert.Contains("surrogate", e.Message);
    }

    [Fact]
    public void AProperSurrogatePairReadsAsItsCharacter() =>
        Assert.Equal("\U0001F600", ((Dictionary<string, object?>)JsonReader.Parse("{\"\\uD83D\\uDE00\":\"\\uD83D\\uDE00\"}")!)["\U0001F600"]);

    /// <summary>
    /// The text is valid JSON, so null here means that the root is no object; a caller cannot tell
    /// this from broken text.
    /// </summary>
    [Fact]
    public void ParseObjectIsNullForNonObjects() => Assert.Null(JsonReader.ParseObject("[1]"));

    [Fact]
    public void RecordsUsePublicAndMarkedFieldsByNameAndCallbacks()
    {
        var r = new Sample { Count = 3, Name = null, Items = [1, 2] };
        r.SetSecret(42);
        var json = RecordJson.Serialize(r);
        // The null Name is written as an empty string, and _shadow is 42 + 1 from the callback.
        // The unmarked private field and the properties are left out.
        Assert.Equal("{\"Count\":3,\"Name\":\"\",\"Items\":[1,2],\"_secret\":42,\"_shadow\":43}", json);

        var back = RecordJson.Deserialize<Sample>(json);
        Assert.Equal(3, back.Count);
        Assert.Equal(string.Empty, back.Name);
        Assert.Equal([1, 2], back.Items);
        Assert.Equal(42, back.Secret);
        // True only if both private fields were restored before the callback ran: 43 == 42 + 1.
        // With both left at 0 it would be false.
        Assert.True(back.Rebuilt);
    }

    // The generated form a trimmed program uses must write what the reflective form writes.
    [Fact]
    public void RecordsFromAGeneratedContextHaveTheReflectiveForm()
    {
        var options = RecordJson.CreateOptions(GeneratedRecords.Default);
        var r = new GeneratedSample { Count = 3, Name = null, Items = [1, 2] };
        r.SetSecret(42);
        var json = RecordJson.Serialize(r, options);
        Assert.Equal("{\"Count\":3,\"Name\":\"\",\"Items\":[1,2],\"_secret\":42,\"_shadow\":43}", json);

        var back = RecordJson.Deserialize<GeneratedSample>(json, options);
        Assert.Equal(3, back.Count);
        Assert.Equal(string.Empty, back.Name);
        Assert.Equal([1, 2], back.Items);
        Assert.Equal(42, back.Secret);
        Assert.True(back.Rebuilt);
        // JSON has no number for NaN, so it is written as a string.
        Assert.Equal("{\"Count\":\"NaN\"}", RecordJson.Serialize(new FloatSample { Count = float.NaN }, RecordJson.CreateOptions(GeneratedRecords.Default)));

        Assert.Contains("GeneratedSample", Assert.Throws<FormatException>(() => RecordJson.Deserialize<GeneratedSample>("{\"Count\":\"many\"}", options)).Message);
        // Sample is not listed on GeneratedRecords, and these options do not fall back to
        // reflection for it.
        Assert.Throws<NotSupportedException>(() => RecordJson.Serialize(new Sample(), options));
    }

    [Fact]
    public void RecordReaderNamesTheTypeOnFailure()
    {
        var e = Assert.Throws<FormatException>(() => RecordJson.Deserialize<Sample>("{\"Count\":\"many\"}"));
        Assert.Contains("Sample", e.Message);
    }

    private sealed class Sample : IRecordCallbacks
    {
        public int Count;
        public string? Name;
        public List<int> Items = [];

        [RecordField]
        private int _secret;

        [RecordField]
        private int _shadow;

        /// <summary>
        /// Private and unmarked, so it stays out of the JSON. SetSecret multiplies it by 0, so its
        /// value never reaches _secret.
        /// </summary>
        private int _notStored = 5;

        public int Secret => _secret;

        public bool Rebuilt { get; private set; }

        public string Ignored { get; set; } = "property";

        public void SetSecret(int v) => _secret = v + (_notStored * 0);

        public void OnBeforeSerialize() => _shadow = _secret + 1;

        public void OnAfterDeserialize() => Rebuilt = _shadow == _secret + 1;
    }

    /// <summary>
    /// Must stay at least internal, because the attributes on GeneratedRecords name it from outside
    /// JsonTests.
    /// </summary>
    internal sealed class GeneratedSample : IRecordCallbacks
    {
        public int Count;
        public string? Name;
        public List<int> Items = [];

        [RecordField]
        [JsonInclude]
        internal int _secret;

        [RecordField]
        [JsonInclude]
        internal int _shadow;

        public int Secret => _secret;

        [JsonIgnore]
        public bool Rebuilt { get; private set; }

        [JsonIgnore]
        public string Ignored { get; set; } = "property";

        public void SetSecret(int v) => _secret = v;

        public void OnBeforeSerialize() => _shadow = _secret + 1;

        public void OnAfterDeserialize() => Rebuilt = _shadow == _secret + 1;
    }

    internal sealed class FloatSample
    {
        public float Count;
    }
}

[JsonSourceGenerationOptions(IncludeFields = true, IgnoreReadOnlyProperties = true)]
[JsonSerializable(typeof(JsonTests.GeneratedSample))]
[JsonSerializable(typeof(JsonTests.FloatSample))]
internal sealed partial class GeneratedRecords : JsonSerializerContext
{
}
