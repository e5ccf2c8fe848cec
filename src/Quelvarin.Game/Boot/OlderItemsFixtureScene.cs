/*
 * Builds a scene per variant: player figures and made-up items are seeded into static state, the
 * window sets are created on one canvas, and an OlderItemsFixture is attached and handed them. The
 * fixture's Start joins the connector to an in-memory link and fills the bag. Its Update then runs
 * on a frame count, opening the variant's windows first, acting on them some frames later and
 * reporting ready last. Each frame it also decodes and logs what the windows sent, and in the bank
 * variant a deposit starts the countdown to a screenshot and quit.
 */
using System.Globalization;
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Items;
using Quelvarin.Game.Items.Older;
using Quelvarin.Game.Net;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Shell;
using Quelvarin.Game.Ui.Sound;
using Quelvarin.Game.Ui.Notices;
using Quelvarin.Game.Ui.Windows;
using Quelvarin.Wire;
using Slot = Quelvarin.Game.Items.UI_EquipmentSlots.EquipmentSlot;
namespace Quelvarin.Game.Boot;

/// <summary>
/// Developer scenes of the older drag-and-drop item windows, with made-up items and no server: what
/// the windows send goes down a loopback link and is logged ("[older-items] sent: ..."). The variants
/// open on the crafting layout (equipment, crafting and inventory, a sword worn and two ores put in),
/// the shop (buy and sell windows beside the bag, one item up for sale), the bank (a bag item dropped on it is
/// deposited, then a screenshot "older-items.png" is taken and the scene ends), the index-based
/// inventory panel on a bank page with a stack selected, and the stats panel with points to spend.
/// </summary>
public static class OlderItemsFixtureScene
{
    public const string Name = "older-items-fixture";

    /// <summary>
    /// Pairs each scene name with its opening; Register makes one scene per row, so a new variant
    /// needs a row here as well as its cases in Open and Act.
    /// </summary>
    public static readonly IReadOnlyList<(string Name, OlderItemsFixture.Opening Opening)> Variants =
    [
        (Name, OlderItemsFixture.Opening.Crafting),
        (Name + "-shop", OlderItemsFixture.Opening.Shop),
        (Name + "-bank", OlderItemsFixture.Opening.Bank),
        (Name + "-panel", OlderItemsFixture.Opening.Panel),
        (Name + "-stats", OlderItemsFixture.Opening.Stats),
    ];

    /// <summary>The inventory panel's item table: name, picture, readable name, examine, stackable, equipable, consumable, price, sell price, cosmetic, members, soulbound, key item.</summary>
    public static readonly IReadOnlyList<string[]> PanelItems =
    [
        ["coins", "tutorial_token", "Coins", "Shiny coins of Lumenhold.", "True", "False", "False", "1", "1", "False", "False", "False", "False"],
        ["bronze_sword", "bronze_sword", "Bronze Sword", "A plain bronze blade.", "False", "True", "False", "120", "40", "False", "False", "False", "False"],
        ["steel_platebody", "steel_platebody", "Steel Platebody", "Heavy, but it stops a blade.", "False", "True", "False", "1500", "500", "False", "False", "False", "False"],
        ["bronze_ore", "bronze_ore", "Bronze Ore", "Ore for the smith.", "True", "False", "False", "10", "3", "False", "False", "False", "False"],
        ["soul_fragment", "soul_fragment", "Soul Fragment", "It hums faintly.", "True", "False", "True", "500", "150", "False", "True", "True", "False"],
        ["tutorial_token", "tutorial_token", "Guide's Token", "Proof you listened to the guide.", "False", "False", "False", "0", "0", "False", "False", "True", "True"],
        ["meteor_gauntlets", "meteor_gauntlets", "Meteor Gauntlets", "Forged from fallen stars.", "False", "True", "False", "4200", "1400", "False", "True", "False", "False"],
    ];

    /// <summary>The made-up items: instance id, definition id, readable name, picture, slot, buy and sell price, shine.</summary>
    public static readonly IReadOnlyList<(string Id, string Data, string Name, string Sprite, Slot Slot, int Buy, int Sell, float Shine)> Items =
    [
        ("it-sword", "bronze_sword", "Bronze Sword", "bronze_sword", Slot.weapon, 120, 40, 0f),
        ("it-steel-sword", "steel_sword", "Steel Sword", "steel_sword", Slot.weapon, 900, 300, 5f),
        ("it-shield", "bronze_shield", "Bronze Shield", "bronze_shield", Slot.shield, 100, 35, 0f),
        ("it-helmet", "bronze_helmet", "Bronze Helmet", "bronze_helmet", Slot.head, 80, 25, 0f),
        ("it-body", "steel_platebody", "Steel Platebody", "steel_platebody", Slot.body, 1500, 500, 0.5f),
        ("it-legs", "bronze_platelegs", "Bronze Platelegs", "bronze_platelegs", Slot.legs, 90, 30, 0f),
        ("it-boots", "bronze_boots", "Bronze Boots", "bronze_boots", Slot.feet, 60, 20, 0f),
        ("it-gloves", "meteor_gauntlets", "Meteor Gauntlets", "meteor_gauntlets", Slot.hands, 4200, 1400, 12f),
        ("it-ore-1", "bronze_ore", "Bronze Ore", "bronze_ore", Slot.unequippable, 10, 3, 0f),
        ("it-ore-2", "steel_ore", "Steel Ore", "steel_ore", Slot.unequippable, 25, 8, 0f),
        ("it-fragment", "soul_fragment", "Soul Fragment", "soul_fragment", Slot.unequippable, 500, 150, 0f),
        ("it-hammer", "sunstone_warhammer", "Sunstone Warhammer", "sunstone_warhammer", Slot.weapon, 9000, 3000, 0f),
    ];

    public static void Register(Host host)
    {
        ArgumentNullException.ThrowIfNull(host);
        foreach (var (name, opening) in Variants)
        {
            // The deconstructed loop variable is new in each iteration, so every scene keeps its
            // own opening although Build runs much later.
            host.Scenes.Register(name, scene => Build(opening));
        }
    }

    /// <summary>Puts the made-up items in the item database.</summary>
    public static void SeedItems()
    {
        // The keeper is shared through getInstance and may already hold entries, which is why
        // definitions are checked before they are added.
        var keeper = UI_Item_Information_Keeper.getInstance();
        foreach (var (id, data, name, sprite, slot, buy, sell, shine) in Items)
        {
            // An existing definition is left as it is, so the prices and slot in the table apply
            // only to kinds the keeper does not know yet. The instance below is added either way.
            if (!keeper.HasItemData(data))
            {
                var definition = new UI_ItemData(data);
                definition.setSpriteId(sprite);
                definition.setEquipmentSlot(slot);
                definition.setBuyPrice(buy);
                definition.setSellPrice(sell);
                // The category follows from the slot: bronze_ore is unequippable and becomes a
                // material, while bronze_sword has the weapon slot and gets 0.
                definition.setCategory(slot == Slot.unequippable ? UI_ItemData.MaterialCategory : 0);
                keeper.AddItemData(definition);
            }

            var item = new UI_Item(id, data, name);
            item.setShinePercentage(shine);
            keeper.AddItem(item);
        }
    }

    /// <summary>
    /// Seeds the items before any window is made, and attaches the fixture last, once everything it
    /// will be handed exists.
    /// </summary>
    private static void Build(OlderItemsFixture.Opening opening)
    {
        MUDPlayerStats.character_name = "Elyra";
        MUDPlayerStats.level = 52;
        MUDPlayerStats.maxEffectiveLevel = 50;
        MUDPlayerStats.damage = 148;
        MUDPlayerStats.attack_speed = 111;
        MUDPlayerStats.stat_vit = 34;
        UI_Currency_Weight_Area.setCoins(12_450);
        UI_Currency_Weight_Area.setCrystals(75);
        UI_Currency_Weight_Area.setCurrentItemsCount(12);
        SeedItems();

        var sound = new GameObject("Sound");
        sound.AddComponent<SFXPlayer>();
        sound.AddComponent<Audio_SFXJukeBox>();
        var canvas = UiShell.MainCanvas();
        Backdrop(canvas.Transform);
        UiShell.HeadUpDisplay(canvas.Transform, out var hud);
        UiShell.Notifications(hud);
        var toggles = UiShell.Windows(canvas.Transform, out var windows);
        var set = OlderItemWindows.Build(canvas.Transform, windows);
        // The index-based panels are created just for the two variants that use them; in the
        // others both stay null.
        var panels = opening is OlderItemsFixture.Opening.Panel or OlderItemsFixture.Opening.Stats;
        var panel = panels ? OlderPanels.InventoryPanel(canvas.Transform) : null;
        var stats = panels ? OlderPanels.StatsPanel(canvas.Transform) : null;
        MUDPlayerStats.hp = 230;
        MUDPlayerStats.max_hp = 400;
        MUDPlayerStats.experience = 7_200;
        MUDPlayerStats.exp_needed_to_lv_up = 12_000;
        MUDPlayerStats.stat_str = 21;
        MUDPlayerStats.stat_dex = 14;
        MUDPlayerStats.stat_def = 18;
        // Three points give the stats variant something to spend; the other variants have none.
        MUDPlayerStats.stat_points = opening == OlderItemsFixture.Opening.Stats ? 3 : 0;
        MUDPlayerStats.defense_bonus = 62;
        MUDPlayerStats.hit_chance = 0.87f;

        var session = new GameObject("Session");
        var connector = session.AddComponent<ServerConnector_PlayerServerConnector>();
        var fixture = canvas.GameObject.AddComponent<OlderItemsFixture>();
        // These assignments must be finished before the fixture's Start runs, because Start
        // already uses Windows and Connector.
        fixture.opening = opening;
        fixture.Windows = set;
        fixture.Toggles = toggles;
        fixture.Connector = connector;
        // Null outside the panel and stats variants despite the null-forgiving mark, so code
        // reading Panel or Stats has to stay within those openings.
        fixture.Panel = panel!;
        fixture.Stats = stats!;
    }

    private static void Backdrop(Transform root)
    {
        var sky = UiKit.Fill(root, "Backdrop").GameObject.AddComponent<Image>();
        sky.Sprite = UiSprites.Panel(new UiPanelStyle(new Color(0.2f, 0.24f, 0.3f), new Color(0.32f, 0.27f, 0.24f), Color.Clear, 0f, 0f, 0f));
        // The backdrop fills the canvas, so it is kept out of pointer hits and cannot catch clicks
        // or drops.
        sky.RaycastTarget = false;
    }
}

/// <summary>Fills and opens the older item windows of its variant, and logs what they send.</summary>
public sealed class OlderItemsFixture : Behaviour
{
    public enum Opening
    {
        Crafting,
        Shop,
        Bank,
        Panel,
        Stats,
    }

    public Opening opening;

    public InventoryPanelSet Panel { get; set; } = null!;

    public StatsPanelSet Stats { get; set; } = null!;

    /// <summary>
    /// The server's side of the link, created in Start and owned by this component, which disposes
    /// it in OnDestroy.
    /// </summary>
    private InMemoryEnd? farEnd;
    private ArrivedMessages? sent;
    private int step;
    /// <summary>
    /// Both countdowns rest at -1 and act on reaching 0. Update tests for a value above 0 before
    /// decrementing, so an idle or finished counter never fires.
    /// </summary>
    private int quitIn = -1;
    private int quitAfterShot = -1;

    public const string ScreenshotName = "older-items.png";

    public OlderItemWindowSet Windows { get; set; } = null!;

    public UI_Window_Toggle_Controller Toggles { get; set; } = null!;

    public ServerConnector Connector { get; set; } = null!;

    protected override void Start()
    {
        // The near end goes to the connector and the far end is read here, so anything the windows
        // send comes back to this component.
        var (near, far) = InMemoryLink.CreatePair();
        farEnd = far;
        sent = new ArrivedMessages(far);
        Connector.AttachLink(near);
        // Puts all twelve made-up items in the bag; the instances must already be in the keeper,
        // which SeedItems saw to during Build.
        foreach (var (id, _, _, _, _, _, _, _) in OlderItemsFixtureScene.Items)
        {
            Windows.Inventory.AddItemToInventory(id);
        }
    }

    /// <summary>
    /// The link exists only once Start has run, hence the null check.
    /// </summary>
    protected override void OnDestroy() => farEnd?.Dispose();

    protected override void Update()
    {
        // Counts updates from 1: windows open on the third, actions run on the eighth and the
        // ready line comes on the twelfth. The gaps give new windows some frames before they are
        // used or measured.
        step++;
        if (step == 3)
        {
            Open();
        }
        else if (step == 8)
        {
            Act();
        }
        else if (step == 12)
        {
            Log.Info("[older-items] ready " + opening.ToString() + Boxes());
        }

        // Drained every frame, whatever the step, so messages caused by a person using the windows
        // are logged as well as those from Act.
        if (sent != null)
        {
            foreach (var message in sent.Read())
            {
                var command = MUDUtils.decode(message);
                Log.Info("[older-items] sent: " + command);
                if (opening == Opening.Bank && command.StartsWith("deposit:", StringComparison.Ordinal))
                {
                    // A bag item dropped on the bank: the scene shows it there, then ends.
                    quitIn = 4;
                }
            }
        }

        // A deposit sets 4 earlier in this same update, which already counts it down to 3; the
        // block therefore runs on the third update after the deposit, leaving the bank a few
        // frames to show the item.
        if (quitIn > 0 && --quitIn == 0)
        {
            Log.Info("[older-items] banked " + string.Join(",", Windows.Bank.bank_slots.Select(b => b.item_id)));
            Host.Current.CaptureRequests.Enqueue(ScreenshotName);
            quitAfterShot = 2;
        }

        // The 2 set just above drops to 1 in the same update and to 0 in the next, so the quit
        // comes one update after the capture was queued.
        if (quitAfterShot > 0 && --quitAfterShot == 0)
        {
            Application.Quit();
        }
    }

    /// <summary>Where a bag item's picture and the bank's area are, in window pixels from the top-left corner (bank variant).</summary>
    private string Boxes()
    {
        // Yields an empty string, and so a plain ready line, for every other variant and also when
        // the ore has no slot or picture in the bag.
        if (opening != Opening.Bank || Windows.Inventory.getItemSlot("it-ore-2")?.Picture is not { } picture)
        {
            return string.Empty;
        }

        // The parent of the slots' container is measured, as the area on which a drop counts.
        var area = Windows.Bank.bank_items_parent!.Parent!;
        return " ore=" + UiKit.Pixels(RectTransform.Of(picture.GameObject)) + " bank-area=" + UiKit.Pixels(RectTransform.Of(area.GameObject));
    }

    /// <summary>
    /// Runs once, on the third update, and brings up the windows of the variant; the actions in Act
    /// rely on what is opened and filled here.
    /// </summary>
    private void Open()
    {
        switch (opening)
        {
            case Opening.Crafting:
                Windows.Crafting.ShowCraftingWindow();
                break;
            case Opening.Shop:
                var buy = Windows.Buy;
                // The shop is cleared under its id before the title and goods are set, so the list
                // starts empty.
                buy.ClearShop("general");
                buy.SetShopTitle("Lumenhold General Store");
                foreach (var id in new[] { "it-sword", "it-shield", "it-helmet", "it-boots", "it-ore-1", "it-fragment" })
                {
                    buy.AddItemToShop(id);
                }

                buy.openBuyWindow();
                break;
            case Opening.Panel:
                // The item table is loaded before the two parse calls below, whose messages refer
                // to items by name alone.
                foreach (var entry in OlderItemsFixtureScene.PanelItems)
                {
                    Panel.Items.addItem(entry);
                }

                Panel.ShowHide.ShowInventory(true, true);
                // After the leading word come groups of three: name, amount and a flag. The
                // amounts are chosen to differ in length, from 1 through 1500 to 2500000.
                Panel.Manager.parseInventory(["inv", "coins", "12450", "False", "bronze_sword", "1", "True", "steel_platebody", "1", "False", "bronze_ore", "1500", "False", "soul_fragment", "2500000", "False", "tutorial_token", "1", "False", "meteor_gauntlets", "1", "False"]);
                // The first three fields are the bank's header, with its title in front; after
                // them come pairs of name and amount, such as bronze_ore and 420.
                Panel.Manager.parseBank(["Lumenhold Bank", "2", "0", "bronze_ore", "420", "soul_fragment", "12", "meteor_gauntlets", "1"]);
                break;
            case Opening.Stats:
                Stats.Menu.ShowHideStatsMenu();
                break;
            case Opening.Bank:
                // Start put every item in the bag, so the two banked ones are taken out of it
                // again. That leaves ten in the bag, among them it-ore-2, whose picture Boxes
                // measures.
                Windows.Bank.AddItemToBank("it-hammer");
                Windows.Bank.AddItemToBank("it-fragment");
                Windows.Inventory.RemoveItemFromInventory("it-hammer");
                Windows.Inventory.RemoveItemFromInventory("it-fragment");
                Windows.Bank.ShowBankWindow();
                break;
        }
    }

    /// <summary>
    /// Runs once, five updates after Open. The bank and stats variants have no case: there the
    /// windows just stay open, and a deposit has to come from a real drag.
    /// </summary>
    private void Act()
    {
        var inventory = Windows.Inventory;
        switch (opening)
        {
            case Opening.Crafting:
                // Goes through the same resolver as a drag, with the item's bag slot as source and
                // the matching equipment slot as target. The bag slot must exist, so the items
                // have to be in the bag by now.
                Windows.DragAndDrop.ResolveItemDragToSlot(inventory.getItemSlot("it-steel-sword")!, Windows.Equipment.getEquipmentSlotForSlot(Slot.weapon));
                Windows.DragAndDrop.ResolveItemDragToSlot(inventory.getItemSlot("it-body")!, Windows.Equipment.getEquipmentSlotForSlot(Slot.body));
                Windows.Crafting.AddItemToFreeSlot("it-ore-1");
                Windows.Crafting.AddItemToFreeSlot("it-ore-2");
                break;
            case Opening.Shop:
                // The click on the shield comes while the buy window is the one in use; the sell
                // window is opened after it and then given two items from the bag.
                Windows.Buy.itemClicked("it-shield");
                Windows.Buy.openSellWindow();
                Windows.Sell.ItemAddedToSellListFromInventory("it-gloves");
                Windows.Sell.ItemAddedToSellListFromInventory("it-legs");
                break;
            case Opening.Panel:
                // Index 3 is the fourth slot; the fourth item in the inventory message is
                // bronze_ore, a stack of 1500.
                Panel.Manager.inventoryItemSlots[3].on_pressed();
                break;
        }
    }
}
