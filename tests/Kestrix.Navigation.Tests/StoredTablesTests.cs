/*
 * Pins the stored JSON form of the popup admission table, with panel names and their popup lists
 * in two arrays matched by position, and checks that it reads back.
 */
using Engine;

namespace Kestrix.Navigation.Tests;

public class StoredTablesTests
{
    [Fact]
    public void PopupBlackListIsStoredAsTwoParallelArrays()
    {
        var admitted = new PopupManager.PanelBlackListDictionary { ["Shop"] = new PopupManager.ListContainer(["X", "Y"]) };
        var json = RecordJson.Serialize(admitted);
        Assert.Equal("""{"m_keys":["Shop"],"m_values":[{"List":["X","Y"]}]}""", json);
        var back = RecordJson.Deserialize<PopupManager.PanelBlackListDictionary>(json);
        Assert.Equal(["X", "Y"], back["Shop"].List);
    }
}
