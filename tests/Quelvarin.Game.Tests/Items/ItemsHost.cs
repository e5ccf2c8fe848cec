using Quelvarin.Engine;
using Quelvarin.Game.Items;
using Quelvarin.Game.Items.Windows;
using Quelvarin.Game.Net;
using Quelvarin.Game.Session;
using Quelvarin.Game.Tests.Net;
using Quelvarin.Game.Tests.Ui;
using Quelvarin.Game.Ui.Shell;

namespace Quelvarin.Game.Tests.Items;

/// <summary>
/// The item windows in a headless host as the game scene has them (the window container, its toggle
/// controller, the head-up display with the bag button), behind a session connector whose far end a
/// tap holds: lines the server would send go through the real dispatch, and what the windows send
/// is read back.
/// </summary>
internal sealed class ItemsHost : IDisposable
{
    public ItemsHost(string character = "Kiras", bool older = false)
    {
        MUDPlayerStats.character_name = character;
        MUDPlayerStats.level = 10;
        MUDPlayerStats.maxEffectiveLevel = 120;
        var session = new GameObject("Session").AddComponent<ServerConnector_PlayerServerConnector>();
        Tap = WireTap.Attach(session, read: true);
        session.ConnectionOngoing = true;
        session.StartMessageQueue();
        var general = UiShell.HeadUpDisplay(Shell.Root, out var hud);
        var notifications = UiShell.Notifications(hud);
        var toggles = UiShell.Windows(Shell.Root, out var windows);
        Windows = ItemWindows.Create(Shell.Root, windows, toggles, hud, general, notifications);
        if (older)
        {
            Older = Quelvarin.Game.Items.Older.OlderItemsInGame.Build(Shell.Root, windows, hud, Windows, null);
        }

        Shell.Frames(3);
    }

    public ShellHost Shell { get; } = new();

    /// <summary>The older windows beside the newer ones, as the game scene has them (when asked for).</summary>
    public Quelvarin.Game.Items.Older.OlderItemInterface? Older { get; }

    public WireTap Tap { get; }

    public ItemWindows Windows { get; }

    public MI_InventoryController Inventory => Windows.inventory!;

    public MI_EquipmentController Equipment => Windows.equipment!;

    public MI_BankController Bank => Windows.bank!;

    public MI_ShopController Shop => Windows.shop!;

    public MI_ItemActionWindow Action => Windows.actionWindow!;

    public MI_HalfItemList BagList => Windows.inventoryList!;

    public MI_HalfItemList BankList => Windows.bankList!;

    public MI_HalfItemList ShopList => Windows.shopList!;

    /// <summary>Sends lines as the server would and runs the frames that handle them.</summary>
    public void Server(params string[] lines)
    {
        foreach (var line in lines)
        {
            Tap.Send(line);
        }

        Shell.Frames(2);
    }

    /// <summary>What the windows sent since the last look.</summary>
    public List<string> Sent()
    {
        Shell.Frames(1);
        return Tap.Read();
    }

    /// <summary>An "itemdata" of a kind: id, slot, category, level, class, buy and sell price, cash-shop and unique flags.</summary>
    public static string Data(string id, string slot = "unequippable", int category = 3, int level = 1, int classId = -1, int buy = 0, int sell = 0, bool cash = false, bool unique = false) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"itemdata:{id}|{id}|The {id}.|{slot}|{buy}|{sell}|bronze_ore|{level}|{category}|{cash}|{unique}|{classId}|");

    /// <summary>An "item" of an instance (three fields, or seven with upgrade levels).</summary>
    public static string Item(string word, string id, string kind, int upgrade = -1, int excellent = 0) =>
        upgrade < 0 ? $"{word}:{id}|{kind}|{kind} {id}" : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{word}:{id}|{kind}|{kind} {id}|{upgrade}|10|{excellent}|0");

    /// <summary>The bag's rows as their ids in list order, shown ones only (by the category's filter).</summary>
    public string ShownBag() => string.Join(',', BagList.GetItemList().Where(e => e.GameObject.ActiveSelf).Select(e => e.GetItemId()));

    public string AllBag() => string.Join(',', BagList.GetItemList().Select(e => e.GetItemId()));

    public string AllBank() => string.Join(',', BankList.GetItemList().Select(e => e.GetItemId()));

    public MI_ItemEntry Row(MI_HalfItemList list, string id) => list.GetItemEntryFromItemList(id) ?? throw new ArgumentException(id);

    public void Dispose()
    {
        Tap.Dispose();
        Shell.Dispose();
    }
}
