using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Ui.Sound;

namespace Quelvarin.Game.Items.Commerce;

/// <summary>One category button of the crystal shop's column: pressed, it shows its category and becomes the active one.</summary>
public class MI_CashShopCategory : Behaviour
{
    public string CategoryId = string.Empty;
    public Image? CategoryButtonBackground;
    public bool IsDefaultCategory;
    public MI_QuelvarinShop? Shop;

    public void SetCategory()
    {
        if (Shop == null)
        {
            return;
        }

        Shop.ShowCategory(CategoryId, true);
        Shop.SetCategoryAsActive(this);
    }
}

/// <summary>
/// A header of the category column that folds its sub-buttons: pressed, it hides them when all show
/// and shows them otherwise; its picture is the open one while all show, the closed one else.
/// </summary>
public class MI_CashShopExpander : Behaviour
{
    public readonly List<GameObject> Subcategories = new();
    public Sprite? ClosedBackgroundImage;
    public Sprite? OpenBackgroundImage;
    public Image? Background;

    /// <summary>The header's caption; its fold mark follows the state.</summary>
    public Label? Caption;
    public string Title = string.Empty;
    public MI_QuelvarinShop? ShopController;

    public bool IsOpen => Subcategories.Count > 0 && Subcategories.TrueForAll(s => s.ActiveSelf);

    public void Expand()
    {
        var open = IsOpen;
        if (open)
        {
            Audio_SFXJukeBox.Instance?.PlayDismissButton();
        }
        else
        {
            Audio_SFXJukeBox.Instance?.PlayId("option_hover");
        }

        foreach (var sub in Subcategories)
        {
            sub.SetActive(!open);
        }

        Refresh();
    }

    public void Collapse()
    {
        foreach (var sub in Subcategories)
        {
            sub.SetActive(false);
        }

        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var open = IsOpen;
        if (Background != null && (open ? OpenBackgroundImage : ClosedBackgroundImage) is { } sprite && Background.Sprite != sprite)
        {
            Background.Sprite = sprite;
        }

        if (Caption != null && (Caption.Text.Length != Title.Length + 3 || Caption.Text[0] != (open ? 'v' : '>')))
        {
            Caption.Text = (open ? "v  " : ">  ") + Title;
        }
    }
}
