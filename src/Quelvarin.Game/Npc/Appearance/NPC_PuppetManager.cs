using Quelvarin.Content.Dialogue;
using Quelvarin.Engine;
using Quelvarin.Engine.Animation;
using Quelvarin.Game.Puppets;
namespace Quelvarin.Game.Npc.Appearance;

/// <summary>An NPC's puppet: it keeps the pieces it was dressed in, and acts emotes on the NPC graph.</summary>
public class NPC_PuppetManager : PuppetEquipmentManager
{
    /// <summary>An NPC keeps the cosmetics it was built with.</summary>
    protected override void PostAwake()
    {
    }

    /// <summary>Applies a body type and shows again the pieces that were shown before.</summary>
    public void SetBodyType(body_types bodyType)
    {
        var shown = new List<GameObject>();
        foreach (var detail in GetComponentsInChildren<PuppetEquipmentDetail>(true))
        {
            if (detail.GameObject.ActiveSelf)
            {
                shown.Add(detail.GameObject);
            }
        }

        Set_Body_Type((int)bodyType);
        foreach (var go in shown)
        {
            go.SetActive(true);
        }
    }

    /// <summary>Fires "Change" with the emote's number on the puppet's animator.</summary>
    public void SetAnimation(NPC_Animations.Emote emote)
    {
        var animator = GetComponent<Animator>();
        if (animator == null)
        {
            return;
        }

        animator.SetInteger("Animation", (int)emote);
        animator.SetTrigger("Change");
        animator.KeepStateOnDisable = true;
    }
}
