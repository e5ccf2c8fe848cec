using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Quelvarin.Engine.Ui;

using Quelvarin.Game.Ui.Shell;
namespace Quelvarin.Game.Ui;

/// <summary>
/// Small white pictures for buttons, drawn in code once per host (tint them with the image colour):
/// the loudspeaker with its sound waves or with a cross for the mute buttons, and a check mark.
/// </summary>
public static class ShellIcons
{
    private const int Size = 48;

    [ThreadStatic] private static Sprite? speakerOn;
    [ThreadStatic] private static Sprite? speakerOff;
    [ThreadStatic] private static Sprite? check;

    [HostReset]
    private static void Reset()
    {
        speakerOn = null;
        speakerOff = null;
        check = null;
    }

    public static Sprite SpeakerOn => speakerOn ??= Draw("speaker on", (x, y) => MathF.Max(Speaker(x, y), Waves(x, y)));

    public static Sprite SpeakerOff => speakerOff ??= Draw("speaker off", (x, y) => MathF.Max(Speaker(x, y), MuteCross(x, y)));

    public static Sprite Check => check ??= Draw("check", (x, y) => Stroke(Segment(x, y, 0.2f, 0.52f, 0.42f, 0.74f), 0.07f) is var a && a > 0f
        ? a
        : Stroke(Segment(x, y, 0.42f, 0.74f, 0.82f, 0.28f), 0.07f));

    // Coverage functions take x right and y down, both 0..1 across the picture.
    private static float Speaker(float x, float y)
    {
        // The box at the back and the cone widening to the right.
        var box = x is >= 0.12f and <= 0.3f && y is >= 0.37f and <= 0.63f ? 1f : 0f;
        var t = (x - 0.3f) / 0.2f;
        var cone = t is >= 0f and <= 1f && MathF.Abs(y - 0.5f) <= 0.13f + (t * 0.17f) ? 1f : 0f;
        return MathF.Max(box, cone);
    }

    private static float Waves(float x, float y)
    {
        var dx = x - 0.5f;
        var dy = y - 0.5f;
        var d = MathF.Sqrt((dx * dx) + (dy * dy));
        if (dx <= 0.04f || MathF.Abs(dy) > dx * 1.3f)
        {
            return 0f;
        }

        return MathF.Max(Stroke(MathF.Abs(d - 0.16f), 0.035f), Stroke(MathF.Abs(d - 0.3f), 0.035f));
    }

    private static float MuteCross(float x, float y)
    {
        if (x < 0.58f)
        {
            return 0f;
        }

        return MathF.Max(Stroke(Segment(x, y, 0.62f, 0.36f, 0.88f, 0.64f), 0.045f), Stroke(Segment(x, y, 0.62f, 0.64f, 0.88f, 0.36f), 0.045f));
    }

    private static float Segment(float px, float py, float ax, float ay, float bx, float by)
    {
        var abx = bx - ax;
        var aby = by - ay;
        var t = Math.Clamp((((px - ax) * abx) + ((py - ay) * aby)) / ((abx * abx) + (aby * aby)), 0f, 1f);
        var qx = px - (ax + (t * abx));
        var qy = py - (ay + (t * aby));
        return MathF.Sqrt((qx * qx) + (qy * qy));
    }

    // Full inside the half-width, fading over about a pixel at the edge.
    private static float Stroke(float distance, float halfWidth) => Math.Clamp((halfWidth - distance) * Size + 0.5f, 0f, 1f);

    private static Sprite Draw(string name, Func<float, float, float> coverage)
    {
        var texture = new Texture2D(Size, Size) { Name = name };
        const int Samples = 3;
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                // A few samples a pixel smooth the hard-edged shapes.
                var sum = 0f;
                for (var sy = 0; sy < Samples; sy++)
                {
                    for (var sx = 0; sx < Samples; sx++)
                    {
                        sum += coverage((x + ((sx + 0.5f) / Samples)) / Size, (y + ((sy + 0.5f) / Samples)) / Size);
                    }
                }

                texture.Pixels[(y * Size) + x] = new Color(1, 1, 1, sum / (Samples * Samples)).ToColor32();
            }
        }

        texture.Apply();
        return new Sprite(texture, new Rect(0.5f, 0.5f, Size - 1f, Size - 1f), default, UiSprites.PixelsPerUnit) { Name = name };
    }
}
