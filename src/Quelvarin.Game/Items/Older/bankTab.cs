using System.Globalization;
using Quelvarin.Engine;
using Quelvarin.Game.Net;

namespace Quelvarin.Game.Items.Older;

/// <summary>A page button of the inventory panel's bank: asks the server for its page.</summary>
public class bankTab : Behaviour
{
    public int tab_number;

    private ServerConnector? connector;

    public void SetTabNumber(int number) => tab_number = number;

    public void OpenSelfTab() => OlderScene.Send(ref connector, "bank:" + tab_number.ToString(CultureInfo.InvariantCulture));
}
