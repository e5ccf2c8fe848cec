/*
 * Drives the health, experience and name bar of the head-up display in a headless game and reads
 * back its colours, widths and texts. Some tests call the bar's setters directly; one goes through
 * the server connector, whose commands update the static MUDPlayerStats before the bar. The
 * vignette, dialogue window and title list are components of a separate scene object, which the
 * bar works with when health is low, a conversation is open or a title is set. MUDPlayerStats is
 * static and outlives a test, so tests assign the fields they depend on first.
 */
using Quelvarin.Engine;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Net;
using Quelvarin.Game.Npc;
using Quelvarin.Game.Player;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Hud;
using Quelvarin.Game.Ui.Notices;
namespace Quelvarin.Game.Tests.Ui;

public sealed class HpExpBarTests : IDisposable
{
    private readonly HeadlessHost host = new(HeadlessHost.TestOptions().WithGame());
    private readonly UI_HP_Exp_Username bar;
    private readonly UI_HitVignete vignette;
    private readonly Dialogue dialogue;

    /// <summary>
    /// The host field is initialised before this body runs, so the engine exists when objects are
    /// made. The closing frame lets the new components start before a test uses them.
    /// </summary>
    public HpExpBarTests()
    {
        bar = Hud.Create(null).GetComponentInChildren<UI_HP_Exp_Username>()!;
        var scene = new GameObject("Scene services");
        vignette = scene.AddComponent<UI_HitVignete>();
        dialogue = scene.AddComponent<Dialogue>();
        scene.AddComponent<Titles>();
        host.RunFrames(1);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The rows sit on both sides of each threshold: 24 of 100 is red with the vignette on, 25 is
    /// already yellow, 49 is still yellow and 50 is green. The ink changes at the half too, because
    /// the number is centred on the bar.
    /// </summary>
    [Theory]
    [InlineData(24, "red", true, false)]
    [InlineData(25, "yellow", false, false)]
    [InlineData(49, "yellow", false, false)]
    [InlineData(50, "green", false, true)]
    [InlineData(100, "green", false, true)]
    public void The_fill_turns_yellow_below_half_and_red_with_the_vignette_below_a_quarter_and_the_number_stays_readable(int hp, string colour, bool aboutToDie, bool darkInk)
    {
        bar.setMaxHP(100);
        bar.setHP(hp);
        var expected = colour switch { "red" => UI_HP_Exp_Username.Red, "yellow" => UI_HP_Exp_Username.Yellow, _ => UI_HP_Exp_Username.Green };
        Assert.Equal(expected, bar.HP_Bar!.Color);

        // Dark on the fill while it covers the middle of the bar, light on the dark bar once it does not.
        Assert.Equal(darkInk ? UI_HP_Exp_Username.NumberOnFill : UI_HP_Exp_Username.NumberOnBack, bar.HP_Number!.Color);
        Assert.Equal(aboutToDie, vignette.visible);
        Assert.Equal(bar.HP_Bar_Width * hp / 100f, bar.HP_Bar.RectTransform.SizeDelta.X, 3);
    }

    /// <summary>
    /// Short forms are cut, not rounded: 12345 gives 12.3K and 999999 gives 999.9K, not 1000.0K. A
    /// value as small as 1500 is still written in full.
    /// </summary>
    [Theory]
    [InlineData(1500, 25000, "1500 / 25.0K")]
    [InlineData(12345, 999999, "12.3K / 999.9K")]
    [InlineData(55, 80, "55 / 80")]
    public void The_hp_numbers_use_the_short_form(int hp, int max, string text)
    {
        bar.setMaxHP(max);
        bar.setHP(hp);
        Assert.Equal(text, bar.HP_Number!.Text);
    }

    /// <summary>
    /// With a maximum of 0 there is no ratio to take, so FillWidth must return the empty width, 7,
    /// and not divide.
    /// </summary>
    [Fact]
    public void Before_any_maximum_the_fill_keeps_its_empty_width() =>
        Assert.Equal(7f, UI_HP_Exp_Username.FillWidth(30, 0, 7f, 200f));

    /// <summary>
    /// The percentage is rounded down, so 2 of 3 gives 66. A requirement of 0 reads as 100%, and
    /// the last row uses amounts too large for 32 bits.
    /// </summary>
    [Theory]
    [InlineData(1UL, 3UL, "Exp: 33%")]
    [InlineData(2UL, 3UL, "Exp: 66%")]
    [InlineData(5UL, 0UL, "Exp: 100%")]
    [InlineData(5_000_000_000UL, 10_000_000_000UL, "Exp: 50%")]
    public void The_experience_text_is_the_whole_percentage(ulong exp, ulong max, string text)
    {
        bar.setRequiredExperience(max);
        bar.setExperience(exp);
        Assert.Equal(text, bar.ExperiencePercentageText!.Text);
    }

    [Fact]
    public void The_bar_jumps_to_its_first_value_fills_gains_in_a_second_drops_losses_and_waits_out_conversations()
    {
        bar.setRequiredExperience(10);
        bar.setExperience(2);
        host.RunFrames(1);
        Assert.Equal(0.2f, bar.ExperienceSlider!.Value, 4);

        // The gain from 0.2 to 0.6 is spread over one second, so half a second reaches 0.4. The
        // next 0.6 s runs past the end and must stop at 0.6.
        bar.setExperience(6);
        host.RunFor(0.5, 0.05);
        Assert.Equal(0.4f, bar.ExperienceSlider.Value, 2); // 0.4 a second
        host.RunFor(0.6, 0.05);
        Assert.Equal(0.6f, bar.ExperienceSlider.Value, 4);

        bar.setExperience(1);
        host.RunFrames(1);
        Assert.Equal(0.1f, bar.ExperienceSlider.Value, 4);

        // A gain made during a conversation is held back. It is still held 1.9 s after the window
        // closes, and the fill to 0.9 is complete by 3.4 s.
        dialogue.Open = true;
        bar.setExperience(9);
        host.RunFor(1);
        Assert.Equal(0.1f, bar.ExperienceSlider.Value, 4);
        dialogue.Open = false;
        host.RunFor(1.9, 0.05);
        Assert.Equal(0.1f, bar.ExperienceSlider.Value, 4);
        host.RunFor(1.5, 0.05);
        Assert.Equal(0.9f, bar.ExperienceSlider.Value, 4);
    }

    /// <summary>
    /// Levels above the maximum are split: 1354 with a maximum of 120 shows Level 120 and + 1,234.
    /// At exactly 120 only the Max Level mark is added. Title 99 is unknown to Titles, so it adds
    /// nothing to the name, just like -1.
    /// </summary>
    [Theory]
    [InlineData(130, 120, "hero", -1, "<size=11><color=#DDD>Level 120</color></size><size=10><color=#0FF> + 10</color></size><size=11><color=#0F0> (Max Level!)</color></size>\nHero")]
    [InlineData(120, 120, "hero", -1, "<size=11><color=#DDD>Level 120</color></size><size=11><color=#0F0> (Max Level!)</color></size>\nHero")]
    [InlineData(119, 120, "sir hero", 99, "<size=11><color=#DDD>Level 119</color></size>\nSir Hero")]
    [InlineData(1354, 120, "hero", 3, "<size=11><color=#DDD>Level 120</color></size><size=10><color=#0FF> + 1,234</color></size><size=11><color=#0F0> (Max Level!)</color></size>\nHero, <size=10><color=#ff9900>the Bold</color></size>")]
    public void The_level_and_name_lines(int level, int maxEffective, string name, int title, string text)
    {
        MUDPlayerStats.level = level;
        MUDPlayerStats.maxEffectiveLevel = maxEffective;
        MUDPlayerStats.character_name = name;
        // SetTitle rebuilds the whole text from MUDPlayerStats, so the level, maximum and name
        // have to be assigned before it.
        bar.SetTitle(title);
        Assert.Equal(title, MUDPlayerStats.current_title_id);
        Assert.Equal(text, bar.UsernameLevelText!.Text);
    }

    [Fact]
    public void Names_from_the_server_are_shown_as_text_not_read_as_markup()
    {
        MUDPlayerStats.level = 3;
        MUDPlayerStats.maxEffectiveLevel = 120;
        MUDPlayerStats.character_name = "<size=90>big";
        bar.setLevel();
        Assert.DoesNotContain("<size=90>", bar.UsernameLevelText!.Text, StringComparison.Ordinal);
        Assert.DoesNotContain("<size=90>", UI_Other_Player_Overhead_Name.GetPlayerOverheadText("<size=90>big", 3, -1), StringComparison.Ordinal);
    }

    [Fact]
    public void The_server_commands_write_the_session_state_then_the_bar()
    {
        var connector = new GameObject("Session").AddComponent<ServerConnector_PlayerServerConnector>();
        connector.HPCommand(["90"]);
        // Lowering the maximum to 60 pulls the current 90 down with it. Raising it to 200
        // afterwards leaves health at 60, as the earlier value is not remembered.
        connector.MaxHPCommand(["60"]);
        Assert.Equal((60, 60, "60 / 60"), (MUDPlayerStats.hp, MUDPlayerStats.max_hp, bar.HP_Number!.Text));
        connector.MaxHPCommand(["200"]);
        Assert.Equal((60, "60 / 200"), (MUDPlayerStats.hp, bar.HP_Number.Text));
        connector.ExpCommand(["5000000000", "20000000000"]);
        Assert.Equal("Exp: 25%", bar.ExperiencePercentageText!.Text);
        MUDPlayerStats.character_name = "aldric";
        MUDPlayerStats.maxEffectiveLevel = 120;
        // LevelCommand carries a player name and acts only on a match with character_name, which
        // is why the name is set first; the later level for "stranger" leaves 7 in place.
        connector.LevelCommand(["aldric", "7"]);
        Assert.Equal(7, MUDPlayerStats.level);
        Assert.StartsWith("<size=11><color=#DDD>Level 7</color></size>\nAldric", bar.UsernameLevelText!.Text, StringComparison.Ordinal);
        connector.LevelCommand(["stranger", "50"]);
        Assert.Equal(7, MUDPlayerStats.level);
    }

    private sealed class Dialogue : Component, IPlayerDialogueWindow
    {
        public bool Open { get; set; }

        public bool IsInDialogue() => Open;

        public void SetWaitingForDialogue()
        {
        }

        public void closeDialogue() => Open = false;
    }

    /// <summary>
    /// Knows only title 3; the null for other ids exercises the line without a title.
    /// </summary>
    private sealed class Titles : Y4_TitlesController
    {
        public override string? GetTitleByID(int titleID) => titleID == 3 ? "the Bold" : null;
    }
}
