/*
 * Passes server commands for crafting, transmogrification, gifts and the cash shop to the
 * controller of the matching window. Each controller is optional, and a command that arrives while
 * its property is null does nothing.
 */
using Quelvarin.Game.Net;
using static Quelvarin.Game.Net.CommandFieldParsing;

namespace Quelvarin.Game.Items.Commerce;

/// <summary>The server's smith, table, gift and cash-shop commands on the commerce windows.</summary>
public sealed class CommerceCommands : ICommerceCommands
{
    public MI_CraftingController? Crafting { get; set; }

    public MI_TransmogController? Transmog { get; set; }

    public GI_GiftController? Gift { get; set; }

    public MI_QuelvarinShop? Shop { get; set; }

    public void OnShowCraftingWindow(List<string> fields) => Crafting?.OpenCraftingWindow();

    /// <summary>
    /// A command without fields is passed on as an empty result.
    /// </summary>
    public void OnTransmog(List<string> fields) => Transmog?.TransmogrifyResult(fields.Count > 0 ? Text(fields, 0) : string.Empty);

    /// <summary>
    /// A missing or unreadable number counts as 0; a leading minus sign is accepted.
    /// </summary>
    public void OnGift(List<string> fields) => Gift?.ReceiveGifts(fields.Count > 0 && int.TryParse(Text(fields, 0), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : 0);

    public void OnBought(List<string> fields)
    {
        // Every field is one item id, so an empty list marks nothing.
        foreach (var id in fields)
        {
            Shop?.MarkItemAsBought(id);
        }
    }

    public void OnCrystals(List<string> fields) => Shop?.UpdateCrystals();

    public void OnCashShopAnswer(List<string> fields) => Shop?.PurchaseAnswered();
}
