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
/// rewritten when the level or the title changes, and hidden beyond 30 units from the camera or out of its view.
/// </summary>
public sealed class UI_Other_Player_Overhead_Name : Behaviour
{
    /// <summary>The name is drawn at this fraction of its markup's sizes.</summary>
    public const float TextScale = 0.34f;

    public int levelSet;
    public int titleIdSet;
    public OtherPlayerInfo? info;
    public Camera? cam;
    public float distanceToDissapear = 30f;

    private readonly OverheadLabel label = new();
    private string shownName = string.Empty;

    public Label? text => label.Text;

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

        // The text is made on the first frame with a holder, seen or not, so that walking into view later costs nothing.
        if (label.Instance == null)
        {
            label.Make(holder, "Overhead Name", TextScale);
            levelSet = info.level;
            titleIdSet = info.title_id;
            shownName = info.username;
            label.SetContent(GetText(), Color.White);
        }

        var position = Transform.Position;
        var shown = Vector3.Distance(cam.Transform.Position, position) <= distanceToDissapear && WorldToCanvas.Shows(cam, position, new Vector3(0.5f));
        label.SetShown(shown);
        if (!shown)
        {
            return;
        }

        if (info.level != levelSet || info.title_id != titleIdSet || info.username != shownName)
        {
            levelSet = info.level;
            titleIdSet = info.title_id;
            shownName = info.username;
            label.SetContent(GetText(), Color.White);
        }

        label.Rect!.AnchoredPosition = WorldToCanvas.CanvasPoint(cam, position, holder.CanvasSize);
    }

    private void DropText() => label.Drop();
}
