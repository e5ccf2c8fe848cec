using Quelvarin.Engine;
using Quelvarin.Game.Net;
using Quelvarin.Game.Screens.Characters;
using Quelvarin.Game.Screens.Login;
using Quelvarin.Game.World.Loading;
using Quelvarin.Game.World.Maps;
namespace Quelvarin.Game.Boot;

/// <summary>Puts the game into a host: its scenes, and the name of the scene it starts in.</summary>
public static class GameSetup
{
    public const string StartScene = LoginMenuScene.Name;

    public const string ProductName = "Quelvarin";

    /// <summary>The folder of the game's own files under the user's config and data directories.</summary>
    public const string FolderName = "quelvarin";

    /// <summary>Names another content folder (tests, a second checkout).</summary>
    public const string ContentVariable = "QUELVARIN_CONTENT";

    /// <summary>Host options with the game's name and modules, so the game's per-host state is reset in every new host.</summary>
    public static HostOptions WithGame(this HostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        options.ProductName = ProductName;
        options.ContentVariable = ContentVariable;
        if (!options.Modules.Contains(typeof(GameSetup).Assembly))
        {
            options.Modules.Add(typeof(GameSetup).Assembly);
        }

        return options;
    }

    public static void Install(Host host)
    {
        ArgumentNullException.ThrowIfNull(host);
        ServerConnector_PlayerServerConnector.GameControllersFactory = GameControllers.Create;
        ServerConnector_PlayerServerConnector.LoadingScreenFactory = LoadingMapScreen.GetOrCreate;
        host.Scenes.Register(LoginMenuScene.Name, LoginMenuScene.Build);
        host.Scenes.Register(CharacterSelectionScene.Name, CharacterSelectionScene.Build);
        host.Scenes.Register(SetupScene.Name, SetupScene.Build);
        Map_Scenes.RegisterAll(host);
        MapInteractables.Install(host);
        if (host.Options.DevelopmentBuild)
        {
            host.Scenes.Register(UiFixtureScene.Name, UiFixtureScene.Build);
            host.Scenes.Register(ShellFixtureScene.Name, ShellFixtureScene.Build);
            host.Scenes.Register(PuppetFixtureScene.Name, PuppetFixtureScene.Build);
            host.Scenes.Register(PuppetFixtureScene.CloseUpName, PuppetFixtureScene.BuildCloseUp);
            host.Scenes.Register(PuppetFixtureScene.PosesName, PuppetFixtureScene.BuildPoses);
            host.Scenes.Register(PlayerFixtureScene.Name, PlayerFixtureScene.Build);
            Camera_FixtureScene.Register(host);
            CharactersFixtureScene.Register(host);
            OlderItemsFixtureScene.Register(host);
            WorldFixtureScene.Register(host);
            DialogueFixtureScene.Register(host);
            ItemsFixtureScene.Register(host);
            QuestsFixtureScene.Register(host);
            IconCaptureScene.Register(host);
            WeaponSlashTuningScene.Register(host);
            host.Scenes.Register(OlderMapFixtureScene.Name, OlderMapFixtureScene.Build);
            DevWalkReports.Install(host);
        }
    }
}
