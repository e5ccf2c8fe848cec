using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Quelvarin.Game.Ui;
using StbImageSharp;

// Every window test opens its window at the same place of the one display: a window of a test running
// beside a real-input test could take its pointer or keyboard, so the window tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Quelvarin.Desktop.Tests;

/// <summary>Real pointer and keyboard input through xdotool, boxes read from the game's log, and checks of drawn text.</summary>
internal static class RealInput
{
    /// <summary>The game's window, found by its process.</summary>
    public static string WindowOf(GameProcess game) =>
        Xdo(game, "search", "--sync", "--all", "--pid", Num(game.ProcessId), "--name", "^Quelvarin$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];

    /// <summary>A box "name=x,y,w,h" of a log line, in window pixels from the top-left corner.</summary>
    public static (int X, int Y, int W, int H) Box(string line, string name)
    {
        var m = Regex.Match(line, Regex.Escape(name) + @"=(\d+),(\d+),(\d+),(\d+)");
        Assert.True(m.Success, $"no {name} in: {line}");
        int At(int g) => int.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
        return (At(1), At(2), At(3), At(4));
    }

    public static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    public static void Pause(int milliseconds) => Thread.Sleep(milliseconds);

    /// <summary>Presses the left button at a point and holds it a few frames before letting go.</summary>
    public static void Click(GameProcess game, string window, int x, int y)
    {
        Xdo(game, "mousemove", "--window", window, Num(x), Num(y));
        Pause(120);
        Xdo(game, "mousedown", "1");
        Pause(120);
        Xdo(game, "mouseup", "1");
        Pause(150);
    }

    /// <summary>A left click in the middle of a box.</summary>
    public static void Click(GameProcess game, string window, (int X, int Y, int W, int H) box) =>
        Click(game, window, box.X + (box.W / 2), box.Y + (box.H / 2));

    /// <summary>Drags with the left button held from a point by a distance, in steps a few frames apart.</summary>
    public static void Drag(GameProcess game, string window, int x, int y, int dx, int dy, int steps = 6)
    {
        Xdo(game, "mousemove", "--window", window, Num(x), Num(y));
        Pause(150);
        Xdo(game, "mousedown", "1");
        for (var i = 1; i <= steps; i++)
        {
            Pause(60);
            Xdo(game, "mousemove", "--window", window, Num(x + (i * dx / steps)), Num(y + (i * dy / steps)));
        }

        Pause(150);
        Xdo(game, "mouseup", "1");
    }

    /// <summary>
    /// Types text into the window, which gets the keyboard focus first. Only what the display's US
    /// layout has keys for: xdotool would type anything else by binding it to a spare key code for a
    /// moment, which a client may read before it has the new binding (see <see cref="Paste"/>).
    /// </summary>
    public static void Type(GameProcess game, string window, string text)
    {
        Assert.True(text.All(c => c is >= ' ' and <= '~'), $"'{text}' has characters the US layout has no key for: paste them");
        Xdo(game, "windowfocus", "--sync", window);
        Xdo(game, "type", "--delay", "120", text);
    }

    /// <summary>
    /// Pastes text as a user of any keyboard would: xclip holds it as the clipboard's selection, and
    /// Control+V in the window asks for it. xclip serves the selection until the paste arrived.
    /// </summary>
    public static void Paste(GameProcess game, string window, string text, string arrived)
    {
        var info = new ProcessStartInfo("xclip") { RedirectStandardInput = true, UseShellExecute = false };
        foreach (var a in new[] { "-quiet", "-selection", "clipboard", "-target", "UTF8_STRING", "-in" })
        {
            info.ArgumentList.Add(a);
        }

        using var clip = Process.Start(info) ?? throw new InvalidOperationException("xclip did not start");
        try
        {
            var utf8 = new System.Text.UTF8Encoding(false);
            clip.StandardInput.BaseStream.Write(utf8.GetBytes(text));
            clip.StandardInput.Close();

            // xclip owns the selection once it has read all of its input; ask until it answers.
            var end = DateTime.UtcNow + TimeSpan.FromSeconds(30);
            while (ClipboardText() != text)
            {
                Assert.True(DateTime.UtcNow < end && !clip.HasExited, "xclip never held the text");
                Pause(50);
            }

            // Control held over a few frames around the V, as a hand holds it.
            Xdo(game, "windowfocus", "--sync", window);
            Xdo(game, "keydown", "ctrl");
            Pause(150);
            Key(game, "v");
            Pause(150);
            Xdo(game, "keyup", "ctrl");
            game.WaitForLine(arrived, TimeSpan.FromSeconds(60));
        }
        finally
        {
            if (!clip.HasExited)
            {
                clip.Kill();
            }
        }
    }

    private static string ClipboardText()
    {
        var info = new ProcessStartInfo("xclip") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, StandardOutputEncoding = new System.Text.UTF8Encoding(false) };
        foreach (var a in new[] { "-selection", "clipboard", "-target", "UTF8_STRING", "-out" })
        {
            info.ArgumentList.Add(a);
        }

        using var p = Process.Start(info) ?? throw new InvalidOperationException("xclip did not start");
        var text = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        return p.WaitForExit(10_000) && p.ExitCode == 0 ? text.Result : string.Empty;
    }

    /// <summary>
    /// Types the demo account's name and password on the login screen and sends them: the name field
    /// has the keyboard when the screen opens, Tab goes on to the password and Return signs in.
    /// </summary>
    public static void SignInToDemo(GameProcess game, string window)
    {
        Type(game, window, "demo");
        Key(game, "Tab");
        Type(game, window, "quelvarin");
        Pause(200);
        Key(game, "Return");
    }

    /// <summary>
    /// From the login screen of a developer build into the world: signs in to the demo account (a fresh
    /// one: each game process has its own data folder), makes a rogue through the look, class and name
    /// screens and plays it. A new character wakes on Tutorial Isle: this pages through the tutorial's
    /// first three screens by their Continue button, as a player would, so the rogue stands free on the
    /// beach. The game's window.
    /// </summary>
    public static string PlayNewRogue(GameProcess game, string name, TimeSpan wait)
    {
        ArgumentNullException.ThrowIfNull(game);
        game.WaitForReady(DeveloperEvents.LoginReady, wait);
        var window = WindowOf(game);
        SignInToDemo(game, window);
        var boxes = game.WaitForLine("[dev] character screens", wait);
        game.WaitForLine("[dev] character screen open: list", wait);
        CharacterScreensWindowTests.CreateRogue(game, window, boxes, name);
        game.WaitForLine("[dev] character list shows " + name, wait);
        Click(game, window, Box(boxes, "play"));
        game.WaitForLine("[dev] player in the world", wait);
        for (var screen = 0; screen < 3; screen++)
        {
            var page = game.WaitForLine("[dev] tutorial screen " + Num(screen) + " ", wait);
            Pause(300);
            Click(game, window, Box(page, "continue"));
        }

        Pause(300);
        return window;
    }

    /// <summary>Holds a key a few frames.</summary>
    public static void Key(GameProcess game, string key)
    {
        Xdo(game, "keydown", key);
        Pause(120);
        Xdo(game, "keyup", key);
    }

    public static string Xdo(GameProcess game, params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        using var p = Process.Start(info) ?? throw new InvalidOperationException("xdotool did not start");
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(30_000))
        {
            p.Kill();
            throw new TimeoutException("xdotool " + string.Join(' ', args) + " did not finish. Log:\n" + string.Join('\n', game.Lines));
        }

        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {error.Result}");
        return output.Result;
    }

    /// <summary>
    /// Glyphs from the font: some but not most pixels of the line are ink, many are the soft grey of
    /// anti-aliased edges, and the ink falls into separate letters rather than solid boxes.
    /// </summary>
    public static void AssertTextDrawn(ImageResult image, int x0, int y0, int w, int h)
    {
        var ink = 0;
        var soft = new HashSet<int>();
        var columns = new bool[w];
        for (var y = y0; y < y0 + h; y++)
        {
            for (var x = x0; x < x0 + w; x++)
            {
                var i = ((y * image.Width) + x) * 3;
                var brightness = (image.Data[i] + image.Data[i + 1] + image.Data[i + 2]) / 3;
                if (brightness > 120)
                {
                    ink++;
                    columns[x - x0] = true;
                }

                if (brightness is > 80 and < 200)
                {
                    soft.Add(brightness);
                }
            }
        }

        var share = ink / (double)(w * h);
        var runs = 0;
        for (var x = 0; x < w; x++)
        {
            if (columns[x] && (x == 0 || !columns[x - 1]))
            {
                runs++;
            }
        }

        Assert.InRange(share, 0.02, 0.5);
        Assert.True(soft.Count >= 10, $"only {soft.Count} edge shades: no anti-aliased glyphs");
        Assert.True(runs >= 8, $"only {runs} separate marks along the line");
    }
}
