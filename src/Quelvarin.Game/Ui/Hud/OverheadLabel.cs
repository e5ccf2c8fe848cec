using Quelvarin.Engine;
using Quelvarin.Engine.Ui;

namespace Quelvarin.Game.Ui.Hud;

/// <summary>
/// The interface text of a name over a unit: a rich text with a dark shadow (the same sizes, none of
/// the colours) under the world texts, made when first shown and dropped when the unit goes.
/// </summary>
public sealed partial class OverheadLabel
{
    private Label? shadow;

    public GameObject? Instance { get; private set; }

    public RectTransform? Rect { get; private set; }

    public Label? Text { get; private set; }

    /// <summary>What the text says now (empty before the first content).</summary>
    public string Content { get; private set; } = string.Empty;

    public bool IsShown => Instance != null && Instance.ActiveSelf;

    /// <summary>Makes the text under the holder, drawn at a fraction of its markup's sizes.</summary>
    public void Make(WorldUITextHolder holder, string name, float scale)
    {
        ArgumentNullException.ThrowIfNull(holder);
        Drop();
        var rect = RectTransform.Create(name, holder.Transform);
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.SizeDelta = new Vector2(900f, 220f);
        rect.Transform.LocalScale = new Vector3(scale, scale, 1f);
        Rect = rect;
        Instance = rect.GameObject;
        Instance.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        shadow = DistanceText.TextLayer(rect, "Shadow", new Color(0f, 0f, 0f, 0.7f), new Vector2(4f, -4f));
        shadow.RichText = true;
        Text = DistanceText.TextLayer(rect, "Text", Color.White, Vector2.Zero);
        Text.RichText = true;
    }

    /// <summary>Shows or hides the made text.</summary>
    public void SetShown(bool shown)
    {
        if (Instance != null && Instance.ActiveSelf != shown)
        {
            Instance.SetActive(shown);
        }
    }

    /// <summary>The text in a colour, and its shadow.</summary>
    public void SetContent(string content, Color colour)
    {
        Content = content ?? string.Empty;
        if (Text == null)
        {
            return;
        }

        Text.Text = Content;
        Text.Color = colour;
        if (shadow != null)
        {
            shadow.Text = ColourTags().Replace(Content, string.Empty);
            shadow.Prepare();
        }

        Text.Prepare();
    }

    public void Drop()
    {
        if (Instance != null)
        {
            EngineObject.Destroy(Instance);
        }

        Instance = null;
        Rect = null;
        Text = null;
        shadow = null;
        Content = string.Empty;
    }

    [System.Text.RegularExpressions.GeneratedRegex("<color=[^>]*>|</color>")]
    private static partial System.Text.RegularExpressions.Regex ColourTags();
}
