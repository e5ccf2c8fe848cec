using Quelvarin.Engine;
using Quelvarin.Engine.Physics;
using Quelvarin.Game.Npc.Dialogue;
using Quelvarin.Game.Npc.Tutorial;
using Quelvarin.Game.Ui.Hud;
namespace Quelvarin.Game.Npc;

/// <summary>
/// The objects of a map scene that scripts and the tutorial work with: activators (shown objects with
/// a box over an area, known by their key) and, on the tutorial's map, the tutorial with its exit
/// portal and the arrows that lead the way.
/// </summary>
public static class NpcSceneObjects
{
    /// <summary>The arrows float this high over the ground.</summary>
    public const float ArrowHeight = 2.4f;

    public static readonly Color ArrowColour = new(1f, 0.85f, 0.25f, 1f);

    /// <summary>An activator keyed <paramref name="key"/> on an object standing at the middle of its area, with a trigger box of that size.</summary>
    public static Behaviour Activator(GameObject go, string key, Vector3 size)
    {
        ArgumentNullException.ThrowIfNull(go);
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        var activator = go.AddComponent<TOVL_CC_Activator>();
        activator.element_key = key;
        return activator;
    }

    /// <summary>
    /// The tutorial of the map: the exit portal it shows once the tutorial is done, and three groups of
    /// arrows (to the quest's giver, to the first monsters, to the exit) at the given points on the ground.
    /// </summary>
    public static Behaviour Tutorial(Transform parent, GameObject? exitPortal, IReadOnlyList<Vector3> toGiver, IReadOnlyList<Vector3> toMonsters, IReadOnlyList<Vector3> toExit)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var go = new GameObject("Tutorial", parent);
        go.SetActive(false);
        var tutorial = go.AddComponent<Y4_Trigger_Tutorial>();
        tutorial.tutorialExitPortal = exitPortal;
        tutorial.arrows_to_tangysnout = Arrows(go.Transform, "Arrows To Tangysnout", toGiver);
        tutorial.arrows_to_imps = Arrows(go.Transform, "Arrows To Imps", toMonsters);
        tutorial.arrows_to_warp = Arrows(go.Transform, "Arrows To Warp", toExit);
        go.SetActive(true);
        return tutorial;
    }

    private static GameObject Arrows(Transform parent, string name, IReadOnlyList<Vector3> points)
    {
        var group = new GameObject(name, parent);
        foreach (var point in points)
        {
            var arrow = new GameObject("Arrow", group.Transform);
            arrow.Transform.Position = point + new Vector3(0f, ArrowHeight, 0f);
            var text = arrow.AddComponent<DistanceText>();
            text.messageText = "▼";
            text.messageColor = ArrowColour;
        }

        return group;
    }
}
