using Quelvarin.Engine;
using Quelvarin.Game.Net;
using Quelvarin.Game.Ui.Sound;
using Quelvarin.Game.Ui.Windows;

namespace Quelvarin.Game.Items.Older;

/// <summary>
/// Opens and closes the inventory panel (key I, or its button), with or without its shop half. Opening
/// it closes the other desktop panels and asks the server for the bag ("inv"); closing it forgets which
/// service was open.
/// </summary>
public class InventoryShowHide : Behaviour, IDesktopPanel
{
    public GameObject? inventoryContainer;
    public GameObject? shopContainer;

    /// <summary>The key that opens and closes the panel; none where another bag has the key.</summary>
    public KeyCode? Key = KeyCode.I;

    private ServerConnector? connector;
    private InventoryManager? manager;
    private InventoryInfobox? infobox;

    protected override void Start() => inventoryContainer?.SetActive(false);

    /// <summary>The panel's button: closes an open panel, else opens the bag alone and asks for it.</summary>
    public void OpenHideInventory()
    {
        if (inventoryContainer != null && inventoryContainer.ActiveSelf)
        {
            HideInventory();
        }
        else
        {
            ShowInventory(false, true);
        }
    }

    /// <summary>Shows the bag (and the shop half when asked), closing the other desktop panels first.</summary>
    public void ShowInventory(bool withShop, bool askServer)
    {
        DesktopPanels.HideOthers(this);
        shopContainer?.SetActive(false);
        if (askServer)
        {
            OlderScene.Send(ref connector, "inv");
        }

        inventoryContainer?.SetActive(true);
        if (withShop)
        {
            shopContainer?.SetActive(true);
        }
    }

    public void HideInventory()
    {
        if (inventoryContainer != null && inventoryContainer.ActiveSelf)
        {
            OlderScene.Find(ref infobox)?.hideInfobox();
        }

        inventoryContainer?.SetActive(false);
        shopContainer?.SetActive(false);
        if (OlderScene.Find(ref manager) is { } panel)
        {
            panel.bank_is_open = false;
            panel.shop_is_open = false;
            panel.SetOnNewInventoryLoadAutoPressItemAtPosition(-1, false, false);
        }
    }

    public void HidePanel() => HideInventory();

    protected override void Update()
    {
        if (Key is { } key && Input.GetKeyDown(key))
        {
            OpenHideInventory();
            Audio_SFXJukeBox.Instance?.PlayClickButton();
        }
    }
}
