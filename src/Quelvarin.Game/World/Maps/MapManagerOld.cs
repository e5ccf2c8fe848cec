using System.Globalization;
using Quelvarin.Engine;
using Quelvarin.Engine.Physics;
using Quelvarin.Game.Net;
using Quelvarin.Game.Player;
using Quelvarin.Game.Population;
using Quelvarin.Game.Ui.Hud;
using Quelvarin.Game.World.Loading;
namespace Quelvarin.Game.World.Maps;

/// <summary>The older mob controller the older map loader hands its mob records to.</summary>
public interface IOlderMobController
{
    void add_mobinfo_to_map(string type, string template, string article, string readableName, string possessive, int baseHp, int maxHit, float speed, int level);

    void instantiate_mob(string id, string type, float x, float z, float heading);

    void clean_mobs_for_map_change();
}

/// <summary>One record of the older map objects: a mob type ("mbi"), a mob ("mb") or a custom NPC ("cmn").</summary>
public abstract record OlderMapRecord
{
    public sealed record MobInfo(string Type, string Template, string Article, string ReadableName, string Possessive, int BaseHp, int MaxHit, float Speed, int Level) : OlderMapRecord;

    public sealed record Mob(string Id, string Type, float X, float Z, float Heading) : OlderMapRecord;

    public sealed record CustomNpc(string Id, string ReadableName, string Model, float X, float Z, float Heading) : OlderMapRecord;

    /// <summary>The record of a text split at "$" (field 4 the kind), or null for another kind, too few fields or a number that isn't one.</summary>
    public static OlderMapRecord? Parse(string text)
    {
        var f = (text ?? string.Empty).Split('$');
        if (f.Length < 5)
        {
            return null;
        }

        static bool I(string s, out int v) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v);
        static bool F(string s, out float v) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v);
        return f[4] switch
        {
            "mbi" when f.Length >= 14 && I(f[10], out var hp) && I(f[11], out var hit) && F(f[12], out var speed) && I(f[13], out var level)
                => new MobInfo(f[5], f[6], f[7], f[8], f[9], hp, hit, speed, level),
            "mb" when f.Length >= 10 && F(f[7], out var x) && F(f[8], out var z) && F(f[9], out var heading)
                => new Mob(f[5], f[6], x, z, heading),
            "cmn" when f.Length >= 11 && F(f[8], out var nx) && F(f[9], out var nz) && F(f[10], out var nh)
                => new CustomNpc(f[5], f[6], f[7], nx, nz, nh),
            _ => null,
        };
    }
}

/// <summary>
/// The older way of loading maps: the map is a copy of the template of its id inside one long-lived
/// world scene (the template comes from <see cref="Templates"/>), its mobs and custom NPCs come as text
/// records, and NPC speech goes to overhead bubbles. Nothing in this client calls it (the maps are
/// scenes of their own); it is kept whole for templates made that way.
/// </summary>
public sealed class MapManagerOld : Behaviour
{
    /// <summary>Makes the template of a map id ("Maps/map_" + id), or null when there is none.</summary>
    public Func<string, GameObject?> Templates = _ => null;

    /// <summary>Makes a custom NPC's model by its model name, or null when there is no such model.</summary>
    public Func<string, GameObject?> CustomNpcModels = _ => null;

    /// <summary>Where the mob records go; when none was given, the scene's older mob controller (see <see cref="Mobs"/>).</summary>
    public IOlderMobController? mobCon;
    public bool loadedObjectsinMap;
    public readonly Dictionary<string, GameObject> NPCs = new(StringComparer.Ordinal);
    public GameObject? currentMap;
    public bool isLoadingMap;
    public string current_map_id = string.Empty;
    public string last_speaker_id = string.Empty;

    public string GetCurrentMapId() => current_map_id;

    /// <summary>The mob controller in use: the one given, else the scene's <see cref="MobController"/> through its adapter, else none.</summary>
    public IOlderMobController? Mobs =>
        mobCon ??= FindObjectOfType<MobController>() is { } controller ? new OlderMobControllerAdapter(controller) : null;

    public bool IsLoadingMap() => isLoadingMap;

    public GameObject? GetNPC(string NPCid) => NPCs.GetValueOrDefault(NPCid);

    /// <summary>The whole swap: markers, mobs and custom NPCs cleared, the map object replaced, "map_loaded" sent.</summary>
    public void LoadMap(string map_id)
    {
        current_map_id = map_id;
        FindObjectOfType<MapNameMinimapSign>()?.SetMapName("???");
        isLoadingMap = true;
        prepareForMapLoad();
        Mobs?.clean_mobs_for_map_change();
        foreach (var npc in NPCs.Values)
        {
            Destroy(npc);
        }

        NPCs.Clear();
        PhysicsQueries.SyncTransforms();
        HandleIDCommand(map_id);
        loadedObjectsinMap = true;
        isLoadingMap = false;
        FindObjectOfType<Environment.RoofController>()?.ForceRecheck();
        ServerConnector_PlayerServerConnector.Instance?.send_message_to_server("map_loaded");
    }

    public void prepareForMapLoad() => FindObjectOfType<Minimap>(true)?.clearMarkers();

    /// <summary>Replaces the map object by a copy of the id's template, unless it is that map already.</summary>
    public void HandleIDCommand(string value)
    {
        if (currentMap != null && currentMap.Name.Replace("(Clone)", string.Empty, StringComparison.Ordinal) == value)
        {
            return;
        }

        PhysicsQueries.SyncTransforms();
        if (currentMap != null)
        {
            Destroy(currentMap);
            currentMap = null;
        }

        var made = Templates(value);
        if (made == null)
        {
            Log.Error("El mapa map_" + value + " no existe!!!");
            return;
        }

        currentMap = made;
        foreach (var child in made.Transform.Children)
        {
            if (child.GameObject.Name.Contains("backdrop", StringComparison.OrdinalIgnoreCase))
            {
                child.GameObject.Layer = Layers.NameToLayer("NeverCulled") is var l and >= 0 ? l : child.GameObject.Layer;
            }
        }

        Log.Info("Loaded map " + value);
    }

    /// <summary>Applies the records in order; one that can't be read is skipped.</summary>
    public void LoadObjectsInMap(IEnumerable<string> arguments)
    {
        ArgumentNullException.ThrowIfNull(arguments);
        isLoadingMap = true;
        loadedObjectsinMap = false;
        foreach (var text in arguments)
        {
            switch (OlderMapRecord.Parse(text))
            {
                case OlderMapRecord.MobInfo m:
                    Mobs?.add_mobinfo_to_map(m.Type, m.Template, m.Article, m.ReadableName, m.Possessive, m.BaseHp, m.MaxHit, m.Speed, m.Level);
                    break;
                case OlderMapRecord.Mob m:
                    Mobs?.instantiate_mob(m.Id, m.Type, m.X, m.Z, m.Heading);
                    break;
                case OlderMapRecord.CustomNpc n:
                    PlaceNpc(n);
                    break;
            }
        }

        isLoadingMap = false;
        loadedObjectsinMap = true;
    }

    private void PlaceNpc(OlderMapRecord.CustomNpc n)
    {
        var model = CustomNpcModels(n.Model);
        if (model == null)
        {
            return;
        }

        model.Name = n.Id;
        model.Transform.SetParent(Transform, true);
        model.Transform.SetPositionAndRotation(adjustYPosition(new Vector3(n.X, 0f, n.Z)), Rotations.Euler(0f, n.Heading, 0f));
        model.SetActive(true);
        NPCs[n.Id] = model;
    }

    /// <summary>The ground under a point (a ray down from 1000, at most 2000 long, on the walking layer), else the point.</summary>
    public static Vector3 adjustYPosition(Vector3 position)
    {
        var from = new Vector3(position.X, 1000f, position.Z);
        return PhysicsQueries.Raycast(from, -Vector3.UnitY, out var hit, 2000f, 1 << LocalPlayer_Layers.MovementRaycastReceiver, QueryTriggerInteraction.Ignore) ? hit.Point : position;
    }

    /// <summary>The last speaker's bubble goes; the holder NPC shows the line (said by the player when the speaker is "player").</summary>
    public void addNPCMessage(string npc_id, string message, string npc_dialogue_holder_id, string keyword, int step, string payload)
    {
        Bubble(last_speaker_id)?.hideMessage();
        var speaker = (npc_id ?? string.Empty).ToLowerInvariant();
        last_speaker_id = speaker;
        if (speaker != "player" && !NPCs.ContainsKey(npc_id!))
        {
            return;
        }

        Bubble(npc_dialogue_holder_id)?.showMessage(message, 5f, false);
    }

    private OverheadChatManager? Bubble(string id) => id == "player"
        ? LocalPlayerController.Instance?.GetComponentInChildren<OverheadChatManager>()
        : NPCs.GetValueOrDefault(id)?.GetComponentInChildren<OverheadChatManager>();
}
