/*
 * Reads the content's map files into a sorted list and turns such a list into the hidden UI tree
 * of the world map. Build does not sort: it places markers from left to right in the order it is
 * given, so the chart order rests on what Entries returned. The toggler and the teleporter sit on
 * the dimmer that covers the screen, and the marker clicks and menu buttons built below it call
 * into them. Nothing is kept here between calls; the built components hold all references.
 */
using Quelvarin.Content.Maps;
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Ui;
using Quelvarin.Game.Ui.Shell;
using Quelvarin.Game.World.Maps;
namespace Quelvarin.Game.World.Travel;

/// <summary>
/// Builds the world map: a full-screen chart with a marker for every map of the content (towns first,
/// then by their lowest mob level), each with its name, level range and boss badge, and the teleport
/// menu a click on another map's marker opens.
/// </summary>
public static class WorldMapWindow
{
    /// <summary>
    /// Names the dimmer object only; the heading in Build is a separate literal, so changing one
    /// leaves the other as it was.
    /// </summary>
    public const string Name = "World Map";

    private static readonly UiPanelStyle TownStyle = new(new Color(0.55f, 0.45f, 0.2f), new Color(0.38f, 0.3f, 0.12f), UiTheme.Gold, 10f, 2f, 0.3f);
    private static readonly UiPanelStyle SuggestedStyle = new(new Color(0.12f, 0.42f, 0.38f), new Color(0.07f, 0.28f, 0.26f), new Color(0.1f, 0.94f, 0.79f), 10f, 2f, 0.3f);
    private static readonly UiPanelStyle EasyStyle = new(new Color(0.3f, 0.32f, 0.36f), new Color(0.2f, 0.21f, 0.24f), new Color(0.7f, 0.7f, 0.72f), 10f, 1.5f, 0.2f);
    /// <summary>
    /// Also the background of the boss badge in Marker, so a change here shows in both places.
    /// </summary>
    private static readonly UiPanelStyle HardStyle = new(new Color(0.45f, 0.2f, 0.12f), new Color(0.3f, 0.12f, 0.07f), new Color(0.92f, 0.45f, 0.2f), 10f, 2f, 0.3f);

    /// <summary>One map's entry: its id, readable name and world-map data.</summary>
    public readonly record struct Entry(string MapId, string ReadableName, Map_WorldMapInfo Info);

    /// <summary>The entries of every map file of the content index, in chart order; a map file that does not parse is left out.</summary>
    public static List<Entry> Entries(ResourceIndex index)
    {
        var entries = new List<Entry>();
        foreach (var id in Map_Scenes.MapIds(index))
        {
            // A null Map means the file gave no usable map; it is skipped and the other maps still
            // get their markers.
            if (Map_MapFileParser.Load(index, id).Map is { } map)
            {
                // The readable name comes from the resource manager singleton, not from the index
                // passed in; without one the id is shown.
                entries.Add(new Entry(id, Res_ResourceManager.Singleton().GetMapReadableName(id) ?? id, map.WorldMap));
            }
        }

        // Towns count as level 0, so a town, a level 12 map and a level 5 map come out as town, 5,
        // 12. List.Sort is not stable: entries with equal keys, such as two towns, have no
        // promised order.
        entries.Sort((a, b) => (a.Info.IsTown ? 0 : a.Info.MinMobLevel).CompareTo(b.Info.IsTown ? 0 : b.Info.MinMobLevel));
        return entries;
    }

    /// <summary>The world map (hidden) under a canvas, with its toggle and, when given, a button that shows the waypoint window.</summary>
    public static WorldMapToggler Build(Transform canvas, IReadOnlyList<Entry> entries, Action? showWaypoints = null)
    {
        ArgumentNullException.ThrowIfNull(entries);
        var area = FormKit.Dimmer(canvas, Name);
        // Both components must exist before the chart, because the close cross and the markers'
        // click handlers are bound to them.
        var toggler = area.GameObject.AddComponent<WorldMapToggler>();
        var teleporter = area.GameObject.AddComponent<WorldMapTeleporter>();
        toggler.ToggleableArea = area.GameObject;
        toggler.teleporter = teleporter;

        var chart = FormKit.Card(area, "Chart", new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(860, 330));
        FormKit.Heading(chart, "World Map", 14);
        FormKit.CloseCross(chart, toggler.DisableMap);
        if (showWaypoints != null)
        {
            var waypoints = UiKit.Button(chart, "Waypoints Button", WaypointWindow.Name, UiTheme.QuietButton, showWaypoints, 13f);
            waypoints.RectTransform().Pin(new Vector2(0, 1), new Vector2(70, -20), new Vector2(110, 26));
        }

        // Each panel sprite is made once and shared by all the markers.
        var town = UiSprites.Panel(TownStyle);
        var suggested = UiSprites.Panel(SuggestedStyle);
        var easy = UiSprites.Panel(EasyStyle);
        var hard = UiSprites.Panel(HardStyle);
        var step = 820f / Math.Max(1, entries.Count);
        for (var i = 0; i < entries.Count; i++)
        {
            // Centre of slot i across 820 units: four entries give a step of 205 and centres at
            // -307.5, -102.5, 102.5 and 307.5. Heights alternate, so markers in one row are two
            // steps apart and their 150 width fits up to ten entries; at eleven, two steps are
            // only about 149.
            var x = -410f + (step * (i + 0.5f));
            var marker = Marker(chart, entries[i], new Vector2(x, i % 2 == 0 ? 20 : -50), teleporter);
            (marker.townSprite, marker.suggestedSprite, marker.easySprite, marker.hardSprite) = (town, suggested, easy, hard);
            marker.Configure(entries[i].MapId, entries[i].ReadableName, entries[i].Info);
            WorldMapQuests.Icons(marker);
            // Runs after Configure, so the easy panel fills in only where no sprite has been set
            // by then.
            if (marker.image != null && marker.image.Sprite == null)
            {
                marker.image.Sprite = easy;
            }
        }

        // Both counters stay empty until WorldMapQuests.Refresh writes the sums. The 430 inset is
        // half the card's 860 width, which keeps the two texts in separate halves.
        toggler.QuestCounter = UiKit.Text(chart, "Quests Counter", string.Empty, 14f, UiTheme.Gold, TextAnchor.LowerLeft);
        toggler.QuestCounter.RectTransform.Inset(20, 12, 430, 260);
        toggler.HuntCounter = UiKit.Text(chart, "Hunts Counter", string.Empty, 14f, new Color(0.55f, 0.85f, 1f), TextAnchor.LowerRight);
        toggler.HuntCounter.RectTransform.Inset(430, 12, 20, 260);
        TeleportMenu(area, teleporter);
        area.GameObject.SetActive(false);
        if (Application.IsDevelopmentBuild)
        {
            // Hangs under the canvas beside the map, so that hiding the map does not deactivate it
            // too; it has to keep running to log the closing.
            new GameObject("World Map Dev Log", canvas).AddComponent<WorldMapDevLog>().toggler = toggler;
        }

        return toggler;
    }

    /// <summary>
    /// Returns a marker without panel sprites or map data; Build must assign the sprites and call
    /// Configure.
    /// </summary>
    private static WorldMapMarker Marker(Transform chart, Entry entry, Vector2 position, WorldMapTeleporter teleporter)
    {
        var rect = UiKit.Node(chart, entry.ReadableName).Pin(new Vector2(0.5f, 0.5f), position, new Vector2(150, 76));
        var image = rect.GameObject.AddComponent<Image>();
        var marker = rect.GameObject.AddComponent<WorldMapMarker>();
        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(() => teleporter.OpenTeleportMenu(marker));
        marker.image = image;
        marker.mapNameText = UiKit.Text(UiKit.TopBand(rect.Transform, "Name", 8, 24, 6).Transform, "Text", entry.ReadableName, 16f, Color.White, TextAnchor.MiddleCenter);
        marker.mapNameText.FontStyle = FontStyle.Bold;
        marker.levelText = UiKit.Text(UiKit.TopBand(rect.Transform, "Levels", 34, 36, 6).Transform, "Text", string.Empty, 13f, Color.White, TextAnchor.UpperCenter);
        var boss = UiKit.Node(rect.Transform, "Boss").Pin(new Vector2(1, 1), new Vector2(6, 8), new Vector2(48, 20));
        UiKit.Panel(boss.Transform, "Badge", HardStyle).RectTransform.FillParent();
        UiKit.Text(boss.Transform, "Text", "BOSS", 11f, Color.White, TextAnchor.MiddleCenter).FontStyle = FontStyle.Bold;
        marker.bossMarker = boss.GameObject;
        marker.questText = UiKit.Text(UiKit.TopBand(rect.Transform, "Quests", 58, 16, 4).Transform, "Text", string.Empty, 11f, WorldMapMarker.TownColour, TextAnchor.MiddleCenter);
        return marker;
    }

    private static void TeleportMenu(Transform area, WorldMapTeleporter teleporter)
    {
        // Chart and menu just touch: the chart spans 40 ± 165 and the menu -200 ± 75, meeting at
        // -125. Resizing or moving either one makes them overlap or part.
        var menu = FormKit.Card(area, "Teleport Menu", new Vector2(0.5f, 0.5f), new Vector2(0, -200), new Vector2(420, 150));
        teleporter.TeleportMenuText = UiKit.Text(UiKit.TopBand(menu, "Question", 16, 26, 24).Transform, "Text", string.Empty, 17f, UiTheme.Text, TextAnchor.MiddleCenter);
        teleporter.TeleportCostText = UiKit.Text(UiKit.TopBand(menu, "Price", 44, 20, 24).Transform, "Text", string.Empty, 14f, UiTheme.Gold, TextAnchor.MiddleCenter);
        var danger = UiKit.Text(UiKit.TopBand(menu, "Too Dangerous", 64, 18, 24).Transform, "Text", "Too dangerous for your level!", 13f, WorldMapMarker.HardColour, TextAnchor.MiddleCenter);
        // Keeps the band around the text, not the text itself, so the band must remain its direct
        // parent.
        teleporter.TooDangerousText = danger.Transform.Parent!.GameObject;
        var (teleport, _) = FormKit.ButtonPair(menu, "Teleport", teleporter.TeleportToMap, "Cancel", teleporter.CloseTeleportMenu);
        teleporter.TeleportButton = teleport;
        teleporter.TeleportMenu = menu.GameObject;
        // Hidden in its own right, since otherwise the menu would appear as soon as the map around
        // it is shown.
        menu.GameObject.SetActive(false);
    }
}
