/*
 * Batches a list of 2D quads and draws them straight through raylib's low-level layer. Draw has
 * OverlayBatches group the list into runs and, when there are quads, passes to Submit, where Fill
 * turns the runs into vertices, EnsureBuffer makes room on the graphics card, and the runs are
 * then drawn one by one. Fill, Submit and the batches share run order: run r owns runTextures[r]
 * and the next Count * 6 vertices. Graphics objects are created on the first non-empty draw, so
 * Draw and Dispose need the window's graphics context to be current.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Raylib_cs;
using EngineTexture = Quelvarin.Engine.Rendering.Texture2D;
using RL = Raylib_cs.Raylib;
using RlTexture = Raylib_cs.Texture2D;

namespace Quelvarin.Desktop;

/// <summary>
/// Draws the engine's 2D overlay (the interface) over the 3D image, in window pixels, in batches: the
/// quads, sorted into runs by <see cref="OverlayBatches"/>, become one vertex stream uploaded once a
/// frame, and each run is one draw call; the scissor, the texture and the blending are set only where
/// they change. The vertices are the ones raylib's own quad calls make (raylib's batch is not used),
/// so the pixels do not change.
/// </summary>
internal sealed unsafe class OverlayRenderer : IDisposable
{
    /// <summary>
    /// Depth from the matrix is dropped and z is fixed at 0, so depth clipping cannot cut the
    /// overlay. The colour is flat because all six vertices of a quad carry the same one.
    /// </summary>
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        flat out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = vec4((mvp * vec4(vertexPosition.xy, 0.0, 1.0)).xy, 0.0, 1.0);
        }
        """;

    private const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        flat in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * fragColor;
        }
        """;

    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;
    /// <summary>
    /// These match the locations raylib binds by default to the names vertexPosition,
    /// vertexTexCoord and vertexColor, so renaming a shader input would break the link.
    /// </summary>
    private const int PositionSlot = 0;
    private const int TexCoordSlot = 1;
    private const int ColorSlot = 3;

    /// <summary>
    /// Both lookups resolve engine textures to raylib ones. The textures stay their owner's:
    /// Dispose does not unload them.
    /// </summary>
    private readonly Func<EngineTexture, RlTexture> textureFor;
    private readonly Func<RenderTexture, RlTexture> targetFor;
    private readonly OverlayBatches batches = new();
    private Shader shader;
    private int mvpLocation;
    private uint vertexArray;
    private uint vertexBuffer;
    /// <summary>
    /// Capacity of vertexBuffer in quads, not the number drawn; 0 until the first allocation.
    /// </summary>
    private int bufferQuads;
    /// <summary>
    /// Written by Fill and read by Submit under the same run index; entries past the current run
    /// count are left over from earlier frames.
    /// </summary>
    private uint[] runTextures = new uint[64];
    private Vertex[] vertices = new Vertex[256 * 6];

    public OverlayRenderer(Func<EngineTexture, RlTexture> textureFor, Func<RenderTexture, RlTexture> targetFor)
    {
        this.textureFor = textureFor;
        this.targetFor = targetFor;
    }

    /// <summary>What the last overlay drawn held.</summary>
    public OverlayStats LastFrame { get; private set; }

    /// <summary>Stopwatch ticks spent handing overlays to the graphics card so far.</summary>
    public long SubmitTicks { get; private set; }

    /// <summary>
    /// An empty list makes no graphics calls but still replaces LastFrame. The time added to
    /// SubmitTicks includes the batching in Build.
    /// </summary>
    public void Draw(DrawList2D list)
    {
        var start = Stopwatch.GetTimestamp();
        var stats = batches.Build(list);
        if (batches.Quads.Length > 0)
        {
            Submit(ref stats);
        }

        LastFrame = stats;
        SubmitTicks += Stopwatch.GetTimestamp() - start;
    }

    /// <summary>Uploads the frame's vertices once and draws the runs, setting the scissor and texture only where they change.</summary>
    private void Submit(ref OverlayStats stats)
    {
        // Must come before the fixed block, because Fill may replace the vertices array.
        var count = Fill();
        // Flushes what raylib has queued, so earlier drawing lands beneath the overlay and is not
        // affected by the state set below.
        Rlgl.DrawRenderBatchActive();
        EnsureBuffer(count / 6);
        fixed (Vertex* data = vertices)
        {
            Rlgl.UpdateVertexBuffer(vertexBuffer, data, count * sizeof(Vertex), 0);
        }

        // Quads whose corners wind the other way, such as mirrored ones, would otherwise vanish.
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableShader(shader.Id);
        Rlgl.SetUniformMatrix(mvpLocation, Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview());
        Rlgl.EnableVertexArray(vertexArray);
        Rlgl.ActiveTextureSlot(0);
        var framebufferHeight = RL.GetRenderHeight();
        // These start values mirror the state expected on entry: blending on, scissor off. The
        // texture id is a marker that makes the first run bind its own.
        var boundTexture = uint.MaxValue;
        var scissor = OverlayBatches.Scissor.None;
        var blending = true;
        var first = 0;
        var runs = batches.Runs;
        for (var r = 0; r < runs.Length; r++)
        {
            ref readonly var run = ref runs[r];
            var id = runTextures[r];
            if (id != boundTexture)
            {
                Rlgl.EnableTexture(id);
                boundTexture = id;
            }

            if (run.Blended != blending)
            {
                if (run.Blended)
                {
                    Rlgl.EnableColorBlend();
                }
                else
                {
                    Rlgl.DisableColorBlend();
                }

                blending = run.Blended;
            }

            if (!run.Scissor.Equals(scissor))
            {
                if (!run.Scissor.On)
                {
                    Rlgl.DisableScissorTest();
                }
                else
                {
                    if (!scissor.On)
                    {
                        Rlgl.EnableScissorTest();
                    }

                    var s = run.Scissor;
                    // OpenGL measures the scissor from the bottom edge, the clip from the top.
                    // With a height of 600, a clip at Y 100 that is 50 high starts at 600 - 150 =
                    // 450.
                    Rlgl.Scissor(s.X, framebufferHeight - (s.Y + s.Height), s.Width, s.Height);
                }

                scissor = run.Scissor;
            }

            Rlgl.DrawVertexArray(first, run.Count * 6);
            // Runs lie back to back in the buffer: after runs of 3 and 2 quads, first goes from 0
            // to 18 to 30.
            first += run.Count * 6;
        }

        // Puts blending and scissor back to the values assumed on entry, for the next frame and
        // for raylib's own drawing.
        if (!blending)
        {
            Rlgl.EnableColorBlend();
        }

        if (scissor.On)
        {
            Rlgl.DisableScissorTest();
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Writes the vertices run by run (two triangles a quad, as raylib splits its quads); the vertex count.</summary>
    private int Fill()
    {
        var quads = batches.Quads;
        var next = batches.NextInRun;
        var runs = batches.Runs;
        if (vertices.Length < quads.Length * 6)
        {
            // Old contents need no copying, as the used part is rewritten every time. From 1536
            // entries, 300 quads need 1800 and get 3072.
            vertices = new Vertex[Math.Max(quads.Length * 6, vertices.Length * 2)];
        }

        if (runTextures.Length < runs.Length)
        {
            runTextures = new uint[Math.Max(runs.Length, runTextures.Length * 2)];
        }

        var v = 0;
        for (var r = 0; r < runs.Length; r++)
        {
            ref readonly var run = ref runs[r];
            var texture = run.Texture;
            RlTexture gpu;
            var white = Vector2.Zero;
            if (texture == null)
            {
                gpu = RL.GetShapesTexture();
            }
            else
            {
                gpu = texture is RenderTexture target ? targetFor(target) : textureFor(texture);
                // Untextured quads can share a textured run. They sample this single point, which
                // must be white for the shader's multiplication to leave their colour unchanged.
                white = batches.FactsOf(texture).WhiteUv;
            }

            runTextures[r] = gpu.Id;
            var shapes = texture == null ? RL.GetShapesTextureRectangle() : default;
            var tw = (float)gpu.Width;
            var th = (float)gpu.Height;
            // A run is a linked list through next, ended by a negative index: First 2, next[2] =
            // 5, next[5] = -1 gives quads 2 and 5. Its length must equal run.Count, which Submit
            // uses to count vertices.
            for (var i = run.First; i >= 0; i = next[i])
            {
                ref readonly var q = ref quads[i];
                float u0, v0, u1, v1;
                if (q.Texture == null && texture != null)
                {
                    u0 = u1 = white.X;
                    v0 = v1 = white.Y;
                }
                else if (q.Texture == null)
                {
                    u0 = shapes.X / tw;
                    v0 = shapes.Y / th;
                    u1 = (shapes.X + shapes.Width) / tw;
                    v1 = (shapes.Y + shapes.Height) / th;
                }
                else
                {
                    TexCoords(q, tw, th, out u0, out v0, out u1, out v1);
                }

                vertices[v++] = new Vertex(q.Tl, u0, v0, q.Color);
                vertices[v++] = new Vertex(q.Bl, u0, v1, q.Color);
                vertices[v++] = new Vertex(q.Br, u1, v1, q.Color);
                vertices[v++] = new Vertex(q.Tl, u0, v0, q.Color);
                vertices[v++] = new Vertex(q.Br, u1, v1, q.Color);
                vertices[v++] = new Vertex(q.Tr, u1, v0, q.Color);
            }
        }

        return v;
    }

    /// <summary>The texture coordinates raylib's textured rectangle gives the part of the texture a quad shows.</summary>
    private static void TexCoords(in OverlayBatches.Quad q, float tw, float th, out float u0, out float v0, out float u1, out float v1)
    {
        // Going to pixels and back looks redundant, but it repeats raylib's arithmetic and so its
        // float rounding.
        var sx = q.Uv.X * tw;
        var sw = q.Uv.Width * tw;
        float sy, sh;
        if (q.FlipRows)
        {
            // The negative height swaps top and bottom. With Y 0.1, Height 0.3 and th 100, sh is
            // -30 and sy is 60 + 30 = 90, so v runs from 0.9 to 0.6 instead of 0.1 to 0.4.
            sh = -q.Uv.Height * th;
            sy = ((1f - q.Uv.Y - q.Uv.Height) * th) - sh;
        }
        else
        {
            sy = q.Uv.Y * th;
            sh = q.Uv.Height * th;
        }

        u0 = sx / tw;
        u1 = (sx + sw) / tw;
        v0 = sy / th;
        v1 = (sy + sh) / th;
    }

    private void EnsureBuffer(int quadsNeeded)
    {
        if (shader.Id == 0)
        {
            shader = RL.LoadShaderFromMemory(VertexShader, FragmentShader);
            mvpLocation = RL.GetShaderLocation(shader, "mvp");
            vertexArray = Rlgl.LoadVertexArray();
        }

        if (quadsNeeded <= bufferQuads)
        {
            return;
        }

        // At least doubling keeps reallocations rare: 1500 quads after a capacity of 1024 give
        // 2048.
        var capacity = Math.Max(1024, Math.Max(quadsNeeded, bufferQuads * 2));
        Rlgl.EnableVertexArray(vertexArray);
        if (vertexBuffer != 0)
        {
            Rlgl.UnloadVertexBuffer(vertexBuffer);
        }

        vertexBuffer = Rlgl.LoadVertexBuffer(null, capacity * 6 * sizeof(Vertex), true);
        // The vertex array remembers the buffer bound when an attribute is set, so a new buffer
        // needs all three set again. Offsets 0, 8 and 16 follow the fields of Vertex.
        Rlgl.SetVertexAttribute(PositionSlot, 2, GlFloat, false, sizeof(Vertex), 0);
        Rlgl.EnableVertexAttribute(PositionSlot);
        Rlgl.SetVertexAttribute(TexCoordSlot, 2, GlFloat, false, sizeof(Vertex), 8);
        Rlgl.EnableVertexAttribute(TexCoordSlot);
        // Normalised bytes reach the shader as 0 to 1. On a little-endian machine red is the
        // lowest byte, so 0xFF0000FF is opaque red.
        Rlgl.SetVertexAttribute(ColorSlot, 4, GlUnsignedByte, true, sizeof(Vertex), 16);
        Rlgl.EnableVertexAttribute(ColorSlot);
        Rlgl.DisableVertexArray();
        bufferQuads = capacity;
    }

    /// <summary>
    /// Clearing each handle after its release makes a second call do nothing.
    /// </summary>
    public void Dispose()
    {
        if (vertexBuffer != 0)
        {
            Rlgl.UnloadVertexBuffer(vertexBuffer);
            vertexBuffer = 0;
        }

        if (vertexArray != 0)
        {
            Rlgl.UnloadVertexArray(vertexArray);
            vertexArray = 0;
        }

        if (shader.Id != 0)
        {
            RL.UnloadShader(shader);
            shader = default;
        }
    }

    /// <summary>
    /// Field order and size are a contract with EnsureBuffer: 8 + 4 + 4 + 4 = 20 bytes, uploaded as
    /// they lie in memory.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private readonly struct Vertex(Vector2 position, float u, float v, uint color)
    {
        public readonly Vector2 Position = position;
        public readonly float U = u;
        public readonly float V = v;
        public readonly uint Color = color;
    }

}

/// <summary>The quads of an overlay, its clips (masks entered), how often the texture changed from one quad to the next, and the draws it took (runs of one texture and one clip).</summary>
internal record struct OverlayStats(int Quads, int Clips, int TextureChanges, int Draws);
