/*
 * Gives the server's command words the methods that answer them; only "verified" and "close" have
 * working bodies, and both can end the link. ServerCommandTable finds the methods once by
 * reflection and makes a delegate of each one that carries a word. For every queued message,
 * HandleMessage looks the word up, splits the fields and invokes the delegate, which dispatches
 * virtually to an override. An empty body still has a job: it keeps its word known, so the message
 * is dropped quietly instead of being counted as unrecognised. Two methods with the same word, or
 * one with "noop", make the table's static constructor throw.
 */
namespace Quelvarin.Game.Net;

/// <summary>
/// The handlers of the inbound commands, in the connector's declaration order. Each takes the
/// command's fields, which the dispatcher lends for the call only: a handler that keeps fields copies
/// them. Here each is an empty hook; the game's connector overrides the hooks of the features that
/// exist, each override forwarding to the handler its feature registered in
/// <see cref="ServerCommandHandlers"/>.
/// </summary>
public partial class ServerConnector
{
    /// <summary>
    /// Words are matched whole and case-sensitively, so "position" and "pos" are unrelated commands
    /// and neither works as a short form of the other.
    /// </summary>
    [ServerCommand("position")]
    public virtual void PositionCommand(List<string> args)
    {
    }

    [ServerCommand("pos")]
    public virtual void PosCommand(List<string> args)
    {
    }

    [ServerCommand("path")]
    public virtual void PathCommand(List<string> args)
    {
    }

    [ServerCommand("speed")]
    public virtual void SpeedCommand(List<string> args)
    {
    }

    /// <summary>
    /// Only the first ":" ends the command word, but every "|" splits. "say:a|b:c" gives the fields
    /// "a" and "b:c", while spoken text that holds a "|" arrives as several fields.
    /// </summary>
    [ServerCommand("say")]
    public virtual void SayCommand(List<string> args)
    {
    }

    [ServerCommand("server_say")]
    public virtual void ServerSayCommand(List<string> args)
    {
    }

    [ServerCommand("global_say")]
    public virtual void GlobalSayCommand(List<string> args)
    {
    }

    [ServerCommand("discord_say")]
    public virtual void DiscordSayCommand(List<string> args)
    {
    }

    /// <summary>
    /// An inbound "disc" does not close the link here; "close" does that. The "disc" that logout
    /// sends is outbound and never passes through this hook.
    /// </summary>
    [ServerCommand("disc")]
    public virtual void DisconnectCommand(List<string> args)
    {
    }

    [ServerCommand("fanfare")]
    public virtual void FanfareCommand(List<string> args)
    {
    }

    [ServerCommand("level")]
    public virtual void LevelCommand(List<string> args)
    {
    }

    [ServerCommand("resets")]
    public virtual void ResetsCommand(List<string> args)
    {
    }

    /// <summary>
    /// Fields arrive as plain strings, with neither their count nor their content checked on the
    /// way. An override that throws on a bad number loses only this message: HandleMessage logs the
    /// exception and the queue goes on.
    /// </summary>
    [ServerCommand("hp")]
    public virtual void HPCommand(List<string> args)
    {
    }

    [ServerCommand("exp")]
    public virtual void ExpCommand(List<string> args)
    {
    }

    [ServerCommand("puppet")]
    public virtual void PuppetCommand(List<string> args)
    {
    }

    /// <summary>
    /// Were the attribute removed, "sfx" would become an unrecognised word: nine would only be
    /// logged, and the tenth since the last connection attempt would call HandleConnectionError.
    /// </summary>
    [ServerCommand("sfx")]
    public virtual void SFXCommand(List<string> args)
    {
    }

    [ServerCommand("mfx")]
    public virtual void MFXCommand(List<string> args)
    {
    }

    [ServerCommand("misc_anim")]
    public virtual void MiscAnimCommand(List<string> args)
    {
    }

    /// <summary>
    /// A handler that begins a scene change can hold back the messages behind it.
    /// ProcessQueuedMessages checks both pause flags after each message: pauseParsingOfMessages
    /// keeps the rest queued until it is cleared, while pauseParsingOfMessagesUntilNextFrame holds
    /// them for one frame and resets itself.
    /// </summary>
    [ServerCommand("map")]
    public virtual void MapCommand(List<string> args)
    {
    }

    [ServerCommand("left")]
    public virtual void LeftCommand(List<string> args)
    {
    }

    [ServerCommand("mob_pos")]
    public virtual void MobPositionUpdateCommand(List<string> args)
    {
    }

    [ServerCommand("mob_move")]
    public virtual void MobMoveCommand(List<string> args)
    {
    }

    [ServerCommand("mob_attack")]
    public virtual void MobAttackCommand(List<string> args)
    {
    }

    [ServerCommand("mob_chase")]
    public virtual void MobChaseCommand(List<string> args)
    {
    }

    [ServerCommand("mob_die")]
    public virtual void MobDieCommand(List<string> args)
    {
    }

    [ServerCommand("mob_got_hit")]
    public virtual void MobGotHitCommand(List<string> args)
    {
    }

    /// <summary>The server's verdict on the client: anything but "ok" means the client is outdated and the link closes.</summary>
    [ServerCommand("verified")]
    public virtual void VerifiedCommand(List<string> args)
    {
        // Messages from the queue always bring a list, but parseServerMessage passes on whatever
        // its caller gave, so null is refused here.
        ArgumentNullException.ThrowIfNull(args);
        // The list must hold at least one field. The comparison is ordinal, so "verified:OK"
        // fails, and so does "verified:", whose single field is empty.
        if (args[0] != "ok")
        {
            // Shown first, while the link is still set; the next call clears it and stops the
            // routines.
            ShowAuthenticationFailedMessage();
            disconnectServer();
        }
    }

    /// <summary>
    /// The client's own "login:" line is built in connectInNextFrame and goes out through
    /// send_message_to_server; this hook is for the word coming in.
    /// </summary>
    [ServerCommand("login")]
    public virtual void LoginCommand(List<string> args)
    {
    }

    /// <summary>
    /// The server (or the reader thread, as "\\close" with the reason the login screen tells, unless a
    /// reason is already waiting) ends the session.
    /// </summary>
    [ServerCommand("close")]
    public virtual void CloseCommand(List<string> args)
    {
        // The pattern fails on a null or empty list, so a bare "close" sets no motive, nor does
        // "close:" with its empty field. Only the first field is used: "close:a|b" stores "a". A
        // motive already stored wins, so an earlier, more specific reason is not overwritten.
        if (args is [var motive, ..] && motive.Length > 0 && string.IsNullOrEmpty(Session.MUDPlayerStats.disconnect_motive))
        {
            // Stored before disconnecting, so that the reason is already in place when
            // completeDisconnection or an override of it runs.
            Session.MUDPlayerStats.disconnect_motive = motive;
        }

        // Runs with or without a motive, and sends no "disc", unlike logout(true). Messages queued
        // behind "close" are discarded, because completing the disconnection empties the queue.
        disconnectServer();
    }

    [ServerCommand("gold")]
    public virtual void GoldCommand(List<string> args)
    {
    }

    [ServerCommand("crystals")]
    public virtual void CrystalsCommand(List<string> args)
    {
    }

    [ServerCommand("tporbs")]
    public virtual void TpOrbsCommand(List<string> args)
    {
    }

    [ServerCommand("maxhp")]
    public virtual void MaxHPCommand(List<string> args)
    {
    }

    [ServerCommand("itemdata")]
    public virtual void ItemDataCommand(List<string> args)
    {
    }

    /// <summary>
    /// Messages are handled in arrival order, so whatever the server sent before this word has been
    /// handled by now, though not always in the same frame: at 1000 messages a frame, 2500 of them
    /// take three frames even without a pause.
    /// </summary>
    [ServerCommand("end_initial_inventory")]
    public virtual void EndInitialInventoryCommand(List<string> args)
    {
    }

    [ServerCommand("item")]
    public virtual void ItemCommand(List<string> args)
    {
    }

    [ServerCommand("additem")]
    public virtual void AddItemCommand(List<string> args)
    {
    }

    [ServerCommand("removeitem")]
    public virtual void RemoveItemCommand(List<string> args)
    {
    }

    [ServerCommand("bankadditem")]
    public virtual void BankAddItemCommand(List<string> args)
    {
    }

    [ServerCommand("maxinv")]
    public virtual void MaxInvCommand(List<string> args)
    {
    }

    [ServerCommand("maxlevel")]
    public virtual void MaxLevelCommand(List<string> args)
    {
    }

    [ServerCommand("shopadditem")]
    public virtual void ShopAddItemCommand(List<string> args)
    {
    }

    [ServerCommand("start_shop")]
    public virtual void StartShopCommand(List<string> args)
    {
    }

    [ServerCommand("open_shop")]
    public virtual void OpenShopCommand(List<string> args)
    {
    }

    [ServerCommand("equipitem")]
    public virtual void EquipItemCommand(List<string> args)
    {
    }

    [ServerCommand("cantequip")]
    public virtual void CantEquipCommand(List<string> args)
    {
    }

    [ServerCommand("news")]
    public virtual void NewsCommand(List<string> args)
    {
    }

    [ServerCommand("ply_die")]
    public virtual void PlayerDieCommand(List<string> args)
    {
    }

    [ServerCommand("ply_attack_mob")]
    public virtual void PlayerAttackedMobCommand(List<string> args)
    {
    }

    [ServerCommand("attack_info")]
    public virtual void PlayerAttackInfoCommand(List<string> args)
    {
    }

    [ServerCommand("dialogue")]
    public virtual void DialogueCommand(List<string> args)
    {
    }

    /// <summary>
    /// The method's name plays no part in dispatch, which goes by the attribute's word; the table
    /// keeps the name only for its Entries listing.
    /// </summary>
    [ServerCommand("ply_take_damage")]
    public virtual void PlayerTakeDamage(List<string> args)
    {
    }

    [ServerCommand("quest")]
    public virtual void ShowAcceptQuestWindow(List<string> args)
    {
    }

    [ServerCommand("quest_log")]
    public virtual void QuestLogCommand(List<string> args)
    {
    }

    [ServerCommand("perc_quest_log")]
    public virtual void PercentageQuestLogCommand(List<string> args)
    {
    }

    [ServerCommand("quest_complete")]
    public virtual void QuestCompleteCommand(List<string> args)
    {
    }

    [ServerCommand("quest_cancelled")]
    public virtual void CancelQuestCommand(List<string> args)
    {
    }

    [ServerCommand("notification")]
    public virtual void NotificationCommand(List<string> args)
    {
    }

    [ServerCommand("modal")]
    public virtual void ModalCommand(List<string> args)
    {
    }

    [ServerCommand("csmodal")]
    public virtual void CashShopModalCommand(List<string> args)
    {
    }

    [ServerCommand("quest_marker")]
    public virtual void QuestMarkerCommand(List<string> args)
    {
    }

    [ServerCommand("remove_quest_marker")]
    public virtual void RemoveQuestMarkerCommand(List<string> args)
    {
    }

    [ServerCommand("show_crafting_window")]
    public virtual void ShowCraftingWindowCommand(List<string> args)
    {
    }

    [ServerCommand("stats")]
    public virtual void UpdateStatsCommand(List<string> args)
    {
    }

    [ServerCommand("show_bank_window")]
    public virtual void ShowBankWindowCommand(List<string> args)
    {
    }

    /// <summary>
    /// Empty fields keep their place: "inv_list:a||b" gives "a", "" and "b". "inv_list:" gives one
    /// empty field and a bare "inv_list" gives none, so a count of one does not prove there is an
    /// entry.
    /// </summary>
    [ServerCommand("inv_list")]
    public virtual void InventoryListCommand(List<string> args)
    {
    }

    [ServerCommand("bank_list")]
    public virtual void BankListCommand(List<string> args)
    {
    }

    [ServerCommand("shop_list")]
    public virtual void ShopListCommand(List<string> args)
    {
    }

    [ServerCommand("item_entry")]
    public virtual void ItemEntryCommand(List<string> args)
    {
    }

    [ServerCommand("gold_hitsplat")]
    public virtual void ShowGoldHitsplatCommand(List<string> args)
    {
    }

    [ServerCommand("gift")]
    public virtual void GiftCommand(List<string> args)
    {
    }

    [ServerCommand("kelth_floor")]
    public virtual void KelthFloorCommand(List<string> args)
    {
    }

    [ServerCommand("wm_teleport_result")]
    public virtual void MapWarpResult(List<string> args)
    {
    }

    [ServerCommand("exp_hitsplat")]
    public virtual void ShowExpHitsplatCommand(List<string> args)
    {
    }

    [ServerCommand("tp_costs")]
    public virtual void TeleportGoldCostsCommand(List<string> args)
    {
    }

    [ServerCommand("appearance")]
    public virtual void LoadChangeAppearanceSceneCommand(List<string> args)
    {
    }

    /// <summary>
    /// Easily confused with "misc_anim", which calls MiscAnimCommand. Swapping the two words would
    /// raise no error, since the table rejects only duplicates; each message would just reach the
    /// other hook.
    /// </summary>
    [ServerCommand("misc_command")]
    public virtual void MiscAnimationCommand(List<string> args)
    {
    }

    /// <summary>
    /// HandleMessage clears and refills one list for every message, so a stored reference to args
    /// would show the next command's fields. The strings in it are created anew each time and can
    /// be kept.
    /// </summary>
    [ServerCommand("visited_maps")]
    public virtual void LoadVisitedMaps(List<string> args)
    {
    }

    [ServerCommand("map_quest_marker")]
    public virtual void LoadQuestsByMap(List<string> args)
    {
    }

    [ServerCommand("map_hunt_marker")]
    public virtual void LoadHuntsByMap(List<string> args)
    {
    }

    [ServerCommand("ply_attack_ply")]
    public virtual void PlayerAttackedPlayerCommand(List<string> args)
    {
    }

    [ServerCommand("set_pvp_map")]
    public virtual void SetPvPMapCommand(List<string> args)
    {
    }

    [ServerCommand("qv")]
    public virtual void QuelvarinShopBoughtCommand(List<string> args)
    {
    }

    [ServerCommand("no_ads")]
    public virtual void NoAdsCommand(List<string> args)
    {
    }

    /// <summary>
    /// An override has to reach PingController.AddressPong. Otherwise the timers run on: ten
    /// seconds until the ping and ten more of waiting, and then HandleConnectionError is called
    /// although the server answered.
    /// </summary>
    [ServerCommand("pong")]
    public virtual void PongCommand(List<string> args)
    {
    }

    [ServerCommand("pfc")]
    public virtual void PlayerFriendConnected(List<string> args)
    {
    }

    [ServerCommand("pfd")]
    public virtual void PlayerFriendDisconnected(List<string> args)
    {
    }

    [ServerCommand("pfr")]
    public virtual void PlayerFriendRemove(List<string> args)
    {
    }

    [ServerCommand("ign")]
    public virtual void IgnorePlayerCommand(List<string> args)
    {
    }

    [ServerCommand("unign")]
    public virtual void UnignorePlayerCommand(List<string> args)
    {
    }

    [ServerCommand("maxbank")]
    public virtual void MaxBankCommand(List<string> args)
    {
    }

    [ServerCommand("ply_skills")]
    public virtual void PlayerLearnedSkillsCommand(List<string> args)
    {
    }

    [ServerCommand("loadout")]
    public virtual void LoadoutCommand(List<string> args)
    {
    }

    [ServerCommand("stat_sheet")]
    public virtual void StatSheetCommand(List<string> args)
    {
    }

    /// <summary>No command word calls this.</summary>
    public virtual void SkillResetsCommand(List<string> args)
    {
    }

    [ServerCommand("bo")]
    public virtual void BlockOptionCommand(List<string> args)
    {
    }

    [ServerCommand("transmog")]
    public virtual void TransmogCommand(List<string> args)
    {
    }

    [ServerCommand("qhp")]
    public virtual void QuestHuntProgressCommand(List<string> args)
    {
    }

    [ServerCommand("reset_tickets")]
    public virtual void SkillResetTicketsCommand(List<string> args)
    {
    }

    [ServerCommand("title")]
    public virtual void TitleCommand(List<string> args)
    {
    }

    [ServerCommand("titles")]
    public virtual void TitlesCommand(List<string> args)
    {
    }

    [ServerCommand("newtitle")]
    public virtual void NewTitleMessageCommand(List<string> args)
    {
    }

    [ServerCommand("ply_attack")]
    public virtual void PlayerAttackedCommand(List<string> args)
    {
    }

    [ServerCommand("health_pots")]
    public virtual void HealthPotionsCommand(List<string> args)
    {
    }

    [ServerCommand("p_tracked_quests")]
    public virtual void PopulateTrackedQuestLog(List<string> args)
    {
    }

    [ServerCommand("char")]
    public virtual void CharacterInformationCommand(List<string> args)
    {
    }

    [ServerCommand("char_ok")]
    public virtual void DoneSendingCharacterInformationCommand(List<string> args)
    {
    }

    /// <summary>
    /// An error word is an ordinary message to the dispatcher: it neither closes the link nor adds
    /// to UnrecognizedCommandCount, so any reaction is up to the override.
    /// </summary>
    [ServerCommand("char_err")]
    public virtual void CharacterCreationErrorCommand(List<string> args)
    {
    }

    [ServerCommand("class")]
    public virtual void ClassCommand(List<string> args)
    {
    }

    [ServerCommand("custom_ok")]
    public virtual void CharacterRecustomizationSuccessCommand(List<string> args)
    {
    }

    [ServerCommand("custom_err")]
    public virtual void CharacterRecustomizationErrorCommand(List<string> args)
    {
    }

    [ServerCommand("servvars")]
    public virtual void ServerVariablesCommand(List<string> args)
    {
    }

    /// <summary>
    /// A further command needs the same shape: public, an instance method declared in this class,
    /// returning void and taking a List&lt;string&gt;. The table's search skips a non-public
    /// method, leaving its word unknown, and a different signature makes CreateDelegate throw.
    /// Overrides need no attribute, because only this class's own declarations are read.
    /// </summary>
    [ServerCommand("skill")]
    public virtual void PlayerCastSkillCommand(List<string> args)
    {
    }
}
