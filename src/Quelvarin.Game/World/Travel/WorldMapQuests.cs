using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Npc;
using Quelvarin.Game.Ui;
using Quelvarin.Game.Ui.Shell;
namespace Quelvarin.Game.World.Travel;

/// <summary>
/// The quest and hunt icons of one world-map marker: shown exactly when the server's availability
/// lists a quest (or a hunt) starting on the marker's map, read again each time the map opens.
/// </summary>
public sealed class AvailableQuestsMarkerToggler : Behaviour
{
    public WorldMapMarker? marker;
    public GameObject? QuestIcon;
    public GameObject? HuntIcon;
    public bool PlayerMarker;

    private int quests;
    private int hunts;

    public void Toggle()
    {
        if (PlayerMarker)
        {
            return;
        }

        var map = (marker ??= GetComponent<WorldMapMarker>())?.map_id ?? string.Empty;
        quests = NpcQuestAvailability.QuestsOn(map).Count;
        hunts = NpcQuestAvailability.HuntsOn(map).Count;
        QuestIcon?.SetActive(quests > 0);
        HuntIcon?.SetActive(hunts > 0);
    }

    public int GetQuestsAmount() => quests;

    public int GetHuntsAmount() => hunts;

    public bool IsQuestToggled() => !PlayerMarker && QuestIcon != null && QuestIcon.ActiveSelf;

    public bool IsHuntToggled() => !PlayerMarker && HuntIcon != null && HuntIcon.ActiveSelf;

    public bool IsPlayer() => PlayerMarker;
}

/// <summary>The world map's quest side: the markers' icons and the two counters, refreshed when the map opens; and the badge of the map's button.</summary>
public static class WorldMapQuests
{
    private static readonly Color QuestColour = new(1f, 0.85f, 0.2f);
    private static readonly Color HuntColour = new(0.55f, 0.85f, 1f);

    /// <summary>Puts the icons on a marker.</summary>
    public static AvailableQuestsMarkerToggler Icons(WorldMapMarker marker)
    {
        ArgumentNullException.ThrowIfNull(marker);
        var toggler = marker.GameObject.AddComponent<AvailableQuestsMarkerToggler>();
        toggler.marker = marker;
        toggler.QuestIcon = Icon(marker.Transform, "Quest Icon", "!", QuestColour, new Vector2(-6, 8));
        toggler.HuntIcon = Icon(marker.Transform, "Hunt Icon", "?", HuntColour, new Vector2(20, 8));
        return toggler;
    }

    /// <summary>Re-reads every marker and writes the counters (their sums over the markers).</summary>
    public static void Refresh(GameObject map, Label? questCounter, Label? huntCounter)
    {
        ArgumentNullException.ThrowIfNull(map);
        int quests = 0, hunts = 0;
        foreach (var toggler in map.GetComponentsInChildren<AvailableQuestsMarkerToggler>(true))
        {
            toggler.Toggle();
            quests += toggler.GetQuestsAmount();
            hunts += toggler.GetHuntsAmount();
        }

        if (questCounter != null)
        {
            questCounter.Text = NpcQuestAvailability.CounterText(quests, false);
        }

        if (huntCounter != null)
        {
            huntCounter.Text = NpcQuestAvailability.CounterText(hunts, true);
        }
    }

    private static GameObject Icon(Transform parent, string name, string glyph, Color colour, Vector2 at)
    {
        var rect = UiKit.Node(parent, name).Pin(new Vector2(0, 1), at, new Vector2(24, 24));
        var disc = rect.GameObject.AddComponent<Image>();
        disc.Sprite = UiSprites.Disc(24);
        disc.Color = colour;
        disc.RaycastTarget = false;
        var text = UiKit.Text(rect.Transform, "Glyph", glyph, 16f, UiTheme.Ink, TextAnchor.MiddleCenter);
        text.FontStyle = FontStyle.Bold;
        rect.GameObject.SetActive(false);
        return rect.GameObject;
    }
}

/// <summary>The world map button's badge: shown while some map has a quest to start.</summary>
public sealed class WorldMapQuestBadge : Behaviour
{
    public GameObject? Badge;

    protected override void Update()
    {
        var on = NpcQuestAvailability.MapsWithQuests > 0;
        if (Badge != null && Badge.ActiveSelf != on)
        {
            Badge.SetActive(on);
        }
    }
}
