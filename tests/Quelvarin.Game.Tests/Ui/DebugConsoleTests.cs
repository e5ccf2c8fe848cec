/*
 * Checks the in-game log console: text sent through Log reaches a bounded on-screen box and a file
 * in the data folder, while a build for players gets neither. Each test first builds its host
 * through Host, which fixes the build kind and data path, and only then creates the console. xUnit
 * makes a new instance per test, so dir is a separate temporary folder, deleted by Dispose once
 * the test's own host is gone.
 */
using Quelvarin.Engine;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Ui;
namespace Quelvarin.Game.Tests.Ui;

public sealed class DebugConsoleTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("qv-console").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private static HeadlessHost Host(bool developer, string dataPath)
    {
        var options = HeadlessHost.TestOptions().WithGame();
        options.DevelopmentBuild = developer;
        options.DataPath = dataPath;
        return new HeadlessHost(options);
    }

    [Fact]
    public void The_box_keeps_the_last_700_characters_the_key_flips_it_and_every_line_goes_to_the_data_folder()
    {
        using var host = Host(developer: true, dir);
        var console = Debug_ConsoleInBuild.Create()!;
        host.RunFrames(1);
        var lines = Enumerable.Range(0, 100).Select(i => "line " + i.ToString("000", System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        foreach (var line in lines)
        {
            Log.Info(line);
        }

        // The header takes 11 characters and the hundred lines with their 99 breaks take 899, 910
        // in all. The first 210 drop out, so the box starts in the middle of a line, with "ine
        // 022".
        var all = "*begin log\n" + string.Join('\n', lines);
        Assert.Equal(all[^700..], console.myLog);
        host.RunFrames(1);
        Assert.Equal(console.myLog, console.Text!.Text);

        var file = Assert.Single(Directory.GetFiles(Path.Combine(dir, "logs")));
        Assert.Matches(@"log-\d{4}\.txt$", file);
        Assert.Equal(lines, File.ReadAllLines(file).Where(l => l.StartsWith("line ", StringComparison.Ordinal)));

        Assert.False(console.Text.Transform.Parent!.GameObject.ActiveSelf);
        foreach (var shown in new[] { true, false })
        {
            host.Input.SetKey(Debug_ConsoleInBuild.ToggleKey, true);
            host.RunFrames(1);
            host.Input.SetKey(Debug_ConsoleInBuild.ToggleKey, false);
            host.RunFrames(1);
            Assert.Equal(shown, console.Text.Transform.Parent!.GameObject.ActiveSelf);
        }
    }

    [Fact]
    public void Without_a_writable_data_folder_the_box_still_fills()
    {
        // A plain file stands where the data folder should be, so no logs folder can be made
        // beneath it. The filename then stays empty while the box goes on filling.
        var blocked = Path.Combine(dir, "file");
        File.WriteAllText(blocked, "not a folder");
        using var host = Host(developer: true, blocked);
        var console = Debug_ConsoleInBuild.Create()!;
        host.RunFrames(1);
        Log.Info("still here");
        Assert.EndsWith("\nstill here", console.myLog);
        Assert.Equal(string.Empty, console.filename);
    }

    [Fact]
    public void Builds_for_players_have_no_consoles()
    {
        using var host = Host(developer: false, dir);
        Assert.Null(Debug_ConsoleInBuild.Create());
        var canvas = new GameObject("Canvas");
        Assert.Null(UI_DebugChatCommandConsole.Create(canvas.Transform));
        // Adding the component directly goes round Create and its null result, so this covers the
        // component destroying itself within a frame.
        var stray = new GameObject("Stray").AddComponent<Debug_ConsoleInBuild>();
        host.RunFrames(1);
        Log.Info("nothing");
        Assert.False(Directory.Exists(Path.Combine(dir, "logs")));
        Assert.True(stray.IsDestroyed);
    }
}
