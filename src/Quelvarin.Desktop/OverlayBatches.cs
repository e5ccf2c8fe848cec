using System.Runtime.CompilerServices;
using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Quelvarin.Engine.Text;
using EngineTexture = Quelvarin.Engine.Rendering.Texture2D;

namespace Quelvarin.Desktop;

/// <summary>
/// An overlay's quads in window pixels (as raylib's own quad calls place them), sorted into runs that
/// can each be drawn in one call and together give the same picture as the quads one by one. A quad
/// joins an earlier run of its texture, clip and blending when nothing drawn in between overlaps it
/// (so no pixel sees another order); a plain quad joins any run whose texture has a white texel; a
/// quad wholly inside its clip needs no scissor, and one wholly outside, or wholly transparent, is
/// dropped; a large opaque quad goes in a run drawn without blending.
/// </summary>
internal sealed class OverlayBatches
{
    /// <summary>How many runs back a quad looks for one to join.</summary>
    private const int Lookback = 24;

    /// <summary>Opaque quads from this size (in pixels) on are drawn without blending.</summary>
    private const float OpaqueArea = 16384f;

    private readonly ConditionalWeakTable<EngineTexture, TextureFacts> textureFacts = new();
    private readonly List<Rect> clipStack = new();
    private Quad[] quads = new Quad[256];
    private int[] nextInRun = new int[256];
    private Run[] runs = new Run[64];
    private int quadCount;
    private int runCount;

    /// <summary>The quads kept, in the order they were given.</summary>
    public ReadOnlySpan<Quad> Quads => quads.AsSpan(0, quadCount);

    /// <summary>The runs in drawing order; each lists its quads from <see cref="Run.First"/> through <see cref="NextInRun"/>.</summary>
    public ReadOnlySpan<Run> Runs => runs.AsSpan(0, runCount);

    /// <summary>For each quad the next quad of its run, or -1.</summary>
    public ReadOnlySpan<int> NextInRun => nextInRun.AsSpan(0, quadCount);

    /// <summary>Sorts an overlay's quads into runs; what the overlay held (its draws are the runs).</summary>
    public OverlayStats Build(DrawList2D list)
    {
        quadCount = 0;
        runCount = 0;
        clipStack.Clear();
        var stats = default(OverlayStats);
        var scissor = Scissor.None;
        EngineTexture? lastTexture = null;
        foreach (var piece in list.Pieces)
        {
            for (var i = 0; i < piece.Length; i++)
            {
                ref readonly var c = ref piece[i];
                switch (c.Kind)
                {
                    case DrawCommandKind.PushClip:
                        stats.Clips++;
                        clipStack.Add(clipStack.Count > 0 ? Intersect(clipStack[^1], c.Rect) : c.Rect);
                        scissor = Scissor.Of(clipStack[^1]);
                        break;
                    case DrawCommandKind.PopClip:
                        if (clipStack.Count > 0)
                        {
                            clipStack.RemoveAt(clipStack.Count - 1);
                        }

                        scissor = clipStack.Count > 0 ? Scissor.Of(clipStack[^1]) : Scissor.None;
                        break;
                    default:
                        stats.Quads++;
                        if (stats.Quads > 1 && c.Texture != lastTexture)
                        {
                            stats.TextureChanges++;
                        }

                        lastTexture = c.Texture;
                        Add(c, scissor);
                        break;
                }
            }
        }

        stats.Draws = runCount;
        return stats;
    }

    private void Add(in DrawCommand c, Scissor clip)
    {
        var q = MakeQuad(c);
        if ((q.Color >> 24) == 0)
        {
            return;
        }

        var needs = Scissor.None;
        if (clip.On)
        {
            if (!clip.Overlaps(q.X0, q.Y0, q.X1, q.Y1))
            {
                return;
            }

            if (!clip.Contains(q.X0, q.Y0, q.X1, q.Y1))
            {
                needs = clip;
            }
        }

        var blended = !(q.Area >= OpaqueArea && (q.Color >> 24) == 255 && (c.Texture == null || FactsOf(c.Texture).Opaque));
        var at = -1;
        for (var r = runCount - 1; r >= 0 && r >= runCount - Lookback; r--)
        {
            ref var run = ref runs[r];
            if (run.Fits(q, needs) && run.Blended == blended && CanShare(run.Texture, c.Texture))
            {
                at = r;
                break;
            }

            if (run.Overlaps(q))
            {
                break;
            }
        }

        if (at < 0)
        {
            at = NewRun(c.Texture, needs, blended, q);
        }
        else if (c.Texture != null)
        {
            runs[at].Texture = c.Texture;
        }

        if (quadCount == quads.Length)
        {
            Array.Resize(ref quads, quads.Length * 2);
            Array.Resize(ref nextInRun, quads.Length);
        }

        quads[quadCount] = q;
        nextInRun[quadCount] = -1;
        ref var target = ref runs[at];
        if (target.Last >= 0)
        {
            nextInRun[target.Last] = quadCount;
        }
        else
        {
            target.First = quadCount;
        }

        target.Last = quadCount;
        target.Count++;
        target.Grow(q);
        quadCount++;
    }

    /// <summary>
    /// Whether a quad of a texture (none: a plain quad) can be drawn with a run's texture (none: the run
    /// has only plain quads so far): the same texture, or plain quads with a texture that has a white texel.
    /// </summary>
    private bool CanShare(EngineTexture? run, EngineTexture? quad)
    {
        if (run == quad)
        {
            return true;
        }

        return run == null ? FactsOf(quad!).HasWhite : quad == null && FactsOf(run).HasWhite;
    }

    private int NewRun(EngineTexture? texture, Scissor scissor, bool blended, in Quad q)
    {
        if (runCount == runs.Length)
        {
            Array.Resize(ref runs, runs.Length * 2);
        }

        runs[runCount] = new Run
        {
            Texture = texture,
            Scissor = scissor,
            Blended = blended,
            First = -1,
            Last = -1,
            X0 = q.X0,
            Y0 = q.Y0,
            X1 = q.X1,
            Y1 = q.Y1,
        };
        return runCount++;
    }

    /// <summary>A quad as raylib's textured and plain rectangle calls make it: corners, texture coordinates, colour.</summary>
    private static Quad MakeQuad(in DrawCommand c)
    {
        var q = default(Quad);
        q.Texture = c.Texture;
        var b = c.Color.ToColor32();
        q.Color = (uint)(b.R | (b.G << 8) | (b.B << 16) | (b.A << 24));
        var w = c.Rect.Width;
        var h = c.Rect.Height;
        var ox = w / 2f;
        var oy = h / 2f;
        var x = c.Rect.X + ox;
        var y = c.Rect.Y + oy;
        if (c.Rotation == 0f)
        {
            var left = x - ox;
            var top = y - oy;
            q.Tl = new Vector2(left, top);
            q.Tr = new Vector2(left + w, top);
            q.Bl = new Vector2(left, top + h);
            q.Br = new Vector2(left + w, top + h);
        }
        else
        {
            var sin = MathF.Sin(c.Rotation * Mathf.Deg2Rad);
            var cos = MathF.Cos(c.Rotation * Mathf.Deg2Rad);
            var dx = -ox;
            var dy = -oy;
            q.Tl = new Vector2(x + (dx * cos) - (dy * sin), y + (dx * sin) + (dy * cos));
            q.Tr = new Vector2(x + ((dx + w) * cos) - (dy * sin), y + ((dx + w) * sin) + (dy * cos));
            q.Bl = new Vector2(x + (dx * cos) - ((dy + h) * sin), y + (dx * sin) + ((dy + h) * cos));
            q.Br = new Vector2(x + ((dx + w) * cos) - ((dy + h) * sin), y + ((dx + w) * sin) + ((dy + h) * cos));
        }

        q.X0 = MathF.Min(MathF.Min(q.Tl.X, q.Tr.X), MathF.Min(q.Bl.X, q.Br.X));
        q.X1 = MathF.Max(MathF.Max(q.Tl.X, q.Tr.X), MathF.Max(q.Bl.X, q.Br.X));
        q.Y0 = MathF.Min(MathF.Min(q.Tl.Y, q.Tr.Y), MathF.Min(q.Bl.Y, q.Br.Y));
        q.Y1 = MathF.Max(MathF.Max(q.Tl.Y, q.Tr.Y), MathF.Max(q.Bl.Y, q.Br.Y));
        q.Area = c.Rotation == 0f ? w * h : 0f;
        if (c.Texture is RenderTexture)
        {
            // A render target holds its rows bottom-up: the part measured from the top is read flipped.
            q.Uv = c.Uv;
            q.FlipRows = true;
        }
        else if (c.Texture != null)
        {
            q.Uv = c.Uv;
        }

        return q;
    }

    /// <summary>
    /// What plain and opaque quads need to know of a texture, looked for once per version of it: a
    /// texel that is white and opaque with all its neighbours (so any filtering reads exact white),
    /// for plain quads to sample instead of a texture of their own; and whether every texel is opaque.
    /// </summary>
    public TextureFacts FactsOf(EngineTexture texture)
    {
        var facts = textureFacts.GetOrCreateValue(texture);
        if (facts.Version != texture.Version)
        {
            facts.Version = texture.Version;
            facts.Read(texture);
        }

        return facts;
    }

    private static Rect Intersect(Rect a, Rect b) =>
        Rect.MinMax(MathF.Max(a.XMin, b.XMin), MathF.Max(a.YMin, b.YMin), MathF.Max(MathF.Max(a.XMin, b.XMin), MathF.Min(a.XMax, b.XMax)), MathF.Max(MathF.Max(a.YMin, b.YMin), MathF.Min(a.YMax, b.YMax)));

    /// <summary>A quad in window pixels: its corners, their bounds, its area (0 when turned), the part of its texture it shows, and its colour in bytes (red lowest).</summary>
    internal struct Quad
    {
        public Vector2 Tl;
        public Vector2 Tr;
        public Vector2 Bl;
        public Vector2 Br;
        public float X0;
        public float Y0;
        public float X1;
        public float Y1;
        public float Area;
        public Rect Uv;
        public bool FlipRows;
        public uint Color;
        public EngineTexture? Texture;
    }

    /// <summary>Quads drawn in one call: one texture (none: only plain quads so far), one scissor, blended or not, and the bounds of all of them.</summary>
    internal struct Run
    {
        public EngineTexture? Texture;
        public Scissor Scissor;
        public bool Blended;
        public int First;
        public int Last;
        public int Count;
        public float X0;
        public float Y0;
        public float X1;
        public float Y1;

        /// <summary>Whether the run's scissor cuts the quad as its clip does: the clip itself, or any scissor (or none) that leaves the quad whole.</summary>
        public readonly bool Fits(in Quad q, Scissor needs) =>
            needs.On ? Scissor.Equals(needs) : !Scissor.On || Scissor.Contains(q.X0, q.Y0, q.X1, q.Y1);

        public readonly bool Overlaps(in Quad q) => q.X0 < X1 && X0 < q.X1 && q.Y0 < Y1 && Y0 < q.Y1;

        public void Grow(in Quad q)
        {
            X0 = MathF.Min(X0, q.X0);
            Y0 = MathF.Min(Y0, q.Y0);
            X1 = MathF.Max(X1, q.X1);
            Y1 = MathF.Max(Y1, q.Y1);
        }
    }

    /// <summary>A scissor rectangle in whole window pixels from the top-left corner, or none.</summary>
    internal readonly record struct Scissor(bool On, int X, int Y, int Width, int Height)
    {
        public static readonly Scissor None = default;

        /// <summary>The pixels a clip rectangle keeps, rounded as raylib's scissor mode was given them.</summary>
        public static Scissor Of(Rect r) =>
            new(true, (int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), Math.Max(0, (int)MathF.Ceiling(r.Width)), Math.Max(0, (int)MathF.Ceiling(r.Height)));

        public bool Contains(float x0, float y0, float x1, float y1) => x0 >= X && y0 >= Y && x1 <= X + Width && y1 <= Y + Height;

        public bool Overlaps(float x0, float y0, float x1, float y1) => x0 < X + Width && X < x1 && y0 < Y + Height && Y < y1;
    }

    /// <summary>A texture's white texel (if it has one) and whether it is opaque, as of a version of it.</summary>
    internal sealed class TextureFacts
    {
        public int Version = -1;
        public bool HasWhite;
        public Vector2 WhiteUv;
        public bool Opaque;

        public void Read(EngineTexture texture)
        {
            HasWhite = false;
            Opaque = false;
            if (texture is RenderTexture)
            {
                return;
            }

            var pixels = texture.Pixels;
            Opaque = true;
            for (var i = 0; i < pixels.Length && Opaque; i++)
            {
                Opaque = pixels[i].A == 255;
            }

            if (texture is GlyphAtlas atlas)
            {
                HasWhite = true;
                WhiteUv = atlas.WhiteTexel;
                return;
            }

            var w = texture.Width;
            var h = texture.Height;
            for (var y = 1; y < h - 1 && !HasWhite; y++)
            {
                for (var x = 1; x < w - 1 && !HasWhite; x++)
                {
                    if (IsWhite(pixels, w, x, y))
                    {
                        HasWhite = true;
                        WhiteUv = new Vector2((x + 0.5f) / w, (y + 0.5f) / h);
                    }
                }
            }
        }

        private static bool IsWhite(Color32[] pixels, int width, int x, int y)
        {
            for (var dy = -1; dy <= 1; dy++)
            {
                for (var dx = -1; dx <= 1; dx++)
                {
                    var p = pixels[((y + dy) * width) + x + dx];
                    if ((p.R & p.G & p.B & p.A) != 255)
                    {
                        return false;
                    }
                }
            }

            return true;
        }
    }
}
