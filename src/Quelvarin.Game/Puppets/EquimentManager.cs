using Quelvarin.Engine;
using Quelvarin.Engine.Animation;

namespace Quelvarin.Game.Puppets;

/// <summary>Older model dresser: shows one named model per slot through its six activators.</summary>
public sealed class EquimentManager : Component
{
    public EquipmentActivator? helmets_activator;
    public EquipmentActivator? platemails_activator;
    public EquipmentActivator? platelegs_activator;
    public EquipmentActivator? faces_activator;
    public EquipmentActivator? weapons_activator;
    public EquipmentActivator? shields_activator;

    public void equip_helmet(string name) => helmets_activator?.activateElementWithName(name);

    public void equip_platemail(string name) => platemails_activator?.activateElementWithName(name);

    public void equip_platelegs(string name) => platelegs_activator?.activateElementWithName(name);

    public void equip_face(string name) => faces_activator?.activateElementWithName(name);

    public void equip_weapon(string name) => weapons_activator?.activateElementWithName(name);

    public void equip_shield(string name) => shields_activator?.activateElementWithName(name);
}

/// <summary>Shows the elements of a list whose object name matches and hides the others; element 0 is the fallback.</summary>
public sealed class EquipmentActivator : Component
{
    public GameObject[] equipmentsToActivateOrDeactivate = Array.Empty<GameObject>();

    public void activateElementWithName(string name)
    {
        var any = false;
        foreach (var element in equipmentsToActivateOrDeactivate)
        {
            if (element == null || !element.IsAlive())
            {
                continue;
            }

            var match = string.Equals(element.Name, name, StringComparison.Ordinal);
            element.SetActive(match);
            any |= match;
        }

        if (!any && equipmentsToActivateOrDeactivate.Length > 0 && equipmentsToActivateOrDeactivate[0] is { } fallback && fallback.IsAlive())
        {
            fallback.SetActive(true);
        }
    }
}

/// <summary>Data carried by puppet models for level-of-detail set-up; nothing reads it while the game runs.</summary>
public sealed class Pup_LODConfigurator : Component
{
    public static readonly float approximate_tree_height = 15f;

    public bool ForceIncludeDisabledRenderers;
    public Bounds bounds;
}

/// <summary>
/// The animation driver of figures that have no player animation driver (preview puppets):
/// writes the puppet's weapon hand into the animator's "Holding Weapon" parameter.
/// </summary>
public sealed class PuppetHandStateRelay : Component, IPuppetAnimationDriver
{
    public const string HoldingWeaponParameter = "Holding Weapon";

    public void SetWeaponInHand() => Set(1f);

    public void SetHandEmpty() => Set(0f);

    private void Set(float value)
    {
        var animator = GetComponent<Animator>();
        if (animator != null && animator.HasParameter(HoldingWeaponParameter))
        {
            animator.SetFloat(HoldingWeaponParameter, value);
        }
    }
}
