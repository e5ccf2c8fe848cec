/*
 * Checks the world map from its pure text and look rules up to a real journey between maps. The
 * static helpers of WorldMapMarker are tested with plain values, the entry list needs a headless
 * host with the game's content, and the counters and lighting need a shell to build the window in.
 * The teleport and logout tests sign a client in to a local server, then drive it with key presses
 * and button clicks and step frames until the expected state appears. Each test builds its own
 * host or server and disposes it at the end.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Player;
using Quelvarin.Game.Session;
using Quelvarin.Game.Tests.Net;
using Quelvarin.Game.World.Travel;
using Quelvarin.LocalServer;
namespace Quelvarin.Game.Tests.World;

public sealed class WorldMapTests
{
    /// <summary>
    /// The look depends on the distance to the nearest end of the range, and that check goes before
    /// the inside or outside one. For 8 to 16, level 6 is two below the low end and still
    /// Suggested, while 5 is three below and Hard; 18 is Suggested and 19 is Easy. Level 12 is four
    /// from both ends, so it gets Keep.
    /// </summary>
    [Theory]
    [InlineData(10, 8, 16, MarkerLook.Suggested)] // within two of the low end
    [InlineData(14, 8, 16, MarkerLook.Suggested)] // within two of the high end
    [InlineData(6, 8, 16, MarkerLook.Suggested)]
    [InlineData(18, 8, 16, MarkerLook.Suggested)]
    [InlineData(19, 8, 16, MarkerLook.Easy)]
    [InlineData(5, 8, 16, MarkerLook.Hard)]
    [InlineData(12, 8, 16, MarkerLook.Keep)] // inside, more than two from both ends
    [InlineData(1, 1, 1, MarkerLook.Suggested)]
    public void A_markers_look_follows_how_its_range_suits_the_players_level(int level, int low, int high, MarkerLook expected) =>
        Assert.Equal(expected, WorldMapMarker.LookFor(level, low, high));

    /// <summary>
    /// Equal ends collapse to a single number, so 3 and 3 give "(LV 3)" and not "(LV 3, 3)". The
    /// town note goes on a second line in its own colour tag.
    /// </summary>
    [Theory]
    [InlineData(3, 3, false, "(LV 3)")]
    [InlineData(2, 8, false, "(LV 2, 8)")]
    [InlineData(2, 8, true, "(LV 2, 8)\n<color=yellow>(& Town)</color>")]
    public void The_level_text_names_the_range(int low, int high, bool town, string expected) =>
        Assert.Equal(expected, WorldMapMarker.LevelText(low, high, town));

    /// <summary>
    /// The exact sequence is compared, so adding, removing or reordering a map in the content fails
    /// here. The checks by index below rely on it: 0 is lumenhold, 5 is darkwood and 6 is
    /// emberdeep.
    /// </summary>
    [Fact]
    public void Every_map_of_the_content_has_a_world_map_entry_and_the_towns_come_first()
    {
        using var host = new HeadlessHost(HeadlessHost.TestOptions().WithGame());
        var entries = WorldMapWindow.Entries(host.Resources);
        Assert.Equal(["lumenhold", "arena", "tutorial_isle", "sunmeadow", "old_quarry", "darkwood", "emberdeep", "kelth"], entries.Select(e => e.MapId));
        Assert.Equal("Lumenhold", entries[0].ReadableName);
        Assert.True(entries[0].Info.IsTown && entries[0].Info.IsFreeTP);
        Assert.True(entries[5].Info.IsBossMap && entries[6].Info.IsBossMap);
    }

    /// <summary>
    /// A zero count drops its whole part, comma included, so no quests and no hunts give an empty
    /// text. The plural is chosen for each part on its own, as in "2 quests, 1 hunt".
    /// </summary>
    [Theory]
    [InlineData(0, 0, "")]
    [InlineData(1, 0, "1 quest")]
    [InlineData(2, 1, "2 quests, 1 hunt")]
    [InlineData(0, 3, "3 hunts")]
    public void A_markers_counts_name_its_quests_and_hunts(int quests, int hunts, string expected) =>
        Assert.Equal(expected, WorldMapMarker.CountText(quests, hunts));

    [Fact]
    public void Opening_the_map_counts_each_maps_quests_and_hunts_and_totals_them()
    {
        using var shell = new Quelvarin.Game.Tests.Ui.ShellHost();
        var map = WorldMapWindow.Build(shell.Root, WorldMapWindow.Entries(shell.Host.Resources));
        // Each pair is a quest and its map. Two pairs name lumenhold, hence "2 quests" on its
        // marker, and with the tutorial's one the total is 3. Both lists are loaded before the map
        // opens, and the texts are read only afterwards.
        Quelvarin.Game.Npc.Quests.QS_AvailableQuestByMap.LoadAvailableQuestsByMap([("goblin_raid", "lumenhold"), ("darkwood_king", "lumenhold"), ("tutorial", "tutorial_isle")]);
        Quelvarin.Game.Npc.Quests.QS_AvailableQuestByMap.LoadAvailableHuntsByMap([("slime_trouble", "sunmeadow")]);
        map.EnableMap();
        // Passing true takes in inactive markers too. ToDictionary throws on a repeated map_id, so
        // this also proves that each marker has its own map.
        var markers = map.ToggleableArea!.GetComponentsInChildren<WorldMapMarker>(true).ToDictionary(m => m.map_id);
        Assert.Equal("2 quests", markers["lumenhold"].questText!.Text);
        Assert.Equal("1 hunt", markers["sunmeadow"].questText!.Text);
        Assert.Equal(string.Empty, markers["darkwood"].questText!.Text);
        Assert.Equal(Quelvarin.Game.Npc.NpcQuestAvailability.CounterText(3, false), map.QuestCounter!.Text);
        Assert.Equal(Quelvarin.Game.Npc.NpcQuestAvailability.CounterText(1, true), map.HuntCounter!.Text);
    }

    [Fact]
    public void The_open_map_is_drawn_under_the_preview_rooms_lighting_and_closing_it_gives_the_scene_its_own()
    {
        using var shell = new Quelvarin.Game.Tests.Ui.ShellHost();
        var room = new RecordingRoom();
        // The recorder must be registered before the map opens, or the "on" call would not reach
        // it.
        Quelvarin.Game.Net.ServerCommandHandlers.Current.PreviewRoom.Register(room);
        var map = WorldMapWindow.Build(shell.Root, WorldMapWindow.Entries(shell.Host.Resources));
        map.EnableMap();
        Assert.Equal(["on"], room.Calls);
        map.DisableMap();
        // Closing a closed map must not switch the lighting again, so two calls still leave a
        // single "off".
        map.DisableMap();
        Assert.Equal(["on", "off"], room.Calls);
    }

    /// <summary>
    /// Writes every call into one list, so a test can compare both the order and the absence of
    /// further calls, such as a stray "scene" or "body".
    /// </summary>
    private sealed class RecordingRoom : Quelvarin.Game.Net.IPreviewRoomLighting
    {
        public List<string> Calls { get; } = new();

        public void NewSceneLoaded() => Calls.Add("scene");

        public void EnableLightroomLighting() => Calls.Add("on");

        public void DisableLightroomLighting() => Calls.Add("off");

        public void SetLightroomManikinBodyType(int bodyType) => Calls.Add("body");
    }

    /// <summary>
    /// A client in Lumenhold against the local server: M opens the world map, a click on Darkwood opens the
    /// teleport menu, the teleport button waits for the server's answer; without the coins nothing moves,
    /// with them the player arrives in Darkwood and the coins are gone. Escape closes the map.
    /// </summary>
    [Fact]
    public void Teleporting_from_the_world_map_waits_for_the_server_and_needs_its_price()
    {
        using var server = TestServers.Start();
        var (client, heard) = EndToEndSupport.SignIn(server, "walker", "Walker", "lumenhold");
        // A deconstructed variable cannot be declared with using, so this second name takes over
        // the disposal. Being declared after the server, the client is disposed before it.
        using var _ = client;
        Assert.True(client.RunUntil(() => client.ActiveScene == "lumenhold" && LocalPlayerController.Instance != null && MUDPlayerStats.hp > 0), string.Join('\n', client.Log.Messages));

        var map = EngineObject.FindObjectOfType<WorldMapToggler>(true)!;
        Key(client, KeyCode.M);
        Assert.True(map.IsMapEnabled());
        var markers = map.ToggleableArea!.GetComponentsInChildren<WorldMapMarker>(true);
        // The marker of the map the player stands on cannot be clicked.
        Assert.False(markers.Single(m => m.map_id == "lumenhold").GetComponent<Button>()!.Interactable);
        var darkwood = markers.Single(m => m.map_id == "darkwood");
        darkwood.GetComponent<Button>()!.OnClick.Invoke();
        var teleporter = map.teleporter!;
        Assert.True(teleporter.TeleportMenu!.ActiveSelf);
        Assert.Equal("Teleport to <color=yellow>Darkwood</color>?", teleporter.TeleportMenuText!.Text);
        Assert.Equal("50 coins", teleporter.TeleportCostText!.Text);
        // A first argument of 0 is free whatever else holds. With 1, the second argument decides:
        // 3 gives the orb price and 0 falls back to coins.
        Assert.Equal(["FREE", "1 Teleport Orb", "50 coins"], new[] { WorldMapTeleporter.CostText(0, 0), WorldMapTeleporter.CostText(1, 3), WorldMapTeleporter.CostText(1, 0) });

        // No coins: the button stays off until the refusal, then the menu closes and the player stays.
        teleporter.TeleportButton!.OnClick.Invoke();
        Assert.False(teleporter.TeleportButton.Interactable);
        client.Host.RunFrames(1);
        // Checked again after a frame, since the button must wait for the answer and not come back
        // by itself.
        Assert.False(teleporter.TeleportButton.Interactable);
        Assert.True(client.RunUntil(() => !teleporter.AwaitingAnswer), "no answer came");
        Assert.Contains("wm_teleport:darkwood|1|64|12", heard);
        Assert.False(teleporter.TeleportMenu.ActiveSelf);
        Assert.True(map.IsMapEnabled());
        Assert.Equal("lumenhold", client.ActiveScene);

        // With the price: the player arrives in Darkwood, and the map is closed.
        server.Characters.Update("Walker", c => c with { Coins = 60 });
        darkwood.GetComponent<Button>()!.OnClick.Invoke();
        teleporter.TeleportButton.OnClick.Invoke();
        Assert.True(client.RunUntil(() => client.ActiveScene == "darkwood"), string.Join('\n', client.Log.Messages));
        // The same map object has to outlive the scene change, as it is opened again below.
        Assert.True(map.IsAlive());
        Assert.False(map.IsMapEnabled());
        Assert.Equal(10, server.Characters.Find("Walker")!.Coins);

        // Escape closes the map opened again.
        Key(client, KeyCode.M);
        Assert.True(map.IsMapEnabled());
        Key(client, KeyCode.Escape);
        Assert.False(map.IsMapEnabled());
    }

    [Fact]
    public void Log_Out_in_the_game_menu_leaves_the_world_for_the_login_screen()
    {
        using var server = TestServers.Start();
        var (client, heard) = EndToEndSupport.SignIn(server, "leaver", "Leaver", "lumenhold");
        using var _ = client;
        Assert.True(client.RunUntil(() => client.ActiveScene == "lumenhold" && LocalPlayerController.Instance != null), string.Join('\n', client.Log.Messages));

        // With no map open, Escape brings up the game menu, which must happen before its button is
        // looked up. Single fails if there is not exactly one "Log Out".
        Key(client, KeyCode.Escape);
        var logOut = EngineObject.FindObjectsOfType<Button>().Single(b => b.GameObject.Name == "Log Out");
        logOut.OnClick.Invoke();
        Assert.True(client.RunUntil(() => client.ActiveScene == Screens.Login.LoginMenuScene.Name), string.Join('\n', client.Log.Messages));
        Assert.Contains("disc", heard);
        Assert.Empty(server.PlayersOn("lumenhold"));
    }

    /// <summary>
    /// Holds the key for one frame and releases it for another, so that the next call counts as a
    /// new press and not as a key still held.
    /// </summary>
    private static void Key(ClientFixture client, KeyCode key)
    {
        client.Host.Input.SetKey(key, true);
        client.Host.RunFrames(1);
        client.Host.Input.SetKey(key, false);
        client.Host.RunFrames(1);
    }
}
