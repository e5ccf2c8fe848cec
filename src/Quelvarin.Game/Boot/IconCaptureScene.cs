using Quelvarin.Content.Items;
using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Quelvarin.Game.Puppets;

namespace Quelvarin.Game.Boot;

/// <summary>
/// Developer scene "icon-capture": renders the icon of every piece of equipment the catalogue gives a
/// look, from the puppet piece itself in its colours, one piece at a time before a fixed camera on a
/// key-coloured background. Each frame is captured, cut to the piece, made transparent where the key
/// colour shows and scaled to <see cref="IconSize"/> pixels, and written as "ItemSprites/&lt;id&gt;.png"
/// into the folder QUELVARIN_ICON_OUT names (else the content folder's); the program then ends.
/// The item windows show such a picture in place of the item's placeholder.
/// </summary>
public static class IconCaptureScene
{
    public const string Name = "icon-capture";

    /// <summary>Side of a written icon in pixels (kept small: the pictures are committed with the content).</summary>
    public const int IconSize = 40;

    /// <summary>The background the pieces are rendered on; it becomes transparent in the icon.</summary>
    public static readonly Color32 Key = new(255, 0, 255, 255);

    public static void Register(Host host) => host.Scenes.Register(Name, Build);

    public static void Build(Scene scene)
    {
        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(1f, 0f, 1f);
        camera.Orthographic = true;
        camera.OrthographicSize = 1f;
        cameraObject.Transform.Position = new Vector3(0f, 1.2f, 6f);
        cameraObject.Transform.LookAt(Vector3.Zero);

        var sun = new GameObject("Sun");
        sun.AddComponent<Light>().Intensity = 1.1f;
        sun.Transform.Rotation = Rotations.Euler(40, 160, 0);
        var settings = Host.Current.RenderSettings;
        settings.Fog = false;
        settings.AmbientLight = new Color(0.55f, 0.55f, 0.6f);
        settings.SkyColor = new Color(1f, 0f, 1f);

        var output = Environment.GetEnvironmentVariable("QUELVARIN_ICON_OUT");
        var folder = string.IsNullOrEmpty(output) ? Path.Combine(Resources.Index.Root ?? ".", "ItemSprites") : output;
        var capture = new GameObject("Icon Capture").AddComponent<IconCapture>();
        capture.OutputFolder = folder;
        capture.Pieces = Pieces();
        capture.View = camera;
    }

    /// <summary>Every equipment item with a look the puppet can wear: its id and the piece's parts with their colours.</summary>
    public static List<(string ItemId, PuppetPieceDefinition Piece, ItemLook Look)> Pieces()
    {
        var errors = new List<string>();
        var catalogue = ItemCatalogue.Parse(Resources.LoadText(ItemCatalogue.ResourceId) ?? string.Empty, ItemCatalogue.ResourceId, errors);
        var byId = PuppetPieces.All.ToDictionary(p => p.Id, StringComparer.Ordinal);
        var list = new List<(string, PuppetPieceDefinition, ItemLook)>();
        foreach (var id in catalogue.Order)
        {
            var item = catalogue.Find(id)!;
            if (!item.IsEquipment || item.Look is not { } look)
            {
                continue;
            }

            if (byId.TryGetValue(look.Detail, out var piece) || (PuppetDetailFallback.GenericIdFor(look.Detail) is { } generic && byId.TryGetValue(generic, out piece)))
            {
                list.Add((id, piece, look));
            }
        }

        return list;
    }

    /// <summary>The piece's parts side by side at the origin, in its colours; returns its bounds.</summary>
    public static Bounds Show(Transform parent, PuppetPieceDefinition piece, ItemLook look)
    {
        var main = PuppetPalette.Find(look.Main);
        var detail = PuppetPalette.Find(look.DetailColour);
        var x = 0f;
        var parts = new List<GameObject>();
        foreach (var part in piece.Parts)
        {
            var mesh = PuppetFactory.MeshOf(part);
            var go = new GameObject(part.MeshKey, parent);
            go.AddComponent<MeshFilter>().Mesh = mesh;
            var materials = new Material[part.Materials.Count];
            for (var i = 0; i < materials.Length; i++)
            {
                materials[i] = part.Materials[i] switch
                {
                    PuppetEquipmentManager.BaseSlot => main ?? new Material("Base"),
                    PuppetEquipmentManager.DetailSlot => detail ?? new Material("Detail"),
                    var fixedColour => PuppetPalette.Find(fixedColour) ?? new Material(fixedColour),
                };
            }

            go.AddComponent<MeshRenderer>().Materials = materials;
            var b = mesh.Bounds;
            go.Transform.LocalPosition = new Vector3(x - b.Min.X, -b.Center.Y, -b.Center.Z);
            x += b.Size.X + 0.04f;
            parts.Add(go);
        }

        // Centre the row on the origin and turn it a little for a three-quarter view.
        foreach (var go in parts)
        {
            go.Transform.LocalPosition -= new Vector3(x * 0.5f, 0f, 0f);
        }

        parent.LocalRotation = Rotations.Euler(0f, 30f, 0f);
        var height = parts.Count == 0 ? 1f : parts.Max(p => p.GetComponent<MeshFilter>()!.Mesh!.Bounds.Size.Y);
        var depth = parts.Count == 0 ? 1f : parts.Max(p => p.GetComponent<MeshFilter>()!.Mesh!.Bounds.Size.Z);
        return new Bounds(Vector3.Zero, new Vector3(x, height, depth) * 0.5f);
    }

    /// <summary>The icon from a captured frame: the centre square, the key colour cleared, scaled down by averaging (alpha-weighted).</summary>
    public static Color32[] Icon(int width, int height, Color32[] frame, int size)
    {
        var side = Math.Min(width, height);
        var x0 = (width - side) / 2;
        var y0 = (height - side) / 2;
        var icon = new Color32[size * size];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                int fromX = x0 + (x * side / size), toX = x0 + ((x + 1) * side / size);
                int fromY = y0 + (y * side / size), toY = y0 + ((y + 1) * side / size);
                float r = 0, g = 0, b = 0, a = 0;
                var n = 0;
                for (var sy = fromY; sy < toY; sy++)
                {
                    for (var sx = fromX; sx < toX; sx++)
                    {
                        var p = frame[(sy * width) + sx];
                        n++;
                        if (IsKey(p))
                        {
                            continue;
                        }

                        r += p.R;
                        g += p.G;
                        b += p.B;
                        a += 1f;
                    }
                }

                icon[(y * size) + x] = a <= 0f ? default : new Color32((byte)(r / a), (byte)(g / a), (byte)(b / a), (byte)(255f * a / Math.Max(n, 1)));
            }
        }

        return icon;
    }

    private static bool IsKey(Color32 p) => p.R > 200 && p.G < 60 && p.B > 200;
}

/// <summary>Shows the pieces one by one, captures each and writes its icon; quits when all are written.</summary>
public sealed class IconCapture : Behaviour
{
    public string OutputFolder = string.Empty;
    public List<(string ItemId, PuppetPieceDefinition Piece, ItemLook Look)> Pieces = new();
    public Camera? View;

    private readonly string frames = Directory.CreateTempSubdirectory("qv-icons").FullName;
    private int next;
    private int wait;
    private string? pending;
    private GameObject? shown;
    private int written;

    protected override void Update()
    {
        if (pending != null)
        {
            if (!File.Exists(pending) && wait++ < 120)
            {
                return;
            }

            Write(pending, Pieces[next - 1].ItemId);
            pending = null;
        }

        if (shown != null)
        {
            Destroy(shown);
            shown = null;
        }

        if (next >= Pieces.Count)
        {
            Log.Info($"[icon-capture] wrote {written} icons to {OutputFolder}");
            Application.Quit();
            Enabled = false;
            return;
        }

        var (id, piece, look) = Pieces[next++];
        shown = new GameObject("Piece " + id);
        var bounds = IconCaptureScene.Show(shown.Transform, piece, look);
        if (View != null)
        {
            View.OrthographicSize = MathF.Max(0.05f, MathF.Max(bounds.Extents.X, bounds.Extents.Y) * 1.15f);
        }

        pending = Path.Combine(frames, id + ".png");
        wait = 0;
        Host.Current.CaptureRequests.Enqueue(pending);
    }

    private void Write(string frame, string id)
    {
        try
        {
            var (w, h, pixels) = PngCodec.Decode(File.ReadAllBytes(frame));
            var icon = IconCaptureScene.Icon(w, h, pixels, IconCaptureScene.IconSize);
            Directory.CreateDirectory(OutputFolder);
            File.WriteAllBytes(Path.Combine(OutputFolder, id + ".png"), PngCodec.Encode(IconCaptureScene.IconSize, IconCaptureScene.IconSize, icon));
            written++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            Log.Error($"[icon-capture] {id}: {e.Message}");
        }
    }
}
