using System.Collections;
using Quelvarin.Content.Items;
using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Quelvarin.Game.Puppets;

namespace Quelvarin.Game.Boot;

/// <summary>
/// Developer scene "icon-capture": renders equipment icons from the puppet pieces themselves, one piece
/// at a time before a fixed camera on a key-coloured background: the series of Data/IconSeries (each
/// armour-set and cape colour scheme recoloured from the palette, then the pets and the wings), then
/// every other piece the catalogue gives a look, in its colours. Each frame is captured, cut to the
/// piece, made transparent where the key colour shows and scaled to <see cref="IconSize"/> pixels, and
/// written as "ItemSprites/&lt;name&gt;.png" into the folder QUELVARIN_ICON_OUT names (else the content
/// folder's); the program then ends.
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
        var tool = new GameObject("Icon Capture");
        tool.AddComponent<SC_BorderDeactivator>();
        var recolour = tool.AddComponent<SC_DynamicallyRecolorPuppetDetails>();
        var series = IconSeries.Load();
        foreach (var error in series.Errors)
        {
            Log.Error(error);
        }

        var shooter = tool.AddComponent<SC_Screenshotter>();
        shooter.OutputFolder = folder;
        shooter.View = camera;
        shooter.Series = series;
        shooter.Recolorer = recolour;
        var pieces = Pieces();
        var catalogue = pieces.ToDictionary(p => p.ItemId, StringComparer.Ordinal);
        var byId = PuppetPieces.All.ToDictionary(p => p.Id, StringComparer.Ordinal);
        var armour = new GameObject("Armour Sets", tool.Transform);
        foreach (var (equipmentId, piece) in series.ArmourPieces)
        {
            if (byId.TryGetValue(piece, out var definition))
            {
                shooter.Add(Detail(armour.Transform, equipmentId, definition, null, recolour.ListFor(equipmentId)), SC_Screenshotter.Group.ArmourSets);
            }
        }

        var capes = new GameObject("Capes", tool.Transform);
        foreach (var (equipmentId, piece) in series.CapePieces)
        {
            if (byId.TryGetValue(piece, out var definition))
            {
                shooter.Add(Detail(capes.Transform, equipmentId, definition, null, recolour.colorCapesToRecolor), SC_Screenshotter.Group.Capes);
            }
        }

        shooter.petsParentObject = Children(tool.Transform, "Pets", series.Pets, catalogue, shooter);
        shooter.wingsParentObject = Children(tool.Transform, "Wings", series.Wings, catalogue, shooter);
        var written = series.Names().ToHashSet(StringComparer.Ordinal);
        shooter.Others = pieces.Where(p => !written.Contains(p.ItemId)).ToList();
        (shooter.armourSets, shooter.capes, shooter.pets, shooter.wings, shooter.others) = (true, true, true, true, true);
    }

    /// <summary>A detail of a series: the piece (hidden) named after its equipment id, with placeholder slots to recolour, or in a look's colours.</summary>
    private static (GameObject Detail, Bounds Bounds) Detail(Transform parent, string equipmentId, PuppetPieceDefinition piece, ItemLook? look, List<MeshRenderer>? recolourList)
    {
        var go = new GameObject(equipmentId, parent);
        go.AddComponent<PuppetEquipmentDetail>().equipment_id = equipmentId;
        var bounds = Show(go.Transform, piece, look);
        recolourList?.AddRange(go.GetComponentsInChildren<MeshRenderer>(true));
        go.SetActive(false);
        return (go, bounds);
    }

    private static Transform Children(Transform tool, string name, IReadOnlyList<string> ids, Dictionary<string, (string ItemId, PuppetPieceDefinition Piece, ItemLook Look)> catalogue, SC_Screenshotter shooter)
    {
        var parent = new GameObject(name, tool).Transform;
        foreach (var id in ids)
        {
            if (catalogue.TryGetValue(id, out var item))
            {
                shooter.Add(Detail(parent, id, item.Piece, item.Look, null), SC_Screenshotter.Group.None);
            }
            else
            {
                Log.Error("[icon-capture] the catalogue has no " + name.ToLowerInvariant() + " item " + id);
            }
        }

        return parent;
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

    /// <summary>The piece's parts side by side at the origin, in its colours (without a look: "Base" and "Detail" placeholders to recolour); returns its bounds.</summary>
    public static Bounds Show(Transform parent, PuppetPieceDefinition piece, ItemLook? look)
    {
        var main = look == null ? new Material(PuppetEquipmentManager.BaseSlot) : PuppetPalette.Find(look.Main);
        var detail = look == null ? new Material(PuppetEquipmentManager.DetailSlot) : PuppetPalette.Find(look.DetailColour);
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

/// <summary>
/// Runs the capture batches that are switched on, in order: the armour sets (prefix), the capes
/// (suffix), the pets and the wings (no affix), then the catalogue's other pieces; logs how many icons
/// it wrote and ends the program.
/// </summary>
public sealed class SC_Screenshotter : Behaviour
{
    public enum Group
    {
        None,
        ArmourSets,
        Capes,
    }

    public bool armourSets;
    public bool capes;
    public bool pets;
    public bool wings;

    /// <summary>The catalogue's pieces no series writes.</summary>
    public bool others;

    public bool running;
    public string OutputFolder = string.Empty;
    public Camera? View;
    public IconSeries? Series;
    public SC_DynamicallyRecolorPuppetDetails? Recolorer;
    public Transform? petsParentObject;
    public Transform? wingsParentObject;
    public List<(string ItemId, PuppetPieceDefinition Piece, ItemLook Look)> Others = new();

    private readonly Dictionary<GameObject, Bounds> bounds = new();
    private readonly Dictionary<Group, List<GameObject>> groups = new() { [Group.ArmourSets] = new(), [Group.Capes] = new() };
    private readonly string frames = Directory.CreateTempSubdirectory("qv-icons").FullName;

    public int Written { get; private set; }

    /// <summary>A detail to capture and how far the camera must see it; in a recoloured group when given one.</summary>
    public void Add((GameObject Detail, Bounds Bounds) made, Group group)
    {
        bounds[made.Detail] = made.Bounds;
        if (group != Group.None)
        {
            groups[group].Add(made.Detail);
        }
    }

    protected override void Start()
    {
        running = true;
        StartCoroutine(Run());
    }

    private IEnumerator Run()
    {
        if (armourSets && Series != null)
        {
            yield return ScreenshotDynamicallyRecoloredObjectsCo(Group.ArmourSets, SC_DynamicallyRecolorPuppetDetails.ArmourSets, Series.ArmourColours, true);
        }

        if (capes && Series != null)
        {
            yield return ScreenshotDynamicallyRecoloredObjectsCo(Group.Capes, SC_DynamicallyRecolorPuppetDetails.Capes, Series.CapeColours, false);
        }

        if (pets && petsParentObject != null)
        {
            yield return ScreenshotChildrenCo(string.Empty, true, petsParentObject);
        }

        if (wings && wingsParentObject != null)
        {
            yield return ScreenshotChildrenCo(string.Empty, true, wingsParentObject);
        }

        if (others)
        {
            foreach (var (id, piece, look) in Others)
            {
                var shown = new GameObject(id);
                shown.AddComponent<PuppetEquipmentDetail>().equipment_id = id;
                bounds[shown] = IconCaptureScene.Show(shown.Transform, piece, look);
                yield return TakeScreenshotCo(string.Empty, true, shown);
                Destroy(shown);
            }
        }

        armourSets = capes = pets = others = false;
        running = false;
        Log.Info($"[icon-capture] wrote {Written} icons to {OutputFolder}");
        Application.Quit();
    }

    /// <summary>For each scheme in order: the group recoloured, then each of its details captured with the scheme's name as affix.</summary>
    public IEnumerator ScreenshotDynamicallyRecoloredObjectsCo(Group group, string recolorListID, IReadOnlyList<IconScheme> recolorInfo, bool isPrefix)
    {
        var details = groups[group];
        Log.Info($"[icon-capture] {recolorListID}: {Recolorer?.GetAllRenderersInRecolorList(recolorListID).Count ?? 0} renderers, {details.Count} details");
        foreach (var scheme in recolorInfo)
        {
            if (Recolorer == null || !Recolorer.Recolor(recolorListID, scheme.BaseColour, scheme.DetailColour))
            {
                yield break;
            }

            foreach (var detail in details)
            {
                yield return TakeScreenshotCo(scheme.Name, isPrefix, detail);
            }
        }
    }

    public IEnumerator ScreenshotChildrenCo(string affix, bool isPrefix, Transform parent)
    {
        foreach (var child in parent.Children.ToList())
        {
            yield return TakeScreenshotCo(affix, isPrefix, child.GameObject);
        }
    }

    /// <summary>One capture: the detail shown and framed, the frame captured, its icon written under the detail's name with the affix, the detail hidden.</summary>
    public IEnumerator TakeScreenshotCo(string affix, bool isPrefix, GameObject detail)
    {
        var id = detail.GetComponent<PuppetEquipmentDetail>()?.equipment_id ?? detail.Name;
        var name = IconSeries.CaptureName(id, affix, isPrefix);
        detail.SetActive(true);
        if (View != null && bounds.TryGetValue(detail, out var b))
        {
            View.OrthographicSize = MathF.Max(0.05f, MathF.Max(b.Extents.X, b.Extents.Y) * 1.15f);
        }

        // A frame for the border remover and the recolour to reach the picture, then the capture.
        yield return null;
        var frame = Path.Combine(frames, name + ".png");
        Host.Current.CaptureRequests.Enqueue(frame);
        for (var wait = 0; !File.Exists(frame) && wait < 120; wait++)
        {
            yield return null;
        }

        Write(frame, name);
        detail.SetActive(false);
    }

    private void Write(string frame, string name)
    {
        try
        {
            var (w, h, pixels) = PngCodec.Decode(File.ReadAllBytes(frame));
            var icon = IconCaptureScene.Icon(w, h, pixels, IconCaptureScene.IconSize);
            Directory.CreateDirectory(OutputFolder);
            File.WriteAllBytes(Path.Combine(OutputFolder, name + ".png"), PngCodec.Encode(IconCaptureScene.IconSize, IconCaptureScene.IconSize, icon));
            Written++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            Log.Error($"[icon-capture] {name}: {e.Message}");
        }
    }
}
