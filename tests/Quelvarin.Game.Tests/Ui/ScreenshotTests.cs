/*
 * Tests the screenshot system: the file name made from a UTC time, the choice of the folder, and
 * the way from Control+S to the toast. The key test builds a shell with notifications and menus,
 * presses the keys and takes the requested path from the host's CaptureRequests. The test then
 * writes the file itself, since the toast depends on it.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Ui;
using Quelvarin.Game.Ui.Shell;
namespace Quelvarin.Game.Tests.Ui;

public sealed class ScreenshotTests
{
    [Fact]
    public void A_capture_is_named_by_its_UTC_time_to_the_millisecond() =>
        Assert.Equal("qv_scr_2025-03-03_09-05-07-042.png", SOCIAL_Screenshot_System.FileName(new DateTime(2025, 3, 3, 9, 5, 7, 42, DateTimeKind.Utc)));

    [Theory]
    [InlineData("/x/pics", "/h/Pictures", "/x/pics")] // the pictures folder the desktop names
    [InlineData(null, "/h/Pictures", "/h/Pictures")]
    [InlineData("", "/h/Pictures", "/h/Pictures")]
    [InlineData(null, null, "/h")] // no pictures folder: the home folder
    public void The_folder_is_the_users_pictures_folder_else_home(string? xdg, string? existing, string expectedParent)
    {
        // Environment and folder check are passed in as functions, so the result doesn't depend on
        // the machine. In the first row only /h/Pictures exists, yet /x/pics is chosen: a folder
        // named by the variable isn't checked for existence.
        string? Env(string name) => name switch { "XDG_PICTURES_DIR" => xdg, "HOME" => "/h", _ => null };
        var folder = SOCIAL_Screenshot_System.Folder(Env, d => d == existing);
        Assert.Equal(Path.Combine(expectedParent, SOCIAL_Screenshot_System.FolderName), folder);
    }

    [Fact]
    public void Control_S_asks_for_a_capture_in_the_folder_and_the_toast_waits_for_the_file()
    {
        var folder = Path.Combine(Path.GetTempPath(), "qv-shots-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var shell = new ShellHost();
            UiShell.Notifications(shell.Root);
            var hud = UiKit.Fill(shell.Root, "HUD");
            GameControllers.Menus(shell.Root, hud.Transform);
            shell.Root.GetComponentInChildren<SOCIAL_Screenshot_System>(true)!.screenshotFolder = folder;
            shell.Frames(2);

            // Control goes down before S and is released after it, since the shortcut needs it
            // held while S is pressed.
            shell.Host.Input.SetKey(KeyCode.LeftControl, true);
            shell.Key(KeyCode.S);
            shell.Host.Input.SetKey(KeyCode.LeftControl, false);
            var path = Assert.Single(shell.Host.CaptureRequests);
            Assert.Equal(folder, Path.GetDirectoryName(path));
            Assert.StartsWith(SOCIAL_Screenshot_System.Prefix, Path.GetFileName(path), StringComparison.Ordinal);
            Assert.Contains("camera", shell.Playing());

            bool Toast() => shell.Root.GetComponentsInChildren<Label>().Any(l => l.Text == SOCIAL_Screenshot_System.SavedText);
            // Five frames without a file must bring no toast: the request alone isn't reported as
            // saved.
            shell.Frames(5);
            Assert.False(Toast());

            // The window writes the file at the end of its frame; then the toast shows.
            shell.Host.CaptureRequests.Clear();
            // Four bytes are no complete picture; it is enough for the toast that the file exists.
            File.WriteAllBytes(path, [0x89, 0x50, 0x4e, 0x47]);
            shell.Frames(3);
            Assert.True(Toast());
        }
        finally
        {
            // The folder may be missing if the test failed before the file was written, and Delete
            // would then throw and hide the first failure.
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, true);
            }
        }
    }
}
