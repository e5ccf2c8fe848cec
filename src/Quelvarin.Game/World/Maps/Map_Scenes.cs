using Quelvarin.Content.Maps;
using Quelvarin.Engine;

namespace Quelvarin.Game.World.Maps;

/// <summary>One scene per map file: the scene's name is the map's id (compared without regard to case).</summary>
public static class Map_Scenes
{
    public const string Folder = "maps";

    /// <summary>The ids of the maps in a content index ("lumenhold", "sunmeadow"), in name order.</summary>
    public static List<string> MapIds(ResourceIndex index)
    {
        ArgumentNullException.ThrowIfNull(index);
        var ids = new List<string>();
        foreach (var id in index.IdsUnder(Folder))
        {
            var name = id[(Folder.Length + 1)..];
            // A misnamed file still becomes a scene, whose load then reports that its name is no map id.
            if (index.PathOf(id)?.EndsWith(".map", StringComparison.OrdinalIgnoreCase) == true)
            {
                ids.Add(name);
            }
        }

        return ids;
    }

    /// <summary>
    /// Registers a scene for every map of the host's content, built in steps behind the loading screen
    /// (<see cref="Map_SceneBuilder.BuildSteps"/>); a map file with errors fails its scene's load with them.
    /// </summary>
    public static void RegisterAll(Host host)
    {
        ArgumentNullException.ThrowIfNull(host);
        Map_Layers.Define();
        foreach (var id in MapIds(host.Resources))
        {
            var mapId = id;
            host.Scenes.RegisterSteps(mapId, _ => Steps(mapId));
        }
    }

    private static IEnumerable Steps(string mapId)
    {
        var map = Map_MapFileParser.Load(Resources.Index, mapId).OrThrow();
        yield return null;
        foreach (var step in Map_SceneBuilder.BuildSteps(map))
        {
            yield return step;
        }
    }
}
