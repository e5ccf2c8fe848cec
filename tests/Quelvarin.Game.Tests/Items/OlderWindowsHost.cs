using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Items;
using Quelvarin.Game.Items.Older;
using Quelvarin.Game.Tests.Player;
using Quelvarin.Game.Tests.Ui;
using Quelvarin.Game.Ui.Shell;
using Quelvarin.Game.Ui.Windows;
namespace Quelvarin.Game.Tests.Items;

/// <summary>
/// A headless shell with every older item window built, the developer scene's made-up items in the
/// item database, a notification area and a recording link, so tests read what the windows send.
/// </summary>
internal sealed class OlderWindowsHost : IDisposable
{
    public OlderWindowsHost()
    {
        Shell = new ShellHost();
        Link = new RecordingLink();
        OlderItemsFixtureScene.SeedItems();
        UiShell.HeadUpDisplay(Shell.Root, out var hud);
        Notifications = UiShell.Notifications(hud);
        Toggles = UiShell.Windows(Shell.Root, out var windows);
        Set = OlderItemWindows.Build(Shell.Root, windows);
        Shell.Frames(3);
        Link.Clear();
    }

    public ShellHost Shell { get; }

    public RecordingLink Link { get; }

    public Game.Ui.Notices.UI_Notification_Controller Notifications { get; }

    public UI_Window_Toggle_Controller Toggles { get; }

    public OlderItemWindowSet Set { get; }

    public UI_Inventory_Controller Inventory => Set.Inventory;

    public UI_Equipment_Controller Equipment => Set.Equipment;

    public UI_Bank_Controller Bank => Set.Bank;

    public UI_Shop_Buy_Controller Buy => Set.Buy;

    public UI_Shop_Sell_Controller Sell => Set.Sell;

    public UI_Crafting_Window Crafting => Set.Crafting;

    public UI_DragAndDrop_Controller Drag => Set.DragAndDrop;

    /// <summary>What the windows sent since the last call.</summary>
    public List<string> Sent() => Drain(Shell, Link);

    /// <summary>Runs a frame, then hands over and forgets what the link received.</summary>
    public static List<string> Drain(ShellHost shell, RecordingLink link)
    {
        shell.Frames();
        var all = link.Received.ToList();
        link.Clear();
        return all;
    }

    public void Frames(int n = 1) => Shell.Frames(n);

    /// <summary>Opens a window by the toggle and lets it be placed.</summary>
    public void Open(GameObject window)
    {
        Toggles.ForceOpenWindow(window, 1f);
        Shell.Frames(2);
    }

    public UI_Inventory_Item_Slot Bag(string id)
    {
        Inventory.AddItemToInventory(id);
        return Inventory.getItemSlot(id)!;
    }

    public UI_Ingredient_Item_Slot Ingredient(int i) => Crafting.ingredientSlots[i];

    public UI_Equipment_Item_Slot Worn(UI_EquipmentSlots.EquipmentSlot kind) => Equipment.getEquipmentSlotForSlot(kind)!;

    /// <summary>The ids the bag's visible slots show, in order.</summary>
    public string[] VisibleBag() => Inventory.inventory_slots.Where(s => s.GameObject.ActiveSelf).Select(s => s.item_id!).ToArray();

    public string[] HiddenBag() => Inventory.inventory_slots.Where(s => !s.GameObject.ActiveSelf).Select(s => s.item_id!).ToArray();

    public string[] Banked() => Bank.bank_slots.Select(s => s.item_id!).ToArray();

    public string[] ForSale() => Sell.sell_slots.Select(s => s.item_id!).ToArray();

    /// <summary>The centre of a slot's picture on the screen (pixels, y up).</summary>
    public static Vector2 PictureAt(UI_Inventory_Item_Slot slot) => ShellHost.Centre(RectTransform.Of(slot.Picture!.GameObject));

    public void Dispose()
    {
        Link.Dispose();
        Shell.Dispose();
    }
}
