namespace Quelvarin.Game.Net;

/// <summary>The smith's, the transmogrification table's, the gifts' and the cash shop's commands, forwarded to their handler.</summary>
public partial class ServerConnector_PlayerServerConnector
{
    public override void ShowCraftingWindowCommand(List<string> args) => handlers.Commerce.Current?.OnShowCraftingWindow(args);

    public override void TransmogCommand(List<string> args) => handlers.Commerce.Current?.OnTransmog(args);

    public override void GiftCommand(List<string> args) => handlers.Commerce.Current?.OnGift(args);

    public override void QuelvarinShopBoughtCommand(List<string> args) => handlers.Commerce.Current?.OnBought(args);
}
