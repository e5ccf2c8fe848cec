namespace Quelvarin.Game.Net;

/// <summary>
/// The 3D preview room as a scene change and the full-screen windows see it: it re-reads each new
/// scene's lighting and hands the scene its own back; a window that shows 3D content (the world map)
/// turns the room's lighting on while it is open.
/// </summary>
public interface IPreviewRoomLighting
{
    void NewSceneLoaded();

    void EnableLightroomLighting();

    void DisableLightroomLighting();

    void SetLightroomManikinBodyType(int bodyType);
}

/// <summary>
/// The loading screen as the session's scene changes use it: it comes up before a scene goes and is
/// taken away once the next one is in place.
/// </summary>
public interface ISceneChangeScreen
{
    bool PerformingAnimation();

    bool IsFullyVisible();

    void Show();

    void Hide();
}

/// <summary>A map's random pick-up items, thinned out each time the map is entered.</summary>
public interface IWorldPickupItems
{
    void ResetItems();
}
