using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Player;
using Quelvarin.Game.Population;
using Quelvarin.Game.Session;

namespace Quelvarin.Game.Ui.Hud;

/// <summary>
/// The name and level over a mob (or an NPC, with a fixed text): hidden beyond 30 units from the
/// camera unless the mob is hostile; a hostile mob's text is all red, a calm one's name carries the
/// colour of its level against the player's; a boss adds its champion line. The text is rewritten
/// only when what it shows changes.
/// </summary>
public sealed class UI_Mob_Overhead_Name_World_Space : Behaviour
{
    public const float TextScale = UI_Other_Player_Overhead_Name.TextScale;
    public const string ChampionLine = "\n<color=#00FFFF><size=40>[ Champion ]</size></color>\n";

    public bool aggressiveMode;
    public Camera? cam;
    public MobAdvisor_Mob? mob;
    public bool IsUsedForMob = true;
    public bool HideIfPlayerIsTooClose;
    public float MaxDistance = 30f;
    public LocalPlayerController? localPlayer;

    /// <summary>The text of an NPC's name (when not used for a mob).</summary>
    public string FixedText = string.Empty;

    private readonly OverheadLabel label = new();
    private bool shownAggressive;
    private int shownPlayerLevel = int.MinValue;
    private int shownMobLevel = int.MinValue;

    protected override void Awake()
    {
        if (HideIfPlayerIsTooClose)
        {
            localPlayer = LocalPlayerController.Instance;
        }
    }

    protected override void Start()
    {
        cam = Camera.Main;
        if (IsUsedForMob)
        {
            mob = GetComponentInParent<MobAdvisor_Mob>();
        }
    }

    protected override void OnDisable() => DropText();

    protected override void OnDestroy() => DropText();

    public void ToggleAggressiveMode(bool toggle) => aggressiveMode = toggle;

    /// <summary>The mob's text: its name (coloured by level unless asked not to), the level line, and for a boss the champion line.</summary>
    public string GetMobOverheadText(bool withColor) => mob == null ? string.Empty : OverheadText(mob, withColor);

    public static string OverheadText(MobAdvisor_Mob mob, bool withColor)
    {
        ArgumentNullException.ThrowIfNull(mob);
        var text = "<size=50>" + mob.GetMobReadableNameWithColor(withColor) + "</size>"
            + "\n<size=40>Level " + mob.level.ToString(MUDUtils.Culture) + "</size>";
        return mob.IsBoss ? text + ChampionLine : text;
    }

    public Label? text => label.Text;

    /// <summary>The text shown now (empty while hidden).</summary>
    public string ShownText => label.IsShown ? label.Content : string.Empty;

    public bool IsShown => label.IsShown;

    protected override void LateUpdate()
    {
        if (!cam.IsAlive() || !cam!.IsActiveAndEnabled)
        {
            cam = Camera.Main;
        }

        var holder = WorldUITextHolder.Find();
        if (cam == null || holder == null)
        {
            DropText();
            return;
        }

        // Made (and its text kept up) as soon as there is somewhere to show it, so a mob coming into
        // view costs nothing.
        if (label.Instance == null)
        {
            label.Make(holder, "Mob Name", TextScale);
            label.SetShown(false);
        }

        if (IsUsedForMob && mob != null)
        {
            var playerLevel = MUDPlayerStats.GetEffectiveLevel();
            if (aggressiveMode != shownAggressive || playerLevel != shownPlayerLevel || mob.level != shownMobLevel || label.Content.Length == 0)
            {
                shownAggressive = aggressiveMode;
                shownPlayerLevel = playerLevel;
                shownMobLevel = mob.level;
                label.SetContent(GetMobOverheadText(!aggressiveMode), aggressiveMode ? Color.Red : Color.White);
            }
        }
        else if (!string.Equals(label.Content, FixedText, StringComparison.Ordinal))
        {
            label.SetContent(FixedText, Color.White);
        }

        var position = Transform.Position;
        var visible = (Vector3.Distance(cam.Transform.Position, position) <= MaxDistance || aggressiveMode)
            && !(HideIfPlayerIsTooClose && localPlayer.IsAlive() && Vector3.Distance(localPlayer!.Transform.Position, position) < 2f)
            && WorldToCanvas.Shows(cam, position, new Vector3(0.5f));
        label.SetShown(visible);
        if (visible)
        {
            label.Rect!.AnchoredPosition = WorldToCanvas.CanvasPoint(cam, position, holder.CanvasSize);
        }
    }

    private void DropText() => label.Drop();
}
