namespace Quelvarin.LocalServer;

/// <summary>What the server remembers of a session's items (read and written under the server's lock).</summary>
public sealed partial class ServerSession
{
    /// <summary>The item definitions the client has been sent ("itemdata" is sent once per kind and session).</summary>
    internal HashSet<string> SentDefinitions { get; } = new(StringComparer.Ordinal);

    /// <summary>Whether the client asked for the older panel's listings ("inv"): from then on every item request is answered with them.</summary>
    internal bool PanelListings { get; set; }

    /// <summary>Whether the client asked for the older stats panel's sheet ("stat_sheet"): it follows every raise and level.</summary>
    internal bool StatSheet { get; set; }

    /// <summary>The kinds of the older panel's item table the client has been sent ("item_entry", once per kind and session).</summary>
    internal HashSet<string> SentPanelEntries { get; } = new(StringComparer.Ordinal);

    /// <summary>Whether the bag, the wallet and the capacities were sent (once, at the first placement).</summary>
    internal bool ItemsSent { get; set; }

    /// <summary>Whether the bank's items were sent (once, when the bank first opens).</summary>
    internal bool BankSent { get; set; }

    /// <summary>The NPC service the server opened on this map entry, and where the character stood then.</summary>
    internal ServiceKind ServiceOpen { get; set; }

    internal Vector2 ServicePlace { get; set; }

    /// <summary>The shop open, when <see cref="ServiceOpen"/> is a shop.</summary>
    internal string? OpenShop { get; set; }

    /// <summary>The bank tab deposits go to ("bank:tab").</summary>
    internal int BankTab { get; set; }

    /// <summary>Mysterious pick-ups the character may still pick up on this map entry.</summary>
    internal int PickupsLeft { get; set; }
}
