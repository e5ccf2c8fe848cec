using System.Globalization;

namespace Quelvarin.LocalServer;

/// <summary>Where a character's item lies.</summary>
public enum ItemPlace
{
    Bag = 0,
    Bank = 1,

    /// <summary>Sent by another character and not yet collected ("getgifts" moves it into the bag).</summary>
    Gift = 2,
}

/// <summary>
/// One item a character owns: its instance id (unique on the server), its kind (a catalogue id), where
/// it lies and its place in that list (<see cref="Order"/>: lists are sorted by it), the slot it is
/// worn in (0: not worn; only bag items are worn), its bank tab, its upgrade levels and its lock.
/// </summary>
public sealed record ItemRecord(long Id, string DataId, ItemPlace Place, long Order, int Worn = 0, int Tab = 0, int Upgrade = 0, int Excellent = 0, bool Locked = false)
{
    public const char IdPrefix = 'i';

    public bool IsWorn => Worn != 0;

    /// <summary>The id the client knows it by: "i" and the number.</summary>
    public string WireId => IdPrefix + Id.ToString(CultureInfo.InvariantCulture);

    /// <summary>The number of a wire id ("i42" gives 42), or -1 for anything else.</summary>
    public static long ParseWireId(string text)
    {
        if (string.IsNullOrEmpty(text) || text.Length > 20 || text[0] != IdPrefix || text.Length == 1 || text[1] == '0')
        {
            return -1;
        }

        return long.TryParse(text.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : -1;
    }
}
