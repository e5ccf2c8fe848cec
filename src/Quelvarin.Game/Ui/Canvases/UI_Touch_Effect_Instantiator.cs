using Quelvarin.Engine;
using Quelvarin.Engine.Ui;

using Quelvarin.Game.Ui.Shell;
namespace Quelvarin.Game.Ui.Canvases;

/// <summary>Shows a small effect where a finger (the left mouse button) touches the screen.</summary>
public class UI_Touch_Effect_Instantiator : Behaviour
{
    /// <summary>Makes one effect under the given parent; the effect fades and removes itself.</summary>
    public Func<Transform, GameObject>? UI_Touch_Effect_Prefab;

    /// <summary>The rectangle that receives the effects; its children are placed from its bottom-left corner.</summary>
    public RectTransform? UI_Touch_Effect_Parent;

    protected override void Update()
    {
        var parent = UI_Touch_Effect_Parent;
        var prefab = UI_Touch_Effect_Prefab;
        if (prefab == null || !parent.IsAlive())
        {
            return;
        }

        for (var i = 0; i < Input.TouchCount; i++)
        {
            var touch = Input.GetTouch(i);
            if (touch.Phase != TouchPhase.Began)
            {
                continue;
            }

            var effect = prefab(parent.Transform);
            effect.Transform.SetAsLastSibling();
            RectTransform.Of(effect).AnchoredPosition = touch.Position / UI_Canvas_Autoscale.last_canvas_scale;
        }
    }

    /// <summary>The usual effect: a light ring that widens and fades in a third of a second.</summary>
    public static GameObject RingEffect(Transform parent)
    {
        var rt = UiKit.Node(parent, "Touch Effect").Place(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), Vector2.Zero, new Vector2(34, 34));
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = UiSprites.Ring(34, 3);
        image.Color = new Color(1f, 0.93f, 0.75f, 0.8f);
        image.RaycastTarget = false;
        rt.GameObject.AddComponent<UI_TouchEffectFade>();
        return rt.GameObject;
    }
}

/// <summary>Widens and fades a touch effect, then removes it.</summary>
public class UI_TouchEffectFade : Behaviour
{
    public float Duration = 0.35f;

    private float age;

    protected override void Update()
    {
        age += Time.UnscaledDeltaTime;
        var t = Math.Clamp(age / Duration, 0f, 1f);
        Transform.LocalScale = new Vector3(0.55f + (0.75f * t), 0.55f + (0.75f * t), 1f);
        var image = GetComponent<Image>();
        if (image != null)
        {
            image.Color = image.Color with { A = 0.8f * (1f - (t * t)) };
        }

        if (t >= 1f)
        {
            Destroy(GameObject);
        }
    }
}
