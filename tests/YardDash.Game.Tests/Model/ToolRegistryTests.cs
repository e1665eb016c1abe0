/*
 * Checks how AssetController turns a list of tool data into an index from tool kind to ids, and
 * how lookups by id behave on that index and on a character's ToolList. The controller is filled
 * through SetTools before it wakes and builds its index at that moment, so the tests construct it
 * from a template and then query it. Where ids collide, list order decides the answer. Unknown ids
 * differ by lookup: the kind lookup throws, while the icon and ToolList lookups give null.
 */
using Engine.Core;
using Engine.Logging;
using Engine.UI;
using YardDash.Game.Model;
using YardDash.Game.Tests.Support;

namespace YardDash.Game.Tests.Model;

public sealed class ToolRegistryTests : GameLaunch
{
    /// <summary>
    /// The sprite is a single pixel of four bytes, because the tests compare icons by name and not
    /// by content.
    /// </summary>
    private static ToolDataObject Data(ToolTypes type, int id, string icon = "icon") =>
        new() { Tool = new FakeTool(type, id), Icon = Sprite.FromPixels(icon, 1, 1, new byte[4]) };

    /// <summary>Builds the controller as the scene does: its tools are set before it wakes.</summary>
    private static AssetController Controller(params ToolDataObject[] tools) =>
        new Template("Assets", root => root.AddComponent<AssetController>().SetTools(tools)).Instantiate<AssetController>();

    [Fact]
    public void TheGamesThreeTools_EachIdGivesItsKind()
    {
        var assets = Controller(Data(ToolTypes.LeafBlower, 0), Data(ToolTypes.Scythe, 1), Data(ToolTypes.WaterTank, 2));

        // Waking also publishes the controller as the shared Instance, so a lookup through either
        // reference reaches the same index.
        Assert.Same(assets, AssetController.Instance);
        Assert.Equal(ToolTypes.LeafBlower, assets.GetToolTypeOfToolWithId(0));
        Assert.Equal(ToolTypes.Scythe, assets.GetToolTypeOfToolWithId(1));
        Assert.Equal(ToolTypes.WaterTank, assets.GetToolTypeOfToolWithId(2));
        Assert.Equal(3, assets.Tools.Count);
    }

    [Fact]
    public void TwoToolsOfOneKind_GiveThatKindAListOfTwoIds_AndEitherIdYieldsTheKind()
    {
        var assets = Controller(Data(ToolTypes.Scythe, 1), Data(ToolTypes.LeafBlower, 0), Data(ToolTypes.Scythe, 7));

        // Keys come out in the order in which a kind first appears: Scythe (1), LeafBlower (0),
        // Scythe (7) gives two keys, with 7 appended to the existing Scythe list.
        Assert.Equal([ToolTypes.Scythe, ToolTypes.LeafBlower], assets.ToolTypeDictionary.Keys);
        Assert.Equal([1, 7], assets.ToolTypeDictionary[ToolTypes.Scythe]);
        Assert.Equal(ToolTypes.Scythe, assets.GetToolTypeOfToolWithId(1));
        Assert.Equal(ToolTypes.Scythe, assets.GetToolTypeOfToolWithId(7));
    }

    [Fact]
    public void AnIdShared_ByTwoKinds_GivesTheKindIndexedFirst_AndRepeatsAreKept()
    {
        // Id 4 appears under both kinds. WaterTank is indexed first and so wins the lookup, and
        // its second entry adds another 4 instead of being merged.
        var assets = Controller(Data(ToolTypes.WaterTank, 4), Data(ToolTypes.LeafBlower, 4), Data(ToolTypes.WaterTank, 4));

        Assert.Equal(ToolTypes.WaterTank, assets.GetToolTypeOfToolWithId(4));
        Assert.Equal([4, 4], assets.ToolTypeDictionary[ToolTypes.WaterTank]);
    }

    [Fact]
    public void AnUnknownId_FailsNamingTheIdAndTheRegisteredOnes()
    {
        var assets = Controller(Data(ToolTypes.LeafBlower, 0), Data(ToolTypes.Scythe, 1));

        var error = Assert.Throws<KeyNotFoundException>(() => assets.GetToolTypeOfToolWithId(5));
        Assert.Equal("No registered tool has the id 5; the registered tool ids are: 0, 1.", error.Message);
    }

    [Fact]
    public void TheIndex_IsBuiltOnceOnWaking_LaterToolsAreRefused()
    {
        var assets = Controller(Data(ToolTypes.LeafBlower, 0));

        // Instantiating has already woken the controller, so the index is fixed; the refused call
        // must also leave id 1 unknown.
        var error = Assert.Throws<InvalidOperationException>(() => assets.SetTools([Data(ToolTypes.Scythe, 1)]));
        Assert.Contains("cannot change", error.Message, StringComparison.Ordinal);
        Assert.Throws<KeyNotFoundException>(() => assets.GetToolTypeOfToolWithId(1));
    }

    [Fact]
    public void DataWithoutATool_IsLeftOutOfTheIndex_WithAnError()
    {
        // The entry without a tool sits at position 0, which is the index the logged error has to
        // name; the valid entry after it must still be registered.
        var assets = Controller(new ToolDataObject(), Data(ToolTypes.Scythe, 1));

        Assert.Equal([ToolTypes.Scythe], assets.ToolTypeDictionary.Keys);
        Assert.Contains(Sink.At(LogLevel.Error), e => e.Text.Contains("index 0 names no tool", StringComparison.Ordinal));
    }

    [Fact]
    public void ToolIcon_IsTheFirstMatchingToolsIcon_NoneForAnUnknownId()
    {
        var assets = Controller(Data(ToolTypes.LeafBlower, 0, "blower"), Data(ToolTypes.Scythe, 1, "scythe"), Data(ToolTypes.Scythe, 1, "second"));

        Assert.Equal("scythe", assets.GetToolIcon(1)?.Name);
        Assert.Equal("blower", assets.GetToolIcon(0)?.Name);
        Assert.Null(assets.GetToolIcon(9));
    }

    [Fact]
    public void ToolList_GivesTheFirstEntryWithTheId_NoneWhenMissing()
    {
        var first = Data(ToolTypes.WaterTank, 2);
        var list = new GameObject("Character").AddComponent<ToolList>();
        // The leading entry has no tool, so the search has to step over it before it reaches the
        // two entries that share id 2.
        list.SetToolData([new ToolDataObject(), Data(ToolTypes.LeafBlower, 0), first, Data(ToolTypes.WaterTank, 2)]);

        Assert.Same(first.Tool, list.GetToolWithID(2));
        Assert.Equal(ToolTypes.LeafBlower, list.GetToolWithID(0)?.ToolType);
        Assert.Null(list.GetToolWithID(1));
        Assert.Null(new GameObject("Empty").AddComponent<ToolList>().GetToolWithID(0));
    }
}
