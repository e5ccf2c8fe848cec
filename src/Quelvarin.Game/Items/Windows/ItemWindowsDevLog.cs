using System.Text;
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Ui.Shell;

namespace Quelvarin.Game.Items.Windows;

/// <summary>
/// Developer builds only: what a script driving the window needs of the item windows. When the item
/// window opens (or shows another half) it logs "[dev] item window open: bag|bank|shop" with the boxes
/// of the bag's first cells ("cell0=x,y,w,h" in window pixels from the top-left corner); when the
/// action window opens, "[dev] item actions:" with the boxes of its buttons by their names; and when
/// what is worn changes, "[dev] item worn:" with the slots.
/// </summary>
public class ItemWindowsDevLog : Behaviour
{
    public ItemWindows? windows;

    private string shown = string.Empty;
    private string actions = string.Empty;
    private string worn = string.Empty;
    private int settle;

    protected override void LateUpdate()
    {
        if (windows == null)
        {
            return;
        }

        var now = !windows.IsOpen ? string.Empty
            : windows.bank != null && windows.bank.IsOpen ? "bank"
            : windows.shop != null && windows.shop.IsOpen ? "shop"
            : "bag";
        var popup = windows.actionWindow?.ActionWindowObject;
        var buttons = popup != null && popup.ActiveInHierarchy ? string.Join(',', windows.actionWindow!.ShownButtons()) + windows.actionWindow.lastItemEntry?.GetItemId() : string.Empty;
        if (now != shown || buttons != actions)
        {
            // The boxes are right once the layout has run a frame.
            if (++settle < 2)
            {
                return;
            }

            settle = 0;
            if (now != shown && now.Length > 0)
            {
                Log.Info("[dev] item window open: " + now + Cells(windows.inventoryList, "cell") + (now == "shop" ? Cells(windows.shopList, "good") : now == "bank" ? Cells(windows.bankList, "banked") : string.Empty));
            }

            if (buttons != actions && buttons.Length > 0)
            {
                Log.Info("[dev] item actions:" + Buttons(windows.actionWindow!));
            }

            shown = now;
            actions = buttons;
        }

        var wornNow = windows.equipment == null ? string.Empty : string.Join(' ', windows.equipment.equipped_items.Where(p => p.Value.Length > 0).OrderBy(p => p.Key).Select(p => p.Key + "=" + p.Value));
        if (wornNow != worn)
        {
            worn = wornNow;
            Log.Info("[dev] item worn: " + (wornNow.Length == 0 ? "nothing" : wornNow));
        }
    }

    internal static string Cells(MI_HalfItemList? list, string prefix)
    {
        var text = new StringBuilder();
        var n = 0;
        foreach (var entry in list?.GetItemList() ?? [])
        {
            if (entry.GameObject.ActiveInHierarchy && n < 24)
            {
                text.Append(' ').Append(prefix).Append(n++).Append('=').Append(UiKit.Pixels(RectTransform.Of(entry.GameObject))).Append(':').Append(entry.GetItemData()?.getItemDataId());
            }
        }

        return text.ToString();
    }

    private static string Buttons(MI_ItemActionWindow action)
    {
        var text = new StringBuilder();
        foreach (var name in action.ShownButtons())
        {
            var button = action.ActionWindowObject!.Transform.Find("Buttons/" + name);
            if (button != null)
            {
                text.Append(' ').Append(name.Replace(' ', '_').Replace("'", string.Empty, StringComparison.Ordinal)).Append('=').Append(UiKit.Pixels(RectTransform.Of(button.GameObject)));
            }
        }

        return text.ToString();
    }
}
