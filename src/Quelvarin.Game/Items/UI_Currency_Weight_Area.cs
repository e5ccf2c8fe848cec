using Quelvarin.Engine;
using Quelvarin.Engine.Ui;

using Quelvarin.Game.Session;
namespace Quelvarin.Game.Items;

/// <summary>
/// The wallet (coins, crystals, teleport orbs) and the bag's item count and capacity, one copy per
/// host that lives across scenes, and the area that shows them. The area repaints a text only when
/// its value changed, so a steady frame writes nothing.
/// </summary>
public class UI_Currency_Weight_Area : Behaviour
{
    public const int StartingMaxItems = 25;

    /// <summary>Counts at most this far below the capacity show in yellow.</summary>
    public const int NearLimitMargin = 5;

    public static readonly Color NearLimitColour = Color.FromBytes(255, 235, 4);

    public RectTransform? layoutRectTransform;
    public Label? coins_text;
    public Label? crystals_text;
    public Label? weight_text;
    public Label? _tpOrbsText;

    [ThreadStatic] public static ulong held_coins;
    public ulong last_coins;
    [ThreadStatic] public static int item_count;
    [ThreadStatic] public static int max_items;
    [ThreadStatic] public static ulong held_crystals;
    public int last_item_count = -1;
    public int last_max_items = -1;
    public ulong last_crystals;
    [ThreadStatic] public static ulong heldTpOrbs;
    public ulong lastTpOrbs;

    [HostReset]
    private static void Reset()
    {
        held_coins = 0;
        item_count = 0;
        max_items = StartingMaxItems;
        held_crystals = 0;
        heldTpOrbs = 0;
    }

    public static void setCoins(ulong coins) => held_coins = coins;

    public static ulong getCoins() => held_coins;

    public static void setCrystals(ulong crystals) => held_crystals = crystals;

    public static ulong getCrystals() => held_crystals;

    public static void SetTpOrbs(ulong orbs) => heldTpOrbs = orbs;

    public static ulong GetTpOrbs() => heldTpOrbs;

    /// <summary>Comma-grouped; above a billion the whole billions and " B".</summary>
    public static string getCoinsTxt() => Utils_TextUtils.NumberCommaFormat(held_coins);

    public static string getCrystalsTxt() => Utils_TextUtils.NumberCommaFormat(held_crystals);

    public static string GetTpOrbsTxt() => "Teleport Orbs: " + Utils_TextUtils.NumberCommaFormat(heldTpOrbs);

    public static void setCurrentItemsCount(int count) => item_count = count;

    public static void setMaxItems(int max) => max_items = max;

    public static bool IsAtWeightLimit() => item_count >= max_items;

    /// <summary>The bag text's colour: red at the limit, yellow in the five counts below it, white otherwise.</summary>
    public static Color WeightColour(int count, int capacity)
    {
        if (count >= capacity)
        {
            return Color.Red;
        }

        // Counted in 64 bits so a capacity near the smallest integer cannot wrap.
        return count < (long)capacity - NearLimitMargin ? Color.White : NearLimitColour;
    }

    protected override void Start()
    {
        if (coins_text != null)
        {
            coins_text.Text = getCoinsTxt();
            last_coins = held_coins;
        }

        if (crystals_text != null)
        {
            crystals_text.Text = getCrystalsTxt();
            last_crystals = held_crystals;
        }

        if (_tpOrbsText != null)
        {
            _tpOrbsText.Text = GetTpOrbsTxt();
            lastTpOrbs = heldTpOrbs;
        }
    }

    protected override void Update()
    {
        if (coins_text != null && held_coins != last_coins)
        {
            coins_text.Text = getCoinsTxt();
            last_coins = held_coins;
        }

        if (crystals_text != null && held_crystals != last_crystals)
        {
            crystals_text.Text = getCrystalsTxt();
            last_crystals = held_crystals;
        }

        if (_tpOrbsText != null && heldTpOrbs != lastTpOrbs)
        {
            _tpOrbsText.Text = GetTpOrbsTxt();
            lastTpOrbs = heldTpOrbs;
        }

        if (item_count == last_item_count && max_items == last_max_items)
        {
            return;
        }

        last_item_count = item_count;
        last_max_items = max_items;
        if (weight_text != null)
        {
            weight_text.Text = item_count.ToString(MUDUtils.Culture) + " / " + max_items.ToString(MUDUtils.Culture);
            weight_text.Color = WeightColour(item_count, max_items);
        }
    }
}
