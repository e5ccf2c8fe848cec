using StbImageSharp;
using static Quelvarin.Desktop.Tests.RealInput;

namespace Quelvarin.Desktop.Tests;

/// <summary>
/// The fight's buttons with real input, in the combat fixture (Darkwood's mobs before a level-12
/// player, a loadout of a strike and the attack buff): K opens the skills menu, a tap on a tier-7 skill
/// and on Learn learns it, a click on the skill-2 button casts the buff (again after a stun refused it),
/// whose icon comes into the status bar.
/// </summary>
[Collection(RealInputCollection.Name)]
public sealed class CombatWindowTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(120);

    [Fact]
    public void The_skills_menu_learns_a_skill_and_the_skill_button_casts_the_buff_whose_icon_shows()
    {
        Assert.True(GameProcess.HasDisplay, "window tests need a display; ./test runs them under xvfb-run");
        using var game = GameProcess.Start("--dev", "--scene", "combat-fixture", "--windowed", "1280x720");
        game.WaitForLine("[field-fixture] ready", Wait);
        var buttons = game.WaitForLine("[dev] combat buttons:", Wait);
        var window = WindowOf(game);
        Xdo(game, "windowfocus", "--sync", window);

        Key(game, "k");
        var menu = game.WaitForLine("[dev] skills menu:", Wait);
        Click(game, window, Box(menu, "bonus_str_1"));
        var info = game.WaitForLine("[dev] skills info: bonus_str_1", Wait);
        Assert.Contains("learn=", info, StringComparison.Ordinal);
        Click(game, window, Box(info, "learn"));
        game.WaitForLine("[combat-fixture] sent: learn_skill:bonus_str_1", Wait);
        game.WaitForLine("[dev] skills skills bonus_str_1", Wait);
        Key(game, "k");
        Pause(300);

        // The fixture's mobs fight back: a stun refuses the cast, so the button is pressed again until the buff takes.
        bool Buffed() => game.Lines.Any(l => l.Contains("[dev] status effects:", StringComparison.Ordinal) && l.Contains("atkbuff", StringComparison.Ordinal));
        for (var press = 0; press < 20 && !Buffed(); press++)
        {
            Click(game, window, Box(buttons, "skill2"));
            for (var wait = 0; wait < 10 && !Buffed(); wait++)
            {
                Pause(100);
            }
        }

        Assert.True(Buffed(), "the attack buff never took after pressing the skill-2 button");
        Pause(400);
        Key(game, "F9");
        var file = Path.Combine(game.Home, "shot-0.png");
        game.WaitForLine($"Screenshot written to {file}", Wait);
        var shot = GameProcess.ReadPng(file);
        Assert.DoesNotContain(game.Lines, l => l.StartsWith("[ERROR]", StringComparison.Ordinal));

        // The buff's icon (its red picture) stands in the status bar under the health bar, top left.
        var icon = GameProcess.Count(shot, 14, 118, 180, 170, (r, g, b) => r > 180 && g < 120 && b < 120);
        Assert.True(icon > 40, $"only {icon} red pixels of the attack buff's icon in the status bar");
    }
}
