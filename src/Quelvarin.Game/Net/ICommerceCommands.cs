namespace Quelvarin.Game.Net;

/// <summary>The smith's enhancement window, the transmogrification table, the gifts and the cash shop as the server's commands reach them. Each method takes the command's fields, lent for the call.</summary>
public interface ICommerceCommands
{
    /// <summary>"show_crafting_window": the enhancement window opens.</summary>
    void OnShowCraftingWindow(List<string> fields);

    /// <summary>"transmog": the resulting item's id (empty: nothing happens).</summary>
    void OnTransmog(List<string> fields);

    /// <summary>"gift": how many gifts wait.</summary>
    void OnGift(List<string> fields);

    /// <summary>"qv": the ids of cash-shop goods now owned.</summary>
    void OnBought(List<string> fields);

    /// <summary>"crystals": the balance changed (the wallet already holds it).</summary>
    void OnCrystals(List<string> fields);

    /// <summary>"csmodal": the server answered a purchase (the message window shows its text).</summary>
    void OnCashShopAnswer(List<string> fields);
}
