using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Settings;
using Quelvarin.Game.Ui.Sound;
namespace Quelvarin.Game.Npc.Windows;

/// <summary>Moves its object under another parent when it is created (its world place kept), then goes.</summary>
public class MI_ParentChanger : Behaviour
{
    public Transform? NewParent;

    protected override void Awake()
    {
        if (NewParent != null)
        {
            Transform.SetParent(NewParent, true);
        }

        Destroy(this);
    }
}
