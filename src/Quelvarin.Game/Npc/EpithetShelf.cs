using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Npc.Titles;
using Quelvarin.Game.Ui.Shell;

namespace Quelvarin.Game.Npc;

/// <summary>
/// The epithets for sale in the crystal shop's epithets tab: one entry per title the offers file
/// (content Data/CashShopEpithets.txt, "id|plain" or "id|fancy" a line, "#" comments) names, each
/// with the character's name and the title, its price and a purchase button. A purchase shows the
/// shop's please-wait; the server's "newtitle" (the title is granted) or its answer lifts it.
/// </summary>
public sealed class EpithetShelf : Behaviour
{
    public const string OffersFile = "Data/CashShopEpithets";

    private readonly List<Y4_CashShopEpithet> entries = new();
    private Y4_TitlesController? listenedTo;

    /// <summary>Called when a purchase is sent (the shop's please-wait).</summary>
    public Action? PurchaseStarted;

    /// <summary>Called when the server grants a title (the please-wait ends).</summary>
    public Action? TitleConfirmed;

    /// <summary>The entries: title id, the entry, its purchase button, and whether it shows the title as owned.</summary>
    public IEnumerable<(int Id, GameObject Entry, Button? Buy, bool Owned)> Entries =>
        entries.Select(e => (e.EpithetId, e.GameObject, e.PurchaseButton, e.wasPurchased));

    /// <summary>The shop's answer came (a refusal, or the end of a purchase): the entries waiting for it can be bought again.</summary>
    public void PurchaseAnswered()
    {
        foreach (var entry in entries)
        {
            entry.PurchaseRefused();
        }
    }

    protected override void Update()
    {
        var titles = Y4_TitlesController.GetInstance();
        if (titles != null && titles != listenedTo)
        {
            if (listenedTo.IsAlive())
            {
                listenedTo!.NewTitleConfirmed -= Confirmed;
            }

            listenedTo = titles;
            titles.NewTitleConfirmed += Confirmed;
        }
    }

    protected override void OnDestroy()
    {
        if (listenedTo.IsAlive())
        {
            listenedTo!.NewTitleConfirmed -= Confirmed;
        }
    }

    private void Confirmed(int id) => TitleConfirmed?.Invoke();

    /// <summary>The offers of the file's text: (id, fancy) in order; a line that is not "number|plain" or "number|fancy" is skipped with a log line.</summary>
    public static List<(int Id, bool Fancy)> ParseOffers(string? text)
    {
        var offers = new List<(int Id, bool Fancy)>();
        foreach (var raw in (text ?? string.Empty).Split('\n'))
        {
            var hash = raw.IndexOf('#', StringComparison.Ordinal);
            var line = (hash < 0 ? raw : raw[..hash]).Trim();
            if (line.Length == 0)
            {
                continue;
            }

            var parts = line.Split('|');
            var kind = parts.Length > 1 ? parts[1].Trim().ToLowerInvariant() : string.Empty;
            if (parts.Length != 2 || !int.TryParse(parts[0].Trim(), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var id) || kind is not ("plain" or "fancy"))
            {
                Log.Warning("[cash shop] epithet offer skipped: " + line);
                continue;
            }

            if (!offers.Exists(o => o.Id == id))
            {
                offers.Add((id, kind == "fancy"));
            }
        }

        return offers;
    }

    /// <summary>Fills a list (a vertical layout) with one entry per offer; the shelf lives on the list.</summary>
    public static EpithetShelf Build(Transform list, string? offersText)
    {
        ArgumentNullException.ThrowIfNull(list);
        var shelf = list.GameObject.AddComponent<EpithetShelf>();
        foreach (var (id, fancy) in ParseOffers(offersText))
        {
            var row = UiKit.Panel(list, "Epithet " + id.ToString(System.Globalization.CultureInfo.InvariantCulture), UiTheme.Field);
            row.RectTransform.SizeDelta = new Vector2(0, 58);
            var entry = row.GameObject.AddComponent<Y4_CashShopEpithet>();
            entry.EpithetId = id;
            entry.IsFancyEpithet = fancy;
            entry.EpithetText = UiKit.Text(row.Transform, "Text", string.Empty, 16f, fancy ? new Color(1f, 0.75f, 0.3f) : UiTheme.Gold, TextAnchor.MiddleLeft);
            entry.EpithetText.RectTransform.Inset(14, 4, 240, 4);
            entry.PriceText = UiKit.Text(row.Transform, "Price", string.Empty, 15f, new Color(0.7f, 0.9f, 1f), TextAnchor.MiddleRight);
            entry.PriceText.RectTransform.Place(new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(-140, 0), new Vector2(90, 0));
            var buy = UiKit.Button(row.Transform, "Buy Epithet", "Buy", UiTheme.Button, entry.PurchaseButtonPressed, 14f);
            buy.RectTransform().Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-12, 0), new Vector2(110, 34));
            entry.PurchaseButton = buy;
            var owned = UiKit.Text(row.Transform, "Owned", "Owned", 14f, UiTheme.TextDim, TextAnchor.MiddleRight);
            owned.RectTransform.Place(new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(110, 0));
            owned.GameObject.SetActive(false);
            entry.AlreadyPurchasedMessage = owned.GameObject;
            entry.PurchaseStarted = () => shelf.PurchaseStarted?.Invoke();
            shelf.entries.Add(entry);
        }

        return shelf;
    }
}
