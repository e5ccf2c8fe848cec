using Quelvarin.Content.Dialogue;
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Ui.Sound;
namespace Quelvarin.Game.Npc.Dialogue;

/// <summary>
/// An answer button: its text, the EXTRO it opens, and a look by the kind of that EXTRO's function
/// (a quest, a hunt, a shop, the bank, upgrades, ascension, a change of look, or plain).
/// </summary>
public class NPC_Dialogue_Option : Behaviour, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>The kinds of answer, tested in this order; the first that holds decides.</summary>
    public enum Kind
    {
        Plain,
        Quest,
        AdvanceQuest,
        Shop,
        Bank,
        Upgrade,
        Ascend,
        Shirt,
        Hunt,
    }

    public Label? textField;
    public Image? backgroundImage;
    public Color initialBackColor = new(0.27f, 0.30f, 0.38f, 1f);
    public Color HoverColor = new(0.36f, 0.40f, 0.50f, 1f);
    public string hoverClip = "click_2";

    /// <summary>Names the kind next to the text (empty for a plain answer).</summary>
    public Label? OptionIconsContainer;

    public string destination_branch = string.Empty;
    public Kind kind;

    private static readonly Dictionary<Kind, (Color Back, Color Hover, string Icon)> Looks = new()
    {
        [Kind.Quest] = (new Color(0.55f, 0.40f, 0.10f), new Color(0.68f, 0.50f, 0.15f), "Quest"),
        [Kind.AdvanceQuest] = (new Color(0.50f, 0.36f, 0.12f), new Color(0.62f, 0.46f, 0.17f), "Quest"),
        [Kind.Shop] = (new Color(0.18f, 0.42f, 0.26f), new Color(0.24f, 0.52f, 0.33f), "Shop"),
        [Kind.Bank] = (new Color(0.20f, 0.34f, 0.52f), new Color(0.26f, 0.43f, 0.63f), "Bank"),
        [Kind.Upgrade] = (new Color(0.45f, 0.26f, 0.18f), new Color(0.56f, 0.33f, 0.23f), "Upgrade"),
        [Kind.Ascend] = (new Color(0.40f, 0.22f, 0.50f), new Color(0.50f, 0.29f, 0.62f), "Ascend"),
        [Kind.Shirt] = (new Color(0.50f, 0.22f, 0.36f), new Color(0.62f, 0.29f, 0.45f), "Tailor"),
        [Kind.Hunt] = (new Color(0.45f, 0.15f, 0.15f), new Color(0.57f, 0.21f, 0.21f), "Hunt"),
    };

    protected override void Awake()
    {
        Paint(initialBackColor);
        if (OptionIconsContainer != null)
        {
            OptionIconsContainer.Text = string.Empty;
        }
    }

    /// <summary>The kind of an answer by the function of the EXTRO it opens.</summary>
    public static Kind KindOf(string? function)
    {
        var argument = Extro.GetFunctionArgument(function);
        if (Extro.FunctionStartsWith(function, "START_QUEST:"))
        {
            return NpcQuestIds.IsQuest(argument) ? Kind.Quest : Kind.Hunt;
        }

        if (Extro.FunctionStartsWith(function, "ADVANCE_QUEST:"))
        {
            return NpcQuestIds.IsQuest(argument) ? Kind.AdvanceQuest : Kind.Hunt;
        }

        return Extro.FunctionStartsWith(function, "SHOP:") ? Kind.Shop
            : Extro.FunctionStartsWith(function, "BANK") ? Kind.Bank
            : Extro.FunctionStartsWith(function, "show_crafting_window") ? Kind.Upgrade
            : Extro.FunctionStartsWith(function, "ascend") ? Kind.Ascend
            : Extro.FunctionStartsWith(function, "change_appearance") ? Kind.Shirt
            : Kind.Plain;
    }

    /// <summary>Shows the kind of the EXTRO's function: its colours and its name beside the text.</summary>
    public void Style(string? function)
    {
        kind = KindOf(function);
        if (Looks.TryGetValue(kind, out var look))
        {
            SetColors(look.Back, look.Hover);
            if (OptionIconsContainer != null)
            {
                OptionIconsContainer.Text = look.Icon;
            }
        }
    }

    public void SetColors(Color background, Color hover)
    {
        initialBackColor = background;
        HoverColor = hover;
        Paint(background);
    }

    public void SetText(string text)
    {
        if (textField != null)
        {
            textField.Text = text ?? string.Empty;
        }
    }

    public void SetDestinationBranch(string branch) => destination_branch = branch ?? string.Empty;

    public string GetDestinationBranch() => destination_branch;

    public void OnPointerEnter(PointerEventData eventData)
    {
        Paint(HoverColor);
        SFXPlayer.Instance?.Play(hoverClip);
    }

    public void OnPointerExit(PointerEventData eventData) => Paint(initialBackColor);

    /// <summary>The button was pressed: the conversation takes the answer.</summary>
    public void Clicked() => FindObjectOfType<NPC_Chat_Controller>()?.OptionButtonPressed(destination_branch);

    private void Paint(Color colour)
    {
        if (backgroundImage != null)
        {
            backgroundImage.Color = colour;
        }
    }
}
