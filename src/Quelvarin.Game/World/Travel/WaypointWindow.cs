using Quelvarin.Content.Maps;
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Ui;
using Quelvarin.Game.Ui.Shell;
using Quelvarin.Game.World.Maps;
namespace Quelvarin.Game.World.Travel;

/// <summary>
/// Builds the waypoint window: one entry per map of the content in the world map's order, with the
/// map's name, its own waypoint icon and one further icon per warp leading out of it (named after the
/// map it leads to). An entry is lit for a map the character has been to (the server's visited maps,
/// or the map it stands on) and each further icon for a warp whose map it has been to.
/// </summary>
public static class WaypointWindow
{
    public const string Name = "Waypoints";

    public static readonly Vector2 Size = new(420, 330);
    public const float RowHeight = 44f;
    public const float IconSize = 22f;

    /// <summary>One map's entry: its id, its readable name and the maps its warps lead to, in file order.</summary>
    public readonly record struct Entry(string MapId, string ReadableName, IReadOnlyList<string> WarpTargets);

    /// <summary>The entries of every map of the content index, in the world map's order; a map that does not parse is left out.</summary>
    public static List<Entry> Entries(ResourceIndex index)
    {
        var entries = new List<Entry>();
        foreach (var map in WorldMapWindow.Entries(index))
        {
            if (Map_MapFileParser.Load(index, map.MapId).Map is { } file)
            {
                var targets = new List<string>();
                foreach (var warp in file.Warps)
                {
                    if (!targets.Contains(warp.Destination, StringComparer.OrdinalIgnoreCase))
                    {
                        targets.Add(warp.Destination);
                    }
                }

                entries.Add(new Entry(map.MapId, map.ReadableName, targets));
            }
        }

        return entries;
    }

    /// <summary>The window (hidden) under the windows' container, and the controller that toggles it.</summary>
    public static WP_WaypointController Build(Transform windows, IReadOnlyList<Entry> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        var window = UiShell.Window(windows, Name + " Window", Name, Size, out var content);
        var list = UiKit.Node(content.Transform, "Entries").FillParent();
        for (var i = 0; i < entries.Count; i++)
        {
            Row(list.Transform, entries[i], i);
        }

        var controller = window.GameObject.AddComponent<WP_WaypointController>();
        controller.WaypointsWindow = window.GameObject;
        window.GameObject.SetActive(false);
        return controller;
    }

    private static void Row(Transform list, Entry entry, int index)
    {
        var row = UiKit.Node(list, entry.ReadableName).Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -index * (RowHeight + 4f)), new Vector2(0, RowHeight));
        var background = row.GameObject.AddComponent<Image>();
        background.Sprite = UiSprites.Panel(UiTheme.Toast);
        var icon = UiKit.Node(row.Transform, "Waypoint").Pin(new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(IconSize + 6, IconSize + 6)).GameObject.AddComponent<Image>();
        icon.Sprite = UiSprites.Panel(UiTheme.Button);
        var title = UiKit.Text(row.Transform, "Title", entry.ReadableName, 15f, Color.White);
        title.RectTransform.Inset(46, 0, 150, 0);
        var further = new Image[entry.WarpTargets.Count];
        for (var k = 0; k < further.Length; k++)
        {
            var node = UiKit.Node(row.Transform, "To " + entry.WarpTargets[k]).Pin(new Vector2(1, 0.5f), new Vector2(-20 - (k * (IconSize + 8)), 0), new Vector2(IconSize, IconSize));
            further[k] = node.GameObject.AddComponent<Image>();
            further[k].Sprite = UiSprites.Panel(UiTheme.QuietButton);
        }

        var vertex = row.GameObject.AddComponent<WP_VertexEntry>();
        vertex.VertexBackgroundImage = background;
        vertex.VertexTitleText = title;
        vertex.VertexEntryWaypoint = icon;
        vertex.VertexWaypoints = further;
        vertex.MapId = entry.MapId;
        vertex.WarpTargets = [.. entry.WarpTargets];
    }
}
