using static Quelvarin.Game.Net.CommandFieldParsing;
using Quelvarin.Game.Net;
namespace Quelvarin.Game.World.Maps;

/// <summary>The server's map commands, on the session's map manager: entering a map and the list of maps visited.</summary>
public sealed class Map_MapCommands : IWorldCommands
{
    private readonly Map_MapManager maps;

    public Map_MapCommands(Map_MapManager maps) => this.maps = maps;

    /// <summary>"map": id, then an optional light-mode flag (light when absent).</summary>
    public void OnMap(List<string> fields)
    {
        var mapId = Text(fields, 0);
        var lightMode = fields.Count < 2 || Flag(fields, 1);
        maps.LoadMap(mapId, lightMode);
    }

    public void OnVisitedMaps(List<string> fields) => VisitedMaps.LoadVisitedMaps(fields);

    public void OnKelthFloor(List<string> fields) => Kelth.KelthFloorState.OnFloor(fields);
}
