using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Net;
using Quelvarin.Game.Player.Skills;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui;
using Quelvarin.Game.Ui.Shell;
using Quelvarin.Game.Ui.Sound;

namespace Quelvarin.Game.Player.Menus;

/// <summary>
/// The skills menu: every passive skill of the table by tier (learned, learnable now or locked), the
/// player's own skills, a skill's details with its learn button, the line about the next skill, and
/// the reset of every learned skill with a reset ticket. Learning and resetting are the server's to
/// decide: the menu asks ("learn_skill:", "reset_skills") and shows what the server's "ply_skills" says.
/// The head-up display's skills button carries a badge while a skill can be learned.
/// </summary>
public sealed class MI_SkillsMenuController : Behaviour
{
    public const string CanLearnText = "You can learn a new skill.";
    public const string MasteredText = "<color=cyan>Mastered.</color>";
    public const string NextSkillFormat = "<color=yellow>Next skill at Level {0}.</color>";
    public const KeyCode MenuKey = KeyCode.K;

    [ThreadStatic] private static MI_SkillsMenuController? instance;

    /// <summary>The reset tickets the character holds, as the server last said ("reset_tickets").</summary>
    [ThreadStatic] public static int skillResetTicketsCount;

    public GameObject? skillsMenu;
    public MI_SkillInformationWindow? skillInformationWindow;
    public Button? resetSkillsButton;
    public GameObject? confirmResetWindow;
    public Button? confirmResetButton;
    public GameObject? getMoreResetTicketsButton;
    public GameObject? notificationBadge;
    public Label? nextSkillAtLevelXText;
    public Label? SkillMenuTitle;
    public Label? resetTicketsCountText;
    public MI_SkillList? allSkills;
    public MI_LearnedSkillList? yourSkills;
    public Ui.Windows.UI_Window_Toggle_Controller? toggles;

    /// <summary>Where the menu's requests go (the session's connector unless a test gives its own).</summary>
    public Action<string>? send;

    public static MI_SkillsMenuController? Instance => instance.IsAlive() ? instance : instance = FindObjectOfType<MI_SkillsMenuController>();

    [HostReset]
    private static void Reset()
    {
        instance = null;
        passives = null;
        skillResetTicketsCount = 0;
    }

    public bool IsOpen => skillsMenu != null && skillsMenu.ActiveInHierarchy;

    /// <summary>"Marcus' Skills", "Ana's Skills": the name in title case, made possessive.</summary>
    public static string TitleFor(string characterName)
    {
        var name = MUDUtils.UppercaseFirst(characterName ?? string.Empty).Trim();
        return name + (name.EndsWith('s') ? "'" : "'s") + " Skills";
    }

    /// <summary>Some passive skill of the table can be learned now.</summary>
    public static bool CanLearnNewSkill()
    {
        // Asked every frame (the badge): over an array, which enumerates without allocating.
        var skills = passives ??= [.. Skills_AllSkills.passiveSkills.Values];
        for (var i = 0; i < skills.Length; i++)
        {
            if (skills[i].CanBeLearnedByPlayer())
            {
                return true;
            }
        }

        return false;
    }

    [ThreadStatic] private static Skills_PassivePlayerSkill[]? passives;

    /// <summary>The lowest tier above the player's level, or 0 when none is left.</summary>
    public static int LevelToLearnNextSkill()
    {
        var level = MUDPlayerStats.level;
        var tiers = Skills_AllSkills.Tiers;
        for (var i = 0; i < tiers.Count; i++)
        {
            if (tiers[i] > level)
            {
                return tiers[i];
            }
        }

        return 0;
    }

    /// <summary>The line under the lists: a skill to learn now, every tier mastered, or the level of the next one (never level 0).</summary>
    public static string NextSkillText()
    {
        if (CanLearnNewSkill())
        {
            return CanLearnText;
        }

        var next = LevelToLearnNextSkill();
        return Skills_LearnedPlayerSkills.HasLearnedMaximumAmountOfSkills() || next == 0 ? MasteredText : string.Format(System.Globalization.CultureInfo.InvariantCulture, NextSkillFormat, next);
    }

    public void ToggleSkillsMenu()
    {
        if (IsOpen)
        {
            CloseSkillsMenu();
        }
        else
        {
            OpenSkillsMenu();
        }
    }

    public void OpenSkillsMenu()
    {
        Audio_SFXJukeBox.Instance?.PlayClickButton();
        if (SkillMenuTitle != null)
        {
            SkillMenuTitle.Text = TitleFor(MUDPlayerStats.character_name);
        }

        UpdateInformation();
        if (skillsMenu != null && !skillsMenu.ActiveInHierarchy)
        {
            if (toggles.IsAlive())
            {
                toggles!.ToggleWindow(skillsMenu, true, 1f);
            }
            else
            {
                skillsMenu.SetActive(true);
            }
        }

        confirmResetWindow?.SetActive(false);
        skillInformationWindow?.window?.SetActive(false);
        DevEvent("open");
    }

    public void CloseSkillsMenu()
    {
        if (skillsMenu == null || !skillsMenu.ActiveSelf)
        {
            return;
        }

        if (toggles.IsAlive())
        {
            toggles!.ToggleWindow(skillsMenu, true, 1f);
        }
        else
        {
            skillsMenu.SetActive(false);
        }
    }

    /// <summary>After the server's learned skills: the reset button is enabled while a skill is learned.</summary>
    public void UpdateInformation()
    {
        if (resetSkillsButton != null)
        {
            var any = Skills_LearnedPlayerSkills.GetLearnedSkills().Count > 0;
            resetSkillsButton.Interactable = any;
            if (resetSkillsButton.TargetGraphic is Image image)
            {
                UiKit.SetPanel(image, any ? UiTheme.Button : UiTheme.QuietButton);
            }
        }

        DevEvent("skills " + string.Join(',', Skills_LearnedPlayerSkills.GetLearnedSkills().Select(s => s.SkillId)));
    }

    public void OpenSkillInformationWindowForSkill(string skillId, bool fromAllSkills)
    {
        Audio_SFXJukeBox.Instance?.PlayClickButton();
        if (skillInformationWindow == null)
        {
            return;
        }

        skillInformationWindow.window?.SetActive(true);
        skillInformationWindow.FillForSkill(skillId, fromAllSkills);
    }

    public void CloseSkillInformationWindow()
    {
        Audio_SFXJukeBox.Instance?.PlayDismissButton();
        skillInformationWindow?.window?.SetActive(false);
    }

    /// <summary>Asks the server for a skill; its "ply_skills" answer decides.</summary>
    public void LearnSkill(string skillId)
    {
        if (!string.IsNullOrEmpty(skillId))
        {
            Send("learn_skill:" + skillId);
        }
    }

    public void ShowConfirmResetWindow()
    {
        Audio_SFXJukeBox.Instance?.PlayClickButton();
        if (confirmResetWindow == null)
        {
            return;
        }

        confirmResetWindow.SetActive(true);
        var tickets = skillResetTicketsCount > 0;
        if (resetTicketsCountText != null)
        {
            resetTicketsCountText.Text = "Reset Tickets: " + skillResetTicketsCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        if (confirmResetButton != null)
        {
            confirmResetButton.Interactable = tickets;
            if (confirmResetButton.TargetGraphic is Image image)
            {
                UiKit.SetPanel(image, tickets ? UiTheme.ImportantToast : UiTheme.QuietButton);
            }
        }

        getMoreResetTicketsButton?.SetActive(!tickets);
    }

    /// <summary>With a ticket: "reset_skills", and the button waits for the server's answer.</summary>
    public void ResetSkills()
    {
        if (skillResetTicketsCount < 1)
        {
            return;
        }

        Send("reset_skills");
        confirmResetWindow?.SetActive(false);
        if (resetSkillsButton != null)
        {
            resetSkillsButton.Interactable = false;
        }
    }

    public void DontResetButtonPressed()
    {
        Audio_SFXJukeBox.Instance?.PlayDismissButton();
        confirmResetWindow?.SetActive(false);
    }

    /// <summary>Reset tickets would come from the cash shop, which this build does not have: the player is told so.</summary>
    public void OpenCashShopResetTicketsPage() =>
        FindObjectOfType<UI_ChatController>()?.addMessage("The shop of reset tickets is not available here.", "grey", string.Empty);

    protected override void Awake() => instance = this;

    protected override void OnEnable()
    {
        confirmResetWindow?.SetActive(false);
        skillInformationWindow?.window?.SetActive(false);
    }

    protected override void Update()
    {
        var canLearn = CanLearnNewSkill();
        if (notificationBadge != null && notificationBadge.ActiveSelf != canLearn)
        {
            notificationBadge.SetActive(canLearn);
        }

        if (Input.GetKeyDown(MenuKey))
        {
            ToggleSkillsMenu();
        }

        if (!IsOpen)
        {
            return;
        }

        if (nextSkillAtLevelXText != null)
        {
            nextSkillAtLevelXText.Text = NextSkillText();
        }

        allSkills?.Refresh();
        if (yourSkills != null && yourSkills.Refresh())
        {
            skillInformationWindow?.window?.SetActive(false);
        }
    }

    private void Send(string message)
    {
        if (send != null)
        {
            send(message);
            return;
        }

        ServerConnector_PlayerServerConnector.Instance?.send_message_to_server(message, false);
    }

    private static void DevEvent(string what)
    {
        if (Host.Current.Options.DevelopmentBuild)
        {
            Log.Info("[dev] skills " + what);
        }
    }
}

/// <summary>One skill's icon in a list: its picture, a lock over a locked skill, and a tap that opens its details.</summary>
public sealed class MI_SkillEntry : Behaviour
{
    public static readonly Color Dark = new(0.3f, 0.3f, 0.3f);

    public Skills_PassivePlayerSkill? skill;
    public Image? skillSpriteImage;
    public Image? shine;
    public bool isAllSkillsEntry;
    public GameObject? lockSprite;

    public void OpenSkillInformationWindow()
    {
        if (skill != null)
        {
            MI_SkillsMenuController.Instance?.OpenSkillInformationWindowForSkill(skill.SkillId, isAllSkillsEntry);
        }
    }

    /// <summary>Learned: bright; learnable now: bright and shining; else dark, with the lock unless the tier already holds a skill.</summary>
    public void Recolour()
    {
        if (skill == null || skillSpriteImage == null)
        {
            return;
        }

        var learned = Skills_LearnedPlayerSkills.HasSkill(skill.SkillId);
        var learnable = !learned && skill.CanBeLearnedByPlayer();
        var locked = !learned && !learnable;
        lockSprite?.SetActive(locked && !Skills_LearnedPlayerSkills.HasSkillOfLevel(skill.LevelRequirement));
        skillSpriteImage.Color = locked ? Dark : Color.White;
        shine?.GameObject.SetActive(learnable);
    }
}

/// <summary>The all-skills list: a "Level N" header and a row of icons for each tier, built once.</summary>
public sealed class MI_SkillList : Behaviour
{
    public readonly List<MI_SkillEntry> entries = new();
    public Transform? skillsLayoutParent;

    /// <summary>The tiers in the order shown and the skills of each (a stable order by tier).</summary>
    public static IReadOnlyList<(int Tier, IReadOnlyList<Skills_PassivePlayerSkill> Skills)> Rows()
    {
        var rows = new List<(int, IReadOnlyList<Skills_PassivePlayerSkill>)>();
        var last = -1;
        List<Skills_PassivePlayerSkill>? row = null;
        foreach (var skill in Skills_AllSkills.passiveSkills.Values.OrderBy(s => s.LevelRequirement))
        {
            if (skill.LevelRequirement > last)
            {
                last = skill.LevelRequirement;
                row = new List<Skills_PassivePlayerSkill>();
                rows.Add((last, row));
            }

            row!.Add(skill);
        }

        return rows;
    }

    public void Refresh()
    {
        foreach (var entry in entries)
        {
            entry.Recolour();
        }
    }
}

/// <summary>The player's own skills, rebuilt whenever their number changes.</summary>
public sealed class MI_LearnedSkillList : Behaviour
{
    public Transform? SkillListParent;
    public int learnedSkillCount;
    public Func<Transform, Skills_PassivePlayerSkill, MI_SkillEntry>? SkillEntryPrefab;

    private readonly List<GameObject> shown = new();

    /// <summary>Rebuilds the list when the learned count changed; true when it did.</summary>
    public bool Refresh()
    {
        var learned = Skills_LearnedPlayerSkills.GetLearnedSkills();
        if (learned.Count == learnedSkillCount || SkillListParent == null || SkillEntryPrefab == null)
        {
            return false;
        }

        learnedSkillCount = learned.Count;
        foreach (var go in shown)
        {
            Destroy(go);
        }

        shown.Clear();
        foreach (var skill in learned.OrderBy(s => s.LevelRequirement))
        {
            shown.Add(SkillEntryPrefab(SkillListParent, skill).GameObject);
        }

        return true;
    }
}

/// <summary>A skill's details: picture, name, tier, description, and the learn button (or why it cannot be learned yet).</summary>
public sealed class MI_SkillInformationWindow : Behaviour
{
    public GameObject? window;
    public Image? sprite;
    public Label? skillName;
    public Label? levelRequirementInfo;
    public Label? SkillDescription;
    public GameObject? learnSkillButtonContainer;
    public GameObject? cantLearnSkillButtonContainer;
    public string currentSkillId = string.Empty;

    public void FillForSkill(string skillId, bool showLearnButtons)
    {
        learnSkillButtonContainer?.SetActive(false);
        cantLearnSkillButtonContainer?.SetActive(false);
        if (!Skills_AllSkills.HasPassiveSkill(skillId))
        {
            return;
        }

        var skill = Skills_AllSkills.GetPassiveSkill(skillId);
        currentSkillId = skillId;
        if (sprite != null)
        {
            sprite.Sprite = MI_SkillIcons.Skill(skillId);
        }

        if (skillName != null)
        {
            skillName.Text = skill.Name;
        }

        if (levelRequirementInfo != null)
        {
            levelRequirementInfo.Text = "Requires Level " + skill.LevelRequirement.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        if (SkillDescription != null)
        {
            SkillDescription.Text = skill.Description;
        }

        if (showLearnButtons)
        {
            var learnable = skill.CanBeLearnedByPlayer();
            learnSkillButtonContainer?.SetActive(learnable);
            cantLearnSkillButtonContainer?.SetActive(!learnable);
        }
    }

    public void LearnSkill() => MI_SkillsMenuController.Instance?.LearnSkill(currentSkillId);
}

/// <summary>Skill and status-effect pictures as interface sprites, made once per picture.</summary>
public static class MI_SkillIcons
{
    [ThreadStatic] private static Dictionary<Texture2D, Sprite>? sprites;

    [HostReset]
    private static void Reset() => sprites = null;

    public static Sprite? Skill(string id) => Of(Res_ResourceManager.Singleton().GetSkillSprite(id));

    public static Sprite? StatusEffect(string id) => Of(Res_ResourceManager.Singleton().GetStatusEffectSprite(id));

    private static Sprite? Of(Texture2D? texture)
    {
        if (texture == null)
        {
            return null;
        }

        var cache = sprites ??= new Dictionary<Texture2D, Sprite>();
        if (!cache.TryGetValue(texture, out var sprite))
        {
            sprite = Sprite.Create(texture);
            cache[texture] = sprite;
        }

        return sprite;
    }
}
