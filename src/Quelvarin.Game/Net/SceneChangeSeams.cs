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
