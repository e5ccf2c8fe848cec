namespace Quelvarin.Game.Net;

/// <summary>The 3D preview room as a scene change sees it: it re-reads each new scene's lighting and hands the scene its own back.</summary>
public interface IPreviewRoomLighting
{
    void NewSceneLoaded();

    void DisableLightroomLighting();

    void SetLightroomManikinBodyType(int bodyType);
}

/// <summary>A map's random pick-up items, thinned out each time the map is entered.</summary>
public interface IWorldPickupItems
{
    void ResetItems();
}

/// <summary>The scene's graphics-quality component, whose grass distance is reset on each scene load.</summary>
public interface ISceneQuality
{
    void ResetGrassDistance();
}

/// <summary>The camera rig, as the server's placement of the local player sees it.</summary>
public interface IPlayerCamera
{
    /// <summary>Puts the camera back behind the player (at once when asked).</summary>
    void relocateCamera(bool instant);
}
