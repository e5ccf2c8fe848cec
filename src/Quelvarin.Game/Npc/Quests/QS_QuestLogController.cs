using System.Globalization;
using Quelvarin.Engine;
using Quelvarin.Game.Net;
using Quelvarin.Game.Ui;
using Quelvarin.Game.Ui.Notices;
using Quelvarin.Game.Ui.Sound;

namespace Quelvarin.Game.Npc.Quests;

/// <summary>
/// The quest log and the quest tracker: one entry per active quest (title, level, the current step's
/// text, a progress bar on kill steps) and a compact copy of at most <see cref="maximumQuestsToTrack"/>
/// of them. The server owns the quests: its records queue here and are applied one per
/// <see cref="questLogUpdateTimeout"/>; the tracked list goes back to it as "track:".
/// <para>
/// A finished or cancelled quest also leaves the queue, so an update that was still waiting cannot
/// bring it back; the tracker takes a recommended side quest only while it holds fewer than its
/// maximum, and never holds one quest twice.
/// </para>
/// </summary>
public sealed class QS_QuestLogController : Behaviour
{
    /// <summary>One record of a quest's state as the server sent it.</summary>
    public readonly record struct QuestLogInfo(
        string quest_title,
        int level,
        string quest_info,
        string quest_id,
        bool show_progress_bar,
        float percentage,
        bool play_sound,
        string mob_to_kill_id,
        bool is_main_quest);

    public readonly Queue<QuestLogInfo> QuestLogsToAdd = new();

    public readonly Dictionary<string, QuestLogInfo> currentActiveQuestLogs = new(StringComparer.Ordinal);

    public float questLogUpdateTimeout = 0.1f;

    public float countdownForNextQuestLogUpdate;

    public string currentMainQuestId = string.Empty;

    public bool populatedTrackedQuestLog;

    public int maximumQuestsToTrack = 2;

    /// <summary>Whether the tracker is shown (false once the player collapsed it or it emptied).</summary>
    public bool TrackerShown = true;

    /// <summary>The log's entries, top first.</summary>
    public readonly List<QS_QuestLogEntry> QuestLogArea = new();

    /// <summary>The tracker's entries, top first.</summary>
    public readonly List<QS_QuestLogEntry> TrackedQuestLogArea = new();

    /// <summary>The active-quest count shown (refreshed a frame after a change); 0 shows the no-quest object instead.</summary>
    public int ShownActiveQuests;

    /// <summary>Where "track:" goes; the session's connector unless a test gives another.</summary>
    public Action<string>? SendToServer;

    /// <summary>The "new" indicator by the log's button (only ever hidden here, when the log opens).</summary>
    public bool NotificationIndicator;

    /// <summary>What opens the log window; set by the windows that draw the log.</summary>
    public Action? OpenQuestLogWindow;

    /// <summary>Counts every change the log or the tracker shows, so their drawing knows when to refresh.</summary>
    public int Version { get; private set; }

    /// <summary>The notification queue for announced step texts; found in the scene when not given.</summary>
    public UI_Notification_Controller? Notifications;

    private bool countDue = true;
    private List<string>? pendingTracked;

    private QuestCommands? commands;

    public static QS_QuestLogController? Find() => FindObjectOfType<QS_QuestLogController>(true);

    protected override void Awake() => ServerCommandHandlers.Current.Quests.Register(commands ??= new QuestCommands(this));

    protected override void OnDestroy()
    {
        if (commands != null)
        {
            ServerCommandHandlers.Current.Quests.Unregister(commands);
        }
    }

    public void AddQuestLogMessage(string questId, string questName, bool mainQuest, string message, int level, bool announce)
    {
        if (mainQuest)
        {
            currentMainQuestId = questId;
        }

        QuestLogsToAdd.Enqueue(new QuestLogInfo(questName, level, message, questId, false, 0f, announce, string.Empty, mainQuest));
    }

    public void AddQuestLogMessageWithPercentageBar(string questId, string questName, bool mainQuest, string message, int level, float percentage, string mobId, bool announce)
    {
        var text = FillMobDataInQuestLog(message, mobId);
        if (mainQuest)
        {
            currentMainQuestId = questId;
        }

        var record = new QuestLogInfo(questName, level, text, questId, true, percentage, announce, mobId, mainQuest);
        currentActiveQuestLogs[questId] = record;
        QuestLogsToAdd.Enqueue(record);
    }

    /// <summary>A kill step's text with the mob's names, level and place: "&lt;name&gt;", "&lt;name[s]&gt;", every ":" as " (Lv. n):", then its map.</summary>
    public static string FillMobDataInQuestLog(string text, string mobId)
    {
        var data = Res_ResourceManager.Singleton();
        var filled = text.Replace("<name>", data.GetMobReadableName(mobId) ?? mobId, StringComparison.Ordinal)
            .Replace("<name[s]>", data.GetMobPluralReadableName(mobId) ?? mobId, StringComparison.Ordinal);
        var level = data.GetMobLevel(mobId);
        if (level != null)
        {
            filled = filled.Replace(":", string.Format(CultureInfo.InvariantCulture, " (Lv. {0}):", level.Value), StringComparison.Ordinal);
        }

        var map = data.GetMapReadableNameForMob(mobId);
        return map.Length > 0 ? filled + "\nLocation: " + map : filled;
    }

    public bool IsQuestActive(string questId) => QuestLogArea.Any(e => e.GetQuestid() == questId);

    public bool IsMobActiveQuestObjective(string mobId) => currentActiveQuestLogs.Values.Any(r => r.mob_to_kill_id == mobId);

    public int GetActiveQuestCount() => QuestLogArea.Count;

    public void UpdateQuestLogNumber() => countDue = true;

    /// <summary>The server's tracked list, applied once every record received before it is in the log.</summary>
    public void PopulateTrackedQuestLog(IEnumerable<string> ids)
    {
        ArgumentNullException.ThrowIfNull(ids);
        pendingTracked = ids.ToList();
    }

    public void ToggleTrackedQuestLog()
    {
        Audio_SFXJukeBox.Instance?.PlayZoomInButton();
        TrackerShown = !TrackerShown;
        Version++;
    }

    /// <summary>The log's button: hides the "new" indicator and opens the log (at its top) with the click.</summary>
    public void ShowQuestLog()
    {
        NotificationIndicator = false;
        Audio_SFXJukeBox.Instance?.PlayClickButton();
        OpenQuestLogWindow?.Invoke();
        Version++;
    }

    public void HideAllUpdatedMessages()
    {
        foreach (var entry in QuestLogArea)
        {
            entry.Updated = false;
        }

        Version++;
    }

    /// <summary>Removes a finished or cancelled quest from the log, the tracker, the kill steps and the queue.</summary>
    public void RemoveQuestLogAndTrackedQuestLog(string questId)
    {
        PurgeQueued(questId);
        var entry = QuestLogArea.FirstOrDefault(e => e.GetQuestid() == questId);
        if (entry != null)
        {
            currentActiveQuestLogs.Remove(questId);
            QuestLogArea.Remove(entry);
            if (currentMainQuestId == questId)
            {
                currentMainQuestId = string.Empty;
            }

            TrackedQuestLogArea.RemoveAll(e => e.GetQuestid() == questId);
            TryInstantiateRecommendedSideQuestInTracker();
            UpdateServerOnTrackedQuests([questId]);
            TrackerShown = TrackedQuestLogArea.Count > 0;
        }

        countDue = true;
        Version++;
    }

    protected override void Update()
    {
        if (countDue)
        {
            countDue = false;
            ShownActiveQuests = QuestLogArea.Count;
            if (ShownActiveQuests == 0)
            {
                NotificationIndicator = false;
            }

            Version++;
        }

        if (countdownForNextQuestLogUpdate > 0f)
        {
            countdownForNextQuestLogUpdate -= Time.DeltaTime;
        }
        else if (QuestLogsToAdd.Count > 0)
        {
            Apply(QuestLogsToAdd.Dequeue());
            countdownForNextQuestLogUpdate = questLogUpdateTimeout;
        }

        if (pendingTracked != null && QuestLogsToAdd.Count == 0)
        {
            var ids = pendingTracked;
            pendingTracked = null;
            ApplyTracked(ids);
            Version++;
        }
    }

    private void PurgeQueued(string questId)
    {
        if (QuestLogsToAdd.All(r => r.quest_id != questId))
        {
            return;
        }

        var kept = QuestLogsToAdd.Where(r => r.quest_id != questId).ToArray();
        QuestLogsToAdd.Clear();
        foreach (var record in kept)
        {
            QuestLogsToAdd.Enqueue(record);
        }
    }

    private void Apply(QuestLogInfo record)
    {
        var entry = QuestLogArea.FirstOrDefault(e => e.GetQuestid() == record.quest_id);
        if (entry == null)
        {
            entry = new QS_QuestLogEntry();
            QuestLogArea.Insert(0, entry);
        }

        entry.FillWithQuestInfo(record);
        if (record.play_sound)
        {
            if (record.show_progress_bar && record.percentage != 0f)
            {
                Audio_SFXJukeBox.Instance?.PlayAdvanceQuestKillstate();
            }
            else
            {
                entry.Updated = true;
                NotificationIndicator = true;
                (Notifications ??= FindObjectOfType<UI_Notification_Controller>(true))?.AddNotification(null, record.quest_info, false, null);
                Audio_SFXJukeBox.Instance?.PlayAdvanceQuest();
            }
        }

        ReorderQuestLog(entry);
        countDue = true;
        Version++;
        if (!populatedTrackedQuestLog)
        {
            return;
        }

        var tracked = TrackedQuestLogArea.FirstOrDefault(e => e.GetQuestid() == record.quest_id);
        if (tracked == null)
        {
            InstantiateTrackedQuestLogEntry(record, playUpdateAnimation: true, updateServer: true, removeExcessQuests: true, putNewQuestFirst: true);
        }
        else
        {
            tracked.FillWithQuestInfo(record);
            tracked.Flickers += TrackerShown ? 1 : 0;
            TrackedQuestLogArea.Remove(tracked);
            TrackedQuestLogArea.Insert(0, tracked);
        }
    }

    /// <summary>The main quest first, the most recently updated side quest after it (first when no main quest is known).</summary>
    private void ReorderQuestLog(QS_QuestLogEntry updated)
    {
        QuestLogArea.Remove(updated);
        var main = QuestLogArea.FirstOrDefault(e => e.GetQuestid() == currentMainQuestId);
        if (currentMainQuestId.Length == 0 || updated.GetQuestid() == currentMainQuestId || main == null)
        {
            QuestLogArea.Insert(0, updated);
            return;
        }

        QuestLogArea.Remove(main);
        QuestLogArea.Insert(0, main);
        QuestLogArea.Insert(1, updated);
    }

    private void ApplyTracked(List<string> ids)
    {
        foreach (var id in ids)
        {
            var entry = QuestLogArea.FirstOrDefault(e => e.GetQuestid() == id);
            if (entry != null && TrackedQuestLogArea.All(e => e.GetQuestid() != id))
            {
                InstantiateTrackedQuestLogEntry(entry.GetQuestLogInfo(), playUpdateAnimation: false, updateServer: false, removeExcessQuests: true, putNewQuestFirst: false);
            }
        }

        for (var i = ids.Count; i < maximumQuestsToTrack; i++)
        {
            TryInstantiateRecommendedSideQuestInTracker();
        }

        if (TrackedQuestLogArea.Count == 0)
        {
            TrackerShown = false;
        }

        populatedTrackedQuestLog = true;
    }

    /// <summary>The best untracked side quest: plain steps before kill steps, then the highest level, then the highest progress.</summary>
    public QS_QuestLogEntry? GetRecommendedSideQuest() => QuestLogArea
        .Where(e => e.GetQuestid() != currentMainQuestId && TrackedQuestLogArea.All(t => t.GetQuestid() != e.GetQuestid()))
        .OrderBy(e => e.GetQuestLogInfo().show_progress_bar)
        .ThenByDescending(e => e.GetQuestLogInfo().level)
        .ThenByDescending(e => e.GetQuestLogInfo().percentage)
        .FirstOrDefault();

    /// <summary>Adds the recommended side quest to the tracker when it has room; whether one was added.</summary>
    public bool TryInstantiateRecommendedSideQuestInTracker()
    {
        if (TrackedQuestLogArea.Count >= maximumQuestsToTrack)
        {
            return false;
        }

        var entry = GetRecommendedSideQuest();
        if (entry == null)
        {
            return false;
        }

        InstantiateTrackedQuestLogEntry(entry.GetQuestLogInfo(), playUpdateAnimation: false, updateServer: true, removeExcessQuests: false, putNewQuestFirst: false);
        return true;
    }

    private void InstantiateTrackedQuestLogEntry(QuestLogInfo record, bool playUpdateAnimation, bool updateServer, bool removeExcessQuests, bool putNewQuestFirst)
    {
        TrackerShown = true;
        var entry = new QS_QuestLogEntry();
        entry.FillWithQuestInfo(record);
        TrackedQuestLogArea.Add(entry);
        if (playUpdateAnimation)
        {
            entry.Flickers++;
        }

        string? leftOut = null;
        if (removeExcessQuests && TrackedQuestLogArea.Count > maximumQuestsToTrack)
        {
            for (var i = TrackedQuestLogArea.Count - 1; i >= 0; i--)
            {
                var candidate = TrackedQuestLogArea[i];
                if (candidate != entry && candidate.GetQuestid() != currentMainQuestId)
                {
                    leftOut = candidate.GetQuestid();
                    TrackedQuestLogArea.RemoveAt(i);
                    break;
                }
            }
        }

        if (updateServer)
        {
            if (putNewQuestFirst)
            {
                TrackedQuestLogArea.Remove(entry);
                TrackedQuestLogArea.Insert(0, entry);
            }

            UpdateServerOnTrackedQuests(leftOut == null ? [] : [leftOut]);
        }
    }

    private void UpdateServerOnTrackedQuests(IReadOnlyCollection<string> leaveOut)
    {
        var text = "track:" + string.Join('|', TrackedQuestLogArea.Select(e => e.GetQuestid()).Where(id => !leaveOut.Contains(id)));
        if (SendToServer != null)
        {
            SendToServer(text);
        }
        else
        {
            ServerConnector_PlayerServerConnector.Instance?.send_message_to_server(text);
        }
    }
}

/// <summary>One entry of the log or the tracker: its copy of the record and what it shows.</summary>
public sealed class QS_QuestLogEntry
{
    private QS_QuestLogController.QuestLogInfo logInfo;

    public string Title { get; private set; } = string.Empty;

    public string LevelText { get; private set; } = string.Empty;

    public string Information { get; private set; } = string.Empty;

    /// <summary>The progress bar's value, or null while it is hidden.</summary>
    public float? Slider { get; private set; }

    /// <summary>The "updated" marker.</summary>
    public bool Updated { get; set; }

    /// <summary>How often the tracker entry flickered.</summary>
    public int Flickers { get; set; }

    public void FillWithQuestInfo(QS_QuestLogController.QuestLogInfo record)
    {
        logInfo = record;
        Title = record.is_main_quest ? "<color=cyan>" + record.quest_title + "</color>" : record.quest_title;
        LevelText = "(Level " + record.level.ToString(CultureInfo.InvariantCulture) + ")";
        Information = record.quest_info;
        Slider = record.show_progress_bar ? record.percentage : null;
        Updated = false;
    }

    public QS_QuestLogController.QuestLogInfo GetQuestLogInfo() => logInfo;

    public string GetQuestid() => logInfo.quest_id ?? string.Empty;
}
