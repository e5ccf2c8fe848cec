using Quelvarin.Engine;
using Quelvarin.Game.Ui;

namespace Quelvarin.Game.Population;

/// <summary>The other players shown on the current map, by character name.</summary>
public class OtherPlayersManager : Behaviour
{
    [ThreadStatic] private static OtherPlayersManager? instance;

    public readonly Dictionary<string, OtherPlayerController> players = new(StringComparer.Ordinal);

    public static OtherPlayersManager? Instance => instance.IsAlive() ? instance : instance = FindObjectOfType<OtherPlayersManager>();

    [HostReset]
    private static void ResetStatics() => instance = null;

    protected override void Awake() => SceneSingleton.Claim(ref instance, this);

    protected override void OnDestroy() => SceneSingleton.Release(ref instance, this);

    public bool HasPlayerOfName(string name) => name != null && players.TryGetValue(name, out var p) && p.IsAlive();

    /// <summary>The controller of a registered player; callers ask <see cref="HasPlayerOfName"/> first.</summary>
    public OtherPlayerController GetPlayerByName(string name) =>
        players.TryGetValue(name, out var p) ? p : throw new KeyNotFoundException("No other player is registered under " + name + ".");

    public int GetPlayerCount() => players.Count;

    /// <summary>Registers a player object under its name (the population code makes the objects).</summary>
    public void Register(string name, OtherPlayerController player) => players.Add(name, player);
}

/// <summary>Another player on the map, as far as chat needs it: speech over its head.</summary>
public class OtherPlayerController : Behaviour
{
    /// <summary>Shows a chat line over the player's head, in the global colour for global chat.</summary>
    public void ShowMessage(string text, bool global)
    {
        var chat = GetComponent<OverheadChatManager>() ?? GameObject.AddComponent<OverheadChatManager>();
        chat.showMessage(text, 0f, global);
    }
}
