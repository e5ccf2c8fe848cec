using Quelvarin.Engine;
using Quelvarin.Engine.Physics;
using Quelvarin.Game.Items.Windows;
using Quelvarin.Game.Ui.Sound;

namespace Quelvarin.Game.Items;

/// <summary>
/// A mysterious item lying in the world: the local player touching it (a trigger on the player's
/// layer) sends "pmi" once and the item goes; what it was is the server's to say.
/// </summary>
public class RandomItem : Behaviour
{
    /// <summary>The layer of the colliders that pick it up (the local player's).</summary>
    public int pickerLayer = -1;

    private bool taken;

    protected override void OnTriggerEnter(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (taken || (pickerLayer >= 0 && other.GameObject.Layer != pickerLayer))
        {
            return;
        }

        taken = true;
        ItemMessages.Send("pmi");
        Audio_SFXJukeBox.Instance?.PlayPickupItem();
        DestroyItem();
    }

    public void DestroyItem() => Destroy(GameObject);
}
