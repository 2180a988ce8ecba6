/*
 * Checks how SerializableDictionary turns into two parallel arrays and back, both through
 * RecordJson and by calling its serialization hooks directly. Loading replaces the live content
 * only when both arrays have the same length.
 */
using Engine;

namespace Kestrix.Foundation.Tests;

public class SerializableDictionaryTests
{
    [Fact]
    public void StoredFormIsTwoParallelArrays()
    {
        var d = new SerializableDictionary<string, int> { ["a"] = 1, ["b"] = 2 };
        Assert.Equal("""{"m_keys":["a","b"],"m_values":[1,2]}""", RecordJson.Serialize(d));
    }

    /// <summary>
    /// A repeated key keeps its last value, so "a" ends as 3. Unequal lengths or an absent array
    /// load nothing.
    /// </summary>
    [Theory]
    [InlineData("""{"m_keys":["a","b","a"],"m_values":[1,2,3]}""", "a=3,b=2")]
    [InlineData("""{"m_keys":["a","b"],"m_values":[1]}""", "")]
    [InlineData("""{"m_keys":["a"]}""", "")]
    public void LoadingRebuildsTheLiveDictionaryOnlyFromMatchingArrays(string json, string expected)
    {
        var d = RecordJson.Deserialize<SerializableDictionary<string, int>>(json);
        Assert.Equal(expected, string.Join(",", d.Select(p => p.Key + "=" + p.Value)));
    }

    [Fact]
    public void MismatchedArraysLeaveTheLiveDictionaryAsItWas()
    {
        var d = new SerializableDictionary<string, int> { ["keep"] = 7 };
        // Fills the stored arrays with one key and one value. Two values are then set against that
        // one key, so loading must refuse them and keep 7.
        d.OnBeforeSerialize();
        d.StoredValues = [1, 2];
        d.OnAfterDeserialize();
        Assert.Equal(7, d["keep"]);
        Assert.Single(d);
        Assert.Throws<KeyNotFoundException>(() => d["missing"]);
    }

    [Fact]
    public void ContainerRecordsRoundTripInsideAnother()
    {
        var outer = new Holder { Progress = new SerializableDictionary<string, long> { ["level"] = 12 } };
        var json = RecordJson.Serialize(outer);
        Assert.Equal("""{"Progress":{"m_keys":["level"],"m_values":[12]}}""", json);
        Assert.Equal(12, RecordJson.Deserialize<Holder>(json).Progress!["level"]);
    }

    private sealed class Holder
    {
        public SerializableDictionary<string, long>? Progress;
    }
}
