using System.Globalization;
using System.Runtime.CompilerServices;
using Quelvarin.Engine;
using Quelvarin.Engine.Animation;
using Quelvarin.Engine.Rendering;

namespace Quelvarin.Game.Puppets;

/// <summary>
/// Dresses a puppet: decides which of its hidden pieces (<see cref="PuppetEquipmentDetail"/>) are
/// shown, colours them from the palette with their upgrade shine, and sizes the body for its body
/// type. Dress a puppet whole with <see cref="ParseAppearance"/>, or piece by piece with
/// <see cref="Set_Body_Type"/>, <see cref="Activate_Detail"/> for each piece, then
/// <see cref="Complete_Puppet_Setup"/>.
/// </summary>
public class PuppetEquipmentManager : Behaviour
{
    public const string BaseSlot = "Base";
    public const string DetailSlot = "Detail";

    public body_types body_type;
    public bool force_no_feet_requested;
    public bool force_no_hair_requested;
    public bool force_no_beard_requested;
    public bool force_no_face_requested;
    public bool force_hide_weapon_shield_requested;
    public string interaction_animation_item_id = string.Empty;
    public Vector3 original_local_position;
    public int skin_tone = 1;
    public bool is_holding_weapon;
    public PuppetEquipmentDetail? currentlyEquippedWeaponDetail;
    public PuppetEquipmentDetail? currentlyEquippedShieldDetail;
    public AnimatorAvatar? maleAvatar;
    public AnimatorAvatar? femaleAvatar;
    public AnimatorAvatar? katalynAvatar;
    public Transform? HeadExtrasContainer;
    public Transform? overheadUIContainer;
    public IPuppetAnimationDriver? AnimationManager;
    public IPuppetPetFollower? PuppetPetController;

    // Which material slots of a renderer take the main ("Base") and the detail colour, learned from
    // the material names the first time the renderer is dressed. Entries live as long as their renderer.
    [ThreadStatic] private static ConditionalWeakTable<MeshRenderer, MaterialSlots>? cosmeticDetailMaterialData;

    private readonly List<PuppetEquipmentDetail> pieces = new();
    private readonly List<MeshRenderer> renderers = new();

    [HostReset]
    private static void ResetShared() => cosmeticDetailMaterialData = null;

    /// <summary>The slot lists of every renderer dressed so far on this host.</summary>
    public static ConditionalWeakTable<MeshRenderer, MaterialSlots> CosmeticDetailMaterialData => cosmeticDetailMaterialData ??= new();

    /// <summary>Dresses the puppet from scratch: body type, skin tone, then the detail groups of four (id, main colour, detail colour, shine percent).</summary>
    public void ParseAppearance(int body_type, int skin_tone, IReadOnlyList<string> details)
    {
        Set_Body_Type(body_type);
        this.skin_tone = skin_tone;
        for (var i = 0; i + 3 < details.Count; i += 4)
        {
            Activate_Detail(details[i], details[i + 1], details[i + 2], ParseShine(details[i], details[i + 3]));
        }

        Complete_Puppet_Setup();
    }

    /// <summary>
    /// Dresses the puppet from a whole appearance list (body type, skin tone, detail groups).
    /// False, and nothing changes, when the first two fields are not whole numbers.
    /// </summary>
    public bool ParseAppearanceList(IReadOnlyList<string> appearance)
    {
        if (!TryReadHeader(appearance, out var bodyType, out var tone))
        {
            return false;
        }

        var details = new string[appearance.Count - 2];
        for (var i = 2; i < appearance.Count; i++)
        {
            details[i - 2] = appearance[i];
        }

        ParseAppearance(bodyType, tone, details);
        return true;
    }

    /// <summary>Reads the body type and skin tone at the head of an appearance list.</summary>
    public static bool TryReadHeader(IReadOnlyList<string> appearance, out int bodyType, out int skinTone)
    {
        bodyType = 0;
        skinTone = 0;
        return appearance.Count >= 2
            && int.TryParse(appearance[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out bodyType)
            && int.TryParse(appearance[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out skinTone);
    }

    /// <summary>Hides every piece, forgets the last dressing and applies a body type (0 to 9; other values keep the current one).</summary>
    public void Set_Body_Type(int gender)
    {
        Disable_All_Cosmetics();
        if (BodyTypeSettings.IsKnown(gender))
        {
            body_type = (body_types)gender;
        }

        Set_Used_Body_Type();
    }

    public void Set_Skin_Tone(int tone) => skin_tone = tone;

    /// <summary>Shows and colours every piece of a detail id (or the generic piece of its slot when the puppet has none); hides nothing.</summary>
    public void Activate_Detail(string detail_id, string main_color, string detail_color, float shine_percent)
    {
        detail_id ??= string.Empty;
        if (ActivateMatching(detail_id, main_color, detail_color, shine_percent))
        {
            return;
        }

        var generic = PuppetDetailFallback.GenericIdFor(detail_id);
        if (generic != null)
        {
            ActivateMatching(generic, main_color, detail_color, shine_percent);
        }
    }

    /// <summary>Hides what shown pieces ask to hide, tells the animation driver about the weapon hand, and releases the pet.</summary>
    public void Complete_Puppet_Setup()
    {
        Get_All_Children_Cosmetics();
        foreach (var piece in pieces)
        {
            var hide = (force_no_feet_requested && piece.slot_is_feet)
                || (force_no_hair_requested && piece.slot_is_hair)
                || (force_no_beard_requested && piece.slot_is_beard)
                || (force_no_face_requested && piece.slot_is_face)
                || (force_hide_weapon_shield_requested && (piece.slot_is_weapon_hand || piece.slot_is_shield));
            if (hide)
            {
                piece.GameObject.SetActive(false);
            }
        }

        if (AnimationManager != null)
        {
            if (is_holding_weapon)
            {
                AnimationManager.SetWeaponInHand();
            }
            else
            {
                AnimationManager.SetHandEmpty();
            }
        }

        PuppetPetController?.PuppetSettingComplete();
    }

    /// <summary>Closes the eyes for good: the ordinary eyes give way to the detail "eyes_dead".</summary>
    public void ShowDeadEyes()
    {
        Get_All_Children_Cosmetics();
        foreach (var piece in pieces)
        {
            if (piece.is_naked_eyes)
            {
                piece.GameObject.SetActive(false);
            }
        }

        Activate_Detail("eyes_dead", string.Empty, string.Empty, 0f);
    }

    /// <summary>Hides the weapon and shield (while an interaction or emote plays). Cheap enough for every frame.</summary>
    public void Set_Hide_Hand_Equipment()
    {
        if (force_hide_weapon_shield_requested)
        {
            return;
        }

        force_hide_weapon_shield_requested = true;
        ToggleComseticActiveIfNotNull(currentlyEquippedWeaponDetail, false);
        ToggleComseticActiveIfNotNull(currentlyEquippedShieldDetail, false);
    }

    public void Set_Show_Hand_Equipment()
    {
        if (!force_hide_weapon_shield_requested)
        {
            return;
        }

        force_hide_weapon_shield_requested = false;
        ToggleComseticActiveIfNotNull(currentlyEquippedWeaponDetail, true);
        ToggleComseticActiveIfNotNull(currentlyEquippedShieldDetail, true);
    }

    public void Set_Interaction_Animation_Item(string interaction_animation_item)
    {
        interaction_animation_item_id = interaction_animation_item ?? string.Empty;
        Set_Hide_Hand_Equipment();
    }

    public void Unset_Interaction_Animation_Item() => interaction_animation_item_id = string.Empty;

    /// <summary>Authoring aid: stores a body type unchecked and applies it without hiding anything.</summary>
    public void EditorOnlySetUsedBodyType(int bodyType)
    {
        body_type = (body_types)bodyType;
        Set_Used_Body_Type();
    }

    protected override void Awake()
    {
        original_local_position = Transform.LocalPosition;
        PostAwake();
        PuppetPetController ??= GetComponentInChildren<IPuppetPetFollower>(true);
    }

    /// <summary>Runs when the puppet is created; hides every piece. A puppet that keeps the pieces set on it overrides it with nothing.</summary>
    protected virtual void PostAwake() => Disable_All_Cosmetics();

    private void Set_Used_Body_Type()
    {
        if (!BodyTypeSettings.IsKnown((int)body_type))
        {
            return;
        }

        var s = BodyTypeSettings.For(body_type);
        Transform.LocalScale = s.Scale;
        if (s.HeightOffset is { } dy)
        {
            Transform.LocalPosition = original_local_position + new Vector3(0, dy, 0);
        }

        var animator = GetComponent<Animator>();
        if (animator != null)
        {
            animator.Avatar = s.FemaleSkeleton ? femaleAvatar : maleAvatar;
        }

        if (HeadExtrasContainer != null && s.HeadExtrasScale is { } headScale)
        {
            HeadExtrasContainer.LocalScale = new Vector3(headScale, headScale, headScale);
        }

        if (overheadUIContainer != null && s.OverheadAnchor is { } anchor)
        {
            overheadUIContainer.LocalPosition = anchor;
        }
    }

    private void Disable_All_Cosmetics()
    {
        is_holding_weapon = false;
        force_no_feet_requested = false;
        force_no_hair_requested = false;
        force_no_beard_requested = false;
        force_no_face_requested = false;
        currentlyEquippedWeaponDetail = null;
        currentlyEquippedShieldDetail = null;
        PuppetPetController?.PreparePetForPuppetChange();
        Get_All_Children_Cosmetics();
        foreach (var piece in pieces)
        {
            piece.GameObject.SetActive(false);
        }
    }

    private bool ActivateMatching(string detailId, string mainColor, string detailColor, float shinePercent)
    {
        var shine = PuppetShine.From(shinePercent);
        var main = string.IsNullOrEmpty(mainColor) ? "skin" + skin_tone.ToString(CultureInfo.InvariantCulture) : mainColor;
        var second = string.IsNullOrEmpty(detailColor) ? "magenta" : detailColor;
        var found = false;
        Get_All_Children_Cosmetics();
        foreach (var piece in pieces)
        {
            if (!string.Equals(piece.equipment_id, detailId, StringComparison.Ordinal))
            {
                continue;
            }

            found = true;
            if (piece.slot_is_weapon_hand)
            {
                is_holding_weapon = true;
            }

            Activate_Cosmetic(piece);
            renderers.Clear();
            piece.GameObject.GetComponentsInChildren(true, renderers);
            foreach (var r in renderers)
            {
                Colour(r, main, second, shine);
            }
        }

        return found;
    }

    private void Activate_Cosmetic(PuppetEquipmentDetail cosmetic)
    {
        cosmetic.GameObject.SetActive(true);
        force_no_hair_requested |= cosmetic.force_no_hair;
        force_no_beard_requested |= cosmetic.force_no_beard;
        force_no_face_requested |= cosmetic.force_no_face;
        force_no_feet_requested |= cosmetic.force_no_feet;
        if (cosmetic.slot_is_weapon_hand)
        {
            currentlyEquippedWeaponDetail = cosmetic;
        }

        if (cosmetic.slot_is_shield)
        {
            currentlyEquippedShieldDetail = cosmetic;
        }
    }

    private static void Colour(MeshRenderer renderer, string main, string detail, PuppetShine shine)
    {
        var materials = (Material[])renderer.Materials.Clone();
        var table = CosmeticDetailMaterialData;
        if (!table.TryGetValue(renderer, out var slots))
        {
            slots = MaterialSlots.Learn(materials);
            table.AddOrUpdate(renderer, slots);
        }

        // A colour the palette lacks leaves its slots as they were; the other colour still applies.
        var mainTemplate = PuppetPalette.Find(main);
        var detailTemplate = PuppetPalette.Find(detail);
        if (mainTemplate != null)
        {
            foreach (var i in slots.Base)
            {
                materials[i] = Fresh(mainTemplate, shine);
            }
        }

        if (detailTemplate != null)
        {
            foreach (var i in slots.Detail)
            {
                materials[i] = Fresh(detailTemplate, shine);
            }
        }

        renderer.Materials = materials;
    }

    private static Material Fresh(Material template, PuppetShine shine)
    {
        var m = new Material(template);
        if (m.HasProperty(PuppetPalette.UpgradeProperty))
        {
            m.SetFloat(PuppetPalette.UpgradeProperty, shine.Upgrade);
        }

        if (m.HasProperty(PuppetPalette.ExcellentProperty))
        {
            m.SetFloat(PuppetPalette.ExcellentProperty, shine.Excellent);
        }

        if (m.HasProperty(PuppetPalette.AscendedProperty))
        {
            m.SetFloat(PuppetPalette.AscendedProperty, shine.Ascended);
        }

        PuppetPalette.ApplyShineLook(m);
        return m;
    }

    private float ParseShine(string detailId, string text)
    {
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value))
        {
            return value;
        }

        Log.Warning($"Appearance detail '{detailId}' has the shine '{text}', which is not a number: it is drawn without shine.");
        return 0f;
    }

    /// <summary>Every piece below the puppet, hidden ones included, in hierarchy order.</summary>
    private void Get_All_Children_Cosmetics()
    {
        pieces.Clear();
        GameObject.GetComponentsInChildren(true, pieces);
    }

    private static void ToggleComseticActiveIfNotNull(PuppetEquipmentDetail? detail, bool toggle)
    {
        if (detail != null && detail.IsAlive())
        {
            detail.GameObject.SetActive(toggle);
        }
    }
}

/// <summary>The material slots of one renderer that take the main colour and the detail colour.</summary>
public sealed class MaterialSlots
{
    private MaterialSlots(int[] baseSlots, int[] detailSlots)
    {
        Base = baseSlots;
        Detail = detailSlots;
    }

    public int[] Base { get; }

    public int[] Detail { get; }

    /// <summary>A slot whose material name contains "Base" takes the main colour; else one containing "Detail" the detail colour.</summary>
    public static MaterialSlots Learn(Material[] materials)
    {
        var b = new List<int>();
        var d = new List<int>();
        for (var i = 0; i < materials.Length; i++)
        {
            var name = materials[i]?.Name ?? string.Empty;
            if (name.Contains(PuppetEquipmentManager.BaseSlot, StringComparison.Ordinal))
            {
                b.Add(i);
            }
            else if (name.Contains(PuppetEquipmentManager.DetailSlot, StringComparison.Ordinal))
            {
                d.Add(i);
            }
        }

        return new MaterialSlots(b.ToArray(), d.ToArray());
    }
}
