using System.Collections;
using Quelvarin.Engine;
using Quelvarin.Engine.Navigation;
using Quelvarin.Game.Puppets;

namespace Quelvarin.Game.Population;

/// <summary>
/// Dresses a bystander at random so that no two look alike: body type, skin, hair, eyes, an aura,
/// armour whose colour sets follow its level, weapons and a shield, a cape or wings, and for
/// bystanders above level 40 sometimes a pet. Parts are shown, never hidden, one of each kind; the
/// puppet is dressed one frame after it is asked (a bystander removed meanwhile is not dressed).
/// Nothing of this is sent anywhere.
/// </summary>
public sealed class FakePlayerDresser : Behaviour
{
    public string Head = "head";
    public string Hands = "hands";
    public string Boots = "boots";
    public string[] Platelegs = { "platelegs", "spiked_platelegs", "berserker_platelegs", "pants" };
    public string[] Platebody = { "platemail", "spiked_platemail", "berserker_mail", "shirt" };
    public string[] Eyes = Numbered("eyes", PuppetPieces.EyeStyles);
    public string[] Hairs = Numbered("hair", PuppetPieces.HairStyles);
    public string[] Auras = PuppetPieces.AuraIds;
    public string[] CapeDetails = { "cape", PuppetPieces.WingIds[0], PuppetPieces.WingIds[1] };
    public string[] Pets = PuppetPieces.PetIds;
    public string[] Weapons = { "broadsword", "sword", "longsword", "shortsword", "claymore", "dagger", "warhammer", "mace", "battleaxe", "halberd", "trident" };
    public string[] Shields = { "round_shield", "leaf_shield", "spike_shield" };
    public int[] SkinTones = { 1, 2, 3, 4, 5, 6, 7, 8 };
    public string[] HairTones = { "black", "dark_brown", "brown", "chestnut", "auburn", "ginger", "blonde", "platinum", "grey" };
    public string[] ArmourMainColors = { "shine_brown", "shine_iron_blue", "shine_silver", "shine_runite", "shine_gold", "shine_onyx_blue", "shine_black", "shine_scorched" };
    public string[] ArmourDetailColors = { "shine_light_brown", "shine_silver", "shine_chrome", "shine_chrome", "shine_sunstone", "shine_gold", "static_shine_red", "detail_scorched" };

    /// <summary>The bystander level each armour colour set needs (rising; the first at the lowest generated level).</summary>
    public int[] ArmourLevels = { 20, 30, 45, 60, 80, 100, 130, 160 };
    public string[] CapeMainColors = { "sunstone", "chrome", "bordeaux", "electric_blue", "dark_purple", "red" };
    public string[] CapeDetailColors = { "darker_gray", "light_blue", "sunstone", "light_blue", "sunstone", "sunstone" };

    /// <summary>Dress again on the next frame, ignoring the level limit of the colour sets.</summary>
    public bool ForceDress;

    public Random Random = new();

    /// <summary>What the last dressing put on, detail by detail (id, main, detail, shine).</summary>
    public readonly List<string> Worn = new();

    private bool dressedOnce;
    private bool forcing;

    protected override void Awake()
    {
        if (GetComponent<FakePlayerBrain>()?.controller is { } controller)
        {
            Random = controller.Random;
        }
    }

    private static string[] Numbered(string prefix, int count)
    {
        var ids = new string[count];
        for (var i = 0; i < count; i++)
        {
            ids[i] = prefix + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        return ids;
    }

    private PuppetEquipmentManager? Puppet => GetComponentInChildren<PuppetEquipmentManager>(true);

    private int Level => GetComponentInChildren<FakePlayerName>(true)?.level ?? 1;

    protected override void Update()
    {
        if (ForceDress)
        {
            forcing = true;
            DressNow(true, true);
            forcing = false;
            ForceDress = false;
        }
    }

    /// <summary>Dresses the bystander on the next frame, unless it is removed first.</summary>
    public void Dress(bool withWeaponsAndShields, bool withPets) => StartCoroutine(DressRoutine(withWeaponsAndShields, withPets));

    private IEnumerator DressRoutine(bool withWeaponsAndShields, bool withPets)
    {
        yield return null;
        if (!IsDestroyed && !GameObject.IsDestroyed)
        {
            DressNow(withWeaponsAndShields, withPets);
        }
    }

    /// <summary>The dressing itself, at once.</summary>
    public void DressNow(bool withWeaponsAndShields, bool withPets)
    {
        var puppet = Puppet;
        if (puppet == null)
        {
            return;
        }

        Worn.Clear();
        var bodyType = Random.Next(0, 4);
        var skin = SkinTones[Random.Next(SkinTones.Length)];
        if (!dressedOnce)
        {
            puppet.Set_Body_Type(bodyType);
            dressedOnce = true;
        }

        puppet.Set_Skin_Tone(skin);
        var skinColour = "skin" + skin.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Show(puppet, Head, skinColour, string.Empty, 0f);
        if (SetActiveOne(Hairs, 0.9f) is { } hair)
        {
            Show(puppet, hair, HairTones[Random.Next(HairTones.Length)], string.Empty, 0f);
        }

        if (SetActiveOne(Eyes, 1f) is { } eyes)
        {
            Show(puppet, eyes, string.Empty, string.Empty, 0f);
        }

        if (SetActiveOne(Auras, 0.5f) is { } aura)
        {
            Show(puppet, aura, string.Empty, string.Empty, 0f);
        }

        if (SetActiveOne(Platelegs, 1f) is { } legs)
        {
            Recolour(puppet, legs, DrawSet());
        }

        var set = DrawSet();
        if (withWeaponsAndShields)
        {
            if (SetActiveOne(Weapons, 0.9f) is { } weapon)
            {
                Recolour(puppet, weapon, set);
            }

            if (SetActiveOne(Shields, 0.9f) is { } shield)
            {
                set = Maybe(set);
                Recolour(puppet, shield, set);
            }
        }

        if (SetActiveOne(Platebody, 1f) is { } body)
        {
            set = Maybe(set);
            Recolour(puppet, body, set);
        }

        set = Maybe(set);
        Recolour(puppet, Boots, set);
        if (Random.Next(0, 6) > 0)
        {
            set = Maybe(set);
            Recolour(puppet, Hands, set);
        }
        else
        {
            Show(puppet, Hands, skinColour, string.Empty, 0f);
        }

        if (SetActiveOne(CapeDetails, 0.5f) is { } cape)
        {
            if (cape.Contains("cape", StringComparison.OrdinalIgnoreCase))
            {
                var i = Random.Next(CapeMainColors.Length);
                Show(puppet, cape, CapeMainColors[i], CapeDetailColors[i], Shine((float)Random.NextDouble(), false, Random.Next(0, 25) == 0));
            }
            else
            {
                Show(puppet, cape, string.Empty, string.Empty, 0f);
            }
        }

        if (withPets && Level > 40)
        {
            puppet.PuppetPetController?.PreparePetForPuppetChange();
            if (SetActiveOne(Pets, 0.3f) is { } pet)
            {
                Show(puppet, pet, string.Empty, string.Empty, 0f);
                if (puppet.Transform.Find(PuppetFactory.PetFollowerName)?.GetComponent<NavMeshAgent>() is { } agent)
                {
                    agent.Speed = FakePlayerBrain.AgentSpeed;
                }
            }
        }

        puppet.Complete_Puppet_Setup();
    }

    /// <summary>One part of a set drawn uniformly, or none when the set is empty or the chance fails.</summary>
    public string? SetActiveOne(string[] set, float chance)
    {
        if (set.Length == 0 || Random.NextDouble() > chance)
        {
            return null;
        }

        return set[Random.Next(set.Length)];
    }

    /// <summary>The index lowered until the bystander's level reaches that colour set (not while forced).</summary>
    public int LowerIndexToValidLevel(int index)
    {
        if (forcing)
        {
            return index;
        }

        var level = Level;
        while (index > 0 && level < ArmourLevels[index])
        {
            index--;
        }

        return index;
    }

    private int DrawSet() => LowerIndexToValidLevel(Random.Next(Math.Min(ArmourMainColors.Length, ArmourLevels.Length)));

    private int Maybe(int set) => Random.Next(0, 3) == 0 ? DrawSet() : set;

    private void Recolour(PuppetEquipmentManager puppet, string part, int set) =>
        Show(puppet, part, ArmourMainColors[set], ArmourDetailColors[set], Shine((float)Random.NextDouble(), Random.Next(0, 15) == 0, Random.Next(0, 20) == 0));

    /// <summary>The shine percent standing for an upgrade (0 to 1) with its ascended and excellent flags.</summary>
    public static float Shine(float upgrade, bool ascended, bool excellent)
    {
        var s = excellent ? 10f + (MathF.Max(0f, upgrade - 0.5f) * 2f) : upgrade;
        return ascended ? s + 1f + (s <= 0f ? 0.001f : 0f) : s;
    }

    private void Show(PuppetEquipmentManager puppet, string id, string main, string detail, float shine)
    {
        puppet.Activate_Detail(id, main, detail, shine);
        Worn.Add(id);
        Worn.Add(main);
        Worn.Add(detail);
        Worn.Add(shine.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
