/*
 * Checks the stats that hold a live list, dictionary or model and keep its JSON text in Current.
 * Changes can come in through Set, which takes new contents, or through the live object that Get
 * hands out; both must keep text, IsDirty and the Changed event in step. Reconstruct loads stored
 * text without raising Changed or marking the stat dirty. Many tests clear IsDirty by hand between
 * steps, so that each check sees only the change just before it.
 */
using System.Text.Json.Serialization;
using Engine;
using Plugins.QelStats.Models;
using Plugins.Utility;

namespace Stats.Tests.Models;

public class CollectionStatTests
{
    [Theory]
    [InlineData("[1, 2]")]
    [InlineData("{\"_list\": [1, 2]}")]
    public void ListAcceptsABareArrayOrItsObjectForm(string text)
    {
        var stat = new ListStat<int>(text);
        Assert.Equal([1, 2], stat.Get<ObservableList<int>>());
        // Whichever form was read, the object form is written, without spaces. Rewriting a bare
        // array this way does not count as a change, so the stat stays clean.
        Assert.Equal("{\"_list\":[1,2]}", stat.Current);
        Assert.False(stat.IsDirty);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void NoTextGivesEmptyCollections(string? text)
    {
        // A stat without stored text still hands out a usable live object, so callers need no null
        // check.
        Assert.Empty(new ListStat<int>(text).Get<ObservableList<int>>());
        Assert.Empty(new DictStat<string, int>(text).Get<ObservableDict<string, int>>());
        Assert.Equal(0, new ObjectStat<Wallet>(text).ObjectModel.Gems);
    }

    [Fact]
    public void ChangesOfTheLiveListMarkDirtyWithTheTextAlreadyUpToDate()
    {
        var stat = new ListStat<int>("[1]");
        var textsSeen = new List<string>();
        // The handler reads Current while the event is being raised, so a text refreshed only
        // afterwards would be caught here as the old [1]. The single entry expected below also
        // shows that one Add raises Changed once.
        stat.Changed += () => textsSeen.Add(stat.Current);

        stat.Get<ObservableList<int>>().Add(2);

        Assert.True(stat.IsDirty);
        Assert.Equal(["{\"_list\":[1,2]}"], textsSeen);
    }

    [Fact]
    public void ListFollowsExactlyTheModelItemsItHolds()
    {
        var stat = new ListStat<Wallet>("[{\"Gems\": 1, \"Owner\": \"a\"}]");
        var list = stat.Get<ObservableList<Wallet>>();
        var loaded = list[0];
        var replacement = new Wallet();
        // Assigning by index must drop the old item and follow the new one. The flag is cleared
        // next because the assignment is itself a change.
        list[0] = replacement;
        stat.IsDirty = false;

        // The replaced item is still alive and can change, but it is no longer part of this stat's
        // data, so it must not cause a save.
        loaded.SetGems(9);
        Assert.False(stat.IsDirty);

        replacement.SetGems(5);
        Assert.True(stat.IsDirty);
        Assert.Contains("\"Gems\":5", stat.Current);

        // Removal ends the following too; the flag is cleared again so that only SetGems could set
        // it.
        list.RemoveAt(0);
        stat.IsDirty = false;
        replacement.SetGems(6);
        Assert.False(stat.IsDirty);
    }

    [Fact]
    public void ListSetTakesJsonTextOnly()
    {
        var stat = new ListStat<int>("[1]");
        // Set returns whether anything changed, so giving a stat its own text back is false.
        Assert.False(stat.Set(stat.Current));
        Assert.True(stat.Set("{\"_list\":[3,4,5]}"));
        Assert.Equal([3, 4, 5], stat.Get<ObservableList<int>>());
        Assert.Equal("{\"_list\":[3,4,5]}", stat.Current);

        // Neither a live list nor another list type is accepted: contents are replaced through
        // text, and Get must name the ObservableList type that the stat holds.
        Assert.Throws<InvalidCastException>(() => stat.Set(new ObservableList<int>()));
        Assert.Throws<InvalidCastException>(() => stat.Get<List<int>>());
        // The text is valid JSON but "x" is no int. The two checks after it show that the failed
        // Set left both the live list and the text at 3, 4, 5.
        Assert.Throws<FormatException>(() => stat.Set("{\"_list\":[\"x\"]}"));
        Assert.Equal([3, 4, 5], stat.Get<ObservableList<int>>());
        Assert.Equal("{\"_list\":[3,4,5]}", stat.Current);
    }

    [Fact]
    public void DictionaryIsWrittenAsParallelKeyAndValueArrays()
    {
        var stat = new DictStat<string, int>();
        // With no text and no entries, both arrays are written as null rather than as empty
        // arrays.
        Assert.Equal("{\"_keys\":null,\"_values\":null}", stat.Current);

        var dict = stat.Get<ObservableDict<string, int>>();
        dict.Add("a", 1);
        dict["b"] = 2;
        // Keys and values pair up by position: "b" is second in _keys, so its 2 is second in
        // _values. Reading the text back below relies on the same order.
        Assert.Equal("{\"_keys\":[\"a\",\"b\"],\"_values\":[1,2]}", stat.Current);

        var back = new DictStat<string, int>(stat.Current).Get<ObservableDict<string, int>>();
        Assert.Equal(2, back["b"]);
    }

    [Fact]
    public void DictionaryReadsMissingValuesAsDefaultAndFollowsLoadedModels()
    {
        // Three keys but one value: key 1 takes 10, and keys 2 and 3, with nothing at their
        // position, read as 0 instead of failing or being lost.
        var shortValues = new DictStat<int, int>("{\"_keys\":[1,2,3],\"_values\":[10]}").Get<ObservableDict<int, int>>();
        Assert.Equal((10, 0, 0), (shortValues[1], shortValues[2], shortValues[3]));

        var stat = new DictStat<string, Wallet>("{\"_keys\":[\"w\"],\"_values\":[{\"Gems\":1,\"Owner\":\"o\"}]}");
        var dict = stat.Get<ObservableDict<string, Wallet>>();
        // A model that came from the text is followed from the start, without having been added
        // through the dictionary.
        var loaded = dict["w"];
        loaded.SetGems(3);
        Assert.True(stat.IsDirty);
        Assert.Contains("\"Gems\":3", stat.Current);

        // A value put in under an existing key is followed in place of the old one, and the text is current when Changed is raised.
        var replacement = new Wallet();
        dict["w"] = replacement;
        stat.IsDirty = false;
        loaded.SetGems(9);
        Assert.False(stat.IsDirty);
        var textsSeen = new List<string>();
        stat.Changed += () => textsSeen.Add(stat.Current);
        replacement.SetGems(5);
        Assert.Equal(["{\"_keys\":[\"w\"],\"_values\":[{\"Gems\":5,\"Owner\":\"\"}]}"], textsSeen);
    }

    [Fact]
    public void ABadTextLeavesDictionaryAndObjectStatsAsTheyWere()
    {
        var dict = new DictStat<string, int>("{\"_keys\":[\"a\"],\"_values\":[1]}");
        var obj = new ObjectStat<Wallet>("{\"Gems\":1,\"Owner\":\"me\"}");
        // Taken before the bad texts, so the checks below can compare text and live value
        // together; a Set that replaced one before failing on the other would show up as a
        // mismatch.
        var (dictText, objText) = (dict.Current, obj.Current);

        Assert.Throws<FormatException>(() => dict.Set("{\"_keys\":[\"a\"],\"_values\":[\"x\"]}"));
        Assert.Throws<FormatException>(() => obj.Set("{\"Gems\":\"x\"}"));

        Assert.Equal((dictText, 1), (dict.Current, dict.Get<ObservableDict<string, int>>()["a"]));
        Assert.Equal((objText, 1), (obj.Current, obj.ObjectModel.Gems));
        // A refused text must not mark the stat dirty either, or unchanged data would look as if
        // it needed saving.
        Assert.False(dict.IsDirty || obj.IsDirty);
    }

    [Fact]
    public void ObjectStatTakesAModelOrItsTextAndFollowsTheLiveModel()
    {
        var stat = new ObjectStat<Wallet>("{\"Gems\":1,\"Owner\":\"me\"}");
        var first = stat.Get<Wallet>();
        Assert.Equal("me", first.Owner);
        // Get returned the model the stat already holds, so setting it again changes nothing.
        Assert.False(stat.Set(first));

        var next = new Wallet { Gems = 2 };
        // The stat takes over this very object, not a copy: the later SetGems(8) on next appears
        // in Current. The previous model, first, is let go and no longer marks the stat dirty.
        Assert.True(stat.Set(next));
        Assert.Equal("{\"Gems\":2,\"Owner\":\"\"}", stat.Current);
        stat.IsDirty = false;
        first.SetGems(7);
        Assert.False(stat.IsDirty);
        next.SetGems(8);
        Assert.True(stat.IsDirty);
        Assert.Equal("{\"Gems\":8,\"Owner\":\"\"}", stat.Current);

        Assert.True(stat.Set("{\"Gems\":4}"));
        Assert.Equal(4, stat.ObjectModel.Gems);

        var error = Assert.Throws<InvalidCastException>(() => stat.Set(5));
        Assert.Equal("Cannot cast value of type Int32 to type Wallet", error.Message);
        // The type asked for must be the model's own; the interface is refused, just as an int is
        // refused by Set.
        Assert.Throws<InvalidCastException>(() => stat.Get<IObservableModel>());
    }

    [Fact]
    public void ReconstructTakesStoredTextSilently()
    {
        var list = new ListStat<int>("[1]");
        var dict = new DictStat<string, int>();
        var obj = new ObjectStat<Wallet>();
        // One counter for all three stats, so the zero below rules out an event from any of them.
        var raised = 0;
        list.Changed += () => raised++;
        dict.Changed += () => raised++;
        obj.Changed += () => raised++;

        list.Reconstruct("{\"_list\":[7,8]}");
        dict.Reconstruct("{\"_keys\":[\"k\"],\"_values\":[9]}");
        obj.Reconstruct("{\"Gems\":6}");

        Assert.Equal([7, 8], list.Get<ObservableList<int>>());
        Assert.Equal(9, dict.Get<ObservableDict<string, int>>()["k"]);
        Assert.Equal(6, obj.ObjectModel.Gems);
        Assert.Equal(0, raised);
        Assert.False(list.IsDirty || dict.IsDirty || obj.IsDirty);

        // The reconstructed live objects are the ones followed.
        list.Get<ObservableList<int>>().Add(1);
        obj.ObjectModel.SetGems(1);
        // One event from the list's Add and one from the model's SetGems. Had the stats still
        // followed the objects they held before Reconstruct, the counter would have stayed at 0.
        Assert.Equal(2, raised);
    }

    // A program without reflection-based JSON passes record options of its own context: the stored text is the same.
    [Fact]
    public void StatsWithRecordOptionsStoreWhatTheReflectiveOnesStore()
    {
        var options = RecordJson.CreateOptions(StatRecords.Default);
        const string listText = "{\"_list\":[{\"Gems\":1,\"Owner\":\"a\"}]}";
        const string dictText = "{\"_keys\":[\"w\",\"v\"],\"_values\":[{\"Gems\":2,\"Owner\":\"\"},{\"Gems\":3,\"Owner\":\"b\"}]}";

        // The list starts from a bare array with spaces, so matching listText shows that these
        // options also lead to the compact object form; the dictionary starts from its final text
        // and must give it back unchanged.
        var list = new ListStat<Wallet>("[{\"Gems\": 1, \"Owner\": \"a\"}]", options);
        var dict = new DictStat<string, Wallet>(dictText, options);
        var model = new ObjectStat<Wallet>("{\"Gems\":4,\"Owner\":\"c\"}", options);
        Assert.Equal(listText, list.Current);
        Assert.Equal(dictText, dict.Current);

        list.Get<ObservableList<Wallet>>()[0].SetGems(5);
        dict.Get<ObservableDict<string, Wallet>>()["w"].SetGems(6);
        model.ObjectModel.SetGems(7);
        // Stats without the options read the changed texts and write them again. Equal text shows
        // that both ways store the same, and the Gems values 5, 6 and 7 show that the live edits
        // really reached the text.
        var reflective = (List: new ListStat<Wallet>(list.Current), Dict: new DictStat<string, Wallet>(dict.Current), Model: new ObjectStat<Wallet>(model.Current));
        Assert.Equal(reflective.List.Current, list.Current);
        Assert.Equal(reflective.Dict.Current, dict.Current);
        Assert.Equal(reflective.Model.Current, model.Current);
        Assert.Equal(5, reflective.List.Get<ObservableList<Wallet>>()[0].Gems);
        Assert.Equal(6, reflective.Dict.Get<ObservableDict<string, Wallet>>()["w"].Gems);
        Assert.Equal(7, reflective.Model.ObjectModel.Gems);
        // A number where a Wallet belongs is reported as FormatException with these options too,
        // as bad text is without them.
        Assert.Throws<FormatException>(() => list.Set("{\"_list\":[1]}"));
    }
}

[JsonSourceGenerationOptions(
    IncludeFields = true,
    Converters = [typeof(ObservableListJsonConverter<Wallet>), typeof(ObservableDictJsonConverter<string, Wallet>)])]
[JsonSerializable(typeof(Wallet))]
[JsonSerializable(typeof(ObservableList<Wallet>))]
[JsonSerializable(typeof(List<Wallet>))]
[JsonSerializable(typeof(ObservableDict<string, Wallet>))]
[JsonSerializable(typeof(string[]))]
[JsonSerializable(typeof(Wallet[]))]
internal sealed partial class StatRecords : JsonSerializerContext
{
}
