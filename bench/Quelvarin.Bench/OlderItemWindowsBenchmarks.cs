using BenchmarkDotNet.Attributes;
using Quelvarin.Engine;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Items;
using Quelvarin.Game.Items.Older;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Shell;
namespace Quelvarin.Bench;

/// <summary>
/// The older item windows, headless: the inventory window with 200 items and the equipment window
/// open beside it, the bank holding 100, the index-based panel with both grids full and the status
/// lines and bars. One whole frame with nothing changing, and one with the pointer sweeping over the
/// slots (hover enter and exit on every picture).
/// </summary>
[MemoryDiagnoser]
public class OlderItemWindowsBenchmarks : InterfaceFrameBenchmarks
{
    protected override int SweepWidth => 1200;

    [GlobalSetup]
    public void Setup()
    {
        var host = Start(new HostOptions { Log = new LogSink(), RandomSeed = 1 }.WithGame());
        MUDPlayerStats.character_name = "Elyra";
        MUDPlayerStats.max_hp = 400;
        MUDPlayerStats.hp = 230;
        var canvas = UiShell.MainCanvas();
        var toggles = UiShell.Windows(canvas.Transform, out var windows);
        var set = OlderItemWindows.Build(canvas.Transform, windows);
        var panel = OlderPanels.InventoryPanel(canvas.Transform);
        OlderPanels.StatsPanel(canvas.Transform);
        OlderItemsFixtureScene.SeedItems();
        var keeper = UI_Item_Information_Keeper.getInstance();
        for (var i = 0; i < 300; i++)
        {
            keeper.AddItem(new UI_Item("bench-" + i, OlderItemsFixtureScene.Items[i % OlderItemsFixtureScene.Items.Count].Data, "Item " + i));
        }

        for (var i = 0; i < 200; i++)
        {
            set.Inventory.AddItemToInventory("bench-" + i);
        }

        for (var i = 200; i < 300; i++)
        {
            set.Bank.AddItemToBank("bench-" + i);
        }

        foreach (var entry in OlderItemsFixtureScene.PanelItems)
        {
            panel.Items.addItem(entry);
        }

        host.RunFrames(3);
        toggles.ForceOpenWindow(set.Inventory.InventoryWindow!, 2f);
        toggles.ForceOpenWindow(set.Equipment.EquipmentWindow!, 0f);
        panel.ShowHide.ShowInventory(true, false);
        var listing = new List<string> { "inv" };
        for (var i = 0; i < 36; i++)
        {
            listing.AddRange([OlderItemsFixtureScene.PanelItems[i % OlderItemsFixtureScene.PanelItems.Count][0], "1500", "False"]);
        }

        panel.Manager.parseInventory(listing);
        panel.Manager.parseShop(["General Store", .. Enumerable.Repeat("bronze_sword", 36)]);
        host.RunFrames(60);
    }
}
