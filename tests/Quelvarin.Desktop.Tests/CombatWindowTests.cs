using static Quelvarin.Desktop.Tests.RealInput;

namespace Quelvarin.Desktop.Tests;

/// <summary>
/// The fight's buttons with real input, in the combat fixture (Darkwood's mobs before a level-12
/// player wearing a hammer of the defence buff and an amulet of fire): U opens the skills menu, a tap on
/// a tier-7 skill and on Learn learns it, a click on the skill-1 button casts the buff, whose icon comes
/// into the status bar. Each step waits for the game's event of its outcome and is tried again when the input
/// was missed (a slow frame on a loaded machine) or refused (a mob's stun holds the player).
/// </summary>
[Collection(RealInputCollection.Name)]
public sealed class CombatWindowTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(150);

    [Fact]
    public void The_skills_menu_learns_a_skill_and_the_skill_button_casts_the_buff_whose_icon_shows()
    {
        Assert.True(GameProcess.HasDisplay, "window tests need a display; ./test runs them under xvfb-run");
        using var game = GameProcess.Start("--dev", "--scene", "combat-fixture", "--windowed", "1280x720");

        // The buttons show once the fixture has given the loadout, after the mobs are gathered.
        var buttons = game.WaitForLine("[dev] combat buttons:", Wait);
        var window = WindowOf(game);
        Xdo(game, "windowfocus", "--sync", window);

        var menu = Until(game, "[dev] skills menu:", () => Hold(game, "k"));
        var info = Until(game, "[dev] skills info: bonus_str_1", () => Click(game, window, Box(menu, "bonus_str_1")));
        Assert.Contains("learn=", info, StringComparison.Ordinal);
        Until(game, "[combat-fixture] sent: learn_skill:bonus_str_1", () => Click(game, window, Box(info, "learn")));
        game.WaitForLine("[dev] skills skills bonus_str_1", Wait);
        Until(game, "[dev] skills closed", () => Hold(game, "k"));

        Until(game, l => l.Contains("[dev] status effects:", StringComparison.Ordinal) && l.Contains("def_buff", StringComparison.Ordinal),
            () => Click(game, window, Box(buttons, "skill1")));
        Pause(400);
        Key(game, "F9");
        var file = Path.Combine(game.Home, "shot-0.png");
        game.WaitForLine($"Screenshot written to {file}", Wait);
        var shot = GameProcess.ReadPng(file);
        Assert.DoesNotContain(game.Lines, l => l.StartsWith("[ERROR]", StringComparison.Ordinal));

        // The buff's icon (its blue picture) stands in the status bar under the health bar, top left.
        var icon = GameProcess.Count(shot, 14, 118, 180, 170, (r, g, b) => b > 170 && r < 110 && g is > 80 and < 170);
        Assert.True(icon > 40, $"only {icon} blue pixels of the defence buff's icon in the status bar");
    }

    /// <summary>Holds a key long enough for a slow frame to see it.</summary>
    private static void Hold(GameProcess game, string key)
    {
        Xdo(game, "keydown", key);
        Pause(400);
        Xdo(game, "keyup", key);
    }

    private static string Until(GameProcess game, string contains, Action act) => Until(game, l => l.Contains(contains, StringComparison.Ordinal), act);

    /// <summary>Acts, then waits a few seconds for a new line the outcome writes; acts again when none came.</summary>
    private static string Until(GameProcess game, Func<string, bool> outcome, Action act)
    {
        var seen = game.Lines.Count;
        for (var attempt = 0; attempt < 15; attempt++)
        {
            act();
            for (var wait = 0; wait < 40; wait++)
            {
                var line = game.Lines.Skip(seen).FirstOrDefault(outcome);
                if (line != null)
                {
                    return line;
                }

                Pause(100);
            }
        }

        throw new TimeoutException("The step never came out. Log:\n" + string.Join('\n', game.Lines.TakeLast(60)));
    }
}
