using System.Globalization;
using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Quelvarin.Game.Ui.Canvases;
using Quelvarin.Game.Ui.Notices;
using Quelvarin.Game.Ui.Sound;
namespace Quelvarin.Game.Ui;

/// <summary>
/// The player's screenshots: a PNG of the screen, with the interface or of the world alone (the main
/// canvas off for the moment of capture), written into "Quelvarin Screenshots" in the user's pictures
/// folder, with the camera sound; the toast shows once the file is there. The keys are Left Control + S
/// (and Left Shift for the world alone) of the keyboard shortcuts: 1 and 2 belong to the skills.
/// </summary>
public class SOCIAL_Screenshot_System : Behaviour
{
    public const string FolderName = "Quelvarin Screenshots";
    public const string Prefix = "qv_scr_";
    public const string SavedText = "Screenshot saved to your Pictures folder.";

    /// <summary>How many frames the toast waits for the file before the capture counts as failed.</summary>
    public const int WriteWaitFrames = 120;

    /// <summary>Where the files go; the user's folder (<see cref="UserFolder"/>) when not set.</summary>
    public string? screenshotFolder;

    /// <summary>The file of a capture at a UTC time: the prefix, the time to the millisecond, ".png".</summary>
    public static string FileName(DateTime utc) => Prefix + utc.ToString("yyyy-MM-dd_HH-mm-ss-fff", CultureInfo.InvariantCulture) + ".png";

    /// <summary>
    /// The folder of the screenshots: under XDG_PICTURES_DIR when it is set, else the platform's
    /// pictures folder, else ~/Pictures when it exists, else the home folder.
    /// </summary>
    public static string Folder(Func<string, string?> environment, Func<string, bool> directoryExists)
    {
        ArgumentNullException.ThrowIfNull(environment);
        ArgumentNullException.ThrowIfNull(directoryExists);
        var xdg = environment("XDG_PICTURES_DIR");
        if (!string.IsNullOrWhiteSpace(xdg))
        {
            return Path.Combine(xdg, FolderName);
        }

        var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        if (!string.IsNullOrEmpty(pictures) && directoryExists(pictures))
        {
            return Path.Combine(pictures, FolderName);
        }

        var home = environment("HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var inHome = Path.Combine(home, "Pictures");
        return Path.Combine(directoryExists(inHome) ? inHome : home, FolderName);
    }

    /// <summary>The folder for this user.</summary>
    public static string UserFolder() => Folder(Environment.GetEnvironmentVariable, Directory.Exists);

    public void TakeScreenshotWithUI() => StartCoroutine(WithInterface());

    public void TakeScreenshotWithoutUI() => StartCoroutine(WithoutInterface());

    private IEnumerator WithInterface()
    {
        var path = takeAndSaveScreenshot();
        yield return WaitForEndOfFrame.Instance;
        yield return WaitForFile(path);
    }

    private IEnumerator WithoutInterface()
    {
        var canvas = FindObjectOfType<UI_Main_Canvas>()?.GetComponent<Engine.Ui.Canvas>();
        var wasOn = canvas != null && canvas.Enabled;
        if (wasOn)
        {
            canvas!.Enabled = false;
        }

        yield return WaitForEndOfFrame.Instance;
        var path = takeAndSaveScreenshot();
        yield return WaitForEndOfFrame.Instance;
        if (wasOn && canvas.IsAlive())
        {
            canvas!.Enabled = true;
        }

        yield return WaitForFile(path);
    }

    /// <summary>Asks the engine for a capture of the frame being drawn into a new file; returns the file's path.</summary>
    public string? takeAndSaveScreenshot()
    {
        string path;
        try
        {
            var folder = screenshotFolder ?? UserFolder();
            Directory.CreateDirectory(folder);
            path = Path.Combine(folder, FileName(DateTime.UtcNow));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning("The screenshot folder cannot be made: " + e.Message);
            return null;
        }

        ScreenCapture.CaptureScreenshot(path);
        SFXPlayer.Instance?.Play("camera");
        return path;
    }

    private IEnumerator WaitForFile(string? path)
    {
        if (path == null)
        {
            yield break;
        }

        for (var i = 0; i < WriteWaitFrames && !File.Exists(path); i++)
        {
            yield return null;
        }

        if (File.Exists(path))
        {
            ShowCompleteNotification();
        }
        else
        {
            Log.Warning("The screenshot " + path + " was not written.");
        }
    }

    public void ShowCompleteNotification() => FindObjectOfType<UI_Notification_Controller>()?.AddNotification(null, SavedText, false, null);
}
