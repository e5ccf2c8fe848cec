/*
 * Registers three scene names that differ in which item window ends up open. Each scene gets one
 * driver object carrying the town's fixture and an ItemsFixture told its scene name. That
 * component polls in Update until the town, the player and the windows exist, then works once: it
 * plays the server's part by calling the windows' command handlers directly with lines built from
 * the parsed catalogue. Definitions go before instances, the starting bag before the late finds,
 * and the window opens last; a coroutine then reports readiness.
 */
using Quelvarin.Content.Items;
using Quelvarin.Engine;
using Quelvarin.Game.Items;
using Quelvarin.Game.Items.Windows;
using Quelvarin.Game.Player;
using Quelvarin.Game.Session;
using Quelvarin.Game.World.Loading;

namespace Quelvarin.Game.Boot;

/// <summary>
/// Developer scenes of the item windows in the town, without a server: the world fixture's town with
/// a bag of the shipped catalogue's items (a sword worn, two items just found), and the item window
/// open on the bag ("items-fixture", with the action window of a helmet), the bank
/// ("items-fixture-bank") or Orrin's smithy ("items-fixture-shop"). The lines are what the server
/// would send. "[items-fixture] ready" is logged once the window is open.
/// </summary>
public static class ItemsFixtureScene
{
    public const string Name = "items-fixture";
    public const string BankName = Name + "-bank";
    public const string ShopName = Name + "-shop";

    public static void Register(Host host)
    {
        ArgumentNullException.ThrowIfNull(host);
        foreach (var name in new[] { Name, BankName, ShopName })
        {
            var shown = name;
            host.Scenes.Register(name, _ =>
            {
                var driver = new GameObject("Items Fixture");
                driver.AddComponent<WorldFixture>().mapId = WorldFixtureScene.MapId;
                // The name is stored here and first read in the driver's Update, where it selects
                // the window to open.
                driver.AddComponent<ItemsFixture>().scene = shown;
                EngineObject.DontDestroyOnLoad(driver);
            });
        }
    }
}

/// <summary>Fills and opens the item windows for the items fixture once the town is there.</summary>
public sealed class ItemsFixture : Behaviour
{
    public string scene = ItemsFixtureScene.Name;

    private bool done;

    /// <summary>
    /// Positions matter: entry 0 is worn, entry 1 gets the action window and entry 9 is passed to
    /// OnBlockOption, so new kinds belong at the end. The repeated slime_gel makes two instances
    /// that share one definition.
    /// </summary>
    private static readonly string[] Bag =
    [
        "bronze_sword", "steel_helmet", "steel_platebody", "bronze_shield", "sunstone_dagger", "ring_of_vigor", "amulet_of_mending", "cape_bordeaux",
        "bronze_sword_red", "steel_sword_hero", "slime_gel", "slime_gel", "wolf_pelt", "bronze_ore", "soul_fragment", "coin_pouch", "goblin_banner",
        "cosmetic_winged_helm",
    ];

    /// <summary>
    /// Given after the initial inventory is closed, which is what sets these apart from the bag's
    /// items.
    /// </summary>
    private static readonly string[] Found = ["bronze_helmet", "spider_silk"];

    private static readonly string[] Banked = ["onyx_platebody_black", "meteor_ore", "troll_hide", "cape_sunstone"];

    protected override void Update()
    {
        var windows = FindObjectOfType<ItemWindows>();
        if (done || windows == null || LocalPlayerController.Instance == null || !LoadingMapScreen.IsGone())
        {
            return;
        }

        // Set before the work, so an exception further down cannot make the next frame send
        // everything a second time.
        done = true;
        var errors = new List<string>();
        var catalogue = ItemCatalogue.Parse(Resources.LoadText(ItemCatalogue.ResourceId) ?? string.Empty, ItemCatalogue.ResourceId, errors);
        var commands = windows.Commands;
        var sent = new HashSet<string>(StringComparer.Ordinal);
        var n = 0;
        // Sends one item the way the windows expect it and returns its new instance id. The kind
        // must be in the catalogue, as the result of Find is used without a null check.
        string Give(string kind, bool bank, int upgrade = 0)
        {
            var item = catalogue.Find(kind)!;
            // Add returns false for a kind already sent, so its definition goes out once and
            // before the first instance that refers to it.
            if (sent.Add(kind))
            {
                commands.OnItemData([.. ItemWireFields.Definition(item)]);
            }

            // The counter runs on across bag, finds and bank, so ids never repeat: the bag's 18
            // entries become i1 to i18, the finds i19 and i20, the banked items i21 to i24.
            var id = "i" + (++n).ToString(MUDUtils.Culture);
            var fields = ItemWireFields.Instance(id, item, upgrade, kind.EndsWith("_exe", StringComparison.Ordinal) ? 1 : 0).ToList();
            if (bank)
            {
                commands.OnBankAddItem(fields);
            }
            else
            {
                commands.OnAddItem(fields);
            }

            return id;
        }

        MUDPlayerStats.character_class = CharacterClasses.Warrior;
        (MUDPlayerStats.max_hp, MUDPlayerStats.damage, MUDPlayerStats.attack_speed, MUDPlayerStats.stat_vit, MUDPlayerStats.stat_str) = (240, 31, 129, 14, 19);
        commands.OnMaxInventory(["25"]);
        commands.OnGold(["1234"]);
        // Upgrade 3 falls on indexes 1, 6, 11 and 16: the steel helmet, the amulet, the second
        // slime gel and the goblin banner. ToList runs the sends now, since the lines below need
        // the ids.
        var ids = Bag.Select((kind, i) => Give(kind, false, i % 5 == 1 ? 3 : 0)).ToList();
        commands.OnEquipItem(["weapon", ids[0], "False"]);
        commands.OnBlockOption([ids[9]]);
        commands.OnEndInitialInventory([]);
        foreach (var kind in Found)
        {
            Give(kind, false);
        }

        foreach (var kind in Banked)
        {
            Give(kind, true);
        }

        switch (scene)
        {
            case ItemsFixtureScene.BankName:
                commands.OnShowBankWindow([]);
                break;
            case ItemsFixtureScene.ShopName:
                var shop = ShopList.Parse(Resources.LoadText(ShopList.ResourceId) ?? string.Empty, ShopList.ResourceId, catalogue, errors).Find("smith")!;
                commands.OnStartShop([shop.Id, shop.Title]);
                foreach (var good in shop.Goods)
                {
                    // Shares the set with Give, so goods whose kind is already in the bag or bank
                    // do not have their definition sent again.
                    if (sent.Add(good))
                    {
                        commands.OnItemData([.. ItemWireFields.Definition(catalogue.Find(good)!)]);
                    }

                    // The "g_" prefix keeps the ids of shop goods apart from the "i" ids of the
                    // player's own items; the same id then puts the item in the shop.
                    commands.OnItem([.. ItemWireFields.Instance("g_" + good, catalogue.Find(good)!, 0, 0)]);
                    commands.OnShopAddItem(["g_" + good]);
                }

                commands.OnOpenShop([]);
                break;
            default:
                windows.OpenInventory();
                var helmet = windows.inventoryList!.GetItemEntryFromItemList(ids[1]);
                if (helmet != null)
                {
                    windows.actionWindow?.ShowActionWindow(helmet, false);
                }

                break;
        }

        // Logged only now because the shop branch adds its own parse errors to the catalogue's.
        foreach (var error in errors)
        {
            Log.Warning("[items-fixture] " + error);
        }

        StartCoroutine(Ready());
    }

    private static IEnumerator Ready()
    {
        // Lets five frames pass, so the ready line comes after the opened window has had updates
        // to settle.
        for (var i = 0; i < 5; i++)
        {
            yield return null;
        }

        Log.Info("[items-fixture] ready");
    }
}
