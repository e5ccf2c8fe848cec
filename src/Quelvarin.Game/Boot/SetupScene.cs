using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Quelvarin.Game.Items;
using Quelvarin.Game.Net;
namespace Quelvarin.Game.Boot;

/// <summary>
/// The scene between character selection and the first map: nothing but a dark view behind the
/// loading screen while the in-game controllers are made and the server's map command arrives. The
/// items known from an earlier session are forgotten: the server sends the character's anew.
/// </summary>
public static class SetupScene
{
    public const string Name = ServerConnector_PlayerServerConnector.setupSceneName;

    public static void Build(Scene scene)
    {
        UI_Item_Information_Keeper.getInstance().Reset();
        var camera = new GameObject("Setup Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.05f, 0.06f, 0.09f);
    }
}
