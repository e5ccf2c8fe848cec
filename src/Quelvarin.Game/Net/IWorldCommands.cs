using Quelvarin.Engine;

namespace Quelvarin.Game.Net;

/// <summary>The session's maps as the server's commands reach them.</summary>
public interface IWorldCommands
{
    /// <summary>"map": map id, optional light-mode flag. The session enters that map.</summary>
    void OnMap(List<string> fields);

    /// <summary>"visited_maps": the ids of the maps the character has been to.</summary>
    void OnVisitedMaps(List<string> fields);

    /// <summary>"kelth_floor": the Kelth tower floor the character is on and the way it came (up, down, in); the "map" command follows.</summary>
    void OnKelthFloor(List<string> fields);
}

/// <summary>The world map's teleport menu.</summary>
public interface IWorldMapCommands
{
    /// <summary>"wm_teleport_result": whether the server grants the teleport (the "map" command follows when it does).</summary>
    void OnTeleportResult(List<string> fields);
}

/// <summary>The map scene in place, as the handlers check the coordinates the server sends against its ground.</summary>
public interface ICurrentMap
{
    /// <summary>The ground's extent in x (Min.X..Max.X) and z (Min.Y..Max.Y).</summary>
    (Vector2 Min, Vector2 Max) GroundBounds { get; }
}
