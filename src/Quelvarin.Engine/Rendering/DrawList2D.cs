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
/// It is cleared and refilled every frame without allocating once its buffers have grown. Commands
/// kept from an earlier frame (a still label's glyphs) can be shared instead of copied: the list then
/// holds the kept array itself, which must stay as it is until the list is cleared.
/// <see cref="Pieces"/> gives the commands in order without copying; <see cref="Commands"/> gives
/// them as one span (copied together when some are shared).
/// </summary>
public sealed class DrawList2D
{
    private DrawCommand[] commands = new DrawCommand[256];
    private SharedRange[] shared = new SharedRange[16];
    private int sharedCount;
    private int sharedTotal;
    private DrawCommand[] joined = Array.Empty<DrawCommand>();
    private bool joinedValid;

    /// <summary>Commands written into the list itself (not counting shared ones).</summary>
    public int OwnCount { get; private set; }

    public int Count => OwnCount + sharedTotal;

    /// <summary>The commands written into the list itself, in order (shared ones left out).</summary>
    public ReadOnlySpan<DrawCommand> OwnCommands => commands.AsSpan(0, OwnCount);

    /// <summary>Every command in drawing order, shared ones included.</summary>
    public ReadOnlySpan<DrawCommand> Commands
    {
        get
        {
            if (sharedCount == 0)
            {
                return OwnCommands;
            }

            if (!joinedValid)
            {
                if (joined.Length < Count)
                {
                    joined = new DrawCommand[Math.Max(Count, joined.Length * 2)];
                }

                var at = 0;
                foreach (var piece in Pieces)
                {
                    piece.CopyTo(joined.AsSpan(at));
                    at += piece.Length;
                }

                joinedValid = true;
            }

            return joined.AsSpan(0, Count);
        }
    }

    /// <summary>The commands in drawing order as runs of spans, without copying.</summary>
    public PieceEnumerator Pieces => new(this);

    public void Clear()
    {
        OwnCount = 0;
        Array.Clear(shared, 0, sharedCount);
        sharedCount = 0;
        sharedTotal = 0;
        joinedValid = false;
    }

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
        if (OwnCount + range.Length > commands.Length)
        {
            Array.Resize(ref commands, Math.Max(commands.Length * 2, OwnCount + range.Length));
        }

        range.CopyTo(commands.AsSpan(OwnCount));
        OwnCount += range.Length;
        joinedValid = false;
    }

    /// <summary>Appends the first <paramref name="count"/> commands of a kept array without copying them; the array must not change until <see cref="Clear"/>.</summary>
    public void AddShared(DrawCommand[] array, int count)
    {
        ArgumentNullException.ThrowIfNull(array);
        count = Math.Clamp(count, 0, array.Length);
        if (count == 0)
        {
            return;
        }

        if (sharedCount == shared.Length)
        {
            Array.Resize(ref shared, shared.Length * 2);
        }

        shared[sharedCount++] = new SharedRange(OwnCount, array, count);
        sharedTotal += count;
        joinedValid = false;
    }

    private void Add(in DrawCommand command)
    {
        if (OwnCount == commands.Length)
        {
            Array.Resize(ref commands, commands.Length * 2);
        }

        commands[OwnCount++] = command;
        joinedValid = false;
    }

    /// <summary>Shared commands that come before the own command at <see cref="At"/>.</summary>
    private readonly record struct SharedRange(int At, DrawCommand[] Array, int Count);

    /// <summary>Walks a list's own commands and its shared ranges in drawing order.</summary>
    public ref struct PieceEnumerator
    {
        private readonly DrawList2D list;
        private int own;
        private int next;

        internal PieceEnumerator(DrawList2D list)
        {
            this.list = list;
            own = 0;
            next = 0;
            Current = default;
        }

        public ReadOnlySpan<DrawCommand> Current { get; private set; }

        public readonly PieceEnumerator GetEnumerator() => this;

        public bool MoveNext()
        {
            while (true)
            {
                var until = next < list.sharedCount ? list.shared[next].At : list.OwnCount;
                if (own < until)
                {
                    Current = list.commands.AsSpan(own, until - own);
                    own = until;
                    return true;
                }

                if (next < list.sharedCount)
                {
                    var range = list.shared[next++];
                    Current = range.Array.AsSpan(0, range.Count);
                    return true;
                }

                return false;
            }
        }
    }
}
