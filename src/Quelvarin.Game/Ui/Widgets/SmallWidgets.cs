using System.Text.RegularExpressions;
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;

using Quelvarin.Game.Ui.Canvases;
namespace Quelvarin.Game.Ui.Widgets;

/// <summary>Makes a grid's square cells fill its width, as many columns as fit at about the desired width.</summary>
public class AdjustGridLayoutSize : Behaviour, IRectTransformDimensionsChangeHandler
{
    public int InitialHorizontalCellCount;
    public float DesiredCellWidth = 70f;
    public RectTransform? transform;
    public GridLayoutGroup? grid;

    protected override void Start() => Adjust();

    public void OnRectTransformDimensionsChange() => Adjust();

    /// <summary>The columns that fit a width: a last column more than 15 % full counts.</summary>
    public static int Columns(float available, float desired, float spacing)
    {
        var d = ((available - desired) / (desired + spacing)) + 1f;
        var n = (int)MathF.Floor(d);
        if (desired * (d - MathF.Floor(d)) > 0.15f * desired)
        {
            n = (int)MathF.Ceiling(d);
        }

        return Math.Max(1, n);
    }

    private void Adjust()
    {
        transform ??= GetComponent<RectTransform>();
        grid ??= GetComponent<GridLayoutGroup>();
        if (transform == null || grid == null)
        {
            return;
        }

        var available = transform.Size.X - grid.Padding.Left - grid.Padding.Right;
        var spacing = grid.Spacing.X;
        var n = Columns(available, DesiredCellWidth, spacing);
        var width = (available - (spacing * (n - 1))) / n;
        var size = new Vector2(width, width);
        if (grid.CellSize != size)
        {
            grid.CellSize = size;
        }
    }
}

/// <summary>Keeps a chat view at its newest line while the player has not scrolled up.</summary>
public class AutoScrollChatbox : Behaviour
{
    public ScrollRect? m_bottomScrollRect;
    public bool forceAutoScroll = true;

    protected override void Awake()
    {
        m_bottomScrollRect = GetComponent<ScrollRect>();
        m_bottomScrollRect?.OnValueChanged.AddListener(ScrollPositionChanged);
    }

    protected override void OnEnable() => StartCoroutine(FollowNewest());

    protected override void OnDestroy() => m_bottomScrollRect?.OnValueChanged.RemoveListener(ScrollPositionChanged);

    /// <summary>How close to 0 the position counts as the bottom: scrolling back down may stop a rounding error short.</summary>
    public const float BottomTolerance = 1e-4f;

    /// <summary>The view follows new lines while it stands at its bottom.</summary>
    public void ScrollPositionChanged(Vector2 value) => forceAutoScroll = value.Y <= BottomTolerance;

    private IEnumerator FollowNewest()
    {
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            var scroll = m_bottomScrollRect;
            if (forceAutoScroll && scroll != null && scroll.IsActiveAndEnabled)
            {
                // Setting the position first runs the layouts still pending, so this frame's new lines count.
                scroll.VerticalNormalizedPosition = 0f;
            }
        }
    }
}

/// <summary>Shows one of three icons over an NPC: quest, dialogue (the first) or hunt.</summary>
public class chaticonpicker : Behaviour
{
    public GameObject? questIcon;
    public GameObject? dialogueIcon;
    public GameObject? huntIcon;

    protected override void Awake() => useDialogueIcon();

    public void useQuestIcon() => Show(questIcon);

    public void useDialogueIcon() => Show(dialogueIcon);

    public void useHuntIcon() => Show(huntIcon);

    private void Show(GameObject? shown)
    {
        questIcon?.SetActive(questIcon == shown);
        dialogueIcon?.SetActive(dialogueIcon == shown);
        huntIcon?.SetActive(huntIcon == shown);
    }
}

/// <summary>Hides the desktop-only objects of a scene on this touch-first client.</summary>
public class DisableIfMobile : Behaviour
{
    public GameObject[] objectsToDisableOnMobile = Array.Empty<GameObject>();
    public GameObject[] objectsToDisableOnDesktop = Array.Empty<GameObject>();

    protected override void Awake()
    {
        foreach (var go in objectsToDisableOnDesktop)
        {
            go?.SetActive(false);
        }
    }
}

/// <summary>A text's shadow: the same words, without the colour tags (the size tags stay, so the layout matches).</summary>
public partial class TextShadow : Behaviour
{
    public Label? textToShadow;
    public bool removeHTML = true;

    private string? copiedFrom;
    private bool copiedRemoved;

    protected override void LateUpdate()
    {
        var source = textToShadow?.Text;
        var own = GetComponent<Label>();
        if (source == null || own == null || (ReferenceEquals(source, copiedFrom) && copiedRemoved == removeHTML))
        {
            return;
        }

        copiedFrom = source;
        copiedRemoved = removeHTML;
        own.Text = removeHTML ? StripTagsButSize(source) : source;
    }

    /// <summary>Removes every tag that does not hold "size" (in any case).</summary>
    public static string StripTagsButSize(string text) =>
        TagPattern().Replace(text, static m => m.Value.Contains("size", StringComparison.OrdinalIgnoreCase) ? m.Value : string.Empty);

    [GeneratedRegex("<.*?>")]
    private static partial Regex TagPattern();
}

/// <summary>Keeps a background 6 units wider than the text it sits behind.</summary>
public class textBackground : Behaviour
{
    public Label? textToCopy;

    protected override void LateUpdate()
    {
        if (textToCopy == null)
        {
            return;
        }

        var rt = RectTransform.Of(GameObject);
        var width = textToCopy.PreferredWidth + 6f;
        if (rt.Size.X != width)
        {
            rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, width);
        }
    }
}

/// <summary>Keeps a panel beside the pointer, flipping to the other side near the canvas's right and bottom edges.</summary>
public class UIFollowCursor : Behaviour
{
    public RectTransform? childRectTransform;
    public Canvas? canv;
    public Vector3 mouseDistance = new(20f, -20f, 0f);

    protected override void Start() => canv ??= UI_Main_Canvas.GetInstance()?.Canvas;

    protected override void LateUpdate()
    {
        if (canv == null)
        {
            return;
        }

        var rt = RectTransform.Of(GameObject);
        rt.AnchoredPosition = Place(Input.MousePosition, canv.ScaleFactor, rt.Size, canv.RectTransform.Size.X, mouseDistance);
    }

    /// <summary>The panel's position for a pointer in pixels, a canvas scale, the panel's size and the canvas width.</summary>
    public static Vector2 Place(Vector2 mouse, float scale, Vector2 size, float canvasWidth, Vector3 distance)
    {
        var dx = distance.X;
        var dy = distance.Y;
        if (canvasWidth < ((dx + mouse.X) / scale) + size.X + 20f)
        {
            dx = -20f - size.X;
        }

        if (((dy + mouse.Y) / scale) - size.Y - 20f < 0f)
        {
            dy = size.Y + 20f;
        }

        return new Vector2((dx + mouse.X) / scale, (dy + mouse.Y) / scale);
    }
}

/// <summary>An empty component kept on a scene object.</summary>
public class Prefabs : Behaviour
{
}
