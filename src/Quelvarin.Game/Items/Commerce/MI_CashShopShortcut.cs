using Quelvarin.Engine;

namespace Quelvarin.Game.Items.Commerce;

/// <summary>A shortcut button to a cash-shop good (the bank's or the bag's expansion): it hides itself, in the frame after, once the good is bought.</summary>
public class MI_CashShopShortcut : Behaviour
{
    public MI_QuelvarinShop? Shop;
    public string Good = string.Empty;
    public GameObject? Button;

    public void Bind(MI_QuelvarinShop shop, string good, GameObject button) => (Shop, Good, Button) = (shop, good, button);

    protected override void Update()
    {
        if (Button != null && Button.ActiveSelf && Shop != null && Shop.GetItemBought(Good))
        {
            Button.SetActive(false);
        }
    }
}
