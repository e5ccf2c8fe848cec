using System.Collections.Concurrent;
using Quelvarin.Engine;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Items;
using Quelvarin.Game.Items.Older;
using Quelvarin.Game.Items.Windows;
using Quelvarin.Game.Player;
using Quelvarin.Game.Player.Combat;
using Quelvarin.Game.Population;
using Quelvarin.Game.Screens.Characters;
using Quelvarin.Game.Session;
using Quelvarin.Game.Tests.LocalServer;
using Quelvarin.Game.Tests.Net;
using Quelvarin.LocalServer;

namespace Quelvarin.Game.Tests.Items;

/// <summary>
/// The headless client against the local server over in-memory links, frame by frame: loot from a
/// kill reaches the bag's window; a sword worn from the item action window changes the stats and the
/// attack and another player sees it; a deposit into a bank tab outlives a new sign-in; the smith
/// refuses what the coins do not cover, sells what they do, and buys it back; and the same with the
/// older windows chosen: drags and double presses on their slots, the panel from the server's listings.
/// </summary>
public sealed class ItemEndToEndTests
{
    private const string Look = "body=0&face=1&hair=3&hair_color=black&beard=0&beard_color=black&skin_color=skin4&shirt_color=green&pants_color=navy&boots_color=leather&head_extra=0";

    private static GameServer Server(Random dice)
    {
        var server = new GameServer(TestServers.Settings, TestServers.Key) { Dice = dice };
        server.Start(0);
        return server;
    }

    private static void Character(GameServer server, string account, string name, string map, long coins = 0)
    {
        server.Accounts.Add(account, AccountStore.ClientDigest(account + "-secret"));
        Assert.Equal(CreateOutcome.Created, server.Characters.Create(account, name, 0, server.Content.Looks.Parse(Look)!, 3, map, DateTime.UtcNow, out _));

        // The start sword lies in the bag, not worn, so that wearing it can be seen.
        server.Characters.Update(name, c => c with
        {
            Coins = coins,
            StartItemsGiven = true,
            Items = [new ItemRecord(server.Characters.NewItemId(), "bronze_sword", ItemPlace.Bag, 0)],
        });
    }

    /// <summary>Signs in and plays the account's character up to the world with its bag in the item windows.</summary>
    private static ItemWindows Play(ClientFixture client, GameServer server, string account, string map)
    {
        client.ConnectTo(server, account, account + "-secret");
        Assert.True(client.RunUntil(() => EngineObject.FindObjectOfType<Char_CharacterSelectionManager>()?.GetCharacterSlots() > 0), Log(client));
        EngineObject.FindObjectOfType<Char_CharacterSelectionManager>()!.LogInWithSelectedCharacter();
        Assert.True(client.RunUntil(() => client.ActiveScene == map && LocalPlayerController.Instance?.GetComponent<PositionUpdater>()?.updatingPosition == true
            && EngineObject.FindObjectOfType<ItemWindows>()?.inventory?.added_all_initial_items == true), Log(client));
        return EngineObject.FindObjectOfType<ItemWindows>()!;
    }

    /// <summary>Puts the local player at a point and tells the server, as a walk there would.</summary>
    private static void StandAt(ClientFixture client, ConcurrentQueue<string> heard, float x, float z)
    {
        var player = LocalPlayerController.Instance!;
        player.ForcePositionAndRotation(x, 0f, z, 0f);
        player.GetComponent<PositionUpdater>()!.forceSendPosition();
        var prefix = FormattableString.Invariant($"position:{x}");
        Assert.True(client.RunUntil(() => heard.Any(l => l.StartsWith(prefix, StringComparison.Ordinal))), "the place never reached the server");
    }

    private static ConcurrentQueue<string> Listen(GameServer server)
    {
        var heard = new ConcurrentQueue<string>();
        server.CommandHook = (_, line) =>
        {
            heard.Enqueue(line);
            return false;
        };
        return heard;
    }

    /// <summary>The row of the bag whose item is of a kind, or null.</summary>
    private static MI_ItemEntry? RowOf(MI_HalfItemList list, string kind) => list.GetItemList().Find(e => e.GetItemData()?.getItemDataId() == kind);

    private static string Log(ClientFixture client) => string.Join('\n', client.Log.Messages);

    [Fact]
    public void Loot_from_a_kill_reaches_the_bag_and_a_sword_worn_from_the_action_window_changes_the_stats_the_attack_and_the_look_others_see()
    {
        using var server = Server(TestServers.AllLoot);
        Character(server, "fighter", "Fighter", "sunmeadow");
        server.Accounts.Add("watcher", AccountStore.ClientDigest("pw"));
        using var watcher = ProtocolClient.SignIn(server, "watcher", "pw");
        watcher.Create("Watcher");
        Assert.True(server.SendToMap("Watcher", "sunmeadow"));
        watcher.Play("Watcher", "sunmeadow");
        var heard = Listen(server);

        using var client = ClientFixture.Create();
        GameSetup.Install(client.Host);
        var items = Play(client, server, "fighter", "sunmeadow");
        var bag = items.inventoryList!;
        var sword = RowOf(bag, "bronze_sword");
        Assert.NotNull(sword);

        // A slime dies by the player's hand beside its group; its loot arrives in the bag.
        StandAt(client, heard, 42f, 36f);
        MUDPlayerStats.damage = 100000;
        MobAdvisor_Mob? slime = null;
        Assert.True(client.RunUntil(() => (slime = EngineObject.FindObjectsOfType<MobAdvisor_Mob>().Find(m => m.type == "slime" && m.IsAlive && m.state != null)) != null), "no slime woke");
        LocalPlayer_AttackResolver.Instance.ResolveAttackOnMob(slime!, "attack", 1f);
        Assert.True(client.RunUntil(() => RowOf(bag, "bronze_helmet") != null), "the loot never reached the bag:\n" + Log(client));
        foreach (var kind in new[] { "slime_gel", "bronze_ore", "coin_pouch", "bronze_helmet" })
        {
            Assert.NotNull(RowOf(bag, kind));
        }

        Assert.True(RowOf(bag, "slime_gel")!.IsMarkedNew);
        Assert.Equal(5, UI_Currency_Weight_Area.item_count);

        // The bag opens with the worn gear; pressing the sword's row offers Equip, and pressing Equip wears it.
        client.Host.RunFrames(2);
        var bareDamage = server.Content.Combat.Damage(server.Characters.Find("Fighter")!);
        items.ToggleInventory();
        client.Host.RunFrames(2);
        Assert.True(items.IsOpen);
        sword!.ShowActionWindowForMe();
        Assert.Equal("Equip,Lock,Discard", string.Join(',', items.actionWindow!.ShownButtons()));
        items.actionWindow.EquipButtonPressed();
        Assert.True(client.RunUntil(() => MUDPlayerStats.damage == bareDamage + 5 && LocalPlayerController.Instance!.attackCooldown == 0.95f), Log(client));
        Assert.True(sword.GetIsEquipped());
        Assert.Equal(sword.GetItemId(), items.equipment!.GetItemEquippedInSlot("weapon"));
        Assert.Contains(heard, l => l == "equip:" + sword.GetItemId());
        // The worn sword's skill fills the first skill slot, on the client as on the server.
        Assert.True(client.RunUntil(() => LocalPlayerController.Instance!.SkillsLoadout.GetSkill1()?.SkillId == "strike"), Log(client));
        Assert.Null(LocalPlayerController.Instance!.SkillsLoadout.GetSkill2());
        Assert.Equal("strike", server.Characters.Find("Fighter")!.Skill1);

        // The other player on the map sees the sword on the puppet and the new attack timing.
        var seen = watcher.Pending();
        Assert.Contains(seen, l => l.StartsWith("puppet:Fighter|", StringComparison.Ordinal) && l.Contains("|sword|shine_brown|shine_light_brown|", StringComparison.Ordinal));
        Assert.Contains("attack_info:Fighter|0.95|1|default", seen);
    }

    [Fact]
    public void A_bank_tab_keeps_a_deposit_across_a_new_sign_in_and_the_smith_sells_only_what_the_coins_cover_and_buys_it_back()
    {
        using var server = Server(TestServers.NoLoot);
        Character(server, "trader", "Trader", "lumenhold", coins: 100);
        var heard = Listen(server);
        string swordId;
        using (var client = ClientFixture.Create())
        {
            GameSetup.Install(client.Host);
            var items = Play(client, server, "trader", "lumenhold");
            swordId = RowOf(items.inventoryList!, "bronze_sword")!.GetItemId();

            // By Mara the banker, key B opens the bank; the sword goes into the second tab.
            StandAt(client, heard, 49f, 69f);
            client.Host.Input.TapKey(KeyCode.B);
            Assert.True(client.RunUntil(() => items.bank!.IsOpen), Log(client));
            var bankTab = new GameObject("Page 2").AddComponent<bankTab>();
            bankTab.SetTabNumber(1);
            bankTab.OpenSelfTab();
            RowOf(items.inventoryList!, "bronze_sword")!.ShowActionWindowForMe();
            Assert.StartsWith("Deposit", string.Join(',', items.actionWindow!.ShownButtons()), StringComparison.Ordinal);
            items.actionWindow.DepositButtonPressed();
            Assert.NotNull(items.bankList!.GetItemEntryFromItemList(swordId));
            Assert.True(client.RunUntil(() => server.Characters.Find("Trader")!.Items.Any(i => i.Place == ItemPlace.Bank && i.Tab == 1)), Log(client));

            client.Connector.logout(true);
            Assert.True(client.RunUntil(() => client.ActiveScene == "LoginMenu"), Log(client));
        }

        using (var client = ClientFixture.Create())
        {
            GameSetup.Install(client.Host);
            var items = Play(client, server, "trader", "lumenhold");
            Assert.Null(RowOf(items.inventoryList!, "bronze_sword"));
            StandAt(client, heard, 49f, 69f);
            client.Host.Input.TapKey(KeyCode.B);
            Assert.True(client.RunUntil(() => items.bank!.IsOpen && items.bankList!.GetItemEntryFromItemList(swordId) != null), Log(client));
            items.bankList!.GetItemEntryFromItemList(swordId)!.ShowActionWindowForMe();
            Assert.Equal("Withdraw,Lock", string.Join(',', items.actionWindow!.ShownButtons()));
            items.actionWindow.WithdrawButtonPressed();
            Assert.True(client.RunUntil(() => server.Characters.Find("Trader")!.Items.Single().Place == ItemPlace.Bag), Log(client));
            Assert.NotNull(items.inventoryList!.GetItemEntryFromItemList(swordId));

            // The window stops the keyboard shortcuts, so Escape is its own: the pop-up goes first, then the window.
            items.inventoryList!.GetItemEntryFromItemList(swordId)!.ShowActionWindowForMe();
            client.Host.Input.TapKey(KeyCode.Escape);
            client.Host.RunFrames(2);
            Assert.False(items.actionWindow!.ActionWindowObject!.ActiveSelf);
            Assert.True(items.bank!.IsOpen);
            client.Host.Input.TapKey(KeyCode.Escape);
            client.Host.RunFrames(2);
            Assert.False(items.IsOpen);

            // By Orrin, key V opens his shop: a steel sword is beyond 100 coins, a bronze one is not.
            StandAt(client, heard, 79f, 69f);
            client.Host.Input.TapKey(KeyCode.V);
            var shop = items.shopList!;
            Assert.True(client.RunUntil(() => items.shop!.IsOpen && shop.GetItemCount() > 0), Log(client));
            Assert.Equal("Orrin's Smithy", items.title!.Text);
            var steel = RowOf(shop, "steel_sword")!;
            steel.ShowActionWindowForMe();
            Assert.Equal("Price", string.Join(',', items.actionWindow.ShownButtons()));
            // Pressed anyway (as a client out of step would), the server refuses it.
            items.shop!.BuyItem(steel);
            Assert.True(client.RunUntil(() => heard.Any(l => l.StartsWith("shopbuy:smith|g_smith_steel_sword", StringComparison.Ordinal))));
            client.Host.RunFrames(5);
            Assert.Equal((100UL, 1), (UI_Currency_Weight_Area.held_coins, items.inventoryList!.GetItemCount()));

            RowOf(shop, "bronze_sword")!.ShowActionWindowForMe();
            Assert.Equal("Buy", string.Join(',', items.actionWindow.ShownButtons()));
            items.actionWindow.BuyButtonPressed();
            Assert.True(client.RunUntil(() => items.inventoryList!.GetItemCount() == 2 && UI_Currency_Weight_Area.held_coins == 40), Log(client));

            // Sold back from the bag's side of the shop: the row goes at once, the coins come from the server.
            var bought = items.inventoryList!.GetItemList().Single(e => e.GetItemId() != swordId);
            Assert.Equal(MI_HalfItemList.ItemListMode.SellWindow, items.inventoryList.GetCurrentListMode());
            bought.ShowActionWindowForMe();
            Assert.Equal("Sell,Lock,Discard", string.Join(',', items.actionWindow.ShownButtons()));
            items.actionWindow.SellButtonPressed();
            Assert.Null(items.inventoryList.GetItemEntryFromItemList(bought.GetItemId()));
            Assert.True(client.RunUntil(() => UI_Currency_Weight_Area.held_coins == 60), Log(client));
            Assert.Equal([swordId], server.Characters.Find("Trader")!.Items.Select(i => i.WireId));

            // The shop was opened for Lumenhold: on another map it is closed.
            Assert.True(items.shop.IsOpen);
            Assert.True(server.SendToMap("Trader", "sunmeadow"));
            Assert.True(client.RunUntil(() => client.ActiveScene == "sunmeadow" && !items.IsOpen), Log(client));
        }
    }

    [Fact]
    public void With_the_older_windows_chosen_the_bank_the_smith_the_equipment_and_the_panel_work_against_the_server()
    {
        using var server = Server(TestServers.NoLoot);
        Character(server, "elder", "Elder", "lumenhold", coins: 100);
        var heard = Listen(server);
        using var client = ClientFixture.Create();
        GameSetup.Install(client.Host);
        var items = Play(client, server, "elder", "lumenhold");
        var older = EngineObject.FindObjectOfType<OlderItemInterface>()!;
        var w = older.Windows!;
        var swordId = RowOf(items.inventoryList!, "bronze_sword")!.GetItemId();
        older.Choose(true);
        client.Host.RunFrames(2);
        Assert.Equal([swordId], w.Inventory.inventory_slots.Select(s => s.item_id));
        // The stats panel's sheet was asked for once the player stood in the world (a warrior's start stats).
        Assert.True(client.RunUntil(() => (MUDPlayerStats.stat_def, MUDPlayerStats.stat_dex) == (4, 3)), Log(client));

        // Key I is the panel's now: it asks the server, whose listing fills its cells.
        client.Host.Input.TapKey(KeyCode.I);
        Assert.True(client.RunUntil(() => older.Panel!.Manager.inventoryItemSlots[0].item_id == "bronze_sword"), Log(client));
        Assert.False(items.IsOpen);
        older.Panel!.ShowHide.HideInventory();

        // Double pressed in the bag, the sword is worn: its skill fills the first slot.
        w.Inventory.ExecuteAction(w.DragAndDrop, w.Tooltip, swordId, w.Inventory.getItemSlot(swordId)!);
        Assert.True(client.RunUntil(() => server.Characters.Find("Elder")!.Skill1 == "strike"
            && LocalPlayerController.Instance!.SkillsLoadout.GetSkill1()?.SkillId == "strike"), Log(client));
        Assert.Equal(swordId, w.Equipment.getEquipmentSlotForSlot(UI_EquipmentSlots.EquipmentSlot.weapon)!.item_id);
        Assert.False(w.Inventory.IsItemInInventory(swordId));
        // Dragged back to the bag, it is taken off.
        w.DragAndDrop.ResolveDragToInventoryItemArea(w.Equipment.getEquipmentSlotForSlot(UI_EquipmentSlots.EquipmentSlot.weapon)!);
        Assert.True(client.RunUntil(() => server.Characters.Find("Elder")!.Skill1.Length == 0 && w.Inventory.IsItemInInventory(swordId)), Log(client));

        // By Mara, B opens the older bank beside the bag; a drag onto it deposits, a double press withdraws.
        StandAt(client, heard, 49f, 69f);
        client.Host.Input.TapKey(KeyCode.B);
        Assert.True(client.RunUntil(() => w.Bank.BankWindow!.ActiveInHierarchy && w.Inventory.InventoryWindow!.ActiveInHierarchy), Log(client));
        Assert.False(items.bank!.IsOpen);
        w.DragAndDrop.ResolveDragToBankItemArea(w.Inventory.getItemSlot(swordId)!);
        Assert.True(client.RunUntil(() => server.Characters.Find("Elder")!.Items.Single().Place == ItemPlace.Bank), Log(client));
        Assert.NotNull(items.bankList!.GetItemEntryFromItemList(swordId));
        Assert.Null(items.inventoryList!.GetItemEntryFromItemList(swordId));
        w.Bank.RemoveItemFromBankToInventory(swordId);
        Assert.True(client.RunUntil(() => server.Characters.Find("Elder")!.Items.Single().Place == ItemPlace.Bag), Log(client));
        Assert.NotNull(items.inventoryList!.GetItemEntryFromItemList(swordId));

        // By Orrin, V opens his goods in the older shop: a steel sword is refused, a bronze one bought and sold back.
        StandAt(client, heard, 79f, 69f);
        client.Host.Input.TapKey(KeyCode.V);
        Assert.True(client.RunUntil(() => w.Buy.ShopWindow!.ActiveInHierarchy && w.Buy.shop_slots.Count > 0), Log(client));
        Assert.False(items.shop!.IsOpen);
        w.Buy.BuyItem("g_smith_steel_sword");
        Assert.True(client.RunUntil(() => heard.Any(l => l == "shopbuy:smith|g_smith_steel_sword")));
        client.Host.RunFrames(5);
        Assert.Equal((100UL, 1), (UI_Currency_Weight_Area.held_coins, w.Inventory.inventory_slots.Count));
        w.Buy.itemClicked("g_smith_bronze_sword");
        w.Buy.BuyButton();
        Assert.True(client.RunUntil(() => w.Inventory.inventory_slots.Count == 2 && UI_Currency_Weight_Area.held_coins == 40), Log(client));
        var bought = w.Inventory.inventory_slots.Single(s => s.item_id != swordId).item_id!;
        w.DragAndDrop.ResolveDragToShopSellItemArea(w.Inventory.getItemSlot(bought)!);
        Assert.Equal("20", w.Sell.PriceText!.Text);
        w.Sell.SellButton();
        Assert.True(client.RunUntil(() => UI_Currency_Weight_Area.held_coins == 60), Log(client));
        Assert.Null(items.inventoryList!.GetItemEntryFromItemList(bought));
        Assert.Equal([swordId], server.Characters.Find("Elder")!.Items.Select(i => i.WireId));

        // Switching back gives key I to the newer bag.
        older.Choose(false);
        client.Host.Input.TapKey(KeyCode.I);
        Assert.True(client.RunUntil(() => items.IsOpen), Log(client));
    }
}
