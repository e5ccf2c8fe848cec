using Quelvarin.Engine;
using Quelvarin.Game.Net;
using Quelvarin.Game.Session;
using Quelvarin.Game.World.Loading;
namespace Quelvarin.Game.World.Maps;

/// <summary>
/// The session's map manager: records the map being entered, starts the scene change and tells the
/// server when the map's scene has loaded ("map_loaded"). Map ids are compared without regard to case.
/// One lives from the first map load to the end of the session.
/// </summary>
public sealed class Map_MapManager : Behaviour
{
    public const string NoMap = "none";

    [ThreadStatic] private static Map_MapManager? instance;

    /// <summary>Makes the mob registry of a newly loaded scene; one copy on every scene load.</summary>
    public Func<GameObject>? mobManagerPrefab = Map_MobManager.CreateRegistryObject;

    public string CurrentMapId { get; private set; } = NoMap;

    public static Map_MapManager? Instance => instance.IsAlive() ? instance : null;

    [HostReset]
    private static void ResetStatics() => instance = null;

    protected override void Awake()
    {
        if (!SceneSingleton.Claim(ref instance, this))
        {
            return;
        }

        DontDestroyOnLoad(GameObject);
        SceneManager.SceneLoaded += OnMapLoaded;
        commands = new Map_MapCommands(this);
        ServerCommandHandlers.Current.World.Register(commands);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            SceneManager.SceneLoaded -= OnMapLoaded;
            instance = null;
        }

        if (commands != null)
        {
            ServerCommandHandlers.Current.World.Unregister(commands);
        }
    }

    private Map_MapCommands? commands;

    /// <summary>
    /// Enters a map: forgets the current scene's mobs, records the id and changes to the map's scene
    /// behind the loading screen. An id without a scene is logged and changes nothing: the loading
    /// screen goes away and the client stays where it was.
    /// </summary>
    public void LoadMap(string mapId, bool lightMode)
    {
        ArgumentNullException.ThrowIfNull(mapId);
        if (!SceneManager.IsRegistered(mapId))
        {
            Log.Error("The map '" + mapId + "' has no scene; staying on " + CurrentMapId + ".");
            LoadingMapScreen.Instance?.Hide();
            return;
        }

        Map_MobManager.Instance?.ClearAllStructures();
        CurrentMapId = mapId;
        var connector = ServerConnector_PlayerServerConnector.Instance;
        if (connector == null)
        {
            Log.Error("No session to change the scene to the map '" + mapId + "'.");
            return;
        }

        connector.ChangeScene(mapId, lightMode);
    }

    private void OnMapLoaded(Scene scene)
    {
        mobManagerPrefab?.Invoke();
        if (!string.Equals(scene.Name, CurrentMapId, StringComparison.OrdinalIgnoreCase))
        {
            return;
        }

        Log.Info("SENT MAP LOADED!");
        ServerConnector_PlayerServerConnector.Instance?.send_message_to_server("map_loaded");
    }
}

/// <summary>The map ids the server lists as visited, replaced whole by each list.</summary>
public static class VisitedMaps
{
    [ThreadStatic] private static HashSet<string>? _visitedMaps;

    [HostReset]
    private static void Reset() => _visitedMaps = new HashSet<string>(StringComparer.OrdinalIgnoreCase);

    public static void LoadVisitedMaps(IEnumerable<string> mapIds)
    {
        ArgumentNullException.ThrowIfNull(mapIds);
        _visitedMaps = new HashSet<string>(mapIds, StringComparer.OrdinalIgnoreCase);
    }

    public static IReadOnlyCollection<string> GetVisitedMaps() => _visitedMaps ??= new HashSet<string>(StringComparer.OrdinalIgnoreCase);
}
