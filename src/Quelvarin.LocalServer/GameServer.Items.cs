using System.Globalization;
using Quelvarin.Content.Items;

namespace Quelvarin.LocalServer;

/// <summary>
/// What characters own: the bag (its capacity "maxinv", worn gear among it), the bank with its tabs
/// ("maxbank"), the wallet (coins, crystals, teleport orbs), the NPC shops and the loot of granted
/// kills and mysterious pick-ups, by the rules of <see cref="ItemRules"/>. Every request is decided on
/// the stored character under the server's lock and stored in one transaction before its answer
/// leaves, so a repeated, reordered or forged request can neither copy nor lose an item: it names
/// an item (or a cell) that is not where it has to be, a shop that is not open, a price not covered,
/// and is refused. Where the client moved a row before asking, a refusal puts it back.
/// <para>
/// Items are named on the wire by instance id ("i42"); the older panel's requests name cells (the
/// place in the bag, the shop's goods or a bank tab) and carry quantities, which are kept within
/// one and what is held (or affordable).
/// </para>
/// </summary>
public sealed partial class GameServer
{
    /// <summary>The random source of loot and pick-ups (under the lock); tests give their own.</summary>
    public Random Dice { get; init; } = new();

    private ItemRules Items => Content.Items;

    /// <summary>Handles an item, bank, shop or wallet request; false for a word that is none of them.</summary>
    internal bool HandleItemCommand(ServerSession session, string word, string rest)
    {
        switch (word)
        {
            case "equip":
                Own(session, word, me => Equip(me, rest));
                return true;
            case "unequip":
                Own(session, word, me => Unequip(me, rest));
                return true;
            case "deposit":
                Own(session, word, me => Deposit(session, me, rest.Split('|')));
                return true;
            case "withdraw":
                Own(session, word, me => Withdraw(session, me, rest.Split('|')));
                return true;
            case "bank":
                SelectBankTab(session, rest);
                return true;
            case "inv_swap":
                Own(session, word, me => Swap(me, ItemPlace.Bag, rest.Split('|')));
                return true;
            case "bank_swap":
                Own(session, word, me => Swap(me, ItemPlace.Bank, rest.Split('|')));
                return true;
            case "shopbuy":
                Own(session, word, me => ShopBuy(session, me, rest.Split('|')));
                return true;
            case "buy":
                Own(session, word, me => BuyCell(session, me, rest.Split('|')));
                return true;
            case "shopsell":
                Own(session, word, me => ShopSell(session, me, rest));
                return true;
            case "sell":
                Own(session, word, me => LetGoCells(session, me, rest.Split('|'), sell: true));
                return true;
            case "discard":
                Own(session, word, me => Discard(me, rest));
                return true;
            case "drop":
                Own(session, word, me => LetGoCells(session, me, rest.Split('|'), sell: false));
                return true;
            case "use":
                Own(session, word, me => Use(me, rest));
                return true;
            case "bol":
            case "bou":
                Own(session, word, me => Lock(me, rest, word == "bol"));
                return true;
            case "sort_inv":
                Own(session, word, me => Sort(me, ItemPlace.Bag));
                return true;
            case "sort_bank":
                Own(session, word, me => Sort(me, ItemPlace.Bank));
                return true;
            case "stat_sheet":
                SendStatSheet(session, subscribe: true);
                return true;
            case "craft":
                Own(session, word, me => Craft(session, me, rest.Split('|')));
                return true;
            case "pmi":
                Own(session, word, me => PickUp(session, me));
                return true;
            case "inv":
                Own(session, word, _ =>
                {
                    session.PanelListings = true;
                    return new Outcome();
                });
                return true;
            case "open_bank":
                OpenService(session, bank: true, rest);
                return true;
            case "open_shop":
                OpenService(session, bank: false, rest);
                return true;
            default:
                return false;
        }
    }

    /// <summary>What a request decided: a refusal (with the lines that undo what the client did at once), or the changed character and the answers.</summary>
    private sealed class Outcome
    {
        public string? Refusal;
        public Character? Changed;
        public readonly List<string> Lines = new();

        /// <summary>The look or the fighting numbers changed: the character's stats, attack and puppet go out (the puppet and attack to the map too).</summary>
        public bool Gear;

        public static Outcome Refused(string why, params string[] undo)
        {
            var o = new Outcome { Refusal = why };
            o.Lines.AddRange(undo);
            return o;
        }
    }

    /// <summary>
    /// Decides a request on the stored character under the lock; an allowed change is stored (one
    /// transaction) before any answer leaves; a refusal is logged and sends what undoes the client's step.
    /// </summary>
    private void Own(ServerSession session, string word, Func<Character, Outcome> decide)
    {
        lock (gate)
        {
            var me = session.CharacterName == null || !session.IsOpen || !session.Placed ? null : Characters.Find(session.CharacterName);
            if (me == null)
            {
                session.Note($"\"{LogText.Field(word)}\" before playing on a map is ignored");
                return;
            }

            var outcome = decide(me);
            if (outcome.Gear && outcome.Refusal == null && outcome.Changed != null)
            {
                // What is worn names the two skill slots: they change in the same stored change.
                outcome.Changed = WithLoadout(outcome.Changed);
            }

            if (outcome.Refusal != null)
            {
                session.Note($"\"{LogText.Field(word)}\" refused: {outcome.Refusal}");
            }
            else if (outcome.Changed != null && !ReferenceEquals(outcome.Changed, me))
            {
                me = Characters.Update(me.Name, _ => outcome.Changed) ?? me;
            }

            foreach (var line in outcome.Lines)
            {
                Deliver(session, line);
            }

            if (outcome.Gear && outcome.Refusal == null)
            {
                SendGear(session, me);
            }

            SendPanelListings(session, me, bank: session.ServiceOpen == ServiceKind.Bank, shop: null);
        }
    }

    // ---- The older stats panel ----

    /// <summary>
    /// "stat_sheet" (the older stats panel): answered with "stat_sheet:strength|defence|dexterity|vitality|points";
    /// from then on the connection hears it again after every raised stat and new level.
    /// </summary>
    private void SendStatSheet(ServerSession session, bool subscribe)
    {
        lock (gate)
        {
            session.StatSheet |= subscribe;
            var me = session.CharacterName == null || !session.IsOpen || !session.StatSheet ? null : Characters.Find(session.CharacterName);
            if (me != null)
            {
                var s = Rules.StatsOf(me);
                session.Send(CommandText.Line("stat_sheet", Text(s.Strength), Text(s.Defence), Text(s.Dexterity), Text(s.Vitality), Text(s.Points)));
            }
        }
    }

    // ---- The older panel's listings ----

    /// <summary>
    /// Once the client asked for them ("inv"): the bag's cells ("inv_list": the number of cells, then
    /// definition id, quantity and worn flag per cell, in the order the cell requests count them), the
    /// bank tab's ("bank_list": title, extra tabs, the current tab, then id and quantity per cell) and
    /// a shop's goods ("shop_list": title, then the ids), each kind's "item_entry" first. Under the lock.
    /// </summary>
    private void SendPanelListings(ServerSession session, Character me, bool bank, ShopDefinition? shop)
    {
        if (!session.PanelListings)
        {
            return;
        }

        var bag = new List<string> { string.Empty };
        foreach (var item in me.Items.Where(i => i.Place == ItemPlace.Bag))
        {
            PanelEntry(session, item.DataId);
            bag.AddRange([item.DataId, "1", item.IsWorn ? "True" : "False"]);
        }

        bag[0] = Text((bag.Count - 1) / 3);
        session.Send(CommandText.Line("inv_list", bag.ToArray()));
        if (bank)
        {
            var banked = new List<string> { "Bank", Text(Items.BankTabs - 1), Text(session.BankTab) };
            foreach (var item in me.Items.Where(i => i.Place == ItemPlace.Bank && i.Tab == session.BankTab))
            {
                PanelEntry(session, item.DataId);
                banked.AddRange([item.DataId, "1"]);
            }

            session.Send(CommandText.Line("bank_list", banked.ToArray()));
        }

        if (shop != null)
        {
            foreach (var good in shop.Goods)
            {
                PanelEntry(session, good);
            }

            session.Send(CommandText.Line("shop_list", [shop.Title, .. shop.Goods]));
        }
    }

    private void PanelEntry(ServerSession session, string dataId)
    {
        if (Items.Catalogue.Find(dataId) is { } kind && session.SentPanelEntries.Add(kind.Id))
        {
            session.Send(CommandText.Line("item_entry", ItemWireFields.PanelEntry(kind)));
        }
    }

    /// <summary>After a change of what is worn: stats, attack, health to the character; its puppet and attack to it and the others on the map. Under the lock.</summary>
    private void SendGear(ServerSession session, Character me)
    {
        session.Send(StatsLine(me));
        session.Send(CommandText.Line("maxhp", Text(Rules.MaxHp(me))));
        session.Send(CommandText.Line("hp", Text(Rules.HpOf(me))));
        var attack = AttackLine(me);
        var puppet = PuppetLine(me);
        session.Send(attack);
        session.Send(puppet);
        session.Send(LoadoutLine(me));
        ToOthersOnMap(session, puppet);
        ToOthersOnMap(session, attack);
    }

    // ---- Entering the world: what the client's bag starts with ----

    /// <summary>The first placement of a session: capacities, wallet, the bag (definitions first), the worn gear and the locks, then "end_initial_inventory". Under the lock.</summary>
    private void SendItemState(ServerSession session, Character me)
    {
        session.Send(CommandText.Line("maxinv", Text(Items.BagCapacityOf(me))));
        session.Send(CommandText.Line("maxbank", Text(Items.BankCapacityOf(me))));
        session.Send(CommandText.Line("crystals", CommandText.Number(me.Crystals)));
        session.Send(CommandText.Line("tporbs", CommandText.Number(me.TeleportOrbs)));
        var locked = new List<string>();
        foreach (var item in me.Items)
        {
            if (item.Place != ItemPlace.Bag)
            {
                continue;
            }

            SendItem(session, "additem", item);
            if (item.Locked)
            {
                locked.Add(item.WireId);
            }
        }

        foreach (var item in me.Items)
        {
            if (item.IsWorn)
            {
                session.Send(CommandText.Line("equipitem", ItemCatalogue.Slots[item.Worn], item.WireId, "False"));
            }
        }

        if (locked.Count > 0)
        {
            session.Send(CommandText.Line("bo", [.. locked]));
        }

        session.Send("end_initial_inventory");
        session.ItemsSent = true;
    }

    /// <summary>
    /// The start items of a character's class, once, to its bag; the first start weapon is worn at
    /// once (when the character may wear it and wears no weapon yet), so its skill slot has a skill
    /// from the start.
    /// </summary>
    private Character GiveStartItems(Character c)
    {
        if (c.StartItemsGiven)
        {
            return c;
        }

        var items = c.Items.ToList();
        var added = new List<ItemRecord>();
        foreach (var id in Items.StartItems(c.ClassId))
        {
            var record = new ItemRecord(Characters.NewItemId(), id, ItemPlace.Bag, NextOrder(items, ItemPlace.Bag));
            items.Add(record);
            added.Add(record);
        }

        var given = c with { Items = Sorted(items), StartItemsGiven = true, Crystals = c.Crystals + Settings.StartCrystals };
        var weaponSlot = ItemCatalogue.SlotNumber("weapon");
        var weapon = added.FirstOrDefault(i => Items.Catalogue.Find(i.DataId)?.Slot == "weapon");
        return weapon == null || given.Items.Any(i => i.Worn == weaponSlot) ? given : Equip(given, weapon.WireId).Changed ?? given;
    }

    // ---- Worn gear ----

    /// <summary>The character with the skill slots its worn gear gives: the weapon's skill in slot 1, the amulet's in slot 2 (each only while its class may carry it).</summary>
    private Character WithLoadout(Character c)
    {
        var (weapon, amulet) = (SkillWorn(c, "weapon"), SkillWorn(c, "amulet"));
        return c.Skill1 == weapon && c.Skill2 == amulet ? c : c with { Skill1 = weapon, Skill2 = amulet };
    }

    private string SkillWorn(Character c, string slotName)
    {
        var slot = ItemCatalogue.SlotNumber(slotName);
        var worn = c.Items.FirstOrDefault(i => i.IsWorn && i.Worn == slot);
        return Rules.SlotSkill(c, worn == null ? null : Items.Catalogue.Find(worn.DataId)?.Skill);
    }

    /// <summary>"loadout:skill1|skill2", empty for a slot without a skill.</summary>
    private static string LoadoutLine(Character me) => CommandText.Line("loadout", me.Skill1, me.Skill2);

    /// <summary>"equip:id": a bag item the character may wear goes into its slot; what was worn there goes back to the bag.</summary>
    private Outcome Equip(Character me, string wireId)
    {
        var item = Find(me, wireId, ItemPlace.Bag);
        var kind = item == null ? null : Items.Catalogue.Find(item.DataId);
        if (item == null || kind == null)
        {
            return Outcome.Refused("no such item in the bag");
        }

        var slot = ItemCatalogue.SlotNumber(kind.Slot);
        var slotName = kind.Slot.Length == 0 ? "unequippable" : kind.Slot;
        var worn = me.Items.FirstOrDefault(i => i.IsWorn && i.Worn == slot);
        var undo = CommandText.Line("cantequip", slotName, item.WireId, worn?.WireId ?? string.Empty);
        if (slot == 0)
        {
            return Outcome.Refused($"{kind.Id} is not worn", undo);
        }

        if (Math.Min(me.Level, Settings.MaxEffectiveLevel) < kind.Level)
        {
            return Outcome.Refused($"{kind.Id} needs level {kind.Level}", undo);
        }

        if (kind.ClassId >= 0 && kind.ClassId != me.ClassId)
        {
            return Outcome.Refused($"{kind.Id} is for another class", undo);
        }

        var o = new Outcome { Gear = true };
        o.Lines.Add(CommandText.Line("equipitem", slotName, item.WireId, "True"));
        if (item.IsWorn)
        {
            return o;
        }

        o.Changed = me with
        {
            Items = Sorted(me.Items.Select(i => i.Id == item.Id ? i with { Worn = slot } : i.IsWorn && i.Worn == slot ? i with { Worn = 0 } : i)),
        };
        return o;
    }

    /// <summary>"unequip:slot": the item worn in the slot goes back to the bag, when the bag has room for it.</summary>
    private Outcome Unequip(Character me, string slotName)
    {
        var slot = ItemCatalogue.SlotNumber(slotName);
        var worn = slot == 0 ? null : me.Items.FirstOrDefault(i => i.IsWorn && i.Worn == slot);
        if (worn == null)
        {
            return Outcome.Refused("nothing is worn there", CommandText.Line("equipitem", slot == 0 ? "unequippable" : slotName, string.Empty, "False"));
        }

        if (BagWeight(me) + WeightOf(worn) > Items.BagCapacityOf(me))
        {
            return Outcome.Refused("the bag is full", CommandText.Line("equipitem", slotName, worn.WireId, "False"));
        }

        var o = new Outcome { Gear = true, Changed = me with { Items = Sorted(me.Items.Select(i => i.Id == worn.Id ? i with { Worn = 0 } : i)) } };
        o.Lines.Add(CommandText.Line("equipitem", slotName, string.Empty, "False"));
        return o;
    }

    // ---- The bank ----

    /// <summary>"bank:tab": deposits from now on go to that tab (0 to the rules' tab count less one).</summary>
    private void SelectBankTab(ServerSession session, string rest)
    {
        if (!int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out var tab) || tab >= Items.BankTabs)
        {
            session.Note($"bank tab \"{LogText.Field(rest, 20)}\" is not one");
            return;
        }

        session.BankTab = tab;
        lock (gate)
        {
            if (session.ServiceOpen == ServiceKind.Bank && session.CharacterName != null && Characters.Find(session.CharacterName) is { } me)
            {
                SendPanelListings(session, me, bank: true, shop: null);
            }
        }
    }

    /// <summary>"deposit:id" (or the older "deposit:cell|quantity", -1 for every one of the kind): bag items to the current bank tab.</summary>
    private Outcome Deposit(ServerSession session, Character me, string[] fields)
    {
        var byId = fields.Length == 1;
        var first = byId ? Find(me, fields[0], ItemPlace.Bag) : Cell(me, ItemPlace.Bag, fields[0], -1);
        var undo = byId && first != null ? [ItemLine("additem", first)] : Array.Empty<string>();
        if (!NearService(session, me, bank: true))
        {
            return Outcome.Refused("the bank is not open here", undo);
        }

        if (first == null || (!byId && fields.Length != 2))
        {
            return Outcome.Refused("no such item in the bag");
        }

        var kind = Items.Catalogue.Find(first.DataId);
        if (first.IsWorn || kind == null || kind.IsKeyItem)
        {
            return Outcome.Refused("worn items and key items stay in the bag", undo);
        }

        var moving = byId ? [first] : SameKind(me, ItemPlace.Bag, first, i => !i.IsWorn);
        if (!byId)
        {
            if (!Quantity(fields[1], moving.Count, out var n))
            {
                return Outcome.Refused("not a quantity");
            }

            moving = moving.Take(n).ToList();
        }

        var room = Items.BankCapacityOf(me) - BankCount(me);
        if (room < (kind.CashShop ? 0 : moving.Count))
        {
            return Outcome.Refused("the bank is full", undo);
        }

        var items = me.Items.ToList();
        var o = new Outcome();
        foreach (var item in moving)
        {
            var moved = item with { Place = ItemPlace.Bank, Tab = session.BankTab, Order = NextOrder(items, ItemPlace.Bank) };
            items[items.FindIndex(i => i.Id == item.Id)] = moved;
            if (!byId)
            {
                o.Lines.Add(CommandText.Line("removeitem", item.WireId));
                o.Lines.Add(ItemLine("bankadditem", moved));
            }
        }

        o.Changed = me with { Items = Sorted(items) };
        return o;
    }

    /// <summary>"withdraw:id" (or the older "withdraw:cell|tab|quantity", -1 for every one of the kind): bank items to the bag, when it has room.</summary>
    private Outcome Withdraw(ServerSession session, Character me, string[] fields)
    {
        var byId = fields.Length == 1;
        var tab = !byId && fields.Length == 3 && int.TryParse(fields[1], NumberStyles.None, CultureInfo.InvariantCulture, out var t) ? t : -1;
        var first = byId ? Find(me, fields[0], ItemPlace.Bank) : Cell(me, ItemPlace.Bank, fields[0], tab);
        var undo = byId && first != null ? [CommandText.Line("removeitem", first.WireId), ItemLine("bankadditem", first)] : Array.Empty<string>();
        if (!NearService(session, me, bank: true))
        {
            return Outcome.Refused("the bank is not open here", undo);
        }

        if (first == null || (!byId && tab < 0))
        {
            return Outcome.Refused("no such item in the bank");
        }

        var moving = byId ? [first] : SameKind(me, ItemPlace.Bank, first, i => i.Tab == first.Tab);
        if (!byId)
        {
            if (!Quantity(fields[2], moving.Count, out var n))
            {
                return Outcome.Refused("not a quantity");
            }

            moving = moving.Take(n).ToList();
        }

        if (BagWeight(me) + moving.Sum(WeightOf) > Items.BagCapacityOf(me))
        {
            return Outcome.Refused("the bag is full", undo);
        }

        var items = me.Items.ToList();
        var o = new Outcome();
        foreach (var item in moving)
        {
            var moved = item with { Place = ItemPlace.Bag, Tab = 0, Order = NextOrder(items, ItemPlace.Bag) };
            items[items.FindIndex(i => i.Id == item.Id)] = moved;
            if (!byId)
            {
                o.Lines.Add(ItemLine("additem", moved));
            }
        }

        o.Changed = me with { Items = Sorted(items) };
        return o;
    }

    /// <summary>"inv_swap:a|b" and "bank_swap:a|b": two items of the same place change places.</summary>
    private static Outcome Swap(Character me, ItemPlace place, string[] fields)
    {
        var a = fields.Length == 2 ? Find(me, fields[0], place) : null;
        var b = fields.Length == 2 ? Find(me, fields[1], place) : null;
        if (a == null || b == null || a.Id == b.Id)
        {
            return Outcome.Refused("not two items of that place");
        }

        return new Outcome
        {
            Changed = me with { Items = Sorted(me.Items.Select(i => i.Id == a.Id ? i with { Order = b.Order, Tab = b.Tab } : i.Id == b.Id ? i with { Order = a.Order, Tab = a.Tab } : i)) },
        };
    }

    /// <summary>"sort_inv" and "sort_bank": the place's items in the lists' order (equipment first, metal, id).</summary>
    private Outcome Sort(Character me, ItemPlace place)
    {
        var sorted = me.Items.Where(i => i.Place == place).ToList();
        sorted.Sort((x, y) =>
        {
            var kx = Items.Catalogue.Find(x.DataId);
            var ky = Items.Catalogue.Find(y.DataId);
            var xe = kx?.IsEquipment ?? false;
            var ye = ky?.IsEquipment ?? false;
            return ItemMetalOrder.GoesFirst(xe, x.DataId, ye, y.DataId) ? -1 : ItemMetalOrder.GoesFirst(ye, y.DataId, xe, x.DataId) ? 1 : x.Order.CompareTo(y.Order);
        });
        var order = new Dictionary<long, long>();
        for (var i = 0; i < sorted.Count; i++)
        {
            order[sorted[i].Id] = i + 1;
        }

        return new Outcome { Changed = me with { Items = Sorted(me.Items.Select(i => order.TryGetValue(i.Id, out var at) ? i with { Order = at } : i)) } };
    }

    // ---- Shops ----

    /// <summary>"shopbuy:shop|good": the open shop's good, paid for; an item to the bag (or a potion or an orb to their counters).</summary>
    private Outcome ShopBuy(ServerSession session, Character me, string[] fields)
    {
        var shop = fields.Length == 2 ? Items.Shops.Find(fields[0]) : null;
        if (shop == null || session.OpenShop != shop.Id || !NearService(session, me, bank: false))
        {
            return Outcome.Refused("that shop is not open here", CommandText.Line("gold", CommandText.Number(me.Coins)));
        }

        var good = shop.Goods.FirstOrDefault(g => GoodId(shop, g) == fields[1]);
        return good == null ? Outcome.Refused("the shop sells no such good") : Buy(me, good, 1);
    }

    /// <summary>"buy:cell|quantity": the open shop's good at that place in its list, as many as asked (at least one, at most what the coins and the bag allow).</summary>
    private Outcome BuyCell(ServerSession session, Character me, string[] fields)
    {
        var shop = Items.Shops.Find(session.OpenShop);
        if (shop == null || !NearService(session, me, bank: false))
        {
            return Outcome.Refused("no shop is open here");
        }

        if (fields.Length != 2 || !int.TryParse(fields[0], NumberStyles.None, CultureInfo.InvariantCulture, out var cell) || cell >= shop.Goods.Count)
        {
            return Outcome.Refused("no such good");
        }

        var kind = Items.Catalogue.Find(shop.Goods[cell])!;
        var affordable = kind.BuyPrice == 0 ? int.MaxValue : (int)Math.Min(int.MaxValue, me.Coins / kind.BuyPrice);
        if (!Quantity(fields[1], affordable, out var n))
        {
            return Outcome.Refused("not a quantity, or not one the coins pay for");
        }

        return Buy(me, kind.Id, n);
    }

    /// <summary>Buys n of a kind (n at least 1): all or nothing, coins and room checked.</summary>
    private Outcome Buy(Character me, string dataId, int n)
    {
        var kind = Items.Catalogue.Find(dataId)!;
        var price = (long)kind.BuyPrice * n;
        var gold = CommandText.Line("gold", CommandText.Number(me.Coins));
        if (me.Coins < price)
        {
            return Outcome.Refused($"{kind.Id} costs {price}, the character has {me.Coins}", gold);
        }

        var o = new Outcome();
        if (kind.IsService)
        {
            var (changed, line) = Gift(me with { Coins = me.Coins - price }, kind.Grants with { Amount = kind.Grants.Amount * n });
            o.Changed = changed;
            o.Lines.Add(CommandText.Line("gold", CommandText.Number(changed.Coins)));
            o.Lines.Add(line);
            return o;
        }

        if (BagWeight(me) + ((long)kind.Weight * n) > Items.BagCapacityOf(me))
        {
            return Outcome.Refused("the bag is full", gold);
        }

        var items = me.Items.ToList();
        for (var i = 0; i < n; i++)
        {
            var bought = new ItemRecord(Characters.NewItemId(), kind.Id, ItemPlace.Bag, NextOrder(items, ItemPlace.Bag));
            items.Add(bought);
            o.Lines.Add(ItemLine("additem", bought));
        }

        o.Changed = me with { Coins = me.Coins - price, Items = Sorted(items) };
        o.Lines.Add(CommandText.Line("gold", CommandText.Number(o.Changed.Coins)));
        return o;
    }

    /// <summary>"shopsell:id": a bag item that may be sold, for its sell price, to the shop that is open.</summary>
    private Outcome ShopSell(ServerSession session, Character me, string wireId)
    {
        var item = Find(me, wireId, ItemPlace.Bag);
        var undo = item == null ? Array.Empty<string>() : [ItemLine("additem", item)];
        if (Items.Shops.Find(session.OpenShop) == null || !NearService(session, me, bank: false))
        {
            return Outcome.Refused("no shop is open here", undo);
        }

        var why = item == null ? "no such item in the bag" : WhyKept(item);
        if (why != null)
        {
            return Outcome.Refused(why, undo);
        }

        var o = new Outcome { Changed = Remove(me, [item!], Items.Catalogue.Find(item!.DataId)!.SellPrice) };
        o.Lines.Add(CommandText.Line("gold", CommandText.Number(o.Changed.Coins)));
        return o;
    }

    /// <summary>
    /// "craft:id|id…": with a smith's enhancement window open, an item and its material (the smith's
    /// enhancement, <see cref="Enhance"/>); otherwise the older crafting window's two or more different
    /// bag items that are neither worn nor locked, which a recipe of the content turns into its item
    /// (the ingredients go, the item comes, in one change). Without a recipe nothing is spent and the
    /// player is told.
    /// </summary>
    private Outcome Craft(ServerSession session, Character me, string[] ids)
    {
        if (session.ServiceOpen == ServiceKind.Crafting && ids.Length == 2)
        {
            return Enhance(session, me, ids);
        }

        var items = ids.Select(id => Find(me, id, ItemPlace.Bag)).ToList();
        if (ids.Length < 2 || ids.Distinct(StringComparer.Ordinal).Count() != ids.Length || items.Any(i => i == null || i.IsWorn || i.Locked))
        {
            return Outcome.Refused("not two or more different bag items that are neither worn nor locked");
        }

        var recipe = Items.RecipeFor(items.Select(i => i!.DataId));
        if (recipe == null)
        {
            return Outcome.Refused("no recipe takes them", Notice(NothingCrafted));
        }

        var changed = Remove(me, items!, 0);
        var made = new ItemRecord(Characters.NewItemId(), recipe.Makes, ItemPlace.Bag, NextOrder(changed.Items, ItemPlace.Bag));
        changed = changed with { Items = Sorted(changed.Items.Append(made)) };
        var o = new Outcome { Changed = changed };
        o.Lines.AddRange(items.Select(i => CommandText.Line("removeitem", i!.WireId)));
        o.Lines.Add(ItemLine("additem", made));
        o.Lines.Add(Notice("You made " + Items.Catalogue.Find(recipe.Makes)!.Name + "."));
        Log($"\"{me.Name}\" crafted {recipe.Makes} of {string.Join(", ", recipe.Takes)}");
        return o;
    }

    /// <summary>What the player hears when a craft makes nothing.</summary>
    public const string NothingCrafted = "Nothing can be made of these.";

    /// <summary>"discard:id": a bag item that may be thrown away goes.</summary>
    private Outcome Discard(Character me, string wireId)
    {
        var item = Find(me, wireId, ItemPlace.Bag);
        var why = item == null ? "no such item in the bag" : WhyKept(item);
        if (why != null)
        {
            return Outcome.Refused(why, item == null ? [] : [ItemLine("additem", item)]);
        }

        return new Outcome { Changed = Remove(me, [item!], 0) };
    }

    /// <summary>
    /// "sell:cell|quantity" and "drop:cell|quantity": of the kind at that bag cell, as many as asked
    /// ("-1" and "all": every one) that may go (not worn, not locked), sold to the open shop or dropped.
    /// </summary>
    private Outcome LetGoCells(ServerSession session, Character me, string[] fields, bool sell)
    {
        if (sell && (Items.Shops.Find(session.OpenShop) == null || !NearService(session, me, bank: false)))
        {
            return Outcome.Refused("no shop is open here");
        }

        var first = fields.Length == 2 ? Cell(me, ItemPlace.Bag, fields[0], -1) : null;
        var why = first == null ? "no such cell" : WhyKept(first);
        if (why != null)
        {
            return Outcome.Refused(why);
        }

        var going = SameKind(me, ItemPlace.Bag, first!, i => WhyKept(i) == null);
        if (!Quantity(fields[1], going.Count, out var n))
        {
            return Outcome.Refused("not a quantity");
        }

        going = going.Take(n).ToList();
        var o = new Outcome { Changed = Remove(me, going, sell ? Items.Catalogue.Find(first!.DataId)!.SellPrice : 0) };
        o.Lines.AddRange(going.Select(i => CommandText.Line("removeitem", i.WireId)));
        if (sell)
        {
            o.Lines.Add(CommandText.Line("gold", CommandText.Number(o.Changed.Coins)));
        }

        return o;
    }

    /// <summary>"use:cell": a bag item that is used up (a coin pouch) goes, and gives what it holds.</summary>
    private Outcome Use(Character me, string cellText)
    {
        var item = Cell(me, ItemPlace.Bag, cellText, -1);
        var kind = item == null ? null : Items.Catalogue.Find(item.DataId);
        if (item == null || kind == null || !kind.Use.IsSomething || item.Locked)
        {
            return Outcome.Refused("nothing there to use");
        }

        var (changed, line) = Gift(Remove(me, [item], 0), kind.Use);
        var o = new Outcome { Changed = changed };
        o.Lines.Add(CommandText.Line("removeitem", item.WireId));
        o.Lines.Add(line);
        return o;
    }

    /// <summary>"bol:id" and "bou:id": an item of the bag or the bank is locked against selling and discarding, or unlocked.</summary>
    private static Outcome Lock(Character me, string wireId, bool locked)
    {
        var item = Find(me, wireId, ItemPlace.Bag) ?? Find(me, wireId, ItemPlace.Bank);
        return item == null
            ? Outcome.Refused("no such item")
            : new Outcome { Changed = item.Locked == locked ? me : me with { Items = Sorted(me.Items.Select(i => i.Id == item.Id ? i with { Locked = locked } : i)) } };
    }

    // ---- Opening the bank and the shops ----

    /// <summary>
    /// "open_bank" and "open_shop[:id]", and the dialogue functions "bank" and "shop:id" of a
    /// banker's or a shopkeeper's conversation: the bank, or the shop (by id, or that of the nearest
    /// shopkeeper), opens when the character stands by the NPC who keeps it.
    /// </summary>
    private void OpenService(ServerSession session, bool bank, string shopId)
    {
        lock (gate)
        {
            var map = PlacedMap(session);
            var me = map == null ? null : Characters.Find(session.CharacterName!);
            if (me == null)
            {
                return;
            }

            var near = map!.Npcs.Where(n => Vector2.Distance(n.Position, new Vector2(me.X, me.Z)) <= Items.ServiceReach)
                .OrderBy(n => Vector2.Distance(n.Position, new Vector2(me.X, me.Z))).Select(n => n.NpcId).ToList();
            if (bank)
            {
                if (!near.Any(Items.BankNpcs.Contains))
                {
                    session.Note("the bank opens only by a banker");
                    return;
                }

                ShowBank(session, me);
                return;
            }

            var shop = shopId.Length > 0 ? Items.Shops.Find(shopId) : near.Select(Items.Shops.OfNpc).FirstOrDefault(s => s != null);
            if (shop == null || !near.Contains(shop.Npc))
            {
                session.Note($"shop \"{LogText.Field(shopId, 40)}\" opens only by its keeper");
                return;
            }

            ShowShop(session, shop);
        }
    }

    /// <summary>Opens the bank for a character in play (a dialogue with its banker, tests); false when it is not on a map.</summary>
    public bool OpenBank(string characterName)
    {
        lock (gate)
        {
            var session = PlayingSession(characterName);
            var me = session == null ? null : Characters.Find(session.CharacterName!);
            if (me == null)
            {
                return false;
            }

            ShowBank(session!, me);
            return true;
        }
    }

    /// <summary>Opens a shop for a character in play (a dialogue with its keeper, tests); false for an unknown shop or a character not on a map.</summary>
    public bool OpenShop(string characterName, string shopId)
    {
        lock (gate)
        {
            var session = PlayingSession(characterName);
            var shop = Items.Shops.Find(shopId);
            if (session == null || shop == null)
            {
                return false;
            }

            ShowShop(session, shop);
            return true;
        }
    }

    private ServerSession? PlayingSession(string characterName) =>
        sessions.Find(s => s.IsOpen && s.Placed && string.Equals(s.CharacterName, characterName, StringComparison.OrdinalIgnoreCase));

    /// <summary>The bank's items the first time in a session ("bankadditem", definitions first), then "show_bank_window". Under the lock.</summary>
    private void ShowBank(ServerSession session, Character me)
    {
        session.ServiceOpen = ServiceKind.Bank;
        session.OpenShop = null;
        session.ServicePlace = new Vector2(me.X, me.Z);
        if (!session.BankSent)
        {
            foreach (var item in me.Items)
            {
                if (item.Place == ItemPlace.Bank)
                {
                    SendItem(session, "bankadditem", item);
                }
            }

            session.BankSent = true;
        }

        session.Send("show_bank_window");
        SendPanelListings(session, me, bank: true, shop: null);
    }

    /// <summary>"start_shop", the goods ("item" then "shopadditem" each, definitions first), "open_shop". Under the lock.</summary>
    private void ShowShop(ServerSession session, ShopDefinition shop)
    {
        var me = Characters.Find(session.CharacterName!)!;
        session.ServiceOpen = ServiceKind.Shop;
        session.OpenShop = shop.Id;
        session.ServicePlace = new Vector2(me.X, me.Z);
        session.Send(CommandText.Line("start_shop", shop.Id, shop.Title));
        foreach (var good in shop.Goods)
        {
            var kind = Items.Catalogue.Find(good)!;
            SendDefinition(session, kind);
            session.Send(CommandText.Line("item", ItemWireFields.Instance(GoodId(shop, good), kind, 0, 0)));
            session.Send(CommandText.Line("shopadditem", GoodId(shop, good)));
        }

        session.Send("open_shop");
        SendPanelListings(session, me, bank: false, shop: shop);
    }

    /// <summary>The id a shop's good goes by: "g_" + shop + "_" + item kind.</summary>
    public static string GoodId(ShopDefinition shop, string dataId)
    {
        ArgumentNullException.ThrowIfNull(shop);
        return "g_" + shop.Id + "_" + dataId;
    }

    /// <summary>
    /// Whether the bank (or the shop) the server opened for the session is still open: opened on this
    /// map, and the character still stands within the reach of where it opened (the NPC's reach,
    /// with the same again for stepping about).
    /// </summary>
    private bool NearService(ServerSession session, Character me, bool bank)
    {
        var wanted = bank ? ServiceKind.Bank : ServiceKind.Shop;
        return session.ServiceOpen == wanted && Vector2.Distance(session.ServicePlace, new Vector2(me.X, me.Z)) <= Items.ServiceReach * 2;
    }

    // ---- Loot ----

    /// <summary>"pmi": a mysterious item picked up (at most the rules' number per map entry): one draw of the pick-up table.</summary>
    private Outcome PickUp(ServerSession session, Character me)
    {
        if (session.PickupsLeft <= 0)
        {
            return Outcome.Refused("no pick-up left on this map entry");
        }

        session.PickupsLeft--;
        var o = new Outcome();
        o.Changed = GiveLoot(me, Roll(Items.Loot.Find(Items.PickupTable)!), o.Lines);
        return o;
    }

    /// <summary>The drops of a table, rolled with <see cref="Dice"/>: each line on its own, or one line by weight for a "pick: one" table. Under the lock.</summary>
    private List<LootDrop> Roll(LootTable table)
    {
        var won = new List<LootDrop>();
        if (table.PickOne)
        {
            var total = table.Drops.Sum(d => d.ChancePercent);
            var at = Dice.NextDouble() * total;
            foreach (var drop in table.Drops)
            {
                at -= drop.ChancePercent;
                if (at < 0)
                {
                    won.Add(Amount(drop));
                    break;
                }
            }

            if (won.Count == 0)
            {
                won.Add(Amount(table.Drops[^1]));
            }

            return won;
        }

        foreach (var drop in table.Drops)
        {
            if (Dice.NextDouble() * 100 < drop.ChancePercent)
            {
                won.Add(Amount(drop));
            }
        }

        return won;
    }

    private LootDrop Amount(LootDrop drop) => drop with { Min = drop.Max == drop.Min ? drop.Min : Dice.Next(drop.Min, drop.Max + 1), Max = 0 };

    /// <summary>What a mob kind drops when its kill is granted (rolled now).</summary>
    private List<LootDrop> LootOf(MobKind kind) => Items.Loot.Find(kind.Id) is { } table ? Roll(table) : [];

    /// <summary>Quest rewards: the items to the bag, room or not (a reward is never lost); the lines that tell the client.</summary>
    private Character GiveRewards(Character me, IEnumerable<string> kinds, List<string> lines) =>
        GiveLoot(me, kinds.Where(k => Items.Catalogue.Find(k) is { IsService: false }).Select(k => new LootDrop(k, 100, 1, 0)).ToList(), lines, evenIfFull: true);

    /// <summary>Gives rolled drops: coins to the purse, items to the bag while it has room (what does not fit is lost, unless even a full bag takes it); the lines that tell the client.</summary>
    private Character GiveLoot(Character me, List<LootDrop> drops, List<string> lines, bool evenIfFull = false)
    {
        var items = me.Items.ToList();
        var coins = me.Coins;
        var weight = BagWeight(me);
        var capacity = Items.BagCapacityOf(me);
        var full = false;
        foreach (var drop in drops)
        {
            if (drop.IsCoins)
            {
                coins = coins > long.MaxValue - drop.Min ? long.MaxValue : coins + drop.Min;
                continue;
            }

            var kind = Items.Catalogue.Find(drop.Item)!;
            if (weight + kind.Weight > capacity && !evenIfFull)
            {
                full = true;
                continue;
            }

            weight += kind.Weight;
            var item = new ItemRecord(Characters.NewItemId(), kind.Id, ItemPlace.Bag, NextOrder(items, ItemPlace.Bag));
            items.Add(item);
            lines.Add(ItemLine("additem", item));
        }

        if (coins != me.Coins)
        {
            lines.Add(CommandText.Line("gold", CommandText.Number(coins)));
        }

        if (full)
        {
            lines.Add(Notice("Your inventory is full."));
        }

        return items.Count == me.Items.Count && coins == me.Coins ? me : me with { Items = Sorted(items), Coins = coins };
    }

    // ---- Helpers ----

    /// <summary>An amount of a counter: coins, health potion charges (up to the most), teleport orbs; the changed character and the line that tells it.</summary>
    private (Character Changed, string Line) Gift(Character me, ItemGift gift)
    {
        switch (gift.Effect)
        {
            case ItemEffect.Coins:
                var coins = me.Coins > long.MaxValue - gift.Amount ? long.MaxValue : me.Coins + gift.Amount;
                return (me with { Coins = coins }, CommandText.Line("gold", CommandText.Number(coins)));
            case ItemEffect.HealthPotions:
                var pots = (int)Math.Min(Math.Max(me.HealthPotions, Rules.MostPotions), me.HealthPotions + (100L * gift.Amount));
                var potted = me with { HealthPotions = Math.Max(me.HealthPotions, pots) };
                return (potted, PotionsLine(potted));
            default:
                var orbs = me.TeleportOrbs > long.MaxValue - gift.Amount ? long.MaxValue : me.TeleportOrbs + gift.Amount;
                return (me with { TeleportOrbs = orbs }, CommandText.Line("tporbs", CommandText.Number(orbs)));
        }
    }

    /// <summary>Why an item may not leave the bag by sale, discard or drop, or null when it may.</summary>
    private string? WhyKept(ItemRecord item)
    {
        var kind = Items.Catalogue.Find(item.DataId);
        return kind == null ? "an item the catalogue no longer holds"
            : item.IsWorn ? "it is worn"
            : item.Locked ? "it is locked"
            : !kind.IsDiscardable ? "key items and cash-shop goods are kept"
            : null;
    }

    /// <summary>The character without those items, with coins for each.</summary>
    private static Character Remove(Character me, IReadOnlyCollection<ItemRecord> gone, int coinsEach)
    {
        var ids = gone.Select(i => i.Id).ToHashSet();
        var earned = (long)coinsEach * gone.Count;
        return me with
        {
            Items = me.Items.Where(i => !ids.Contains(i.Id)).ToArray(),
            Coins = me.Coins > long.MaxValue - earned ? long.MaxValue : me.Coins + earned,
        };
    }

    /// <summary>
    /// A quantity of the older panel: a whole number within one and <paramref name="most"/>, "-1" or
    /// "all" for every one; anything else (and nothing to take) is no quantity.
    /// </summary>
    public static bool Quantity(string text, int most, out int n)
    {
        n = 0;
        if (most < 1)
        {
            return false;
        }

        if (text is "-1" or "all")
        {
            n = most;
            return true;
        }

        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var asked) || asked < 1)
        {
            return false;
        }

        n = (int)Math.Min(asked, most);
        return true;
    }

    private static ItemRecord? Find(Character me, string wireId, ItemPlace place)
    {
        var id = ItemRecord.ParseWireId(wireId);
        return id < 0 ? null : me.Items.FirstOrDefault(i => i.Id == id && i.Place == place);
    }

    /// <summary>The item at a cell: its place in the bag, or in a bank tab (<paramref name="tab"/>; -1 for the bag).</summary>
    private static ItemRecord? Cell(Character me, ItemPlace place, string cellText, int tab)
    {
        if (!int.TryParse(cellText, NumberStyles.None, CultureInfo.InvariantCulture, out var cell))
        {
            return null;
        }

        return me.Items.Where(i => i.Place == place && (tab < 0 || i.Tab == tab)).Skip(cell).FirstOrDefault();
    }

    /// <summary>The items of a place of the same kind as one, from it on in order, that pass a test (the first first).</summary>
    private static List<ItemRecord> SameKind(Character me, ItemPlace place, ItemRecord first, Func<ItemRecord, bool> test) =>
        me.Items.Where(i => i.Place == place && i.DataId == first.DataId && i.Order >= first.Order && test(i)).ToList();

    private int WeightOf(ItemRecord item) => Items.Catalogue.Find(item.DataId)?.Weight ?? 1;

    /// <summary>What the bag weighs: its items that are not worn.</summary>
    private int BagWeight(Character me) => me.Items.Where(i => i.Place == ItemPlace.Bag && !i.IsWorn).Sum(WeightOf);

    /// <summary>The bank's items that count toward its capacity (cash-shop goods do not).</summary>
    private int BankCount(Character me) => me.Items.Count(i => i.Place == ItemPlace.Bank && Items.Catalogue.Find(i.DataId)?.CashShop != true);

    private static long NextOrder(IEnumerable<ItemRecord> items, ItemPlace place)
    {
        var most = 0L;
        foreach (var i in items)
        {
            if (i.Place == place && i.Order > most)
            {
                most = i.Order;
            }
        }

        return most + 1;
    }

    /// <summary>Items sorted by place, then by their order in it.</summary>
    private static ItemRecord[] Sorted(IEnumerable<ItemRecord> items) =>
        items.OrderBy(i => i.Place).ThenBy(i => i.Order).ThenBy(i => i.Id).ToArray();

    /// <summary>An item with its definition first (once per session): "additem" or "bankadditem" with the full item fields. Under the lock.</summary>
    private void SendItem(ServerSession session, string word, ItemRecord item)
    {
        if (Items.Catalogue.Find(item.DataId) is not { } kind)
        {
            session.Note($"the item {item.WireId} is of a kind the catalogue no longer holds ({LogText.Field(item.DataId, 48)}); it is not sent");
            return;
        }

        SendDefinition(session, kind);
        session.Send(ItemLine(word, item));
    }

    /// <summary>Sends a line; one that lists an item ("additem", "bankadditem", "item") goes after its definition, when the session has not had it yet. Under the lock.</summary>
    private void Deliver(ServerSession session, string line)
    {
        var colon = line.IndexOf(':', StringComparison.Ordinal);
        var word = colon < 0 ? line : line[..colon];
        if (word is "additem" or "bankadditem" or "item")
        {
            var fields = line[(colon + 1)..].Split('|');
            if (fields.Length > 1 && Items.Catalogue.Find(fields[1]) is { } kind)
            {
                SendDefinition(session, kind);
            }
        }

        session.Send(line);
    }

    private void SendDefinition(ServerSession session, ItemDefinition kind)
    {
        if (session.SentDefinitions.Add(kind.Id))
        {
            session.Send(ItemDataLine(kind));
        }
    }

    /// <summary>"itemdata" and the definition's thirteen fields.</summary>
    public static string ItemDataLine(ItemDefinition kind) => CommandText.Line("itemdata", ItemWireFields.Definition(kind));

    /// <summary>A word with an item's full eighteen fields ("additem", "bankadditem", "item").</summary>
    private string ItemLine(string word, ItemRecord item)
    {
        var kind = Items.Catalogue.Find(item.DataId);
        return kind == null ? CommandText.Line(word, item.WireId) : CommandText.Line(word, ItemWireFields.Instance(item.WireId, kind, item.Upgrade, item.Excellent, Content.Commerce.Upgraded));
    }

    /// <summary>The puppet's full appearance: the chosen look, then the looks of the worn items in slot order.</summary>
    private List<string> Appearance(Character c)
    {
        var list = c.Look.FullAppearance();
        foreach (var item in c.Items.Where(i => i.IsWorn).OrderBy(i => i.Worn))
        {
            if (Items.Catalogue.Find(item.DataId)?.Look is { } look)
            {
                list.Add(look.Detail);
                list.Add(look.Main);
                list.Add(look.DetailColour);
                list.Add(Text(item.Upgrade));
            }
        }

        return list;
    }
}

/// <summary>What a session has open of the NPCs' services.</summary>
internal enum ServiceKind
{
    None,
    Bank,
    Shop,
    Crafting,
}
