/*
 * Checks the stats panel set against the static player record that it displays. The constructor
 * fills the record, builds the panel under a shell and clears the link; a test then changes the
 * record, runs frames and reads texts, colours and sizes. The health line and the bars follow the
 * record from frame to frame, while the panel's stat lines are taken when it opens, so tests of
 * those close and reopen it. The record is static and its values outlive a test, so a test has to
 * set the ones it relies on.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Items.Older;
using Quelvarin.Game.Player.Presentation;
using Quelvarin.Game.Session;
using Quelvarin.Game.Tests.Player;
using Quelvarin.Game.Tests.Ui;
using Quelvarin.Game.Ui.Shell;
namespace Quelvarin.Game.Tests.Items;

/// <summary>The stats panel, its button, the name, health and experience lines and the bars.</summary>
public sealed class StatsPanelTests : IDisposable
{
    private readonly ShellHost shell = new();
    private readonly RecordingLink link;
    private readonly StatsPanelSet stats;

    /// <summary>
    /// The record is filled before the panel is built, so the first frames already show these
    /// values. The link is cleared last, which leaves a test with only the messages it causes
    /// itself.
    /// </summary>
    public StatsPanelTests()
    {
        link = new RecordingLink();
        MUDPlayerStats.character_name = "elyra of the long road";
        MUDPlayerStats.level = 52;
        MUDPlayerStats.stat_str = 21;
        MUDPlayerStats.stat_points = 2;
        // Held as a fraction and shown as a percentage: 0.875 reads as 87.5%.
        MUDPlayerStats.hit_chance = 0.875f;
        stats = OlderPanels.StatsPanel(shell.Root);
        shell.Frames(2);
        link.Clear();
    }

    public void Dispose()
    {
        link.Dispose();
        shell.Dispose();
    }

    [Fact]
    public void With_no_points_left_the_plus_buttons_are_grey_and_inert_the_points_line_grey_and_the_button_still()
    {
        stats.Menu.ShowHideStatsMenu();
        shell.Frames();
        Assert.All(stats.Menu.plusButtons, b => Assert.True(b.Interactable));
        Assert.True(stats.Button.anim!.Enabled);
        Assert.Equal(StatsMenu.PointsColour, stats.Menu.remainingPointsText!.Color);

        // The panel is closed and opened again after the change, since an open panel keeps what it
        // showed on opening.
        MUDPlayerStats.stat_points = 0;
        shell.Frames();
        stats.Menu.HideStatsMenu();
        stats.Menu.ShowHideStatsMenu();

        Assert.All(stats.Menu.plusButtons, b =>
        {
            Assert.False(b.Interactable);
            Assert.Equal(StatsMenu.NoPointsColour, b.TargetGraphic!.Color);
        });
        Assert.Equal(StatsMenu.NoPointsColour, stats.Menu.remainingPointsText.Color);
        Assert.Equal("Remaining points: 0", stats.Menu.remainingPointsText.Text);
        Assert.False(stats.Button.anim.Enabled);
        // The scale has to be one again, as a stopped animation could otherwise leave the button
        // at whatever size it had reached.
        Assert.Equal(Vector3.One, stats.Button.Transform.LocalScale);
    }

    [Fact]
    public void A_plus_button_asks_the_server_and_the_numbers_change_only_when_the_panel_opens_again()
    {
        stats.Menu.ShowHideStatsMenu();
        shell.Frames();

        shell.Click(ShellHost.Centre(stats.Menu.plusButtons[0]));
        // The test raises the record itself, as no server answers the request here. The line still
        // reads 21 after a frame, which proves that neither the click nor the record changes an
        // open panel.
        MUDPlayerStats.stat_str = 22;
        shell.Frames();

        Assert.Equal(["incr:str"], link.Received);
        Assert.Equal("<color=white>Strength</color> (STR): 21", stats.Menu.STRStatLine!.Text);
        // The first call hides the open panel and the second shows it again with fresh numbers.
        stats.Menu.ShowHideStatsMenu();
        stats.Menu.ShowHideStatsMenu();
        Assert.Equal("<color=white>Strength</color> (STR): 22", stats.Menu.STRStatLine.Text);
        Assert.Equal("<color=white>Hit Chance:</color> 87.5%", stats.Menu.HitChanceLine!.Text);
    }

    [Fact]
    public void Key_P_presses_the_stats_button_and_opening_the_panel_closes_the_inventory_panel_and_the_emote_menu()
    {
        var inventory = OlderPanels.InventoryPanel(shell.Root);
        var emotes = new GameObject("Emotes");
        var menu = emotes.AddComponent<EmoteMenu>();
        menu.showed_part = UiKit.Fill(shell.Root, "Emote Panel").GameObject;
        shell.Frames();
        inventory.ShowHide.ShowInventory(false, false);
        menu.showed_part.SetActive(true);

        shell.Key(KeyCode.P);

        Assert.True(stats.Menu.IsShown);
        Assert.False(inventory.ShowHide.inventoryContainer!.ActiveSelf);
        Assert.False(menu.showed_part.ActiveSelf);

        // The exclusion works both ways: opening the emote menu hides the stats panel.
        menu.Toggle();
        Assert.False(stats.Menu.IsShown);
    }

    /// <summary>
    /// The rows sit on both sides of each limit. Exactly a quarter (25 of 100) is already yellow
    /// and exactly half (50 of 100) is already white.
    /// </summary>
    [Theory]
    [InlineData(24, 100, "red")]
    [InlineData(25, 100, "yellow")]
    [InlineData(49, 100, "yellow")]
    [InlineData(50, 100, "white")]
    public void Health_turns_yellow_below_half_and_red_below_a_quarter(int hp, int max, string colour)
    {
        MUDPlayerStats.hp = hp;
        MUDPlayerStats.max_hp = max;
        shell.Frames();

        Assert.Equal("<color=" + colour + ">HP: " + hp + " / " + max + "</color>", stats.Text.hpField!.Text);
    }

    [Fact]
    public void A_name_too_long_for_its_line_loses_a_letter_a_frame_and_ends_in_a_dot()
    {
        var field = stats.Text.nameLevelField!;
        Assert.Equal("Elyra Of The Long Road", stats.Text.username);
        // Narrows the parent of the name field so that the full name wraps onto a second line.
        RectTransform.Of(field.GameObject.Transform.Parent!.GameObject).SizeDelta = new Vector2(-60, 20);
        var seen = new List<string>();
        // The single | binds tighter than &&, so the condition reads as under 40 rounds and (too
        // many lines or nothing seen yet). At least one frame therefore runs even if the line
        // count is not up to date, and the cap ends the loop if the name never fits.
        for (var i = 0; i < 40 && field.LineCount > 1 | seen.Count == 0; i++)
        {
            shell.Frames();
            seen.Add(stats.Text.shown_username);
        }

        Assert.Equal(1, field.LineCount);
        Assert.EndsWith(".", stats.Text.shown_username, StringComparison.Ordinal);
        Assert.True(seen.Count > 2);
        for (var i = 1; i < seen.Count - 1; i++)
        {
            // Dots are trimmed from both sides so that only letters are compared. The last entry
            // is not held to this rule.
            Assert.Equal(seen[i - 1].TrimEnd('.').Length - 1, seen[i].TrimEnd('.').Length);
        }
    }

    /// <summary>
    /// An ending dot does not count as a letter: "Elyr." loses the r and gets its dot back as
    /// "Ely.". With a single letter left the text comes back unchanged, with or without a dot.
    /// </summary>
    [Theory]
    [InlineData("Elyra", "Elyr.")]
    [InlineData("Elyr.", "Ely.")]
    [InlineData("E.", "E.")]
    [InlineData("E", "E")]
    public void Shortening_drops_one_letter_but_never_the_last(string shown, string shorter) =>
        Assert.Equal(shorter, StatsText.Shorten(shown));

    /// <summary>
    /// Fractions are cut off, not rounded: a third of 200 is 66.67 and gives 66. A value above the
    /// maximum stops at the full width, and a maximum of zero gives an empty bar.
    /// </summary>
    [Theory]
    [InlineData(50, 100, 200, 100)]
    [InlineData(1, 3, 200, 66)]
    [InlineData(120, 100, 200, 200)]
    [InlineData(5, 0, 200, 0)]
    public void A_bar_is_its_share_of_the_full_width_in_whole_units(int value, int maximum, int full, int width) =>
        Assert.Equal(width, HPExpBars.BarWidth(value, maximum, full));

    [Fact]
    public void The_bars_follow_the_player_record()
    {
        MUDPlayerStats.hp = 30;
        MUDPlayerStats.max_hp = 120;
        MUDPlayerStats.experience = 900;
        MUDPlayerStats.exp_needed_to_lv_up = 1000;
        shell.Frames();

        // Both bars are 200 wide when full: 30 of 120 is a quarter, so 50, and 900 of 1000 gives
        // 180.
        Assert.Equal(new Vector2(50, 12), stats.Bars.healthBar!.RectTransform.SizeDelta);
        Assert.Equal(new Vector2(180, 12), stats.Bars.expBar!.RectTransform.SizeDelta);
    }
}
