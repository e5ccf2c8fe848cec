using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Npc;
using Quelvarin.Game.Population;
using Quelvarin.Game.Session;
namespace Quelvarin.Game.Ui.Hud;

/// <summary>
/// Another player's name over its head: the capitalised name, the worn title and the level line,
/// rewritten when the level or the title changes, and hidden beyond 30 units from the camera.
/// </summary>
public sealed partial class UI_Other_Player_Overhead_Name : Behaviour
{
    /// <summary>The name is drawn at this fraction of its markup's sizes.</summary>
    public const float TextScale = 0.34f;

    public int levelSet;
    public int titleIdSet;
    public OtherPlayerInfo? info;
    public Label? text;
    public Camera? cam;
    public float distanceToDissapear = 30f;

    private GameObject? instance;
    private Label? shadowLabel;
    private RectTransform? rect;
    private string shownName = string.Empty;

    protected override void Start()
    {
        info = GetComponentInParent<OtherPlayerInfo>();
        cam = Camera.Main;
        levelSet = info?.level ?? 0;
    }

    protected override void OnDisable() => DropText();

    protected override void OnDestroy() => DropText();

    public static string Capitalize(string text) =>
        string.IsNullOrEmpty(text) ? string.Empty : char.ToUpperInvariant(text[0]) + text[1..].ToLowerInvariant();

    /// <summary>The overhead text of a player: name, title (when the table knows it) and level with its extra levels.</summary>
    public static string GetPlayerOverheadText(string username, int level, int title_id)
    {
        // A name comes from the server: shown as text, never read as markup.
        var text = "<size=50>" + RichText.Escape(Capitalize(username ?? string.Empty)) + "</size>";
        var title = Y4_TitlesController.GetInstance()?.GetTitleByID(title_id);
        if (!string.IsNullOrEmpty(title))
        {
            text += "\n<color=#FF9900><size=40>" + title + "</size></color>";
        }

        var (effective, extra) = MUDPlayerStats.GetEffectiveAndExtraLevelsFromFullLevel(level);
        text += "\n<color=#DDD><size=40>Level " + effective.ToString(MUDUtils.Culture) + "</size></color>";
        if (extra >= 1)
        {
            text += "<color=#0FF><size=40> + " + extra.ToString(MUDUtils.Culture) + "</size></color>";
        }

        return text;
    }

    public string GetText() => GetPlayerOverheadText(info?.username ?? string.Empty, levelSet, titleIdSet);

    protected override void LateUpdate()
    {
        if (!cam.IsAlive() || !cam!.IsActiveAndEnabled)
        {
            cam = Camera.Main;
        }

        var holder = WorldUITextHolder.Find();
        if (cam == null || holder == null || info == null)
        {
            DropText();
            return;
        }

        var position = Transform.Position;
        var shown = Vector3.Distance(cam.Transform.Position, position) <= distanceToDissapear && WorldToCanvas.BoxInView(cam, position, new Vector3(0.5f));
        if (instance != null && instance.ActiveSelf != shown)
        {
            instance.SetActive(shown);
        }

        if (!shown)
        {
            return;
        }

        if (instance == null)
        {
            MakeText(holder);
        }

        if (info.level != levelSet || info.title_id != titleIdSet || info.username != shownName)
        {
            levelSet = info.level;
            titleIdSet = info.title_id;
            shownName = info.username;
            SetContent(GetText());
        }

        rect!.AnchoredPosition = WorldToCanvas.CanvasPoint(cam, position, holder.CanvasSize);
    }

    private void MakeText(WorldUITextHolder holder)
    {
        rect = RectTransform.Create("Overhead Name", holder.Transform);
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.SizeDelta = new Vector2(900f, 220f);
        rect.Transform.LocalScale = new Vector3(TextScale, TextScale, 1f);
        instance = rect.GameObject;
        instance.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        shadowLabel = DistanceText.TextLayer(rect, "Shadow", new Color(0f, 0f, 0f, 0.7f), new Vector2(4f, -4f));
        shadowLabel.RichText = true;
        text = DistanceText.TextLayer(rect, "Text", Color.White, Vector2.Zero);
        text.RichText = true;
        levelSet = info!.level;
        titleIdSet = info.title_id;
        shownName = info.username;
        SetContent(GetText());
    }

    /// <summary>The text, and its shadow with the same sizes but none of the colours.</summary>
    private void SetContent(string content)
    {
        text!.Text = content;
        if (shadowLabel != null)
        {
            shadowLabel.Text = ColourTags().Replace(content, string.Empty);
        }
    }

    [System.Text.RegularExpressions.GeneratedRegex("<color=[^>]*>|</color>")]
    private static partial System.Text.RegularExpressions.Regex ColourTags();

    private void DropText()
    {
        if (instance != null)
        {
            Destroy(instance);
        }

        instance = null;
        rect = null;
        text = null;
        shadowLabel = null;
    }
}
