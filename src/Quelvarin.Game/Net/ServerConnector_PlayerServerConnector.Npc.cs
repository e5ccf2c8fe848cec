/*
 * Spreads conversation, message and quest commands over the Dialogue, Messages and Quests slots,
 * with the field list handed on as received. The features behind those slots are independent: an
 * empty one loses only its own commands, without an error. That differs from the sign-in commands,
 * which throw through Screen when a screen they need is absent. The cash shop's modal is the only
 * command here with two receivers.
 */
namespace Quelvarin.Game.Net;

/// <summary>The commands of conversations, server variables, messages and quests, forwarded to the handlers their features registered.</summary>
public partial class ServerConnector_PlayerServerConnector
{
    public override void DialogueCommand(List<string> args) => handlers.Dialogue.Current?.OnDialogue(args);

    public override void ServerVariablesCommand(List<string> args) => handlers.Dialogue.Current?.OnServerVariables(args);

    public override void ModalCommand(List<string> args) => handlers.Messages.Current?.OnModal(args);

    /// <summary>
    /// Commerce gets the answer before the message handler gets the modal, and both read the same
    /// list. Either slot may be empty without stopping the other call, but an exception from the
    /// commerce handler would keep the modal from being passed on.
    /// </summary>
    public override void CashShopModalCommand(List<string> args)
    {
        handlers.Commerce.Current?.OnCashShopAnswer(args);
        handlers.Messages.Current?.OnCashShopModal(args);
    }

    public override void ShowAcceptQuestWindow(List<string> args) => handlers.Quests.Current?.OnQuestOffer(args);

    public override void QuestLogCommand(List<string> args) => handlers.Quests.Current?.OnQuestLog(args);

    public override void PercentageQuestLogCommand(List<string> args) => handlers.Quests.Current?.OnPercentageQuestLog(args);

    public override void PopulateTrackedQuestLog(List<string> args) => handlers.Quests.Current?.OnTrackedQuests(args);

    public override void QuestCompleteCommand(List<string> args) => handlers.Quests.Current?.OnQuestComplete(args);

    public override void CancelQuestCommand(List<string> args) => handlers.Quests.Current?.OnQuestCancelled(args);

    public override void QuestMarkerCommand(List<string> args) => handlers.Quests.Current?.OnQuestMarker(args);

    public override void RemoveQuestMarkerCommand(List<string> args) => handlers.Quests.Current?.OnRemoveQuestMarker(args);

    public override void LoadQuestsByMap(List<string> args) => handlers.Quests.Current?.OnMapQuestMarkers(args);

    public override void LoadHuntsByMap(List<string> args) => handlers.Quests.Current?.OnMapHuntMarkers(args);

    public override void QuestHuntProgressCommand(List<string> args) => handlers.Quests.Current?.OnQuestProgress(args);
}
