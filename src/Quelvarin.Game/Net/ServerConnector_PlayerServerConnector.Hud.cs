using Quelvarin.Game.Boot;

namespace Quelvarin.Game.Net;

/// <summary>The commands of the head-up bar, forwarded: health, maximum health, experience, and the level when it is the local player's.</summary>
public partial class ServerConnector_PlayerServerConnector
{
    public override void HPCommand(List<string> args) => handlers.Hud.Current?.OnHP(args);

    public override void MaxHPCommand(List<string> args) => handlers.Hud.Current?.OnMaxHP(args);

    public override void ExpCommand(List<string> args) => handlers.Hud.Current?.OnExp(args);

    public override void LevelCommand(List<string> args)
    {
        if (IsLocalPlayer(args))
        {
            handlers.Hud.Current?.OnLevel(args);
        }
        else
        {
            handlers.Population.Current?.OnLevel(args);
        }
    }

    /// <summary>"no_ads": True when the account plays without advertisements.</summary>
    public override void NoAdsCommand(List<string> args)
    {
        var noAds = CommandFieldParsing.Flag(args, 0);
        Session.MUDConstants.SHOW_ADS = !noAds;
        Ui.Ads.AdsController.Instance?.LoadAds(noAds);
    }
}
