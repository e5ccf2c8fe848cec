namespace Quelvarin.LocalServer;

/// <summary>What a session holds of the quests: the offer the client may accept, and whether the quest log went out on this connection.</summary>
public sealed partial class ServerSession
{
    /// <summary>The quest last offered ("quest"), which "accept_quest" takes; cleared by any answer.</summary>
    internal string? QuestOffer { get; set; }

    /// <summary>The quest log, tracked quests and progress were sent on this connection.</summary>
    internal bool QuestsSent { get; set; }
}
