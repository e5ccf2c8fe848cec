using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Items;
using Quelvarin.Game.Net;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Sound;

namespace Quelvarin.Game.Npc.Titles;

/// <summary>
/// One epithet for sale in the cash shop: the character's name with the title, its price (70 crystals
/// for a fancy one, 40 otherwise) and a purchase button usable while the held crystals cover the
/// price. A purchase sends "qvbuy:epithet${id}${price}" and waits: the entry shows the title as owned
/// only once the server has confirmed it (the title is among the unlocked ones), and the button stays
/// unusable while the answer is awaited, so one press buys once.
/// </summary>
public class Y4_CashShopEpithet : Behaviour
{
    public const int FancyPrice = 70;
    public const int PlainPrice = 40;

    public Label? EpithetText;
    public int EpithetId = -1;
    public bool IsFancyEpithet;
    public Button? PurchaseButton;
    public GameObject? AlreadyPurchasedMessage;
    public Label? PriceText;
    public Sprite? EnabledButtonSprite;
    public Sprite? DisabledButtonSprite;
    public string? cachedTitle;
    public int price;

    /// <summary>The server confirmed the purchase (or the title was unlocked otherwise).</summary>
    public bool wasPurchased;

    /// <summary>A purchase was sent and its answer has not come.</summary>
    public bool awaitingAnswer;

    /// <summary>Where the purchase goes; the session's connector when none is set.</summary>
    public Action<string>? SendToServer;

    /// <summary>Called as a purchase goes out (the cash shop's please-wait opens).</summary>
    public Action? PurchaseStarted;

    private int shownPrice = -1;
    private string? shownName;

    protected override void OnEnable() => ConfigureButton();

    protected override void Update() => ConfigureButton();

    /// <summary>The cash shop's answer refused the purchase: the button is usable again.</summary>
    public void PurchaseRefused() => awaitingAnswer = false;

    public void ConfigureButton()
    {
        var titles = Y4_TitlesController.GetInstance();
        if (titles != null && titles.HasEpithet(EpithetId))
        {
            awaitingAnswer = false;
            if (!wasPurchased)
            {
                wasPurchased = true;
                Transform.SetAsLastSibling();
            }

            PurchaseButton?.GameObject.SetActive(false);
            AlreadyPurchasedMessage?.SetActive(true);
        }
        else
        {
            price = IsFancyEpithet ? FancyPrice : PlainPrice;
            var affordable = UI_Currency_Weight_Area.held_crystals >= (ulong)price;
            if (PurchaseButton != null)
            {
                PurchaseButton.GameObject.SetActive(true);
                PurchaseButton.Interactable = affordable && !awaitingAnswer;
                if (PurchaseButton.TargetGraphic is Image picture && (affordable ? EnabledButtonSprite : DisabledButtonSprite) is { } sprite)
                {
                    picture.Sprite = sprite;
                }
            }

            AlreadyPurchasedMessage?.SetActive(false);
        }

        if (PriceText != null && price != shownPrice)
        {
            shownPrice = price;
            PriceText.Text = price.ToString(MUDUtils.Culture);
        }

        var name = MUDPlayerStats.character_name ?? string.Empty;
        if (EpithetText != null && !ReferenceEquals(name, shownName))
        {
            shownName = name;
            cachedTitle ??= titles?.GetTitleByID(EpithetId) ?? string.Empty;
            EpithetText.Text = "<color=white><size=10>" + RichText.Escape(MUDUtils.UppercaseFirst(name)) + ",</size></color>\n" + cachedTitle;
        }
    }

    public void PurchaseButtonPressed()
    {
        ConfigureButton();
        if (wasPurchased || awaitingAnswer || UI_Currency_Weight_Area.held_crystals < (ulong)price)
        {
            return;
        }

        Audio_SFXJukeBox.Instance?.PlayCoins();
        awaitingAnswer = true;
        PurchaseStarted?.Invoke();
        var message = "qvbuy:epithet$" + EpithetId.ToString(MUDUtils.Culture) + "$" + price.ToString(MUDUtils.Culture);
        SocialMessages.Send(SendToServer, message);
    }
}
