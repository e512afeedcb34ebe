/*
 * Checks that a dictionary type survives the two ways its entries are copied: through JSON, as
 * parallel key and value lists, and through instantiating a scene object.
 */
using ArmyRunner.Engine;
using ZORV.KestroToolkit;

namespace ArmyRunner.Game.Tests.Meta;

public class SerializableDictionaryTests
{
    public sealed class Table : SerializableDictionary<string, string>
    {
    }

    public sealed class TableHolder : Component
    {
        public Table table = new();
    }

    [Fact]
    public void WritesOnlyItsTwoListsInEnumerationOrderAndReadsThemBack()
    {
        // The keys are added out of alphabetical order, so a writer that sorted them would be
        // noticed.
        var table = new Table { ["b"] = "2", ["a"] = "1" };
        string json = JsonRecordSerializer.Serialize(table);
        Assert.Equal("{\"keys\":[\"b\",\"a\"],\"values\":[\"2\",\"1\"]}", json);

        var back = JsonRecordSerializer.Deserialize<Table>(json);
        Assert.Equal(["b", "a"], back.Keys.ToArray());
        Assert.Equal("1", back["a"]);
    }

    [Fact]
    public void InstantiatedCopiesGetTheirOwnEntries()
    {
        var host = new HeadlessHost();
        var template = new SceneObject("Template");
        template.AddComponent<TableHolder>().table["hello"] = "bonjour";

        var copy = host.Runtime.Instantiate(template).GetComponent<TableHolder>()!;

        // A shared table would let a change in one object alter the other.
        Assert.NotSame(template.GetComponent<TableHolder>()!.table, copy.table);
        Assert.Equal("bonjour", copy.table["hello"]);
    }
}
