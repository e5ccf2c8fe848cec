/*
 * Checks how a puppet turns appearance data into visible pieces, materials, body size and calls to
 * its animation driver and pet follower. An appearance is a body type, a skin tone and then groups
 * of four strings: piece id, first colour, second colour and shine. Tests about one rule use
 * SmallPuppet, which builds only the pieces that P describes, while those about the full figure
 * use PuppetFactory. They dress the puppet, often several times because some state outlives a
 * dressing, and then read the result through Shown and MaterialsOf. Every test gets its own
 * headless game host, disposed at the end.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Animation;
using Quelvarin.Engine.Rendering;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Puppets;
namespace Quelvarin.Game.Tests;

/// <summary>Records what a puppet tells its animation driver and its pet follower.</summary>
public sealed class RecordingFigure : Component, IPuppetAnimationDriver, IPuppetPetFollower
{
    /// <summary>
    /// Both interfaces write to this one list, so the order of calls is kept. Tests read the last
    /// entry or compare the whole list.
    /// </summary>
    public List<string> Calls { get; } = new();

    public void SetWeaponInHand() => Calls.Add("weapon");

    public void SetHandEmpty() => Calls.Add("empty");

    public void PreparePetForPuppetChange() => Calls.Add("prepare");

    public void PuppetSettingComplete() => Calls.Add("complete");
}

public sealed class AppearanceTests : IDisposable
{
    private readonly HeadlessHost host = new(HeadlessHost.TestOptions().WithGame());

    public void Dispose() => host.Dispose();

    /// <summary>A small hand-made puppet: pieces with one renderer each, slots named as authored.</summary>
    private static PuppetEquipmentManager SmallPuppet(params (string Id, Action<PuppetEquipmentDetail> Set, string[] Slots)[] pieces)
    {
        var root = new GameObject("puppet");
        // The root stays inactive until its pieces and manager are attached, so the manager comes
        // to life with the whole puppet in place.
        root.SetActive(false);
        root.Transform.LocalPosition = new Vector3(1, 2, 3);
        root.AddComponent<Animator>();
        foreach (var (id, set, slots) in pieces)
        {
            var go = new GameObject(id, root.Transform);
            go.AddComponent<MeshFilter>().Mesh = Primitives.Cube();
            var materials = new Material[slots.Length];
            for (var i = 0; i < slots.Length; i++)
            {
                // The material name is what marks a slot's role when the piece is first dressed,
                // so slot names are test input and not mere labels.
                materials[i] = new Material(slots[i]);
            }

            go.AddComponent<MeshRenderer>().Materials = materials;
            var detail = go.AddComponent<PuppetEquipmentDetail>();
            detail.equipment_id = id;
            set(detail);
        }

        var pem = root.AddComponent<PuppetEquipmentManager>();
        root.SetActive(true);
        return pem;
    }

    /// <summary>
    /// Describes one piece for SmallPuppet. Without slots it gets three: "Body Base" takes the
    /// first colour, "Trim Detail" the second, and "Buckle" is matched by neither and must stay as
    /// it is.
    /// </summary>
    private static (string, Action<PuppetEquipmentDetail>, string[]) P(string id, Action<PuppetEquipmentDetail>? set = null, params string[] slots) =>
        (id, set ?? (_ => { }), slots.Length == 0 ? new[] { "Body Base", "Trim Detail", "Buckle" } : slots);

    /// <summary>
    /// Reads the object's own active flag, so a hidden parent doesn't count. A wrong path throws,
    /// since otherwise a misspelt name would pass as a hidden piece.
    /// </summary>
    private static bool Shown(PuppetEquipmentManager pem, string objectName) =>
        pem.Transform.Find(objectName)?.GameObject.ActiveSelf ?? throw new InvalidOperationException($"no object {objectName}");

    private static Material[] MaterialsOf(PuppetEquipmentManager pem, string objectName) =>
        pem.Transform.Find(objectName)!.GameObject.GetComponent<MeshRenderer>()!.Materials;

    /// <summary>
    /// The shine number packs three values. Up to 1 it is the upgrade itself; above 1 and up to 2
    /// it sets ascended and loses 1, so 1.5 gives 0.5. From 10 it sets excellent and the upgrade
    /// runs from 0.5 to 1, so 10.5 gives 0.5 + 0.5 / 2 = 0.75. Above 11 ascended joins in and the
    /// same climb starts again, while 11 itself still belongs to the lower band. The value 5 passes
    /// through unchanged.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.5f, 0.5f, 0f, 0f)]
    [InlineData(1f, 1f, 0f, 0f)]
    [InlineData(1.5f, 0.5f, 0f, 1f)]
    [InlineData(2f, 1f, 0f, 1f)]
    [InlineData(5f, 5f, 0f, 0f)]
    [InlineData(10f, 0.5f, 1f, 0f)]
    [InlineData(10.5f, 0.75f, 1f, 0f)]
    [InlineData(11f, 1f, 1f, 0f)]
    [InlineData(11.5f, 0.75f, 1f, 1f)]
    [InlineData(12f, 1f, 1f, 1f)]
    public void Shine_percent_gives_upgrade_excellent_and_ascended(float shine, float upgrade, float excellent, float ascended)
    {
        var s = PuppetShine.From(shine);
        Assert.Equal(upgrade, s.Upgrade, 4);
        Assert.Equal(excellent, s.Excellent);
        Assert.Equal(ascended, s.Ascended);
    }

    [Fact]
    public void Dressing_writes_the_raw_shine_into_shine_materials_only()
    {
        var pem = SmallPuppet(P("platemail"));
        // The piece has one shine colour and one plain colour, so a single dressing shows both
        // cases. Shine 10.5 becomes upgrade 0.75 with excellent set.
        pem.ParseAppearance(0, 1, new[] { "platemail", "shine_coal", "white", "10.5" });
        var m = MaterialsOf(pem, "platemail");
        Assert.Equal("shine_coal", m[0].Name);
        Assert.Equal(0.75f, m[0].GetFloat("UpgradePercentage"), 4);
        Assert.Equal(1f, m[0].GetFloat("_Excellent"));
        Assert.Equal(0f, m[0].GetFloat("_Ascended"));
        Assert.Equal("white", m[1].Name);
        // A plain palette material must not gain the shine property, even though its piece carries
        // a shine value.
        Assert.False(m[1].HasProperty("UpgradePercentage"));
        Assert.Equal("Buckle", m[2].Name);
        // The upgrade brightens the metal.
        Assert.True(m[0].Color.R > PuppetPalette.Find("shine_coal")!.Color.R);
    }

    /// <summary>
    /// The columns are body type, width and depth scale, height scale, vertical shift, female
    /// skeleton, head extras scale and overhead height. A null in the last two means the body type
    /// leaves that value as it was.
    /// </summary>
    public static TheoryData<int, float, float, float, bool, float?, float?> BodyTypes => new()
    {
        { 0, 0.5f, 0.5f, 0f, false, 1f, 2.7f },
        { 1, 0.54f, 0.54f, -0.078f, true, 0.8f, 2.55f },
        { 2, 0.5f, 0.4f, 0.184f, false, 1f, 2.2f },
        { 3, 0.54f, 0.44f, 0.134f, true, 0.8f, 2.2f },
        { 4, 0.6f, 0.6f, 0f, false, 1f, null },
        { 5, 0.57f, 0.57f, -0.12f, true, 0.8f, 2.55f },
        { 6, 0.3f, 0.3f, 0f, false, 1f, null },
        { 7, 0.45f, 0.45f, 0f, true, 0.8f, null },
        { 8, 0.25f, 0.25f, 0f, false, 1f, null },
        { 9, 0.56f, 0.56f, 0f, false, null, null },
    };

    [Theory]
    [MemberData(nameof(BodyTypes))]
    public void Body_types_size_the_puppet(int bodyType, float scaleXz, float scaleY, float dy, bool female, float? headScale, float? overheadY)
    {
        var pem = PuppetFactory.Create(null, new Vector3(0, 1f, 0));
        // Start from another body type so "unchanged" values are visible.
        pem.HeadExtrasContainer!.LocalScale = new Vector3(0.33f);
        // The values 0.33, 9 and 5 match no row's result, so a value left untouched can be told
        // from one that was set.
        pem.overheadUIContainer!.LocalPosition = new Vector3(0, 9, 0);
        pem.Transform.LocalPosition = new Vector3(0, 5f, 0);

        pem.Set_Body_Type(bodyType);

        Assert.Equal((body_types)bodyType, pem.body_type);
        Assert.Equal(new Vector3(scaleXz, scaleY, scaleXz), pem.Transform.LocalScale);
        // The shift is added to the height the puppet was created at, 1, and not to its current
        // height of 5. Type 1 therefore lands at 1 - 0.078 = 0.922. Type 9 leaves the height
        // alone.
        var expectedY = bodyType == 9 ? 5f : 1f + dy;
        Assert.Equal(expectedY, pem.Transform.LocalPosition.Y, 4);
        Assert.Same(female ? PuppetSkeleton.Female : PuppetSkeleton.Male, pem.GetComponent<Animator>()!.Avatar);
        Assert.Equal(headScale ?? 0.33f, pem.HeadExtrasContainer.LocalScale.X, 4);
        Assert.Equal(overheadY ?? 9f, pem.overheadUIContainer.LocalPosition.Y, 4);
    }

    [Fact]
    public void An_unknown_body_type_keeps_the_previous_one_but_still_undresses()
    {
        var pem = PuppetFactory.Create();
        pem.ParseAppearance(3, 2, new[] { "head", "", "", "0" });
        Assert.True(Shown(pem, "Hips/Spine/Chest/Neck/Head/head.0"));

        // Valid types run from 0 to 9, so 10 and -1 test just past both ends. The type stays at 3,
        // dwarf_female, yet the head shown before is hidden.
        pem.Set_Body_Type(10);
        Assert.Equal(body_types.dwarf_female, pem.body_type);
        Assert.False(Shown(pem, "Hips/Spine/Chest/Neck/Head/head.0"));
        pem.Set_Body_Type(-1);
        Assert.Equal(body_types.dwarf_female, pem.body_type);
    }

    [Fact]
    public void A_list_with_only_body_and_skin_shows_nothing_and_partial_groups_are_dropped()
    {
        var pem = PuppetFactory.Create();
        Assert.True(pem.ParseAppearanceList(new[] { "1", "4" }));
        // The search includes inactive objects and then filters on each piece's own flag, so the
        // result doesn't depend on whether its parents are active.
        var shown = pem.GetComponentsInChildren<PuppetEquipmentDetail>(true).Where(d => d.GameObject.ActiveSelf).ToList();
        Assert.Empty(shown);
        Assert.Equal(4, pem.skin_tone);

        // The hands group is complete and gets applied. The shirt group has only two of its four
        // strings, so it is dropped without spoiling the groups before it.
        pem.ParseAppearanceList(new[] { "0", "2", "hands", "", "", "0", "shirt", "red" });
        Assert.True(Shown(pem, "Hips/Spine/Chest/ShoulderL/UpperArmL/ForearmL/HandL/hands.0"));
        Assert.False(Shown(pem, "Hips/Spine/Chest/shirt.0"));

        // Parsing reports failure when the body type is not a number or when the skin tone is
        // missing.
        Assert.False(pem.ParseAppearanceList(new[] { "x", "2" }));
        Assert.False(pem.ParseAppearanceList(new[] { "0" }));
    }

    /// <summary>
    /// Two puppets dressed alike must hold separate material objects, also separate from the
    /// palette's. If they were shared, writing shine or colour on one would show on the other.
    /// </summary>
    [Fact]
    public void Empty_colours_mean_the_skin_tone_and_magenta_and_every_puppet_gets_its_own_copies()
    {
        var a = SmallPuppet(P("head"));
        var b = SmallPuppet(P("head"));
        a.ParseAppearance(0, 3, new[] { "head", "", "", "0" });
        b.ParseAppearance(0, 3, new[] { "head", "", "", "0" });
        var ma = MaterialsOf(a, "head");
        var mb = MaterialsOf(b, "head");
        Assert.Equal("skin3", ma[0].Name);
        Assert.Equal(PuppetPalette.Find("skin3")!.Color, ma[0].Color);
        Assert.Equal("magenta", ma[1].Name);
        Assert.NotSame(ma[0], mb[0]);
        Assert.NotSame(PuppetPalette.Find("skin3"), ma[0]);

        // The skin tone in force when a group is applied decides; a later tone changes later groups only.
        a.Set_Skin_Tone(6);
        // Applies one group directly, without undressing first. It picks up tone 6 because the
        // tone is read at the moment a group is applied.
        a.Activate_Detail("head", "", "", 0f);
        Assert.Equal("skin6", MaterialsOf(a, "head")[0].Name);
    }

    /// <summary>
    /// After the first dressing the materials are called "red" and "white", which no longer tell
    /// the slots apart. The second dressing works only if the roles found in the authored names
    /// were remembered.
    /// </summary>
    [Fact]
    public void A_renderer_dressed_again_keeps_the_slots_it_learned_from_its_first_names()
    {
        var pem = SmallPuppet(P("shirt"));
        pem.ParseAppearance(0, 1, new[] { "shirt", "red", "white", "0" });
        pem.ParseAppearance(0, 1, new[] { "shirt", "blue", "black", "0" });
        var m = MaterialsOf(pem, "shirt");
        Assert.Equal(new[] { "blue", "black", "Buckle" }, m.Select(x => x.Name));
    }

    /// <summary>
    /// An unknown colour affects its own slot only: the base keeps its authored material, the trim
    /// still turns white and the shirt is still shown.
    /// </summary>
    [Fact]
    public void A_colour_missing_from_the_palette_leaves_its_slots_alone()
    {
        var pem = SmallPuppet(P("shirt"));
        pem.ParseAppearance(0, 1, new[] { "shirt", "no_such_colour", "white", "0" });
        var m = MaterialsOf(pem, "shirt");
        Assert.Equal("Body Base", m[0].Name);
        Assert.Equal("white", m[1].Name);
        Assert.True(Shown(pem, "shirt"));
    }

    [Fact]
    public void A_shine_that_is_not_a_number_is_logged_and_drawn_plain()
    {
        var pem = SmallPuppet(P("platemail"));
        // The text can't be parsed as a number, so the shine counts as 0. The piece is still
        // shown, and the log quotes the offending text so that bad data can be traced.
        pem.ParseAppearance(0, 1, new[] { "platemail", "shine_coal", "", "lots" });
        Assert.True(Shown(pem, "platemail"));
        Assert.Equal(0f, MaterialsOf(pem, "platemail")[0].GetFloat("UpgradePercentage"));
        Assert.True(host.Log.Contains("'lots'"));
    }

    [Fact]
    public void Hiding_requests_hide_pieces_shown_later_and_end_with_the_next_dressing()
    {
        var pem = SmallPuppet(
            P("helm", d => d.force_no_hair = true),
            P("hood", d => { d.force_no_face = true; d.force_no_beard = true; }),
            P("robe", d => d.force_no_feet = true),
            P("hair1", d => d.slot_is_hair = true),
            P("beard1", d => d.slot_is_beard = true),
            P("eyes1", d => d.slot_is_face = true),
            P("boots", d => d.slot_is_feet = true));
        // Covers both orders: the helm comes before the hair it hides, while the boots come before
        // the robe that hides them. A request must therefore act on pieces already shown as well
        // as on later ones.
        pem.ParseAppearance(0, 1, new[] { "helm", "", "", "0", "hair1", "brown", "", "0", "boots", "brown", "", "0", "robe", "red", "", "0" });
        Assert.True(Shown(pem, "helm"));
        Assert.False(Shown(pem, "hair1"));
        Assert.False(Shown(pem, "boots"));

        // The helm is gone, so its request against hair must have ended. The hood now asks for no
        // face and no beard but says nothing of hair.
        pem.ParseAppearance(0, 1, new[] { "hood", "", "", "0", "beard1", "brown", "", "0", "eyes1", "", "", "0", "hair1", "brown", "", "0" });
        Assert.True(Shown(pem, "hair1"));
        Assert.False(Shown(pem, "beard1"));
        Assert.False(Shown(pem, "eyes1"));

        // No piece here makes a request, so anything still hidden would be left over from an
        // earlier dressing.
        pem.ParseAppearance(0, 1, new[] { "hair1", "brown", "", "0", "beard1", "brown", "", "0", "eyes1", "", "", "0", "boots", "brown", "", "0" });
        Assert.True(Shown(pem, "hair1") && Shown(pem, "beard1") && Shown(pem, "eyes1") && Shown(pem, "boots"));
    }

    [Fact]
    public void Hand_equipment_stays_hidden_through_a_new_dressing_until_shown_again()
    {
        var pem = SmallPuppet(P("sword", d => d.slot_is_weapon_hand = true), P("shield", d => d.slot_is_shield = true));
        var figure = pem.GameObject.AddComponent<RecordingFigure>();
        // The recorder has to be in place before dressing, because dressing is what tells the
        // driver whether the hand is full.
        pem.AnimationManager = figure;
        pem.ParseAppearance(0, 1, new[] { "sword", "shine_coal", "", "0", "shield", "shine_coal", "", "0" });
        Assert.True(pem.is_holding_weapon);
        Assert.Equal("weapon", figure.Calls[^1]);

        pem.Set_Interaction_Animation_Item("fishing_rod");
        Assert.Equal("fishing_rod", pem.interaction_animation_item_id);
        Assert.False(Shown(pem, "sword") || Shown(pem, "shield"));

        // The hidden state of hand equipment belongs to the interaction and not to the outfit.
        // Putting on the same sword and shield again must not bring them into view.
        pem.ParseAppearance(0, 1, new[] { "sword", "shine_coal", "", "0", "shield", "shine_coal", "", "0" });
        Assert.False(Shown(pem, "sword") || Shown(pem, "shield"));

        pem.Set_Show_Hand_Equipment();
        Assert.True(Shown(pem, "sword") && Shown(pem, "shield"));
        pem.Unset_Interaction_Animation_Item();
        Assert.Equal(string.Empty, pem.interaction_animation_item_id);

        // Dressing without a sword has to clear the held weapon and tell the driver; otherwise the
        // puppet would keep its armed state with nothing in hand.
        pem.ParseAppearance(0, 1, new[] { "shield", "shine_coal", "", "0" });
        Assert.False(pem.is_holding_weapon);
        Assert.Null(pem.currentlyEquippedWeaponDetail);
        Assert.Equal("empty", figure.Calls[^1]);
    }

    [Fact]
    public void The_pet_follower_is_parked_before_undressing_and_released_after_dressing()
    {
        var pem = SmallPuppet(P("hair1"));
        // The follower sits on a child object but is reached through the property, so the test
        // doesn't rely on a search of the hierarchy.
        var pet = new GameObject("pet", pem.Transform).AddComponent<RecordingFigure>();
        pem.PuppetPetController = pet;
        pem.ParseAppearance(0, 1, new[] { "hair1", "brown", "", "0" });
        // Comparing the whole list proves there was exactly one call of each kind, in this order,
        // for one dressing.
        Assert.Equal(new[] { "prepare", "complete" }, pet.Calls);
    }

    [Fact]
    public void Dead_eyes_replace_the_ordinary_eyes()
    {
        var pem = PuppetFactory.Create();
        pem.ParseAppearance(0, 1, new[] { "head", "", "", "0", "eyes4", "", "", "0" });
        const string Head = "Hips/Spine/Chest/Neck/Head/";
        Assert.True(Shown(pem, Head + "eyes4"));
        // Only the eyes are swapped: the ordinary pair goes, the dead pair appears and the head
        // stays as it was dressed.
        pem.ShowDeadEyes();
        Assert.False(Shown(pem, Head + "eyes4"));
        Assert.True(Shown(pem, Head + "eyes_dead"));
        Assert.True(Shown(pem, Head + "head.0"));
    }

    /// <summary>
    /// The slot is recognised by a word in the id, which needn't be last: onyx_dagger_red still
    /// counts as a weapon. Numbered pieces need a number above zero, so hair31 has a fallback while
    /// hair0 and hair-1 mean no piece. An id with no known word gives null, and so does
    /// generic_weapon, which has no further fallback.
    /// </summary>
    [Theory]
    [InlineData("bronze_widesword", PuppetDetailFallback.Weapon)]
    [InlineData("onyx_dagger_red", PuppetDetailFallback.Weapon)]
    [InlineData("steel_platelegs", PuppetDetailFallback.Legs)]
    [InlineData("meteor_platebody", PuppetDetailFallback.Body)]
    [InlineData("sunstone_helmet", PuppetDetailFallback.Helmet)]
    [InlineData("bc_kite_shield", PuppetDetailFallback.Shield)]
    [InlineData("lypriptite_gauntlets", PuppetDetailFallback.Hands)]
    [InlineData("frozen_boots", PuppetDetailFallback.Feet)]
    [InlineData("royal_cape", PuppetDetailFallback.Cape)]
    [InlineData("hair31", PuppetDetailFallback.Hair)]
    [InlineData("beard9", PuppetDetailFallback.Beard)]
    [InlineData("eyes40", PuppetDetailFallback.Eyes)]
    [InlineData("head_extra_99", PuppetDetailFallback.HeadExtra)]
    [InlineData("hair-1", null)]
    [InlineData("hair0", null)]
    [InlineData("beard0", null)]
    [InlineData("head_extra_0", null)]
    [InlineData("aura_of_mystery", null)]
    [InlineData("generic_weapon", null)]
    [InlineData("", null)]
    public void Unknown_ids_fall_back_to_the_generic_piece_of_their_slot(string id, string? generic)
    {
        Assert.Equal(generic, PuppetDetailFallback.GenericIdFor(id));
    }

    [Fact]
    public void The_puppet_shows_a_generic_piece_for_an_unknown_id_and_nothing_for_no_hair()
    {
        var pem = PuppetFactory.Create();
        // One unknown weapon is mixed with three ids that mean no piece, so exactly one generic
        // piece may appear. It must act as a full weapon: it sets the holding flag and takes the
        // requested colour.
        pem.ParseAppearance(0, 1, new[] { "bronze_widesword", "shine_brown", "shine_light_brown", "0", "hair-1", "brown", "", "0", "hair0", "brown", "", "0", "beard0", "brown", "", "0" });
        var shown = pem.GetComponentsInChildren<PuppetEquipmentDetail>(true).Where(d => d.GameObject.ActiveSelf).Select(d => d.equipment_id).ToList();
        Assert.Equal(new[] { PuppetDetailFallback.Weapon }, shown);
        Assert.True(pem.is_holding_weapon);
        Assert.Equal("shine_brown", MaterialsOf(pem, "Hips/Spine/Chest/ShoulderR/UpperArmR/ForearmR/HandR/" + PuppetDetailFallback.Weapon)[0].Name);
    }

    [Fact]
    public void The_older_activator_shows_element_zero_when_no_name_matches()
    {
        var go = new GameObject("models");
        var activator = go.AddComponent<EquipmentActivator>();
        // Element zero serves as the default, so the order of this array matters: "mithril"
        // matches no name and brings back "plain", while "gold" must be switched off again.
        var elements = new[] { new GameObject("plain", go.Transform), new GameObject("iron", go.Transform), new GameObject("gold", go.Transform) };
        activator.equipmentsToActivateOrDeactivate = elements;
        var manager = go.AddComponent<EquimentManager>();
        manager.helmets_activator = activator;

        manager.equip_helmet("gold");
        Assert.Equal(new[] { false, false, true }, elements.Select(e => e.ActiveSelf));
        manager.equip_helmet("mithril");
        Assert.Equal(new[] { true, false, false }, elements.Select(e => e.ActiveSelf));
    }

    [Fact]
    public void The_customisation_look_dresses_the_expected_pieces_on_the_real_puppet()
    {
        var pem = PuppetFactory.Create();
        pem.ParseAppearanceList(PuppetLineUp.WithGear(PuppetLineUp.Villager("0", "3", "7", "hair12", "blonde", "red", "navy", "brown", beard: 2, extra: 6), "Guardian"));
        // Ids are compared as a set, so a piece spread over several objects counts once and the
        // order of the hierarchy has no influence.
        var shown = pem.GetComponentsInChildren<PuppetEquipmentDetail>(true).Where(d => d.GameObject.ActiveSelf).Select(d => d.equipment_id).Distinct().ToHashSet();
        // The winged helm hides the hair.
        Assert.Equal(
            new[] { "head", "hands", "eyes7", "beard2", "head_extra_6", "shirt", "pants", "boots", "winged_helm", "spiked_platemail", "spiked_platelegs", "gauntlets", "greaves", "warhammer", "leaf_shield" }.ToHashSet(),
            shown);
        // The remembered shield must be the very object on the left forearm, not merely another
        // one with the same id.
        Assert.Same(pem.currentlyEquippedShieldDetail!.GameObject, pem.Transform.Find("Hips/Spine/Chest/ShoulderL/UpperArmL/ForearmL/leaf_shield")!.GameObject);
    }
}
