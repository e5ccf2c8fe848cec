namespace Quelvarin.LocalServer;

/// <summary>What the server remembers of a session's social side (read and written under the server's lock).</summary>
public sealed partial class ServerSession
{
    /// <summary>
    /// Whether the character's titles and lists were sent and its friends told it came online (once, at
    /// the first placement); from then until the connection ends it counts as online.
    /// </summary>
    internal bool SocialSent { get; set; }

    /// <summary>Reports filed on this connection.</summary>
    internal int ReportsFiled { get; set; }
}
