using System.Text.Json.Nodes;
using static Quelvarin.Desktop.Tests.RealInput;

namespace Quelvarin.Desktop.Tests;

/// <summary>
/// Travel with real input: a new player in the town opens the world map with M, picks Sunmeadow and
/// teleports there (the content's teleport price set to nothing, so a new character can pay it), opens
/// the map again and closes it with Escape, and takes a screenshot with Ctrl+S, which lands in the
/// pictures folder.
/// </summary>
[Collection(RealInputCollection.Name)]
public sealed class TravelWindowTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(90);

    [Fact]
    public void The_world_map_teleports_escape_closes_it_and_the_screenshot_key_writes_the_file()
    {
        Assert.True(GameProcess.HasDisplay, "window tests need a display; ./test runs them under xvfb-run");
        var content = FreeTeleportContent();
        var pictures = Directory.CreateTempSubdirectory("qv-pictures").FullName;
        try
        {
            using var game = GameProcess.Start(
                new Dictionary<string, string> { ["QUELVARIN_CONTENT"] = content, ["XDG_PICTURES_DIR"] = pictures },
                "--dev", "--windowed", "1280x720");
            var window = PlayNewRogue(game, "Tamsin", Wait, tutorial: false);
            Pause(500);

            Key(game, "m");
            var map = game.WaitForLine("[dev] world map open:", Wait);
            // A click on a loaded machine can fall between frames: clicked again until the menu is up.
            var (menu, at) = ClickUntilLine(game, window, Box(map, "sunmeadow"), "[dev] teleport menu:", 0);
            Assert.NotEmpty(menu);
            Assert.NotEmpty(ClickUntilLine(game, window, Box(menu, "Teleport"), "teleports from lumenhold to sunmeadow", at + 1).Line);
            game.WaitForLine("[dev] player in the world on sunmeadow", Wait);
            Pause(500);

            Key(game, "m");
            game.WaitForNthLine("[dev] world map open:", 1, Wait);
            Key(game, "Escape");
            game.WaitForNthLine("[dev] world map closed", 1, Wait);

            Xdo(game, "keydown", "ctrl");
            Key(game, "s");
            Xdo(game, "keyup", "ctrl");
            var written = game.WaitForLine("Screenshot written to " + Path.Combine(pictures, "Quelvarin Screenshots", "qv_scr_"), Wait);
            var file = written[(written.IndexOf("Screenshot written to ", StringComparison.Ordinal) + "Screenshot written to ".Length)..].Trim();
            Assert.True(File.Exists(file), file);
            Assert.True(GameProcess.DistinctColours(GameProcess.ReadPng(file)) > 50, "the screenshot is nearly blank");
            Assert.Empty(game.FailureLines());
        }
        finally
        {
            Directory.Delete(content, recursive: true);
            Directory.Delete(pictures, recursive: true);
        }
    }

    /// <summary>A copy of the game's content whose teleports cost nothing and whose new characters start in the town.</summary>
    private static string FreeTeleportContent()
    {
        var source = new DirectoryInfo(AppContext.BaseDirectory);
        while (source != null && !Directory.Exists(Path.Combine(source.FullName, "content", "fonts")))
        {
            source = source.Parent;
        }

        Assert.NotNull(source);
        var from = Path.Combine(source!.FullName, "content");
        var copy = Directory.CreateTempSubdirectory("qv-content").FullName;
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        var travel = Path.Combine(copy, "server", "travel.json");
        var rules = JsonNode.Parse(File.ReadAllText(travel))!;
        rules["teleport_coins"] = 0;
        File.WriteAllText(travel, rules.ToJsonString());

        // The new character starts in the town: the tutorial's map is left only by its portal.
        var settings = Path.Combine(copy, "config", "local_server.json");
        var server = JsonNode.Parse(File.ReadAllText(settings))!;
        server.AsObject().Remove("tutorial_map");
        File.WriteAllText(settings, server.ToJsonString());
        return copy;
    }
}
