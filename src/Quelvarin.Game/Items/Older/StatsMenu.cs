using System.Globalization;
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Net;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Windows;

namespace Quelvarin.Game.Items.Older;

/// <summary>
/// The stats panel of the desktop interface: the four stats, the points left to spend with a plus
/// button per stat that asks the server to raise it, and the equipment's damage, armour and hit
/// chance. Its texts are written when it opens; the new values come with the server's stat commands.
/// </summary>
public class StatsMenu : Behaviour, IDesktopPanel
{
    public static readonly Color NoPointsColour = new(0.5f, 0.5f, 0.5f, 1f);
    public static readonly Color PointsColour = Color.FromBytes(255, 235, 4);

    /// <summary>The part that shows and hides.</summary>
    public GameObject? statsPanel;

    public Label? STRStatLine;
    public Label? DEXStatLine;
    public Label? VITStatLine;
    public Label? DEFStatLine;
    public Label? remainingPoints;
    public Label? MaxDamageLine;
    public Label? MaxDefenseLine;
    public Label? HitChanceLine;
    public Label?[] statLines = Array.Empty<Label?>();
    public Button[] plusButtons = Array.Empty<Button>();
    public Label? remainingPointsText;
    public Color originalButtonColor = Color.White;
    public Label?[] EquipmentLines = Array.Empty<Label?>();

    private ServerConnector? connector;
    private bool? buttonsLive;

    protected override void Awake()
    {
        statLines = [STRStatLine, DEXStatLine, VITStatLine, DEFStatLine];
        remainingPointsText = remainingPoints;
        EquipmentLines = [MaxDamageLine, MaxDefenseLine, HitChanceLine];
        if (plusButtons.Length > 0 && plusButtons[0].TargetGraphic is { } first)
        {
            originalButtonColor = first.Color;
        }
    }

    public bool IsShown => statsPanel != null && statsPanel.ActiveSelf;

    /// <summary>The stats button: an open panel closes; a closed one opens with fresh texts.</summary>
    public void ShowHideStatsMenu()
    {
        if (IsShown)
        {
            HideStatsMenu();
            return;
        }

        ShowStatMenu();
        updateTexts();
    }

    /// <summary>Closes the other desktop panels, then shows this one.</summary>
    public void ShowStatMenu()
    {
        DesktopPanels.HideOthers(this);
        statsPanel?.SetActive(true);
    }

    public void HideStatsMenu() => statsPanel?.SetActive(false);

    public void HidePanel() => HideStatsMenu();

    public void increaseSTR() => OlderScene.Send(ref connector, "incr:str");

    public void increaseDEF() => OlderScene.Send(ref connector, "incr:def");

    public void increaseDEX() => OlderScene.Send(ref connector, "incr:dex");

    public void increaseVIT() => OlderScene.Send(ref connector, "incr:vit");

    /// <summary>Attack styles by number: 0 "Stab", 1 "Slash", 2 "Crush"; others have no name.</summary>
    public static string GetAttackStyleName(int style) => style switch
    {
        0 => "Stab",
        1 => "Slash",
        2 => "Crush",
        _ => string.Empty,
    };

    /// <summary>Defence styles by number: 0 "Chain", 1 "Leather", 2 "Plate"; others have no name.</summary>
    public static string GetDefenseStyleName(int style) => style switch
    {
        0 => "Chain",
        1 => "Leather",
        2 => "Plate",
        _ => string.Empty,
    };

    /// <summary>Writes the stats, the points left (grey when none) and the equipment lines from the player record.</summary>
    public void updateTexts()
    {
        var c = MUDUtils.Culture;
        Write(statLines, 0, "<color=white>Strength</color> (STR): " + MUDPlayerStats.stat_str.ToString(c));
        Write(statLines, 1, "<color=white>Dexterity</color> (DEX): " + MUDPlayerStats.stat_dex.ToString(c));
        Write(statLines, 2, "<color=white>Vitality</color> (VIT): " + MUDPlayerStats.stat_vit.ToString(c));
        Write(statLines, 3, "<color=white>Defense</color> (DEF): " + MUDPlayerStats.stat_def.ToString(c));
        if (remainingPointsText != null)
        {
            remainingPointsText.Text = "Remaining points: " + MUDPlayerStats.stat_points.ToString(c);
            remainingPointsText.Color = MUDPlayerStats.stat_points <= 0 ? NoPointsColour : PointsColour;
        }

        Write(EquipmentLines, 0, "<color=white>Max Damage:</color> " + MUDPlayerStats.damage.ToString(c));
        Write(EquipmentLines, 1, "<color=white>Total Armour:</color> " + MUDPlayerStats.defense_bonus.ToString(c));
        Write(EquipmentLines, 2, "<color=white>Hit Chance:</color> " + (MUDPlayerStats.hit_chance * 100f).ToString(CultureInfo.InvariantCulture) + "%");
    }

    private static void Write(Label?[] lines, int i, string text)
    {
        if (i < lines.Length && lines[i] is { } line)
        {
            line.Text = text;
        }
    }

    /// <summary>The plus buttons are inert and grey while no points are left.</summary>
    protected override void Update()
    {
        var live = MUDPlayerStats.stat_points > 0;
        if (buttonsLive == live)
        {
            return;
        }

        buttonsLive = live;
        foreach (var button in plusButtons)
        {
            button.Interactable = live;
            if (button.TargetGraphic is { } image)
            {
                image.Color = live ? originalButtonColor : NoPointsColour;
            }
        }
    }
}
