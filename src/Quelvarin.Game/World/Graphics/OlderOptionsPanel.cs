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

/// <summary>
/// Developer builds only: "[dev] older options buttons switch=BOX options=BOX" (the generation switch and,
/// with the older bar shown, its options button) and "[dev] older options panel shown clear-cache=BOX" or
/// "… hidden", each logged when it changes and has held two frames (boxes "x,y,w,h" in window pixels from the top-left).
/// </summary>
public sealed class OlderOptionsDevLog : Behaviour
{
    public OptionsMenuButton? options;
    public GameObject? switchButton;
    public GameObject? optionsButton;

    private readonly string?[] logged = new string?[2];
    private readonly (string? Line, int Frames)[] seen = new (string?, int)[2];

    protected override void LateUpdate()
    {
        if (Time.FrameCount % 3 != 0)
        {
            return;
        }

        Report(0, "[dev] older options buttons" + Box("switch", switchButton) + Box("options", optionsButton));
        var cache = options?.optionsMenuContainer?.Transform.Find(OlderOptionsPanel.CacheButtonName + " Button")?.GameObject;
        Report(1, options is { IsShown: true } ? "[dev] older options panel shown" + Box("clear-cache", cache) : "[dev] older options panel hidden");
    }

    private void Report(int slot, string line)
    {
        seen[slot] = seen[slot].Line == line ? (line, seen[slot].Frames + 1) : (line, 0);
        if (seen[slot].Frames >= 1 && logged[slot] != line)
        {
            logged[slot] = line;
            Log.Info(line);
        }
    }

    private static string Box(string name, GameObject? part) =>
        part == null || !part.ActiveInHierarchy ? string.Empty : " " + name + "=" + UiKit.Pixels(RectTransform.Of(part));
}
