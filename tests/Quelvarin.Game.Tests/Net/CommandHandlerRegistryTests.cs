/*
 * Tests how game features receive server commands through handler slots. The first test covers one
 * slot by itself: registering, leaving and falling back to the handler before. The others use a
 * connector whose Handlers object is shared through ServerCommandHandlers.Current: features fill
 * its slots while they exist and empty them when destroyed, and a command whose slot is empty has
 * no effect.
 */
using Quelvarin.Engine;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Net;
using Quelvarin.Game.Player;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Hud;
namespace Quelvarin.Game.Tests.Net;

/// <summary>The features hand the connector their handlers where they are set up and take them back when they go.</summary>
public sealed class CommandHandlerRegistryTests
{
    /// <summary>
    /// Slots are checked by reference with Assert.Same; the name only makes a failed assertion
    /// readable.
    /// </summary>
    private sealed class Named(string name)
    {
        public override string ToString() => name;
    }

    [Fact]
    public void The_newest_handler_of_a_slot_is_current_and_the_one_before_takes_over_when_it_leaves()
    {
        var slot = new HandlerSlot<Named>();
        Named old = new("old"), fresh = new("fresh"), stranger = new("stranger");
        Assert.Null(slot.Current);

        slot.Register(old);
        slot.Register(fresh);
        Assert.Same(fresh, slot.Current);

        // A scene change: the old scene's screen leaves after the new one came.
        slot.Unregister(old);
        // Leaving removes the handler's own entry and not whichever is current, so a late
        // departure can't take the new screen's handler away.
        Assert.Same(fresh, slot.Current);
        // Removing a handler that was never registered must change nothing.
        slot.Unregister(stranger);
        Assert.Same(fresh, slot.Current);

        slot.Register(old);
        slot.Register(fresh); // registered again: still one entry, at the front
        // The slot held fresh, then old went in front, then fresh moved back to the front. If
        // registering again had added a second entry, one removal would leave fresh current
        // instead of old.
        slot.Unregister(fresh);
        Assert.Same(old, slot.Current);
        slot.Unregister(old);
        Assert.Null(slot.Current);
    }

    [Fact]
    public void The_in_game_controllers_and_the_local_player_register_their_handlers_and_take_them_back_when_destroyed()
    {
        using var host = new HeadlessHost(HeadlessHost.TestOptions().WithGame());
        var handlers = ServerCommandHandlers.Current;
        var connector = new GameObject("Session").AddComponent<ServerConnector_PlayerServerConnector>();
        Assert.Same(handlers, connector.Handlers);
        var controllers = GameControllers.Create();
        var player = LocalPlayerFactory.Create(Vector3.Zero);
        MUDPlayerStats.character_name = "aldric";
        // A frame runs before the slots are read, so that the new components have had their chance
        // to register.
        host.RunFrames(1);
        Assert.NotNull(handlers.Hud.Current);
        Assert.NotNull(handlers.Chat.Current);
        Assert.NotNull(handlers.Population.Current);
        Assert.NotNull(handlers.World.Current);
        Assert.NotNull(handlers.LocalPlayer.Current);

        // The command is called on the connector, yet the bar's own value is read, which shows
        // that it travelled through the registered HUD handler.
        connector.HPCommand(["37"]);
        var bar = controllers.GetComponentInChildren<UI_HP_Exp_Username>(true)!;
        Assert.Equal(37, bar.hp);

        EngineObject.Destroy(controllers);
        EngineObject.Destroy(player.GameObject);
        // Destroyed objects go as the frame runs, so the slots are checked only after it.
        host.RunFrames(1);
        Assert.Null(handlers.Hud.Current);
        Assert.Null(handlers.Chat.Current);
        Assert.Null(handlers.Population.Current);
        Assert.Null(handlers.World.Current);
        Assert.Null(handlers.LocalPlayer.Current);
    }

    /// <summary>
    /// Records the body types it is given; the other members are empty because the test only
    /// follows that one path.
    /// </summary>
    private sealed class PreviewRoom : IPreviewRoomLighting
    {
        public List<int> BodyTypes { get; } = new();

        public void NewSceneLoaded()
        {
        }

        public void EnableLightroomLighting()
        {
        }

        public void DisableLightroomLighting()
        {
        }

        public void SetLightroomManikinBodyType(int bodyType) => BodyTypes.Add(bodyType);
    }

    /// <summary>The character screens have no local player, yet the preview room's figure takes the character's body type.</summary>
    [Fact]
    public void The_local_players_look_reaches_the_preview_room_without_a_local_player()
    {
        using var host = new HeadlessHost(HeadlessHost.TestOptions().WithGame());
        var connector = new GameObject("Session").AddComponent<ServerConnector_PlayerServerConnector>();
        var room = new PreviewRoom();
        connector.Handlers.PreviewRoom.Register(room);
        MUDPlayerStats.character_name = "aldric";
        connector.PuppetCommand(["aldric", "1", "4", "hair9", "auburn", "", "0"]);
        connector.PuppetCommand(["mira", "0", "4"]);
        // Only the first puppet line carries the local character's name, so its body type 1
        // arrives and mira's 0 does not.
        Assert.Equal([1], room.BodyTypes);
    }

    /// <summary>With no feature in place, well-formed commands do nothing and write nothing, whatever names they carry.</summary>
    [Fact]
    public void Without_registered_handlers_the_commands_do_nothing_and_log_nothing()
    {
        using var host = new HeadlessHost(HeadlessHost.TestOptions().WithGame());
        var connector = new GameObject("Session").AddComponent<ServerConnector_PlayerServerConnector>();
        MUDPlayerStats.character_name = "aldric";
        MUDPlayerStats.hp = 12;
        host.RunFrames(1);
        // Counted after the first frame, so that messages from starting up are not blamed on the
        // commands.
        var logged = host.Log.Messages.Count();
        foreach (var message in new[]
        {
            "position:aldric|1|2|0", "position:mira|1|2|0", "pos:mira|1|2|0", "path:mira|1|2|3|4", "speed:aldric|5",
            "speed:mira|5", "left:mira", "disc:mira", "puppet:aldric|0|1", "puppet:mira|0|1", "misc_anim:aldric|wave",
            "misc_anim:mira|wave", "misc_command:mira|wave", "level:aldric|4", "level:mira|4", "hp:40", "maxhp:50",
            "exp:1|2", "say:mira|3|hi", "server_say:hi", "global_say:mira|3|hi", "discord_say:mira|hi", "map:lumenhold",
            "visited_maps:lumenhold", "ply_die:mira", "ply_attack:mira|1|2", "ply_attack_mob:mira|True|7|1|2|3",
            "ply_attack_ply:mira|aldric", "skill:mira|fireball",
        })
        {
            // The leading backslash marks a message as plain text, so it is read without decoding.
            connector.command_queue.Enqueue("\\" + message);
        }

        // The limit of int.MaxValue lets the whole queue be handled in this one call.
        connector.ProcessQueuedMessages(int.MaxValue);
        // An unknown word would be logged, so an empty log also shows that the connector knows
        // each word in the list.
        Assert.Empty(host.Log.Messages.Skip(logged));
        // "hp:40" was among the messages, but with no HUD handler registered the stored value
        // stays at 12.
        Assert.Equal(12, MUDPlayerStats.hp);
    }
}
