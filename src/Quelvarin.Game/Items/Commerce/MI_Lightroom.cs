using Quelvarin.Content.Items;
using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Quelvarin.Game.Net;
using Quelvarin.Game.Puppets;

namespace Quelvarin.Game.Items.Commerce;

/// <summary>
/// The preview room: a manikin (a character puppet) far below the map with its own camera drawing
/// into a render target that the cash shop's pop-up shows. It dresses the manikin in a good (the
/// default parts in the manikin colour where the good leaves a region free), remembers what it
/// wears so a change of background dresses it again, and turns it on its turntable. While it is on,
/// its camera draws; off, the manikin and its camera are hidden.
/// </summary>
public class MI_Lightroom : Behaviour, IPreviewRoomLighting
{
    public const string RenderTargetId = "lightroom_manikin";
    public static readonly Vector3 RoomPosition = new(0f, -400f, 0f);
    public static readonly Color DarkBackground = new(0.12f, 0.11f, 0.2f);
    public static readonly Color LightBackground = new(0.82f, 0.84f, 0.9f);
    public static readonly string[] DefaultParts = ["head", "shirt", "boots", "hands", "pants"];

    public PuppetEquipmentManager? PuppetToUse;
    public int ManikinBodyType;
    public Camera? ManikinCamera;

    /// <summary>What the manikin's camera draws into (the shop's pop-up shows it).</summary>
    public RenderTexture? Target;
    public Transform? Turntable;
    public string ManikinMaterialName = "white";
    public string ManikinMaterialNameLightMode = "white";
    public bool usingLightBackground;
    public bool LightingOn;

    /// <summary>The turntable's turn about the vertical axis, in degrees.</summary>
    public float ManikinYaw = -45f;

    public readonly List<string> last_detail_id = new();
    public readonly List<string> last_color_main = new();
    public readonly List<string> last_color_detail = new();
    public readonly List<int> last_slot = new();
    public readonly List<bool> last_is_excellent = new();
    public bool last_is_multiset;

    /// <summary>The slash effect an attack-slash good replays ("" for none).</summary>
    public string currentAttackSlash = string.Empty;

    /// <summary>The details put on the manikin by the last dressing, in order (tests and the developer log read it).</summary>
    public readonly List<string> Worn = new();

    protected override void Awake() => ServerCommandHandlers.Current.PreviewRoom.Register(this);

    protected override void OnDestroy() => ServerCommandHandlers.Current.PreviewRoom.Unregister(this);

    /// <summary>Makes the room: the turntable with the manikin, and the camera in front of it.</summary>
    public static MI_Lightroom Create(Transform owner)
    {
        var root = new GameObject("Preview Room", owner);
        var room = root.AddComponent<MI_Lightroom>();
        var table = new GameObject("Turntable", root.Transform);
        table.Transform.Position = RoomPosition;
        room.Turntable = table.Transform;
        room.PuppetToUse = PuppetFactory.Create(table.Transform, Vector3.Zero, "Manikin");
        var eye = new GameObject("Manikin Camera", root.Transform);
        eye.SetActive(false);
        var camera = eye.AddComponent<Camera>();
        camera.FieldOfView = 30f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = DarkBackground;
        camera.FarClipPlane = 30f;
        room.Target = new RenderTexture(640, 800, 24) { Name = RenderTargetId };
        camera.TargetTexture = room.Target;
        eye.Transform.Position = RoomPosition + new Vector3(0, 1.0f, 5.8f);
        eye.Transform.LookAt(RoomPosition + new Vector3(0, 0.8f, 0));
        room.ManikinCamera = camera;
        room.ResetManikin();
        room.DisableManikin();
        return room;
    }

    public void NewSceneLoaded()
    {
    }

    public void EnableLightroomLighting() => LightingOn = true;

    public void DisableLightroomLighting()
    {
        LightingOn = false;
        DisableManikin();
    }

    public void SetLightroomManikinBodyType(int bodyType)
    {
        ManikinBodyType = bodyType;
        ResetManikin();
    }

    public string GetUsedManikinMaterial() => usingLightBackground ? ManikinMaterialNameLightMode : ManikinMaterialName;

    public Color GetLightroomBackgroundColor() => usingLightBackground ? LightBackground : DarkBackground;

    public void ResetManikin()
    {
        if (PuppetToUse == null)
        {
            return;
        }

        Worn.Clear();
        PuppetToUse.Set_Body_Type(ManikinBodyType);
        foreach (var part in DefaultParts)
        {
            Put(part, GetUsedManikinMaterial(), GetUsedManikinMaterial(), false);
        }

        PuppetToUse.Complete_Puppet_Setup();
    }

    private void Put(string detail, string main, string colour, bool excellent)
    {
        PuppetToUse?.Activate_Detail(detail, main, colour, excellent ? 2f : 0f);
        Worn.Add(detail);
    }

    /// <summary>The default part a slot covers ("shirt" for body and cosmetic_body…), or null.</summary>
    public static string? CoveredDefault(int slot) => ItemCatalogue.Slots[Math.Clamp(slot, 0, ItemCatalogue.Slots.Count - 1)] switch
    {
        "body" or "cosmetic_body" => "shirt",
        "feet" or "cosmetic_feet" => "boots",
        "hands" or "cosmetic_hands" => "hands",
        "legs" or "cosmetic_legs" => "pants",
        _ => null,
    };

    public void ShowOnManikin(string detailId, string main, string detail, int slot, bool excellent, bool save)
    {
        if (PuppetToUse == null)
        {
            return;
        }

        Worn.Clear();
        PuppetToUse.Set_Body_Type(ManikinBodyType);
        Put("head", GetUsedManikinMaterial(), GetUsedManikinMaterial(), false);
        var covered = CoveredDefault(slot);
        foreach (var part in DefaultParts.Skip(1))
        {
            if (part != covered)
            {
                Put(part, GetUsedManikinMaterial(), GetUsedManikinMaterial(), false);
            }
        }

        Put(detailId, main, detail, excellent);
        PuppetToUse.Complete_Puppet_Setup();
        if (save)
        {
            Remember(detailId, main, detail, slot, excellent);
        }
    }

    public void ShowMultipleOnManikin(IReadOnlyList<string> detailIds, string main, string detail, IReadOnlyList<int> slots, bool excellent, bool save)
    {
        ArgumentNullException.ThrowIfNull(detailIds);
        ArgumentNullException.ThrowIfNull(slots);
        if (PuppetToUse == null)
        {
            return;
        }

        Worn.Clear();
        PuppetToUse.Set_Body_Type(ManikinBodyType);
        Put("head", GetUsedManikinMaterial(), GetUsedManikinMaterial(), false);
        last_is_multiset = true;
        var covered = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < detailIds.Count; i++)
        {
            var slot = i < slots.Count ? slots[i] : 0;
            Put(detailIds[i], main, detail, excellent);
            if (CoveredDefault(slot) is { } part)
            {
                covered.Add(part);
            }

            if (save)
            {
                Remember(detailIds[i], main, detail, slot, excellent);
            }
        }

        foreach (var part in DefaultParts.Skip(1))
        {
            if (!covered.Contains(part))
            {
                Put(part, GetUsedManikinMaterial(), GetUsedManikinMaterial(), false);
            }
        }

        PuppetToUse.Complete_Puppet_Setup();
    }

    private void Remember(string detailId, string main, string detail, int slot, bool excellent)
    {
        last_detail_id.Add(detailId);
        last_color_main.Add(main);
        last_color_detail.Add(detail);
        last_slot.Add(slot);
        last_is_excellent.Add(excellent);
    }

    public void ClearDetailHistory()
    {
        last_detail_id.Clear();
        last_color_main.Clear();
        last_color_detail.Clear();
        last_slot.Clear();
        last_is_excellent.Clear();
        last_is_multiset = false;
    }

    /// <summary>Changes the background (nothing when it already is the one asked) and dresses the manikin again from the history.</summary>
    public void ToggleSkyboxColor(bool light)
    {
        if (usingLightBackground == light)
        {
            return;
        }

        usingLightBackground = light;
        if (ManikinCamera != null)
        {
            ManikinCamera.BackgroundColor = GetLightroomBackgroundColor();
        }

        ResetManikin();
        if (last_detail_id.Count == 0)
        {
            return;
        }

        if (last_is_multiset)
        {
            ShowMultipleOnManikin(last_detail_id.ToArray(), last_color_main[0], last_color_detail[0], last_slot.ToArray(), last_is_excellent[0], false);
            return;
        }

        for (var i = 0; i < last_detail_id.Count; i++)
        {
            ShowOnManikin(last_detail_id[i], last_color_main[i], last_color_detail[i], last_slot[i], last_is_excellent[i], false);
        }
    }

    public void EnableManikin()
    {
        ManikinCamera?.GameObject.SetActive(true);
        PuppetToUse?.GameObject.SetActive(true);
    }

    public void DisableManikin()
    {
        ManikinCamera?.GameObject.SetActive(false);
        PuppetToUse?.GameObject.SetActive(false);
    }

    public void EnableIdleManikin()
    {
        currentAttackSlash = string.Empty;
        EnableManikin();
    }

    public void EnableAttackManikin(string slash)
    {
        currentAttackSlash = slash ?? string.Empty;
        EnableManikin();
    }

    public void ResetManikinRotation() => SetYaw(-45f);

    public void FlipManikinRotation() => SetYaw(ManikinYaw + 180f);

    private void SetYaw(float yaw)
    {
        ManikinYaw = ((yaw % 360f) + 360f) % 360f;
        if (Turntable != null)
        {
            Turntable.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, ManikinYaw * MathF.PI / 180f);
        }
    }
}
