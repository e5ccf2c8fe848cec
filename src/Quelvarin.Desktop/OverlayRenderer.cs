using System.Diagnostics;
using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Raylib_cs;
using EngineColor = Quelvarin.Engine.Color;
using EngineTexture = Quelvarin.Engine.Rendering.Texture2D;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Quelvarin.Desktop;

/// <summary>
/// Draws the engine's 2D overlay (the interface) over the 3D image, in window pixels. Textures and
/// render targets come from the renderer's uploads.
/// </summary>
internal sealed class OverlayRenderer
{
    private readonly Func<EngineTexture, RlTexture> textureFor;
    private readonly Func<RenderTexture, RlTexture> targetFor;
    private readonly Stack<Rect> clips = new();

    public OverlayRenderer(Func<EngineTexture, RlTexture> textureFor, Func<RenderTexture, RlTexture> targetFor)
    {
        this.textureFor = textureFor;
        this.targetFor = targetFor;
    }

    /// <summary>What the last overlay drawn held.</summary>
    public OverlayStats LastFrame { get; private set; }

    /// <summary>Stopwatch ticks spent handing overlays to the graphics card so far.</summary>
    public long SubmitTicks { get; private set; }

    public void Draw(DrawList2D list)
    {
        var start = Stopwatch.GetTimestamp();
        Rlgl.DisableBackfaceCulling();
        var commands = list.Commands;
        var stats = default(OverlayStats);
        EngineTexture? lastTexture = null;
        var runOpen = false;
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            switch (c.Kind)
            {
                case DrawCommandKind.Quad:
                    stats.Quads++;
                    if (stats.Quads > 1 && c.Texture != lastTexture)
                    {
                        stats.TextureChanges++;
                        runOpen = false;
                    }

                    if (!runOpen)
                    {
                        stats.Draws++;
                        runOpen = true;
                    }

                    lastTexture = c.Texture;
                    DrawQuad(c);
                    break;
                case DrawCommandKind.PushClip:
                    stats.Clips++;
                    runOpen = false;
                    var rect = clips.Count > 0 ? Intersect(clips.Peek(), c.Rect) : c.Rect;
                    clips.Push(rect);
                    ApplyClip();
                    break;
                case DrawCommandKind.PopClip:
                    runOpen = false;
                    if (clips.Count > 0)
                    {
                        clips.Pop();
                    }

                    ApplyClip();
                    break;
            }
        }

        if (clips.Count > 0)
        {
            clips.Clear();
            ApplyClip();
        }

        Rlgl.EnableBackfaceCulling();
        LastFrame = stats;
        SubmitTicks += Stopwatch.GetTimestamp() - start;
    }

    private void ApplyClip()
    {
        if (clips.Count == 0)
        {
            RL.EndScissorMode();
            return;
        }

        var r = clips.Peek();
        RL.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), Math.Max(0, (int)MathF.Ceiling(r.Width)), Math.Max(0, (int)MathF.Ceiling(r.Height)));
    }

    private void DrawQuad(in DrawCommand c)
    {
        var color = ToRl(c.Color);
        var centre = new Vector2(c.Rect.Width / 2f, c.Rect.Height / 2f);
        var dest = new Rectangle(c.Rect.X + centre.X, c.Rect.Y + centre.Y, c.Rect.Width, c.Rect.Height);
        if (c.Texture == null)
        {
            RL.DrawRectanglePro(dest, centre, c.Rotation, color);
            return;
        }

        if (c.Texture is RenderTexture renderTexture)
        {
            // A render target holds its rows bottom-up: a part measured from the top is flipped back.
            var target = targetFor(renderTexture);
            var tw = target.Width;
            var th = target.Height;
            var flipped = new Rectangle(c.Uv.X * tw, (1f - c.Uv.Y - c.Uv.Height) * th, c.Uv.Width * tw, -c.Uv.Height * th);
            RL.DrawTexturePro(target, flipped, dest, centre, c.Rotation, color);
            return;
        }

        var tex = textureFor(c.Texture);
        var w = c.Texture.Width;
        var h = c.Texture.Height;
        var src = new Rectangle(c.Uv.X * w, c.Uv.Y * h, c.Uv.Width * w, c.Uv.Height * h);
        RL.DrawTexturePro(tex, src, dest, centre, c.Rotation, color);
    }

    private static Rect Intersect(Rect a, Rect b) =>
        Rect.MinMax(MathF.Max(a.XMin, b.XMin), MathF.Max(a.YMin, b.YMin), MathF.Max(MathF.Max(a.XMin, b.XMin), MathF.Min(a.XMax, b.XMax)), MathF.Max(MathF.Max(a.YMin, b.YMin), MathF.Min(a.YMax, b.YMax)));

    private static RlColor ToRl(EngineColor c)
    {
        var b = c.ToColor32();
        return new RlColor(b.R, b.G, b.B, b.A);
    }
}

/// <summary>The quads of an overlay, its clips (masks entered), how often the texture changed from one quad to the next, and the draws it took (runs of one texture and one clip).</summary>
internal record struct OverlayStats(int Quads, int Clips, int TextureChanges, int Draws);
