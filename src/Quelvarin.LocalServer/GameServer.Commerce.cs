using System.Globalization;
using Quelvarin.Content.Commerce;
using Quelvarin.Content.Items;

namespace Quelvarin.LocalServer;

/// <summary>
/// The smith's enhancements ("craft:" while a smith's window is open), the transmogrification table ("transmog:"), gifts between
/// characters ("gift:", "getgifts") and the cash shop ("qvbuy:"), by <see cref="CommerceRules"/>.
/// Each request is decided on the stored characters under the server's lock and stored in one
/// transaction before its answer leaves: what an enhancement costs and how it ends (drawn with
/// <see cref="Dice"/>), what a formula takes and makes, what a gift moves and what a good costs in
/// crystals come from the server's content, never from the client. A gift leaves the sender's bag
/// in the same transaction that stores it with its recipient (online or not); collecting it moves it
/// into the recipient's bag.
/// </summary>
public sealed partial class GameServer
{
    private CommerceRules Commerce => Content.Commerce;

    private readonly Dictionary<string, Func<Character, string, List<string>, Character>> cashShopGrants = new(StringComparer.Ordinal);

    /// <summary>
    /// Serves what a kind of cash-shop good gives: "pet", "wings" (by the good's item slot) or
    /// "title" (an epithet). The handler gets the buyer (crystals already taken), the good's id and
    /// the lines to send, and returns the changed buyer; it runs under the server's lock, inside the
    /// purchase's transaction. Without one, a pet or wings go into the bag as their item, and an
    /// epithet is recorded as bought.
    /// </summary>
    public void ServeCashShopGrant(string kind, Func<Character, string, List<string>, Character> grant)
    {
        ArgumentNullException.ThrowIfNull(grant);
        lock (gate)
        {
            cashShopGrants[kind] = grant;
        }
    }

    internal bool HandleCommerceCommand(ServerSession session, string word, string rest)
    {
        switch (word)
        {
            case "transmog":
                Own(session, word, me => Transmogrify(session, me, rest.Split('|')));
                return true;
            case "gift":
                SendGift(session, rest);
                return true;
            case "getgifts":
                Own(session, word, CollectGifts);
                return true;
            case "qvbuy":
                Own(session, word, me => BuyCashShopGood(me, rest));
                return true;
            default:
                return false;
        }
    }

    /// <summary>What the first placement of a session adds: the goods bought once ("qv") and the gifts waiting ("gift"). Under the lock.</summary>
    private void SendCommerceState(ServerSession session, Character me)
    {
        var owned = me.CashGoods.Where(g => Commerce.CashShop.GetItem(g) != null).ToArray();
        if (owned.Length > 0)
        {
            session.Send(CommandText.Line("qv", owned));
        }

        var waiting = GiftCount(me);
        if (waiting > 0)
        {
            session.Send(CommandText.Line("gift", Text(waiting)));
        }
    }

    // ---- The smith ----

    /// <summary>The dialogue function "show_crafting_window" of a smith's conversation: the enhancement window opens while the character stays by the smith.</summary>
    private void OpenCrafting(ServerSession session, string _)
    {
        lock (gate)
        {
            var map = PlacedMap(session);
            var me = map == null ? null : Characters.Find(session.CharacterName!);
            if (me == null)
            {
                return;
            }

            if (!map!.Npcs.Any(n => Commerce.SmithNpcs.Contains(n.NpcId) && Vector2.Distance(n.Position, new Vector2(me.X, me.Z)) <= Items.ServiceReach))
            {
                session.Note("the enhancement window opens only by a smith");
                return;
            }

            ShowCrafting(session, me);
        }
    }

    /// <summary>Opens the enhancement window for a character in play (a smith's conversation, tests); false when it is not on a map.</summary>
    public bool OpenCrafting(string characterName)
    {
        lock (gate)
        {
            var session = PlayingSession(characterName);
            var me = session == null ? null : Characters.Find(session.CharacterName!);
            if (me == null)
            {
                return false;
            }

            ShowCrafting(session!, me);
            return true;
        }
    }

    private static void ShowCrafting(ServerSession session, Character me)
    {
        session.ServiceOpen = ServiceKind.Crafting;
        session.OpenShop = null;
        session.ServicePlace = new Vector2(me.X, me.Z);
        session.Send("show_crafting_window");
    }

    /// <summary>
    /// "craft:item|material": the item goes up one upgrade level, or fails as the step of its level
    /// says; the step's count of the material (the chosen one first, then others of its kind in the
    /// bag) and its coins are spent either way. The material is the item's own up to the high level,
    /// the high material from it on.
    /// </summary>
    private Outcome Enhance(ServerSession session, Character me, string[] fields)
    {
        static Outcome No(string why, string message) => Outcome.Refused(why, Modal(message, string.Empty, "upgrade_fail"));
        if (session.ServiceOpen != ServiceKind.Crafting || Vector2.Distance(session.ServicePlace, new Vector2(me.X, me.Z)) > Items.ServiceReach * 2)
        {
            return No("no smith is open here", "Talk to a smith to improve your gear.");
        }

        var item = fields.Length == 2 ? Find(me, fields[0], ItemPlace.Bag) : null;
        var material = fields.Length == 2 ? Find(me, fields[1], ItemPlace.Bag) : null;
        var kind = item == null ? null : Items.Catalogue.Find(item.DataId);
        if (item == null || material == null || kind == null || item.Id == material.Id)
        {
            return No("not an item and a material of the bag", "Choose an item and a material from your bag.");
        }

        var step = Commerce.Step(item.Upgrade);
        if (kind.MaxUpgrade < 1 || kind.CashShop || item.Upgrade >= kind.MaxUpgrade || step == null)
        {
            return No($"{kind.Id} +{item.Upgrade} cannot be enhanced further", kind.Name + " cannot be improved any further.");
        }

        var needed = item.Upgrade >= Commerce.HighFromLevel ? Commerce.HighMaterial : kind.UpgradeItem;
        var neededName = Items.Catalogue.Find(needed)?.Name ?? needed;
        if (material.DataId != needed || material.Locked)
        {
            return No($"{kind.Id} +{item.Upgrade} takes {needed}, not {material.DataId}", $"{kind.Name} +{Text(item.Upgrade)} is improved with {neededName}.");
        }

        var spent = new List<ItemRecord> { material };
        spent.AddRange(me.Items.Where(i => i.Place == ItemPlace.Bag && i.DataId == needed && i.Id != material.Id && !i.Locked && !i.IsWorn).Take(step.Materials - 1));
        if (spent.Count < step.Materials)
        {
            return No($"{step.Materials} {needed} needed, {spent.Count} held", $"You need {Text(step.Materials)} x {neededName}.");
        }

        if (me.Coins < step.Coins)
        {
            return No($"{step.Coins} coins needed, {me.Coins} held", $"You need {CommandText.Number(step.Coins)} coins.");
        }

        var success = Dice.Next(100) < step.SuccessPercent;
        var level = success ? item.Upgrade + 1 : step.Failure switch
        {
            EnhancementFailure.Drop => Math.Max(0, item.Upgrade - 1),
            EnhancementFailure.Reset => 0,
            _ => item.Upgrade,
        };
        var changed = Remove(me, spent, 0) with { Coins = me.Coins - step.Coins };
        var upgraded = item with { Upgrade = level };
        changed = changed with { Items = Sorted(changed.Items.Select(i => i.Id == item.Id ? upgraded : i)) };
        var o = new Outcome { Changed = changed, Gear = item.IsWorn && level != item.Upgrade };
        o.Lines.AddRange(spent.Select(i => CommandText.Line("removeitem", i.WireId)));
        o.Lines.Add(CommandText.Line("gold", CommandText.Number(changed.Coins)));
        o.Lines.Add(ItemLine("item", upgraded));
        o.Lines.Add(success
            ? Modal($"Success!\n{kind.Name} is now <color=yellow>+{Text(level)}</color>.", kind.Sprite, "upgrade_success")
            : Modal(level == item.Upgrade ? $"The enhancement failed.\n{kind.Name} stays +{Text(level)}." : $"The enhancement failed.\n{kind.Name} falls to +{Text(level)}.", kind.Sprite, "upgrade_fail"));
        Log($"\"{me.Name}\" enhanced {item.WireId} ({kind.Id}) from +{item.Upgrade} to +{level} ({(success ? "success" : "failure")}, {step.SuccessPercent}%)");
        return o;
    }

    private static string Modal(string message, string picture, string sound) => CommandText.Line("modal", message, picture, sound);

    // ---- The transmogrification table ----

    /// <summary>The message of a "transmog:" from a character that stands away from every table.</summary>
    public const string AwayFromTransmogTable = "Stand at a transmogrification table to transmogrify.";

    /// <summary>
    /// "transmog:number|id…" from a character whose last reported position lies within the table reach
    /// of a transmogrification table of its map: the items of the bag, in the formula's order, each
    /// filling its requirement (the item itself, or a member of the set), become the formula's result.
    /// Anything else is answered "transmog" with no id (nothing happens), away from a table with a
    /// "notification" that says so first.
    /// </summary>
    private Outcome Transmogrify(ServerSession session, Character me, string[] fields)
    {
        var nothing = CommandText.Line("transmog", string.Empty);
        var here = new Vector2(me.X, me.Z);
        var atTable = Content.Map(session.MapId)?.Pois.Any(p => p.Marker == Commerce.TransmogTableMarker && Vector2.Distance(p.Position, here) <= Commerce.TransmogTableReach) == true;
        if (!atTable)
        {
            return Outcome.Refused($"no transmogrification table within {Commerce.TransmogTableReach} of {me.X},{me.Z} on {session.MapId}",
                CommandText.Line("notification", AwayFromTransmogTable), nothing);
        }

        var formula = fields.Length >= 2 && int.TryParse(fields[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? Commerce.Formulae.Find(n) : null;
        if (formula == null || formula.RequirementSetsIds.Count != fields.Length - 1)
        {
            return Outcome.Refused("no such formula, or not its number of items", nothing);
        }

        var items = new List<ItemRecord>();
        for (var k = 0; k < formula.RequirementSetsIds.Count; k++)
        {
            var item = Find(me, fields[k + 1], ItemPlace.Bag);
            var requirement = formula.RequirementSetsIds[k];
            if (item == null || item.IsWorn || item.Locked || items.Any(i => i.Id == item.Id))
            {
                return Outcome.Refused("not distinct bag items that are neither worn nor locked", nothing);
            }

            var fits = Items.Catalogue.Find(requirement) != null ? item.DataId == requirement
                : Commerce.Formulae.Sets.TryGetValue(requirement, out var set) && set.Contains(item.DataId);
            if (!fits)
            {
                return Outcome.Refused($"{item.DataId} does not fill \"{requirement}\" of formula {formula.Number}", nothing);
            }

            items.Add(item);
        }

        var changed = Remove(me, items, 0);
        var result = new ItemRecord(Characters.NewItemId(), formula.Result, ItemPlace.Bag, NextOrder(changed.Items, ItemPlace.Bag));
        changed = changed with { Items = Sorted(changed.Items.Append(result)) };
        var o = new Outcome { Changed = changed };
        o.Lines.AddRange(items.Select(i => CommandText.Line("removeitem", i.WireId)));
        o.Lines.Add(ItemLine("additem", result));
        o.Lines.Add(CommandText.Line("transmog", result.WireId));
        Log($"\"{me.Name}\" transmogrified {string.Join(", ", items.Select(i => i.DataId))} into {formula.Result} (formula {formula.Number})");
        return o;
    }

    // ---- Gifts ----

    /// <summary>The items waiting as gifts for a character.</summary>
    private static int GiftCount(Character c) => c.Items.Count(i => i.Place == ItemPlace.Gift);

    /// <summary>
    /// "gift:recipient|id…": bag items (not worn, locked, key items or cash-shop goods) go to a character
    /// of another name, online or not, in one transaction that takes them from the sender and stores
    /// them waiting for the recipient; the sender hears "removeitem" for each, the recipient (when
    /// playing) the count of its waiting gifts. The name is trimmed and must follow the name rule.
    /// </summary>
    private void SendGift(ServerSession session, string rest)
    {
        lock (gate)
        {
            var me = session.CharacterName == null || !session.IsOpen || !session.Placed ? null : Characters.Find(session.CharacterName);
            if (me == null)
            {
                session.Note("\"gift\" before playing on a map is ignored");
                return;
            }

            var fields = rest.Split('|');
            var name = fields[0].Trim();
            void Refuse(string why, string message)
            {
                session.Note($"\"gift\" refused: {why}");
                session.Send(Notice(message));
            }

            if (name.Length == 0)
            {
                Refuse("no recipient", "Enter the recipient's name.");
                return;
            }

            var recipient = CharacterStore.IsValidName(name) ? Characters.Find(name) : null;
            if (recipient == null)
            {
                Refuse($"no character \"{LogText.Field(name, 20)}\"", "There is no character of that name.");
                return;
            }

            if (string.Equals(recipient.Name, me.Name, StringComparison.OrdinalIgnoreCase))
            {
                Refuse("a gift to oneself", "You cannot send a gift to yourself.");
                return;
            }

            var ids = fields.Skip(1).Where(f => f.Length > 0).ToArray();
            var gifts = new List<ItemRecord>();
            foreach (var id in ids)
            {
                var item = Find(me, id, ItemPlace.Bag);
                if (item == null || gifts.Any(g => g.Id == item.Id) || WhyKept(item) != null)
                {
                    Refuse($"\"{LogText.Field(id, 20)}\" is not a bag item that may be given", "Worn, locked, key and cash-shop items cannot be given.");
                    return;
                }

                gifts.Add(item);
            }

            if (gifts.Count == 0)
            {
                Refuse("no item", "Pick at least one item.");
                return;
            }

            var moved = gifts.Select(g => g.Id).ToHashSet();
            var after = Characters.UpdateBoth(
                me.Name, c => c with { Items = c.Items.Where(i => !moved.Contains(i.Id)).ToArray() },
                recipient.Name, c =>
                {
                    var items = c.Items.ToList();
                    foreach (var gift in gifts)
                    {
                        items.Add(gift with { Place = ItemPlace.Gift, Order = NextOrder(items, ItemPlace.Gift), Tab = 0, Worn = 0, Locked = false });
                    }

                    return c with { Items = Sorted(items) };
                });
            if (after == null)
            {
                Refuse("the recipient is gone", "There is no character of that name.");
                return;
            }

            foreach (var gift in gifts)
            {
                session.Send(CommandText.Line("removeitem", gift.WireId));
            }

            session.Send(Notice($"Your gift is on its way to {after.Value.Second.Name}."));
            Log($"\"{me.Name}\" sent {gifts.Count} item(s) to \"{after.Value.Second.Name}\"");
            var count = CommandText.Line("gift", Text(GiftCount(after.Value.Second)));
            foreach (var s in sessions)
            {
                if (s.IsOpen && s.Placed && string.Equals(s.CharacterName, after.Value.Second.Name, StringComparison.OrdinalIgnoreCase))
                {
                    s.Send(count);
                }
            }
        }
    }

    /// <summary>"getgifts": the waiting gifts move into the bag, oldest first, as far as its room allows; the count left goes back.</summary>
    private Outcome CollectGifts(Character me)
    {
        var waiting = me.Items.Where(i => i.Place == ItemPlace.Gift).OrderBy(i => i.Order).ToList();
        if (waiting.Count == 0)
        {
            return Outcome.Refused("no gift waits", CommandText.Line("gift", "0"));
        }

        var items = me.Items.ToList();
        var weight = BagWeight(me);
        var capacity = Items.BagCapacityOf(me);
        var o = new Outcome();
        var taken = 0;
        foreach (var gift in waiting)
        {
            if (weight + WeightOf(gift) > capacity)
            {
                break;
            }

            weight += WeightOf(gift);
            var moved = gift with { Place = ItemPlace.Bag, Order = NextOrder(items, ItemPlace.Bag) };
            items[items.FindIndex(i => i.Id == gift.Id)] = moved;
            o.Lines.Add(ItemLine("additem", moved));
            taken++;
        }

        o.Changed = me with { Items = Sorted(items) };
        o.Lines.Add(CommandText.Line("gift", Text(waiting.Count - taken)));
        o.Lines.Add(Notice(taken == 0 ? "Your inventory is full." : taken == 1 ? "You collected a gift." : $"You collected {Text(taken)} gifts."));
        return o;
    }

    /// <summary>A "notification" toast as the game reads it: the text, no item picture, not important, the default sound.</summary>
    public static string Notice(string text) => CommandText.Line("notification", text, string.Empty, "False", string.Empty);

    // ---- The cash shop ----

    /// <summary>
    /// "qvbuy:good": a good of the cash shop's catalogue, for its price in crystals: its item into the
    /// bag (a potion or an orb to its counter, as many as the good's count), or what server/cashshop.json
    /// says it gives; a good bought only once is marked ("qv") and not sold again. Every answer ends
    /// with "csmodal", which lifts the shop's please-wait.
    /// </summary>
    private Outcome BuyCashShopGood(Character me, string id)
    {
        if (id.StartsWith(EpithetPrefix, StringComparison.Ordinal))
        {
            return BuyEpithet(me, id);
        }

        var good = Commerce.CashShop.GetItem(id);
        var refuse = (string why, string message) => Outcome.Refused(why, CommandText.Line("crystals", CommandText.Number(me.Crystals)), CommandText.Line("csmodal", message, string.Empty, "upgrade_fail"));
        if (good == null)
        {
            return refuse($"no good \"{LogText.Field(id, 30)}\"", "That is not sold in the shop.");
        }

        var kind = Items.Catalogue.Find(good.ItemDataId);
        var grant = Commerce.Grant(good.ItemDataId);
        var once = grant?.Once ?? kind?.CashShop == true;
        if (once && me.CashGoods.Contains(good.ItemDataId))
        {
            return refuse($"{good.ItemDataId} is owned already", $"You already own {good.ReadableName}.");
        }

        if (me.Crystals < good.GemPrice)
        {
            return refuse($"{good.ItemDataId} costs {good.GemPrice} crystals, the character has {me.Crystals}", $"You need {good.GemPrice.ToString("N0", CultureInfo.InvariantCulture)} crystals.");
        }

        var o = new Outcome();
        var changed = me with { Crystals = me.Crystals - good.GemPrice };
        var count = Math.Max(1, good.Count);
        if (kind != null && kind.IsService)
        {
            var (after, line) = Gift(changed, kind.Grants with { Amount = kind.Grants.Amount * count });
            changed = after;
            o.Lines.Add(line);
        }
        else if (kind != null)
        {
            if (cashShopGrants.TryGetValue(kind.Slot, out var hook))
            {
                changed = hook(changed, good.ItemDataId, o.Lines);
            }
            else
            {
                changed = GiveLoot(changed, Enumerable.Repeat(new LootDrop(kind.Id, 100, 1, 0), count).ToList(), o.Lines, evenIfFull: true);
            }
        }

        if (grant != null)
        {
            if (grant.BagCapacity > 0)
            {
                changed = changed with { BagCapacity = Items.BagCapacityOf(changed) + grant.BagCapacity };
                o.Lines.Add(CommandText.Line("maxinv", Text(Items.BagCapacityOf(changed))));
            }

            if (grant.BankCapacity > 0)
            {
                changed = changed with { BankCapacity = Items.BankCapacityOf(changed) + grant.BankCapacity };
                o.Lines.Add(CommandText.Line("maxbank", Text(Items.BankCapacityOf(changed))));
            }

            if (grant.ResetTickets > 0)
            {
                changed = changed with { ResetTickets = changed.ResetTickets + (grant.ResetTickets * (good.Count > 0 ? 1 : 1)) };
                o.Lines.Add(CommandText.Line("reset_tickets", Text(changed.ResetTickets)));
            }

            if (grant.Title >= 0)
            {
                if (cashShopGrants.TryGetValue("title", out var titles))
                {
                    changed = titles(changed, good.ItemDataId, o.Lines);
                }
                else
                {
                    Log($"\"{me.Name}\" bought the epithet {good.ItemDataId} (title {grant.Title}); titles are not served yet, it is recorded as bought");
                }
            }
        }

        if (once)
        {
            changed = changed with { CashGoods = [.. changed.CashGoods, good.ItemDataId] };
            o.Lines.Add(CommandText.Line("qv", good.ItemDataId));
        }

        o.Changed = changed;
        o.Lines.Add(CommandText.Line("crystals", CommandText.Number(changed.Crystals)));
        o.Lines.Add(CommandText.Line("csmodal", $"Thank you!\n<color=yellow>{good.ReadableName}</color> is yours.", good.Sprite, string.Empty));
        Log($"\"{me.Name}\" bought {good.ItemDataId} for {good.GemPrice} crystals");
        return o;
    }

    /// <summary>How the shop's epithets tab names an epithet: "epithet$" + the title id + "$" + the price it showed.</summary>
    public const string EpithetPrefix = "epithet$";

    /// <summary>
    /// "qvbuy:epithet$id$price": a title the titles rules sell, for the price they set (the price the
    /// client showed must be it, so nobody pays what they were not shown), granted through the "title"
    /// grant like any epithet. A title already held, not sold, or unknown is refused with a message.
    /// </summary>
    private Outcome BuyEpithet(Character me, string good)
    {
        var parts = good.Split('$');
        var refuse = (string why, string message) => Outcome.Refused(why, CommandText.Line("crystals", CommandText.Number(me.Crystals)), CommandText.Line("csmodal", message, string.Empty, "upgrade_fail"));
        if (parts.Length != 3 || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var titleId)
            || SocialBook.PriceOf(titleId) is not { } price)
        {
            return refuse($"no epithet for sale \"{LogText.Field(good, 30)}\"", "That epithet is not sold in the shop.");
        }

        if (!long.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var shown) || shown != price)
        {
            return refuse($"epithet {titleId} shown at \"{LogText.Field(parts[2], 12)}\", it costs {price}", $"That epithet costs {price.ToString("N0", CultureInfo.InvariantCulture)} crystals.");
        }

        if (Social.HasTitle(me.Name, titleId))
        {
            return refuse($"title {titleId} is held already", "You already own that epithet.");
        }

        if (me.Crystals < price)
        {
            return refuse($"epithet {titleId} costs {price} crystals, the character has {me.Crystals}", $"You need {price.ToString("N0", CultureInfo.InvariantCulture)} crystals.");
        }

        var o = new Outcome();
        var changed = me with { Crystals = me.Crystals - price };
        if (cashShopGrants.TryGetValue("title", out var titles))
        {
            changed = titles(changed, EpithetPrefix + Text(titleId), o.Lines);
        }

        o.Changed = changed;
        o.Lines.Add(CommandText.Line("crystals", CommandText.Number(changed.Crystals)));
        var text = Content.Social.Title(titleId)?.Text ?? string.Empty;
        o.Lines.Add(CommandText.Line("csmodal", $"Thank you!\n<color=yellow>{text}</color> is yours.", string.Empty, string.Empty));
        Log($"\"{me.Name}\" bought the epithet {titleId} for {price} crystals");
        return o;
    }
}
