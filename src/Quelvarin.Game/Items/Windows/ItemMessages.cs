using Quelvarin.Game.Net;

namespace Quelvarin.Game.Items.Windows;

/// <summary>What the item windows send the server, through the session's connector.</summary>
public static class ItemMessages
{
    /// <summary>Sends a request (developer builds log it as "[dev] item request: ...", for the window tests).</summary>
    public static void Send(string message)
    {
        if (Engine.Host.Current.Options.DevelopmentBuild)
        {
            Engine.Log.Info("[dev] item request: " + message);
        }

        ServerConnector_PlayerServerConnector.Instance?.send_message_to_server(message);
    }

    /// <summary>An item leaving the bag at once: taken off first when worn ("unequip:"), its row removed, then the command word with its id.</summary>
    public static void LeaveBag(MI_ItemEntry entry, MI_EquipmentController? equipment, MI_InventoryController? inventory, string word)
    {
        ArgumentNullException.ThrowIfNull(entry);
        var id = entry.GetItemId();
        if (entry.GetIsEquipped())
        {
            equipment?.TryToUnequipItem(entry);
        }

        inventory?.RemoveItemFromInventory(id);
        Send(word + id);
    }
}
