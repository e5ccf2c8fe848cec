using Quelvarin.Engine;

using Quelvarin.Game.Boot;
namespace Quelvarin.Game.Net;

/// <summary>
/// Where the features hand the connector their handlers of the server's commands: one typed slot per
/// feature. A feature registers its handler where it is set up and unregisters it when it is
/// destroyed; the connector's handler methods only forward to the slot's current handler, and a
/// command whose slot is empty does nothing. Net knows the features only by the interfaces below,
/// so nothing here depends on a feature folder. One registry per host.
/// </summary>
public sealed class ServerCommandHandlers
{
    [ThreadStatic] private static ServerCommandHandlers? current;

    private ServerCommandHandlers()
    {
        Checks = new ServerValueChecks(this);
    }

    /// <summary>The registry of the current host.</summary>
    public static ServerCommandHandlers Current => current ??= new ServerCommandHandlers();

    [HostReset]
    private static void Reset() => current = null;

    /// <summary>The other players of the map (the population registry).</summary>
    public HandlerSlot<IPopulationCommands> Population { get; } = new();

    /// <summary>The mobs the server drives, on a map of the older mob model.</summary>
    public HandlerSlot<IOlderMobCommands> OlderMobs { get; } = new();

    /// <summary>The local player of the world scene.</summary>
    public HandlerSlot<ILocalPlayerCommands> LocalPlayer { get; } = new();

    /// <summary>The head-up bar: health, experience and level.</summary>
    public HandlerSlot<IHudCommands> Hud { get; } = new();

    /// <summary>The player's items, bank, shops and wallet, for the whole session.</summary>
    public HandlerSlot<IItemCommands> Items { get; } = new();

    /// <summary>The smith's enhancement window, the transmogrification table, the gifts and the cash shop, for the whole session.</summary>
    public HandlerSlot<ICommerceCommands> Commerce { get; } = new();

    /// <summary>The scene's floating combat numbers.</summary>
    public HandlerSlot<IHitsplatCommands> Hitsplats { get; } = new();

    /// <summary>The signed-in character's skills, stats and resets, for the whole session.</summary>
    public HandlerSlot<ICharacterCommands> Character { get; } = new();

    /// <summary>The scene's chat box.</summary>
    public HandlerSlot<IChatCommands> Chat { get; } = new();

    /// <summary>The session's map manager.</summary>
    public HandlerSlot<IWorldCommands> World { get; } = new();

    /// <summary>The world map's teleport menu.</summary>
    public HandlerSlot<IWorldMapCommands> WorldMap { get; } = new();

    /// <summary>The map scene in place, whose ground bounds the coordinates the server may send.</summary>
    public HandlerSlot<ICurrentMap> Map { get; } = new();

    public HandlerSlot<ILoginTimeout> LoginTimeout { get; } = new();

    public HandlerSlot<ISignUpScreen> SignUp { get; } = new();

    public HandlerSlot<ICharacterSelectionScreen> CharacterSelection { get; } = new();

    public HandlerSlot<ICharacterCreationScreen> CharacterCreation { get; } = new();

    public HandlerSlot<ICharacterCustomizationScreen> CharacterCustomization { get; } = new();

    public HandlerSlot<IPreviewRoomLighting> PreviewRoom { get; } = new();

    /// <summary>The loading screen that survives the scene changes, once there is one.</summary>
    public HandlerSlot<ISceneChangeScreen> LoadingScreen { get; } = new();

    public HandlerSlot<IWorldPickupItems> PickupItems { get; } = new();

    /// <summary>The conversation window and the character's server variables.</summary>
    public HandlerSlot<IDialogueCommands> Dialogue { get; } = new();

    /// <summary>The one-off message window.</summary>
    public HandlerSlot<IMessageWindowCommands> Messages { get; } = new();

    /// <summary>The quest log, offers and markers.</summary>
    public HandlerSlot<IQuestCommands> Quests { get; } = new();

    /// <summary>The friend and ignore lists.</summary>
    public HandlerSlot<IFriendCommands> Friends { get; } = new();

    /// <summary>The titles controller and its menu.</summary>
    public HandlerSlot<ITitleCommands> Titles { get; } = new();

    /// <summary>The notification strip and the news window.</summary>
    public HandlerSlot<INoticeCommands> Notices { get; } = new();

    /// <summary>The meaning checks the handlers apply to the server's numbers, with their rate-limited log.</summary>
    public ServerValueChecks Checks { get; }
}
