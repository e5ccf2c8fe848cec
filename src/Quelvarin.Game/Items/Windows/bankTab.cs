using Quelvarin.Engine;
using Quelvarin.Game.Session;

namespace Quelvarin.Game.Items.Windows;

/// <summary>A page button of the older inventory panel: asks the server for its bank page.</summary>
public class bankTab : Behaviour
{
    public int tab_number;

    public void SetTabNumber(int number) => tab_number = number;

    public void OpenSelfTab() => ItemMessages.Send("bank:" + tab_number.ToString(MUDUtils.Culture));
}
