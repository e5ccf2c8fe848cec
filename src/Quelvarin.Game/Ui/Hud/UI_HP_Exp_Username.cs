using System.Globalization;
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Net;
using Quelvarin.Game.Npc;
using Quelvarin.Game.Player;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Notices;
namespace Quelvarin.Game.Ui.Hud;

/// <summary>
/// The local player's head-up bar: the HP fill with its number pair, the experience bar with its
/// percentage, and the level and name lines. It keeps its own copy of the numbers it shows and redraws
/// only when told; only the experience bar animates every frame.
/// </summary>
public sealed class UI_HP_Exp_Username : Behaviour, ILocalPlayerHitPointsBar
{
    public static readonly Color Red = new(1f, 0f, 0f, 1f);
    public static readonly Color Yellow = new(1f, 235f / 255f, 4f / 255f, 1f);
    public static readonly Color Green = new(0f, 1f, 0f, 1f);

    public Slider? ExperienceSlider;
    public Image? HP_Bar;
    public Label? HP_Number;
    public float HP_Min_Width;
    public Label? UsernameLevelText;
    public Label? ExperiencePercentageText;
    public IPlayerDialogueWindow? chatController;
    public float timeoutUntilExpIncrease;
    public UI_HitVignete? hitVignete;
    public ulong max_exp;
    public ulong exp;
    public float HP_Bar_Width;
    public int max_hp;
    public int hp;
    public bool firstExpSetting = true;
    public float increaseSpeed;

    private int nextDialogueSearch;
    private UI_HudCommands? commands;

    /// <summary>The bar takes the server's health, experience and level commands from its creation to its end.</summary>
    protected override void Awake()
    {
        commands = new UI_HudCommands(this, ServerCommandHandlers.Current);
        ServerCommandHandlers.Current.Hud.Register(commands);
        if (HP_Number != null)
        {
            HP_Number.Text = string.Empty;
        }

        if (HP_Bar != null)
        {
            HP_Bar_Width = HP_Bar.RectTransform.SizeDelta.X;
        }
    }

    protected override void OnDestroy()
    {
        if (commands != null)
        {
            ServerCommandHandlers.Current.Hud.Unregister(commands);
        }
    }

    public void setHP(int value)
    {
        hp = value;

        // The same numbers again (a regeneration tick at full health) leave the text as it is.
        if (HP_Number != null && (hp != shownHp || max_hp != shownMaxHp || HP_Number.Text.Length == 0))
        {
            shownHp = hp;
            shownMaxHp = max_hp;
            HP_Number.Text = Utils_TextUtils.NumberKMBFormat(hp) + " / " + Utils_TextUtils.NumberKMBFormat(max_hp);
        }

        if (HP_Number != null)
        {
            HP_Number.Color = NumberColour(hp, max_hp);
        }

        var aboutToDie = max_hp * 0.25f > hp;
        if (HP_Bar != null)
        {
            HP_Bar.Color = FillColour(hp, max_hp);
            var rt = HP_Bar.RectTransform;
            rt.SizeDelta = new Vector2(FillWidth(hp, max_hp, HP_Min_Width, HP_Bar_Width), rt.SizeDelta.Y);
        }

        GetHitVignete()?.SetAboutToDie(aboutToDie);
    }

    public void setMaxHP(int value) => max_hp = value;

    private int shownHp = int.MinValue;
    private int shownMaxHp = int.MinValue;

    public void setRequiredExperience(ulong experience) => max_exp = experience;

    public void setExperience(ulong experience)
    {
        exp = experience;
        if (ExperiencePercentageText != null)
        {
            ExperiencePercentageText.Text = ExperienceText(exp, max_exp);
        }

        increaseSpeed = getExperiencePercentage() - (ExperienceSlider?.Value ?? 0f);
    }

    public float getExperiencePercentage() => ExperienceFraction(exp, max_exp);

    public void setLevel()
    {
        if (UsernameLevelText != null)
        {
            UsernameLevelText.Text = LevelAndNameText(MUDPlayerStats.level, MUDPlayerStats.maxEffectiveLevel, MUDPlayerStats.character_name, TitleText(MUDPlayerStats.current_title_id));
        }
    }

    public void SetTitle(int title_id)
    {
        MUDPlayerStats.current_title_id = title_id;
        setLevel();
    }

    public UI_HitVignete? GetHitVignete()
    {
        if (!hitVignete.IsAlive())
        {
            hitVignete = FindObjectOfType<UI_HitVignete>();
        }

        return hitVignete;
    }

    /// <summary>The dialogue controller, kept once found; while there is none it is looked for about once a second.</summary>
    public IPlayerDialogueWindow? GetChatController()
    {
        if (chatController is EngineObject gone && gone.IsDestroyed)
        {
            chatController = null;
        }

        if (chatController == null && Time.FrameCount >= nextDialogueSearch)
        {
            nextDialogueSearch = Time.FrameCount + 60;
            chatController = FindObjectOfType<IPlayerDialogueWindow>();
        }

        return chatController;
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (GetChatController()?.IsInDialogue() == true)
        {
            timeoutUntilExpIncrease = 2f;
            return;
        }

        if (timeoutUntilExpIncrease > 0f)
        {
            timeoutUntilExpIncrease -= dt;
            return;
        }

        var slider = ExperienceSlider;
        if (slider == null)
        {
            return;
        }

        var target = getExperiencePercentage();
        if (firstExpSetting)
        {
            slider.Value = target;
            firstExpSetting = false;
        }
        else if (slider.Value < target)
        {
            slider.Value = Math.Clamp(slider.Value + (increaseSpeed * dt), 0f, target);
        }
        else if (slider.Value > target)
        {
            slider.Value = target;
        }
    }

    /// <summary>Dark ink on the bright fill, light ink on the dark bar behind it.</summary>
    public static readonly Color NumberOnFill = new(0.05f, 0.05f, 0.05f, 1f);
    public static readonly Color NumberOnBack = new(0.96f, 0.93f, 0.88f, 1f);

    /// <summary>
    /// The colour of the number centred on the bar: dark while the fill reaches the middle (half the
    /// hit points or more), light once the middle shows the dark bar behind it, so it reads at any health.
    /// </summary>
    public static Color NumberColour(int hp, int maxHp) => maxHp > 0 && hp * 2 >= maxHp ? NumberOnFill : NumberOnBack;

    /// <summary>The fill colour: red below a quarter, yellow below half, green from half up.</summary>
    public static Color FillColour(int hp, int maxHp)
    {
        if (maxHp * 0.25f > hp)
        {
            return Red;
        }

        return hp < maxHp * 0.5f ? Yellow : Green;
    }

    /// <summary>The fill's width; with no maximum yet it stays at the 0 HP width.</summary>
    public static float FillWidth(int hp, int maxHp, float minWidth, float fullWidth) =>
        maxHp == 0 ? minWidth : minWidth + ((fullWidth - minWidth) * hp / maxHp);

    public static float ExperienceFraction(ulong exp, ulong maxExp) => maxExp == 0 ? 1f : (float)exp / maxExp;

    /// <summary>"Exp: " and the whole percentage (100 with no maximum).</summary>
    public static string ExperienceText(ulong exp, ulong maxExp)
    {
        var percent = maxExp == 0 ? 100 : (long)MathF.Floor((float)exp / maxExp * 100f);
        return "Exp: " + percent.ToString(CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>The level line (with extra levels and the max-level mark) and the capitalised name with the title.</summary>
    public static string LevelAndNameText(int level, int maxEffectiveLevel, string characterName, string? title)
    {
        var effective = level > maxEffectiveLevel ? maxEffectiveLevel : level;
        var extra = level > maxEffectiveLevel ? level - maxEffectiveLevel : 0;
        var text = "<size=11><color=#DDD>Level " + effective.ToString(CultureInfo.InvariantCulture) + "</color></size>";
        if (extra > 0)
        {
            text += "<size=10><color=#0FF> + " + Utils_TextUtils.NumberCommaFormat(extra) + "</color></size>";
        }

        if (effective >= maxEffectiveLevel)
        {
            text += "<size=11><color=#0F0> (Max Level!)</color></size>";
        }

        text += "\n" + RichText.Escape(MUDUtils.UppercaseFirst(characterName ?? string.Empty));
        if (!string.IsNullOrEmpty(title))
        {
            text += ", <size=10><color=#ff9900>" + title + "</color></size>";
        }

        return text;
    }

    private static string? TitleText(int titleId) => Y4_TitlesController.GetInstance()?.GetTitleByID(titleId);
}
