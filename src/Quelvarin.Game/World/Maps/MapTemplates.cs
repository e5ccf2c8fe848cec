using System.Globalization;
using Quelvarin.Engine;
using Quelvarin.Engine.Physics;
using Quelvarin.Engine.Rendering;
using Quelvarin.Game.Player;
using Quelvarin.Game.World.Models;

namespace Quelvarin.Game.World.Maps;

/// <summary>One line of a map template: the ground, a backdrop, a prop, or an object record.</summary>
public abstract record MapTemplateLine(int Line)
{
    /// <summary>A square of flat ground from (0, 0) to (side, side), walked on.</summary>
    public sealed record Ground(float Side, Color Color, int Line) : MapTemplateLine(Line);

    /// <summary>A far wall of scenery ("backdrop …" children are never culled).</summary>
    public sealed record Backdrop(string Name, Vector2 Position, float Width, float Height, Color Color, int Line) : MapTemplateLine(Line);

    public sealed record Prop(string Kind, Vector2 Position, float Yaw, float Scale, int Line) : MapTemplateLine(Line);

    /// <summary>An object record ("$"-separated) that comes with the map.</summary>
    public sealed record Record(string Text, int Line) : MapTemplateLine(Line);
}

/// <summary>A map template read from its text: the lines that read, and the errors of the others.</summary>
public sealed record MapTemplate(string Id, IReadOnlyList<MapTemplateLine> Lines, IReadOnlyList<string> Errors)
{
    /// <summary>The object records that come with the map, in order.</summary>
    public IEnumerable<string> Records => Lines.OfType<MapTemplateLine.Record>().Select(r => r.Text);
}

/// <summary>
/// The templates of the older map loader (<see cref="MapManagerOld"/>): the resource "Maps/map_" + id,
/// a text file <c>content/maps/map_&lt;id&gt;.template</c> with one object of the map a line —
/// <c>ground &lt;side&gt; color=#</c>, <c>backdrop &lt;name&gt; &lt;x&gt;,&lt;z&gt; &lt;width&gt; &lt;height&gt; color=#</c>,
/// <c>prop &lt;kind&gt; &lt;x&gt;,&lt;z&gt; yaw=0 scale=1</c> — and the object records the server sends
/// with it (<c>record 0$0$0$0$mb$…</c>). Lines starting with <c>#</c> are comments. A line that does not
/// read is reported (with the file and line) and left out; the rest of the map is still made.
/// </summary>
public static class MapTemplates
{
    public const string Prefix = "Maps/map_";

    public static string ResourceIdOf(string mapId) => Prefix + mapId;

    /// <summary>The template of a map id, or null when the content has none (or the id is not a plain id).</summary>
    public static MapTemplate? Load(string mapId)
    {
        if (string.IsNullOrEmpty(mapId) || !mapId.All(c => c is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '_'))
        {
            return null;
        }

        return Resources.LoadText(ResourceIdOf(mapId)) is { } text ? Parse(mapId, text) : null;
    }

    public static MapTemplate Parse(string mapId, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var lines = new List<MapTemplateLine>();
        var errors = new List<string>();
        var number = 0;
        foreach (var raw in text.Split('\n'))
        {
            number++;
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }

            try
            {
                lines.Add(ParseLine(line, number));
            }
            catch (FormatException e)
            {
                errors.Add("maps/map_" + mapId + ".template:" + number.ToString(CultureInfo.InvariantCulture) + ": " + e.Message);
            }
        }

        return new MapTemplate(mapId, lines, errors);
    }

    private static MapTemplateLine ParseLine(string line, int number)
    {
        var space = line.IndexOf(' ', StringComparison.Ordinal);
        var keyword = space < 0 ? line : line[..space];
        if (keyword == "record")
        {
            var record = space < 0 ? string.Empty : line[(space + 1)..].Trim();
            return record.Contains('$', StringComparison.Ordinal) ? new MapTemplateLine.Record(record, number) : throw new FormatException("a record is '$'-separated fields.");
        }

        var fields = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var positional = fields.Skip(1).TakeWhile(f => !f.Contains('=', StringComparison.Ordinal)).ToArray();
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var option in fields.Skip(1 + positional.Length))
        {
            var eq = option.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0 || !options.TryAdd(option[..eq], option[(eq + 1)..]))
            {
                throw new FormatException("options (key=value, each once) go last.");
            }
        }

        MapTemplateLine made = keyword switch
        {
            "ground" when positional.Length == 1 => new MapTemplateLine.Ground(Number(positional[0], 4f, 512f), Colour(options, "color"), number),
            "backdrop" when positional.Length == 4 => new MapTemplateLine.Backdrop(positional[0], Point(positional[1]), Number(positional[2], 0.1f, 1000f), Number(positional[3], 0.1f, 500f), Colour(options, "color"), number),
            "prop" when positional.Length == 2 => Map_StructureModels.Prop(positional[0]) == null
                ? throw new FormatException("unknown prop kind '" + positional[0] + "'.")
                : new MapTemplateLine.Prop(positional[0], Point(positional[1]), Option(options, "yaw", -360f, 360f, 0f), Option(options, "scale", 0.1f, 20f, 1f), number),
            "ground" or "backdrop" or "prop" => throw new FormatException("'" + keyword + "' has the wrong number of fields."),
            _ => throw new FormatException("unknown keyword '" + (keyword.Length > 20 ? keyword[..20] : keyword) + "'."),
        };
        options.Remove("color");
        options.Remove("yaw");
        options.Remove("scale");
        return options.Count == 0 ? made : throw new FormatException("no option '" + options.Keys.First() + "' here.");
    }

    private static float Number(string text, float min, float max) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v >= min && v <= max
            ? v
            : throw new FormatException("'" + text + "' is not a number from " + min.ToString(CultureInfo.InvariantCulture) + " to " + max.ToString(CultureInfo.InvariantCulture) + ".");

    private static float Option(Dictionary<string, string> options, string key, float min, float max, float fallback) =>
        options.TryGetValue(key, out var text) ? Number(text, min, max) : fallback;

    private static Vector2 Point(string text)
    {
        var comma = text.IndexOf(',', StringComparison.Ordinal);
        return comma > 0 ? new Vector2(Number(text[..comma], -10000f, 10000f), Number(text[(comma + 1)..], -10000f, 10000f)) : throw new FormatException("a point is X,Z, not '" + text + "'.");
    }

    private static Color Colour(Dictionary<string, string> options, string key)
    {
        if (!options.TryGetValue(key, out var text))
        {
            return new Color(0.5f, 0.5f, 0.5f);
        }

        return text.Length == 7 && text[0] == '#' && uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgb)
            ? Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb)
            : throw new FormatException("a colour is #RRGGBB, not '" + text + "'.");
    }

    /// <summary>
    /// The map object of a template, named after its id: the ground (with its collider on the walking
    /// layer), the backdrops and the props; null when the content has no template of the id. The errors
    /// of its lines are logged.
    /// </summary>
    public static GameObject? Build(string mapId)
    {
        if (Load(mapId) is not { } template)
        {
            return null;
        }

        foreach (var error in template.Errors)
        {
            Log.Error(error);
        }

        return Build(template);
    }

    public static GameObject Build(MapTemplate template)
    {
        ArgumentNullException.ThrowIfNull(template);
        var root = new GameObject(template.Id);
        foreach (var line in template.Lines)
        {
            switch (line)
            {
                case MapTemplateLine.Ground g:
                {
                    var ground = new GameObject("Ground", root.Transform) { Layer = LocalPlayer_Layers.MovementRaycastReceiver };
                    ground.Transform.LocalPosition = new Vector3(g.Side / 2f, 0f, g.Side / 2f);
                    var mesh = Primitives.Plane(g.Side, 8);
                    ground.AddComponent<MeshFilter>().Mesh = mesh;
                    ground.AddComponent<MeshRenderer>().Material = new Material("Template Ground") { Color = g.Color };
                    ground.AddComponent<MeshCollider>().Mesh = mesh;
                    break;
                }

                case MapTemplateLine.Backdrop b:
                {
                    var backdrop = new GameObject("backdrop " + b.Name, root.Transform);
                    backdrop.Transform.LocalPosition = new Vector3(b.Position.X, b.Height / 2f, b.Position.Y);
                    backdrop.Transform.LocalScale = new Vector3(b.Width, b.Height, 1f);
                    backdrop.AddComponent<MeshFilter>().Mesh = Primitives.Cube();
                    backdrop.AddComponent<MeshRenderer>().Material = new Material("Backdrop " + b.Name) { Color = b.Color };
                    break;
                }

                case MapTemplateLine.Prop p:
                {
                    var prop = new GameObject("Prop " + p.Kind, root.Transform);
                    prop.Transform.LocalPosition = new Vector3(p.Position.X, 0f, p.Position.Y);
                    prop.Transform.LocalRotation = Rotations.Euler(0f, p.Yaw, 0f);
                    prop.Transform.LocalScale = new Vector3(p.Scale);
                    prop.AddComponent<MeshFilter>().Mesh = Map_StructureModels.Prop(p.Kind);
                    prop.AddComponent<MeshRenderer>().Material = Map_DecorationLibrary.SharedMaterial;
                    break;
                }
            }
        }

        return root;
    }
}
