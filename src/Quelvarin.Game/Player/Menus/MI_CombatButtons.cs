using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Player.Combat;
using Quelvarin.Game.Player.Skills;

namespace Quelvarin.Game.Player.Menus;

/// <summary>The on-screen attack button: pressed while held, for at most 20 s of one press.</summary>
public sealed class MI_AttackButton : Behaviour, IPlayerCombatButton, IPointerDownHandler, IPointerUpHandler
{
    public bool isPressed;
    public float heldDownTime;
    public float maxHeldDownTime = 20f;

    public int ButtonSkillNumber => 0;

    public bool IsPressed() => isPressed;

    public void OnPointerDown(PointerEventData eventData) => isPressed = true;

    public void OnPointerUp(PointerEventData eventData)
    {
        isPressed = false;
        heldDownTime = 0f;
    }

    protected override void Update()
    {
        if (!isPressed)
        {
            return;
        }

        heldDownTime += Time.DeltaTime;
        if (heldDownTime > maxHeldDownTime)
        {
            isPressed = false;
        }
    }
}

/// <summary>
/// A skill button: the icon of its loadout slot's skill with a cooldown clock, hidden while the slot
/// is empty. A click counts as pressed until the end of the next frame's work, so the player's own
/// frame step reads it whichever comes first in a frame.
/// </summary>
public sealed class MI_ActiveSkillButton : Behaviour, IPlayerCombatButton
{
    public Button? skillButton;
    public int skillNumber = 1;
    public bool isPressed;
    public Image? skillIcon;
    public Image? durationClockImage;
    public Skills_ActivePlayerSkill? skill;

    /// <summary>The button's own picture and its children (hidden together while the slot is empty).</summary>
    public Image? buttonImage;
    public readonly List<GameObject> children = new();

    private int pressedFrame = -1;
    private bool shown = true;

    public int ButtonSkillNumber => skillNumber;

    public bool IsPressed() => isPressed;

    public void SetClock(float value)
    {
        if (durationClockImage != null)
        {
            durationClockImage.FillAmount = Math.Clamp(value, 0f, 1f);
        }
    }

    public void Press()
    {
        isPressed = true;
        pressedFrame = Time.FrameCount;
    }

    protected override void Awake()
    {
        if (skillButton == null)
        {
            Log.Error("Button component not assigned.");
            return;
        }

        skillButton.OnClick.AddListener(Press);
    }

    protected override void Update()
    {
        var loadout = LocalPlayerController.Instance?.SkillsLoadout;
        var slotSkill = loadout == null ? null : skillNumber switch
        {
            1 => loadout.skill1,
            2 => loadout.skill2,
            _ => null,
        };
        Show(slotSkill != null);
        if (slotSkill == null || loadout == null)
        {
            skill = null;
            return;
        }

        if (!ReferenceEquals(slotSkill, skill))
        {
            if (skillIcon != null && MI_SkillIcons.Skill(slotSkill.SkillId) is { } sprite)
            {
                skillIcon.Sprite = sprite;
            }

            skill = slotSkill;
        }

        var left = skillNumber == 1 ? loadout.skill1Cooldown : loadout.skill2Cooldown;
        SetClock(slotSkill.Cooldown > 0f ? Math.Max(0f, left) / slotSkill.Cooldown : 0f);
    }

    protected override void LateUpdate()
    {
        if (isPressed && Time.FrameCount > pressedFrame)
        {
            isPressed = false;
        }
    }

    private void Show(bool show)
    {
        if (show == shown)
        {
            return;
        }

        shown = show;
        if (buttonImage != null)
        {
            buttonImage.Enabled = show;
        }

        foreach (var child in children)
        {
            child.SetActive(show);
        }
    }
}

/// <summary>The potion button: the whole charges held, a fill of the stock against the cap, and a drink on a click.</summary>
public sealed class MI_PotionButton : Behaviour
{
    public Image? potionFillPercentageImage;
    public Label? potionAmounText;
    public float maxPotions = 1f;

    private int shownCount = -1;

    public void DrinkHealthPotion() => LocalPlayerController.Instance?.DrinkHealthPotion();

    protected override void Start()
    {
        if (LocalPlayerController.Instance is { } player)
        {
            maxPotions = player.GetMaxHealthPotionsAmount();
        }
    }

    protected override void Update()
    {
        var player = LocalPlayerController.Instance;
        var stock = player?.GetHealthPotionsAmount() ?? 0f;
        if (player != null)
        {
            maxPotions = player.GetMaxHealthPotionsAmount();
        }

        var count = (int)stock;
        if (potionAmounText != null && count != shownCount)
        {
            shownCount = count;
            potionAmounText.Text = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        if (potionFillPercentageImage != null)
        {
            potionFillPercentageImage.FillAmount = maxPotions > 0f ? Math.Clamp(stock / maxPotions, 0f, 1f) : 0f;
        }
    }
}

/// <summary>One status effect's icon in the bar: its picture and a clock of the time gone by.</summary>
public sealed class MI_StatusEffectIcon : Behaviour
{
    public Image? durationClockImage;
    public Image? icon;

    /// <summary>The clock fills as the effect runs out: 1 − the fraction remaining.</summary>
    public void SetClock(float remainingFraction)
    {
        if (durationClockImage != null)
        {
            durationClockImage.FillAmount = Math.Clamp(1f - remainingFraction, 0f, 1f);
        }
    }

    public void SetIcon(Sprite? sprite)
    {
        if (icon != null)
        {
            icon.Sprite = sprite;
        }
    }
}

/// <summary>The bar of the local player's status effects: one icon per effect id, made when it starts and gone when it ends.</summary>
public sealed class MI_StatusEffectNotificationController : Behaviour
{
    public Transform? statusBar;
    public Func<Transform, MI_StatusEffectIcon>? statusEffectIconPrefab;
    public readonly Dictionary<string, MI_StatusEffectIcon> activeIcons = new(StringComparer.Ordinal);

    private readonly List<string> gone = new();

    protected override void Update()
    {
        var effects = LocalPlayerController.Instance?.StatusEffects?.statusEffects;
        if (effects != null)
        {
            foreach (var effect in effects)
            {
                if (!activeIcons.TryGetValue(effect.Id, out var icon))
                {
                    if (statusBar == null || statusEffectIconPrefab == null)
                    {
                        continue;
                    }

                    icon = statusEffectIconPrefab(statusBar);
                    icon.SetIcon(MI_SkillIcons.StatusEffect(effect.Id));
                    activeIcons[effect.Id] = icon;
                }

                icon.SetClock(effect.TotalDuration > 0f ? effect.RemainingTime / effect.TotalDuration : 0f);
            }
        }

        gone.Clear();
        foreach (var id in activeIcons.Keys)
        {
            if (effects == null || !Contains(effects, id))
            {
                gone.Add(id);
            }
        }

        foreach (var id in gone)
        {
            if (activeIcons.Remove(id, out var icon) && icon.IsAlive())
            {
                Destroy(icon.GameObject);
            }
        }
    }

    private static bool Contains(List<Status_StatusEffect> effects, string id)
    {
        foreach (var e in effects)
        {
            if (string.Equals(e.Id, id, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }
}
