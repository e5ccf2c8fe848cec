using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Ui.Shell;
using Quelvarin.Game.Ui.Sound;
namespace Quelvarin.Game.Tests.Ui;

/// <summary>
/// A headless host with the game, the sound player and jukebox, and the main canvas (1280x720, no
/// reported density, so the canvas scale is 1.2). Input helpers drive the pointer in pixels, y up.
/// </summary>
internal sealed class ShellHost : IDisposable
{
    public ShellHost(int width = 1280, int height = 720)
    {
        var options = HeadlessHost.TestOptions().WithGame();
        options.ScreenWidth = width;
        options.ScreenHeight = height;
        Host = new HeadlessHost(options);
        var sound = new GameObject("Sound");
        Sound = sound.AddComponent<SFXPlayer>();
        sound.AddComponent<Audio_SFXJukeBox>();
        Canvas = UiShell.MainCanvas();
        Host.RunFrames(1);
    }

    public HeadlessHost Host { get; }

    public SFXPlayer Sound { get; }

    public Canvas Canvas { get; }

    public Transform Root => Canvas.Transform;

    public LogSink Log => Host.Log;

    public void Frames(int n = 1, double dt = HeadlessHost.DefaultStep) => Host.RunFrames(n, dt);

    /// <summary>The sound ids playing now ("click", "dismiss", ...), in pool order.</summary>
    public string[] Playing() => Sound.audioSources.Where(s => s.IsPlaying).Select(s => s.Clip!.Name["SFX/".Length..]).ToArray();

    /// <summary>Stops every sound, so the next check sees only what follows.</summary>
    public void Hush()
    {
        foreach (var s in Sound.audioSources)
        {
            s.Stop();
        }
    }

    public void Press(Vector2 p)
    {
        Host.Input.SetMousePosition(p);
        Host.Input.SetMouseButton(0, true);
        Frames();
    }

    public void Release(Vector2 p)
    {
        Host.Input.SetMousePosition(p);
        Host.Input.SetMouseButton(0, false);
        Frames();
    }

    public void Click(Vector2 p)
    {
        Press(p);
        Release(p);
    }

    /// <summary>Presses, moves in steps while holding, and releases at the end.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 6)
    {
        Press(from);
        for (var i = 1; i <= steps; i++)
        {
            Host.Input.SetMousePosition(Vector2.Lerp(from, to, i / (float)steps));
            Frames();
        }

        Release(to);
    }

    public void Type(string text)
    {
        Host.Input.AddText(text);
        Frames();
    }

    public void Key(KeyCode key)
    {
        Host.Input.SetKey(key, true);
        Frames();
        Host.Input.SetKey(key, false);
        Frames();
    }

    /// <summary>The centre of a rectangle on the screen, in pixels with y up.</summary>
    public static Vector2 Centre(RectTransform rect) => RectTransformUtility.ScreenRect(rect).Center;

    public static Vector2 Centre(Component c) => Centre(RectTransform.Of(c.GameObject));

    public void Dispose() => Host.Dispose();
}
