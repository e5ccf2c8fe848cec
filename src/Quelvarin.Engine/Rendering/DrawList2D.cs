namespace Quelvarin.Engine.Rendering;

public enum DrawCommandKind
{
    Quad,
    PushClip,
    PopClip,
}

/// <summary>
/// One 2D command in window pixels (origin top-left, y down, as backends draw). A quad with no texture
/// is a solid fill; with a texture it samples the uv rectangle (0..1, top-left origin).
/// </summary>
public struct DrawCommand
{
    public DrawCommandKind Kind;
    public Rect Rect;
    public Rect Uv;
    public Color Color;
    public Texture2D? Texture;

    /// <summary>Rotation in degrees about the rect's centre (clockwise on screen).</summary>
    public float Rotation;
}

/// <summary>
/// The 2D overlay of a frame, built by the interface and drawn by the backend after the 3D cameras.
/// It is cleared and refilled every frame without allocating once its buffer has grown.
/// </summary>
public sealed class DrawList2D
{
    private DrawCommand[] commands = new DrawCommand[256];

    public int Count { get; private set; }

    public ReadOnlySpan<DrawCommand> Commands => commands.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public void FillRect(Rect rect, Color color) => Add(new DrawCommand { Kind = DrawCommandKind.Quad, Rect = rect, Color = color });

    public void Image(Rect rect, Texture2D? texture, Rect uv, Color color, float rotation = 0f) =>
        Add(new DrawCommand { Kind = DrawCommandKind.Quad, Rect = rect, Texture = texture, Uv = uv, Color = color, Rotation = rotation });

    public void PushClip(Rect rect) => Add(new DrawCommand { Kind = DrawCommandKind.PushClip, Rect = rect });

    public void PopClip() => Add(new DrawCommand { Kind = DrawCommandKind.PopClip });

    /// <summary>One glyph of an atlas (text layout lives in the text renderer).</summary>
    public void Glyph(Rect rect, Texture2D atlas, Rect uv, Color color) =>
        Add(new DrawCommand { Kind = DrawCommandKind.Quad, Rect = rect, Texture = atlas, Uv = uv, Color = color });

    /// <summary>Appends commands kept from an earlier frame.</summary>
    public void AddRange(ReadOnlySpan<DrawCommand> range)
    {
        if (Count + range.Length > commands.Length)
        {
            Array.Resize(ref commands, Math.Max(commands.Length * 2, Count + range.Length));
        }

        range.CopyTo(commands.AsSpan(Count));
        Count += range.Length;
    }

    private void Add(in DrawCommand command)
    {
        if (Count == commands.Length)
        {
            Array.Resize(ref commands, commands.Length * 2);
        }

        commands[Count++] = command;
    }
}
