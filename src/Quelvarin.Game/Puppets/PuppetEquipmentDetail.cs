using Quelvarin.Engine;

namespace Quelvarin.Game.Puppets;

/// <summary>
/// Marks a wearable piece of a puppet: the detail id that shows it, which slot it fills, and which
/// slots it hides while shown. Several pieces may share one id and are then shown together.
/// </summary>
public sealed class PuppetEquipmentDetail : Component
{
    public string equipment_id = "EDIT ME";

    public bool force_no_hair;
    public bool force_no_beard;
    public bool force_no_face;
    public bool force_no_feet;

    public bool slot_is_hair;
    public bool slot_is_beard;
    public bool slot_is_face;
    public bool slot_is_feet;
    public bool slot_is_weapon_hand;
    public bool slot_is_shield;

    /// <summary>One of the ordinary eyes that the dead eyes replace.</summary>
    public bool is_naked_eyes;
}

/// <summary>
/// What the puppet tells the figure's animation driver once it is dressed. The player animation
/// driver implements it; puppets without one (preview figures) use <see cref="PuppetHandStateRelay"/>.
/// </summary>
public interface IPuppetAnimationDriver
{
    void SetWeaponInHand();

    void SetHandEmpty();
}

/// <summary>The pet follower of a puppet, as the puppet sees it while it dresses.</summary>
public interface IPuppetPetFollower
{
    /// <summary>Parks the follower under the puppet before the pieces are hidden.</summary>
    void PreparePetForPuppetChange();

    /// <summary>Dressing is complete: the follower walks off with a shown pet, if any.</summary>
    void PuppetSettingComplete();
}
