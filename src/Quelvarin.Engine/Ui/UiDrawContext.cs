using Quelvarin.Engine.Rendering;
using Quelvarin.Engine.Text;

namespace Quelvarin.Engine.Ui;

/// <summary>
/// The plane of one rectangle on the screen: where its local origin lands and where its local x and y
/// unit vectors point, in screen pixels with y up. Built once per graphic and frame from its transform.
/// </summary>
public readonly struct UiSpace
{
    public UiSpace(in Matrix4x4 localToWorld)
    {
        Origin = new Vector2(localToWorld.M41, localToWorld.M42);
        AxisX = new Vector2(localToWorld.M11, localToWorld.M12);
        AxisY = new Vector2(localToWorld.M21, localToWorld.M22);
        Aligned = MathF.Abs(AxisX.Y) < 1e-5f && MathF.Abs(AxisY.X) < 1e-5f && AxisX.X > 0 && AxisY.Y > 0;
    }

    public Vector2 Origin { get; }

    public Vector2 AxisX { get; }

    public Vector2 AxisY { get; }

    /// <summary>No rotation or mirroring: quads are screen-aligned rectangles.</summary>
    public bool Aligned { get; }

    /// <summary>Pixels per canvas unit along the local axes.</summary>
    public float ScaleX => AxisX.Length();

    public float ScaleY => AxisY.Length();

    /// <summary>Clockwise degrees on screen.</summary>
    public float Rotation => Aligned ? 0f : -MathF.Atan2(AxisX.Y, AxisX.X) * Mathf.Rad2Deg;

    public Vector2 ToScreen(Vector2 local) => Origin + (local.X * AxisX) + (local.Y * AxisY);
}

/// <summary>
/// What a graphic draws into during the canvas step: the overlay, its clip and group alpha, the glyph
/// atlases and the unscaled clock. Local rectangles go in with y up; the overlay gets window pixels with
/// y down. Quads outside the clip or the screen are dropped here.
/// </summary>
public sealed class UiDrawContext
{
    private DrawList2D list = null!;
    private float screenWidth;
    private float screenHeight;

    public FontAtlases Fonts { get; private set; } = null!;

    /// <summary>The product of the canvas groups above the graphic being drawn.</summary>
    public float Alpha { get; internal set; } = 1f;

    /// <summary>Unscaled seconds since the host started.</summary>
    public double Time { get; private set; }

    /// <summary>The clip of the masks above the graphic, in screen pixels with y up; valid when <see cref="Clipped"/>.</summary>
    public Rect Clip { get; internal set; }

    public bool Clipped { get; internal set; }

    internal DrawList2D List => list;

    internal int ScreenWidth => (int)screenWidth;

    internal int ScreenHeight => (int)screenHeight;

    internal void Begin(DrawList2D target, FontAtlases fonts, int width, int height, double time)
    {
        list = target;
        Fonts = fonts;
        screenWidth = width;
        screenHeight = height;
        Time = time;
        Alpha = 1f;
        Clipped = false;
    }

    public static UiSpace SpaceOf(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return new UiSpace(rect.Transform.LocalToWorld);
    }

    /// <summary>True when a local rectangle can be seen at all (inside the screen and the clip).</summary>
    public bool IsVisible(in UiSpace space, Rect local)
    {
        ScreenBounds(space, local, out var x0, out var y0, out var x1, out var y1);
        return Visible(x0, y0, x1, y1);
    }

    /// <summary>A textured quad (a solid one without texture) covering a local rectangle.</summary>
    public void Quad(in UiSpace space, Rect local, Texture2D? texture, Rect uv, Color color, bool snapToPixels = false)
    {
        if (color.A <= 0f || local.Width <= 0f || local.Height <= 0f)
        {
            return;
        }

        if (space.Aligned)
        {
            var x0 = space.Origin.X + (local.XMin * space.AxisX.X);
            var x1 = space.Origin.X + (local.XMax * space.AxisX.X);
            var y0 = space.Origin.Y + (local.YMin * space.AxisY.Y);
            var y1 = space.Origin.Y + (local.YMax * space.AxisY.Y);
            if (snapToPixels)
            {
                var w = x1 - x0;
                var h = y1 - y0;
                x0 = MathF.Round(x0);
                x1 = x0 + w;
                y1 = MathF.Round(y1);
                y0 = y1 - h;
            }

            if (!Visible(x0, y0, x1, y1))
            {
                return;
            }

            list.Image(new Rect(x0, screenHeight - y1, x1 - x0, y1 - y0), texture, uv, color);
            return;
        }

        ScreenBounds(space, local, out var bx0, out var by0, out var bx1, out var by1);
        if (!Visible(bx0, by0, bx1, by1))
        {
            return;
        }

        var centre = space.ToScreen(local.Center);
        var width = local.Width * space.ScaleX;
        var height = local.Height * space.ScaleY;
        list.Image(new Rect(centre.X - (width / 2f), screenHeight - centre.Y - (height / 2f), width, height), texture, uv, color, space.Rotation);
    }

    /// <summary>Clips what follows to a screen rectangle (pixels, y up) until <see cref="PopClip"/>.</summary>
    public void PushClip(Rect screenRect) => list.PushClip(new Rect(screenRect.X, screenHeight - screenRect.YMax, screenRect.Width, screenRect.Height));

    public void PopClip() => list.PopClip();

    internal static void ScreenBounds(in UiSpace space, Rect local, out float x0, out float y0, out float x1, out float y1)
    {
        var a = space.ToScreen(new Vector2(local.XMin, local.YMin));
        var b = space.ToScreen(new Vector2(local.XMax, local.YMin));
        var c = space.ToScreen(new Vector2(local.XMin, local.YMax));
        var d = space.ToScreen(new Vector2(local.XMax, local.YMax));
        x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
    }

    private bool Visible(float x0, float y0, float x1, float y1)
    {
        if (x1 <= 0f || y1 <= 0f || x0 >= screenWidth || y0 >= screenHeight)
        {
            return false;
        }

        return !Clipped || (x1 > Clip.XMin && x0 < Clip.XMax && y1 > Clip.YMin && y0 < Clip.YMax);
    }
}
