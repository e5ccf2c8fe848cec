namespace Quelvarin.Game.Items.Older;

/// <summary>An item chosen to be used with something, by its id and readable name.</summary>
public sealed class UseWithItem
{
    public readonly string item_id;
    public readonly string itemReadableName;

    public UseWithItem(string itemId, string readableName)
    {
        item_id = itemId ?? string.Empty;
        itemReadableName = readableName ?? string.Empty;
    }

    public string ItemID => item_id;

    public string ItemReadableName => itemReadableName;
}
