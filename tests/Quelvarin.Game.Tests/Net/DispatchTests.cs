/*
 * Pins down how a server message becomes a call on the connector. A message is plain when it
 * starts with a backslash and is decoded otherwise; its word ends at the first ":" and its fields
 * are split at "|". The word then picks a handler from the command table, and an unknown word is
 * counted until the tenth raises the connection error. The splitting is tested both through
 * DecodeMessage and through the connector's queue, which have to agree.
 */
using Quelvarin.Engine;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Net;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui;
namespace Quelvarin.Game.Tests.Net;

/// <summary>
/// CommandTable is a second, handwritten copy of the table the connector uses. A word that is
/// added, renamed or moved in ServerCommandTable fails here until this copy is changed as well, so
/// a change to the protocol can't slip in unnoticed.
/// </summary>
public sealed class DispatchTests
{
    /// <summary>The wire contract: every inbound command word and its handler, in the connector's order.</summary>
    private static readonly (string Word, string Handler)[] CommandTable =
    [
        ("position", "PositionCommand"),
        ("pos", "PosCommand"),
        ("path", "PathCommand"),
        ("speed", "SpeedCommand"),
        ("say", "SayCommand"),
        ("server_say", "ServerSayCommand"),
        ("global_say", "GlobalSayCommand"),
        ("discord_say", "DiscordSayCommand"),
        ("disc", "DisconnectCommand"),
        ("fanfare", "FanfareCommand"),
        ("level", "LevelCommand"),
        ("resets", "ResetsCommand"),
        ("hp", "HPCommand"),
        ("exp", "ExpCommand"),
        ("puppet", "PuppetCommand"),
        ("sfx", "SFXCommand"),
        ("mfx", "MFXCommand"),
        ("misc_anim", "MiscAnimCommand"),
        ("map", "MapCommand"),
        ("left", "LeftCommand"),
        ("mob_pos", "MobPositionUpdateCommand"),
        ("mob_move", "MobMoveCommand"),
        ("mob_attack", "MobAttackCommand"),
        ("mob_chase", "MobChaseCommand"),
        ("mob_die", "MobDieCommand"),
        ("mob_got_hit", "MobGotHitCommand"),
        ("verified", "VerifiedCommand"),
        ("login", "LoginCommand"),
        ("close", "CloseCommand"),
        ("gold", "GoldCommand"),
        ("crystals", "CrystalsCommand"),
        ("tporbs", "TpOrbsCommand"),
        ("maxhp", "MaxHPCommand"),
        ("itemdata", "ItemDataCommand"),
        ("end_initial_inventory", "EndInitialInventoryCommand"),
        ("item", "ItemCommand"),
        ("additem", "AddItemCommand"),
        ("removeitem", "RemoveItemCommand"),
        ("bankadditem", "BankAddItemCommand"),
        ("maxinv", "MaxInvCommand"),
        ("maxlevel", "MaxLevelCommand"),
        ("shopadditem", "ShopAddItemCommand"),
        ("start_shop", "StartShopCommand"),
        ("open_shop", "OpenShopCommand"),
        ("equipitem", "EquipItemCommand"),
        ("cantequip", "CantEquipCommand"),
        ("news", "NewsCommand"),
        ("ply_die", "PlayerDieCommand"),
        ("ply_attack_mob", "PlayerAttackedMobCommand"),
        ("attack_info", "PlayerAttackInfoCommand"),
        ("dialogue", "DialogueCommand"),
        ("ply_take_damage", "PlayerTakeDamage"),
        ("quest", "ShowAcceptQuestWindow"),
        ("quest_log", "QuestLogCommand"),
        ("perc_quest_log", "PercentageQuestLogCommand"),
        ("quest_complete", "QuestCompleteCommand"),
        ("quest_cancelled", "CancelQuestCommand"),
        ("notification", "NotificationCommand"),
        ("modal", "ModalCommand"),
        ("csmodal", "CashShopModalCommand"),
        ("quest_marker", "QuestMarkerCommand"),
        ("remove_quest_marker", "RemoveQuestMarkerCommand"),
        ("show_crafting_window", "ShowCraftingWindowCommand"),
        ("stats", "UpdateStatsCommand"),
        ("show_bank_window", "ShowBankWindowCommand"),
        ("inv_list", "InventoryListCommand"),
        ("bank_list", "BankListCommand"),
        ("shop_list", "ShopListCommand"),
        ("item_entry", "ItemEntryCommand"),
        ("gold_hitsplat", "ShowGoldHitsplatCommand"),
        ("gift", "GiftCommand"),
        ("kelth_floor", "KelthFloorCommand"),
        ("wm_teleport_result", "MapWarpResult"),
        ("exp_hitsplat", "ShowExpHitsplatCommand"),
        ("tp_costs", "TeleportGoldCostsCommand"),
        ("appearance", "LoadChangeAppearanceSceneCommand"),
        ("misc_command", "MiscAnimationCommand"),
        ("visited_maps", "LoadVisitedMaps"),
        ("map_quest_marker", "LoadQuestsByMap"),
        ("map_hunt_marker", "LoadHuntsByMap"),
        ("ply_attack_ply", "PlayerAttackedPlayerCommand"),
        ("set_pvp_map", "SetPvPMapCommand"),
        ("qv", "QuelvarinShopBoughtCommand"),
        ("no_ads", "NoAdsCommand"),
        ("pong", "PongCommand"),
        ("pfc", "PlayerFriendConnected"),
        ("pfd", "PlayerFriendDisconnected"),
        ("pfr", "PlayerFriendRemove"),
        ("ign", "IgnorePlayerCommand"),
        ("unign", "UnignorePlayerCommand"),
        ("maxbank", "MaxBankCommand"),
        ("ply_skills", "PlayerLearnedSkillsCommand"),
        ("loadout", "LoadoutCommand"),
        ("stat_sheet", "StatSheetCommand"),
        ("bo", "BlockOptionCommand"),
        ("transmog", "TransmogCommand"),
        ("qhp", "QuestHuntProgressCommand"),
        ("reset_tickets", "SkillResetTicketsCommand"),
        ("title", "TitleCommand"),
        ("titles", "TitlesCommand"),
        ("newtitle", "NewTitleMessageCommand"),
        ("ply_attack", "PlayerAttackedCommand"),
        ("health_pots", "HealthPotionsCommand"),
        ("p_tracked_quests", "PopulateTrackedQuestLog"),
        ("char", "CharacterInformationCommand"),
        ("char_ok", "DoneSendingCharacterInformationCommand"),
        ("char_err", "CharacterCreationErrorCommand"),
        ("class", "ClassCommand"),
        ("custom_ok", "CharacterRecustomizationSuccessCommand"),
        ("custom_err", "CharacterRecustomizationErrorCommand"),
        ("servvars", "ServerVariablesCommand"),
        ("skill", "PlayerCastSkillCommand"),
    ];

    [Fact]
    public void Every_command_word_of_the_protocol_reaches_its_own_handler()
    {
        Assert.Equal(112, CommandTable.Length);
        // The comparison goes entry by entry, so the order counts as well as the pairs.
        Assert.Equal(CommandTable, ServerCommandTable.Entries);
        // "noop" is known although the table gives it no handler, so it must not count as an
        // unknown word.
        Assert.True(ServerCommandTable.IsKnown("noop"));
        // Words are case-sensitive: "pong" is in the table and "Pong" is not. The last test relies
        // on this for its tenth unknown word.
        Assert.False(ServerCommandTable.IsKnown("Pong"));

        // The handlers are the connector's virtual hooks, and the one handler without a word exists too.
        foreach (var (_, handler) in CommandTable)
        {
            // The lookup asks for a public method that takes exactly one List<string>. It returns
            // null if the name or the parameter differs, and the pattern below then fails with the
            // handler's name as the message. Handlers must be virtual because connectors such as
            // the recording one below override them.
            var method = typeof(ServerConnector).GetMethod(handler, [typeof(List<string>)]);
            Assert.True(method is { IsVirtual: true }, handler);
        }

        Assert.NotNull(typeof(ServerConnector).GetMethod("SkillResetsCommand", [typeof(List<string>)]));
    }

    /// <summary>
    /// For "\hp:5||7|" the backslash is dropped, "hp" stands before the first ":", and "5||7|"
    /// splits into "5", "", "7" and "", so empty fields are kept and positions don't shift. A colon
    /// with nothing after it gives one empty field, while a word without a colon gives none. Only
    /// the leading backslash is removed; one inside a field stays.
    /// </summary>
    [Theory]
    [InlineData("\\pong", "pong", new string[0])]
    [InlineData("\\noop", "noop", new string[0])]
    [InlineData("\\login:", "login", new[] { "" })]
    [InlineData("\\hp:5||7|", "hp", new[] { "5", "", "7", "" })]
    [InlineData("\\servvars:a:1|b:2", "servvars", new[] { "a:1", "b:2" })]
    [InlineData("\\say:x|\\y", "say", new[] { "x", "\\y" })]
    [InlineData("\\", "", new string[0])]
    [InlineData("\\:a", "", new[] { "a" })]
    public void Plain_messages_split_into_word_and_fields(string message, string command, string[] fields)
    {
        var (word, args) = ServerConnector.DecodeMessage(message);
        Assert.Equal(command, word);
        Assert.Equal(fields, args);
    }

    /// <summary>
    /// Without a leading backslash the message is decoded before it is split. The expected fields
    /// still hold ":" themselves, as in "tutorial:1", because only the first colon ends the word.
    /// </summary>
    [Theory]
    [InlineData("servvars:tutorial:1|kills:30", "servvars", new[] { "tutorial:1", "kills:30" })]
    [InlineData("login:msg|Hello there: friend", "login", new[] { "msg", "Hello there: friend" })]
    [InlineData("pong", "pong", new string[0])]
    public void Encoded_messages_are_decoded_first(string plain, string command, string[] fields)
    {
        using var host = new HeadlessHost(HeadlessHost.TestOptions().WithGame());
        var (word, args) = ServerConnector.DecodeMessage(MUDUtils.encode(plain));
        Assert.Equal(command, word);
        Assert.Equal(fields, args);
    }

    /// <summary>Records the word (by the handler it reached) and the fields of every message it handles.</summary>
    public sealed class SplitRecordingConnector : ServerConnector_PlayerServerConnector
    {
        /// <summary>
        /// Messages in the order they were handled, each with its fields copied into an array, so
        /// later changes to the argument list can't alter the record.
        /// </summary>
        public List<(string Word, string[] Fields)> Seen { get; } = new();

        /// <summary>
        /// A handler receives only the fields, so each override writes down its own word. None
        /// calls the base method, so recording is all that happens. A message for a word without an
        /// override would not show up in Seen, so a new test case with another word needs an
        /// override here first.
        /// </summary>
        public override void ServerVariablesCommand(List<string> args) => Seen.Add(("servvars", args.ToArray()));

        public override void LoginCommand(List<string> args) => Seen.Add(("login", args.ToArray()));

        public override void SayCommand(List<string> args) => Seen.Add(("say", args.ToArray()));

        public override void PongCommand(List<string> args) => Seen.Add(("pong", args.ToArray()));
    }

    /// <summary>
    /// The queue routine splits by the same rule as <see cref="ServerConnector.DecodeMessage"/>: the
    /// word ends at the first ":", so a field may hold ":" itself (a last-colon split would turn these
    /// into unknown words or cut the fields).
    /// </summary>
    [Theory]
    [InlineData("servvars:tutorial:1|kills:30", "servvars", new[] { "tutorial:1", "kills:30" })]
    [InlineData("login:msg|Hello there: friend", "login", new[] { "msg", "Hello there: friend" })]
    [InlineData("say:mira|3|a:b:c", "say", new[] { "mira", "3", "a:b:c" })]
    [InlineData("say:|:|", "say", new[] { "", ":", "" })]
    [InlineData("servvars::", "servvars", new[] { ":" })]
    [InlineData("pong", "pong", new string[0])]
    public void The_queue_routine_splits_at_the_first_colon_as_the_decoder_does(string plain, string word, string[] fields)
    {
        // The fixture creates its connector from the type it is given, which is what makes the
        // cast on the next line valid.
        using var client = ClientFixture.Create(connectorType: typeof(SplitRecordingConnector));
        var connector = (SplitRecordingConnector)client.Connector;
        connector.command_queue.Enqueue("\\" + plain);
        connector.command_queue.Enqueue(MUDUtils.encode(plain));
        // The same message is queued once plain and once encoded, and the return value counts both
        // as handled.
        Assert.Equal(2, connector.ProcessQueuedMessages(int.MaxValue));

        // Checked apart from Seen: a wrong split could yield a word that is not in the table,
        // which would be counted here and reach no handler.
        Assert.Equal(0, connector.UnrecognizedCommandCount);
        Assert.Equal(2, connector.Seen.Count);
        foreach (var (seenWord, seenFields) in connector.Seen)
        {
            // For "say:|:|" the word is "say" and the rest "|:|" splits into "", ":" and "".
            // Splitting at the last colon would have given "say:|" as the word.
            Assert.Equal(word, seenWord);
            Assert.Equal(fields, seenFields);
        }

        // The decoder gets the same two forms, so if only one of the two routines changes its
        // rule, one half of this test fails.
        foreach (var message in new[] { "\\" + plain, MUDUtils.encode(plain) })
        {
            var (decodedWord, decodedFields) = ServerConnector.DecodeMessage(message);
            Assert.Equal(word, decodedWord);
            Assert.Equal(fields, decodedFields);
        }
    }

    [Fact]
    public void Nine_unknown_words_only_log_the_tenth_raises_the_connection_error_and_a_new_attempt_counts_again()
    {
        using var client = ClientFixture.Create(errorWindow: true);
        var connector = client.Connector;
        // The error window exists only because the fixture was asked for it; its alreadyTriggered
        // flag tells whether the connection error was raised.
        var window = EngineObject.FindObjectOfType<Quelvarin.Game.Ui.UI_ConnectionError>()!;
        for (var i = 1; i <= 9; i++)
        {
            // Calling the parser directly leaves out the queue and the decoding, so only the
            // counting is tested. The number makes each word distinct in the log.
            connector.parseServerMessage("nonsense" + i, []);
        }

        Assert.Equal(9, connector.UnrecognizedCommandCount);
        // Nine unknown words are still tolerated: they are counted and logged, but the window
        // stays untouched.
        Assert.False(window.alreadyTriggered);
        Assert.Contains("UNRECOGNIZED COMMAND: nonsense9", client.Log.Messages);

        // The tenth unknown word differs from a real one only in its capital letter, and it still
        // counts.
        connector.parseServerMessage("Pong", []);
        Assert.True(window.alreadyTriggered);
        connector.parseServerMessage("noop", []);
        // "noop" is known, so the count stays at 10 and does not become 11.
        Assert.Equal(10, connector.UnrecognizedCommandCount);

        // Starting a new attempt sets the count back to 0, so unknown words from an earlier
        // connection don't bring the next one closer to the error.
        connector.attemptConnectionAndLogin();
        Assert.Equal(0, connector.UnrecognizedCommandCount);
    }
}
