using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Ui.Shell;
using Quelvarin.Game.Ui.Sound;

namespace Quelvarin.Game.World.Graphics;

/// <summary>
/// The options panel of the older interface: a column of the options buttons (post-processing, the
/// graphics window, window mode, interface-scale reset, in developer builds the cache cleaner, and
/// leaving the game), opened by an "Options" button on the older bar.
/// </summary>
public static class OlderOptionsPanel
{
    public const string ButtonName = "Options";
    public const string PanelName = "Older Options Panel";
    public const string CacheButtonName = "Clear Cache";

    private const float RowHeight = 32f;
    private const float RowGap = 8f;

    /// <summary>The panel on a layer, and its button on the bar (when given); <paramref name="openGraphics"/> opens the graphics window.</summary>
    public static OptionsMenuButton Build(Transform layer, Transform? bar, Action? openGraphics)
    {
        ArgumentNullException.ThrowIfNull(layer);
        var holder = new GameObject("Older Options", layer);
        holder.SetActive(false);
        var options = holder.AddComponent<OptionsMenuButton>();

        var rows = new List<(string Name, Action Press)>
        {
            ("Effects", () => EngineObject.FindObjectOfType<ChangePostProcessing>()?.Toggle()),
        };
        if (openGraphics != null)
        {
            rows.Add(("Graphics", openGraphics));
        }

        rows.Add(("Window Mode", ChangeScreenSize.Toggle));
        rows.Add(("Reset UI Scale", () => EngineObject.FindObjectOfType<UIScaleResetButton>()?.ResetUUScale()));
        CacheCleaner? cleaner = null;
        if (Application.IsDevelopmentBuild)
        {
            cleaner = holder.AddComponent<CacheCleaner>();
            rows.Add((CacheButtonName, () => cleaner.Clean()));
        }

        var exit = holder.AddComponent<ExitGameButton>();
        rows.Add(("Exit Game", exit.ExitGame));

        var height = 52f + (rows.Count * (RowHeight + RowGap));
        var panel = UiShell.SmallPanel(layer, PanelName, new Vector2(0, 20), new Vector2(240, height));
        var heading = UiKit.Text(UiKit.TopBand(panel.Transform, "Title", 10, 26, 14).Transform, "Text", "Options", 17f, UiTheme.Gold, TextAnchor.MiddleCenter);
        heading.FontStyle = FontStyle.Bold;
        for (var i = 0; i < rows.Count; i++)
        {
            var (name, press) = rows[i];
            var button = UiKit.Button(panel.Transform, name + " Button", name, UiTheme.QuietButton, () =>
            {
                Audio_SFXJukeBox.Instance?.PlayClickButton();
                press();
            }, 14f);
            button.RectTransform().Pin(new Vector2(0.5f, 1), new Vector2(0, -44 - (i * (RowHeight + RowGap))), new Vector2(200, RowHeight));
            if (i == 0)
            {
                // Lit while post-processing is on.
                var lit = button.GameObject.AddComponent<PostProcessingButton>();
                lit.image = button.GameObject.GetComponent<Image>();
                lit.offSprite = lit.image?.Sprite;
                lit.onSprite = UiSprites.Panel(UiTheme.Button);
            }
        }

        options.optionsMenuContainer = panel.GameObject;
        if (bar != null)
        {
            UiKit.Button(bar, ButtonName, ButtonName, UiTheme.QuietButton, options.ShowHideOptionsMenu, 13f);
        }

        holder.SetActive(true);
        return options;
    }
}
