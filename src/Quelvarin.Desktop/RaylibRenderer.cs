/*
 * Draws the game's frame with raylib: the backend runs Draw in the host's draw step, FlushBatch
 * before screen captures and Dispose before the window closes. Draw passes cameras to DrawCamera,
 * which sets matrices, culling and lighting in BeginCamera, collects the visible items, draws them
 * and restores the 2D state in EndCamera. Items are resolved to graphics card handles through a
 * cache of uploads looked up by engine object, whose entries upload again when a version or size
 * differs. Resolve, BeginCamera, DrawResolved and EndCamera offer the same steps to other callers.
 * All of it needs the window's OpenGL context to be open.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Raylib_cs;
using EngineColor = Quelvarin.Engine.Color;
using EngineMesh = Quelvarin.Engine.Rendering.Mesh;
using EngineTexture = Quelvarin.Engine.Rendering.Texture2D;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Quelvarin.Desktop;

/// <summary>
/// Draws the engine's render world and 2D overlay with raylib. The one place where the game's
/// left-handed world meets OpenGL's right-handed one: the view matrix mirrors z. The mirrored camera
/// sees the same picture, so the game's front faces still wind clockwise on screen, and the 3D pass
/// culls OpenGL's counter-clockwise "front" faces instead of its back faces.
/// </summary>
internal sealed unsafe class RaylibRenderer : IDisposable
{
    /// <summary>
    /// The attribute names and mvp, matModel and matNormal are names raylib binds by itself, so
    /// renaming one here cuts its data off. Position and normal are passed on in world space,
    /// because the light direction and the fog distance are given in the game's world space too.
    /// </summary>
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Here f is the share of the object's own colour that the fog leaves. Linear fog from 10 to 50
    /// gives (50 - 30) / 40 = 0.5 at distance 30; the floor of 0.0001 avoids a division by zero
    /// when start and end are equal. With density 0.02, both exponential modes give exp(-1), about
    /// 0.37, at distance 50. Fog changes colour only, so alpha stays that of the texture and tints.
    /// </summary>
    private const string FragmentShader = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform vec4 fogColor;
        uniform vec3 fogParams;
        uniform int lit;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 colour = albedo.rgb;
            if (lit == 1)
            {
                float diffuse = max(dot(normalize(fragNormal), -lightDirection), 0.0);
                colour = albedo.rgb * (ambientColor + lightColor * diffuse);
            }
            if (fogParams.x > 0.5)
            {
                float d = distance(fragPosition, viewPosition);
                float f = 1.0;
                if (fogParams.x < 1.5) { f = clamp((fogParams.z - d) / max(fogParams.z - fogParams.y, 0.0001), 0.0, 1.0); }
                else if (fogParams.x < 2.5) { f = exp(-fogParams.y * d); }
                else { f = exp(-(fogParams.y * d) * (fogParams.y * d)); }
                colour = mix(fogColor.rgb, colour, f);
            }
            finalColor = vec4(colour, albedo.a);
        }
        """;

    private readonly Host host;
    private readonly Shader shader;
    private readonly Raylib_cs.Material material;
    /// <summary>
    /// Stands in for the texture of a material that has none: sampling it gives 1 in each channel,
    /// so the material and vertex colours come through unchanged.
    /// </summary>
    private readonly RlTexture white;
    private readonly int locLightDirection;
    private readonly int locLightColor;
    private readonly int locAmbient;
    private readonly int locViewPosition;
    private readonly int locFogColor;
    private readonly int locFogParams;
    private readonly int locLit;
    /// <summary>
    /// Scratch list shared by DrawCamera and Resolve to avoid a new list for each camera. Both
    /// empty it when they finish, so neither may run inside the other's loop.
    /// </summary>
    private readonly List<DrawItem> items = new();
    private readonly GpuUploads<GpuMesh, GpuTexture, GpuTarget> uploads;
    private readonly OverlayRenderer overlay;

    /// <summary>The interface's drawing.</summary>
    internal OverlayRenderer Overlay => overlay;

    // The window's 3D image when the scalable buffers are scaled down: drawn small, shown stretched.
    private RenderTexture2D sceneBuffer;

    /// <summary>
    /// Loads a shader and a texture, so the window must already be open; the backend creates the
    /// renderer after InitWindow.
    /// </summary>
    public RaylibRenderer(Host host)
    {
        this.host = host;
        uploads = new GpuUploads<GpuMesh, GpuTexture, GpuTarget>(host);
        shader = RL.LoadShaderFromMemory(VertexShader, FragmentShader);
        // Uniform locations are looked up once by name. Each string must match a uniform in
        // FragmentShader.
        locLightDirection = RL.GetShaderLocation(shader, "lightDirection");
        locLightColor = RL.GetShaderLocation(shader, "lightColor");
        locAmbient = RL.GetShaderLocation(shader, "ambientColor");
        locViewPosition = RL.GetShaderLocation(shader, "viewPosition");
        locFogColor = RL.GetShaderLocation(shader, "fogColor");
        locFogParams = RL.GetShaderLocation(shader, "fogParams");
        locLit = RL.GetShaderLocation(shader, "lit");
        material = RL.LoadMaterialDefault();
        // DrawMesh uses the shader held by the material, so this swap is what brings the lighting
        // and fog code into the 3D pass.
        material.Shader = shader;
        var image = RL.GenImageColor(1, 1, RlColor.White);
        white = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        // The overlay gets its textures through the same cache as the 3D pass, so an image used by
        // both is uploaded once. The second callback lets it show what a camera drew into a render
        // texture.
        overlay = new OverlayRenderer(TextureFor, t => TargetFor(t).Sync(t).Texture);
    }

    /// <summary>
    /// One frame: cameras with a target texture draw into it first (so the interface can show it in the
    /// same frame), then the window's cameras, at the scalable buffers' scale when it is below 1, then
    /// the overlay at the window's full resolution.
    /// </summary>
    public void Draw()
    {
        // Runs before this frame looks up any upload, so no handle fetched for the frame is
        // released by it.
        uploads.ReleaseUnused();
        // The matching EndDrawing is in the backend's EndOfFrame, after captures have read the
        // finished picture.
        RL.BeginDrawing();
        var cameras = host.RenderWorld.CamerasByDepth();
        for (var i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (camera.TargetTexture is { } texture)
            {
                // Sync has to come before BeginTextureMode: when it makes a new target it opens
                // and closes texture mode itself, which would unbind a target already in use.
                var target = TargetFor(texture).Sync(texture);
                RL.BeginTextureMode(target);
                // The size serves only for the aspect ratio, so the texture's full size is passed
                // even when its target is allocated at a scaled size.
                DrawCamera(camera, texture.Width, texture.Height);
                RL.EndTextureMode();
            }
        }

        var width = host.Screen.Width;
        var height = host.Screen.Height;
        var scaledWidth = ScalableBufferManager.Scaled(width, ScalableBufferManager.WidthScaleFactor);
        var scaledHeight = ScalableBufferManager.Scaled(height, ScalableBufferManager.HeightScaleFactor);
        // Only a reduction takes the detour through the buffer. A 1920 by 1080 window with a
        // scaled size of 960 by 540 uses it; with an unchanged or larger scaled size the cameras
        // draw straight to the window.
        var scaled = scaledWidth < width || scaledHeight < height;
        if (scaled)
        {
            EnsureSceneBuffer(scaledWidth, scaledHeight);
            RL.BeginTextureMode(sceneBuffer);
        }

        // The window's own size is passed in both cases, so the aspect ratio is that of the final
        // picture and not of the rounded buffer.
        DrawWindowCameras(cameras, width, height);
        if (scaled)
        {
            RL.EndTextureMode();
            // The last camera left culling switched on, and the stretched image must not depend on
            // its winding. BeginCamera turns culling on again.
            Rlgl.DisableBackfaceCulling();
            // OpenGL keeps a render texture's bottom row first; the negative height flips the
            // image upright.
            var source = new Rectangle(0, 0, sceneBuffer.Texture.Width, -sceneBuffer.Texture.Height);
            RL.DrawTexturePro(sceneBuffer.Texture, source, new Rectangle(0, 0, width, height), Vector2.Zero, 0f, RlColor.White);
        }

        overlay.Draw(host.Overlay);
    }

    private void DrawWindowCameras(IReadOnlyList<Camera> cameras, int width, int height)
    {
        var drew = false;
        for (var i = 0; i < cameras.Count; i++)
        {
            if (cameras[i].TargetTexture == null)
            {
                DrawCamera(cameras[i], width, height);
                drew = true;
            }
        }

        // With no camera for the window nothing has cleared it, so the sky colour replaces
        // whatever the bound buffer still held.
        if (!drew)
        {
            RL.ClearBackground(ToRl(host.RenderSettings.CurrentSkyColor));
        }
    }

    private void EnsureSceneBuffer(int width, int height)
    {
        // An id of 0 means that no buffer is loaded. A matching size keeps the buffer, so it is
        // reallocated only when the window size or the scale gives other pixel counts.
        if (sceneBuffer.Id != 0 && sceneBuffer.Texture.Width == width && sceneBuffer.Texture.Height == height)
        {
            return;
        }

        if (sceneBuffer.Id != 0)
        {
            RL.UnloadRenderTexture(sceneBuffer);
        }

        sceneBuffer = RL.LoadRenderTexture(width, height);
        // Bilinear filtering smooths the small image when Draw stretches it over the window.
        RL.SetTextureFilter(sceneBuffer.Texture, TextureFilter.Bilinear);
    }

    /// <summary>How many engine meshes, textures and render targets have their upload on the graphics card now.</summary>
    internal int LiveUploads => uploads.Count;

    /// <summary>Sends what raylib still holds in its batch, so a capture sees the whole frame.</summary>
    public void FlushBatch() => Rlgl.DrawRenderBatchActive();

    /// <summary>Draws a camera's view into what is bound now (the window or a texture) of that size in pixels.</summary>
    private void DrawCamera(Camera camera, int width, int height)
    {
        // BeginCamera and EndCamera must stay paired, as the first pushes a projection matrix that
        // the second pops.
        BeginCamera(camera, width, height);
        host.RenderWorld.Collect(camera, items);
        foreach (var item in items)
        {
            DrawItem(item);
        }

        // Drawn: the list lets go of the meshes and materials, so that a scene left behind can be collected.
        items.Clear();
        EndCamera();
    }

    /// <summary>Clears for a camera and sets up its projection, view, depth, culling and lighting.</summary>
    internal void BeginCamera(Camera camera, int width, int height)
    {
        var settings = host.RenderSettings;
        // Any other clear flag clears nothing here, so this camera draws over the colour and depth
        // already in the bound target.
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.Skybox:
                RL.ClearBackground(ToRl(settings.CurrentSkyColor));
                break;
            case CameraClearFlags.SolidColor:
                RL.ClearBackground(ToRl(camera.BackgroundColor));
                break;
        }

        // A height of 0 gives a ratio of 1 instead of a division by zero.
        var aspect = height > 0 ? (float)width / height : 1f;
        // Shapes still in the batch belong to the old matrices; they are sent now, or they would
        // be drawn with this camera's view.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // The matrices here are in row-vector form, with translation in the last row, while raylib
        // expects the transposed layout.
        Rlgl.MultMatrixf(Matrix4x4.Transpose(Projection(camera, aspect)));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        // In row-vector form the right-hand factor applies last, so z is mirrored after the world
        // has been moved into view space.
        Rlgl.MultMatrixf(Matrix4x4.Transpose(camera.ViewMatrix * MirrorZ));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        SetLighting(camera);
    }

    /// <summary>Ends a camera's view: flushes what is batched and puts back the 2D state.</summary>
    internal static void EndCamera()
    {
        // Must come before the matrices and depth state change, so that batched shapes are drawn
        // with this camera's settings.
        Rlgl.DrawRenderBatchActive();
        // A transparent item may have left depth writing off. Left that way, the next camera's
        // clear could not reset the depth buffer.
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullBack);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    /// <summary>
    /// These are rlgl's own numbers for the two faces, passed as they are to SetCullFace.
    /// </summary>
    private const int CullFront = 0;
    private const int CullBack = 1;

    /// <summary>
    /// Turns a view-space point (1, 2, 5), in front of the game's camera, into (1, 2, -5), in front
    /// of OpenGL's.
    /// </summary>
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>OpenGL's perspective (clip depth -1..1) for a right-handed view looking along -z, in row-vector form.</summary>
    private static Matrix4x4 Projection(Camera camera, float aspect)
    {
        var n = camera.NearClipPlane;
        var f = camera.FarClipPlane;
        // OrthographicSize is half the visible height: a size of 5 at aspect 2 shows 10 units by
        // 20. Depth maps linearly; with near 1 and far 3, z = -1 gives 1 - 2 = -1 and z = -3 gives
        // 3 - 2 = 1.
        if (camera.Orthographic)
        {
            var h = camera.OrthographicSize;
            var w = h * aspect;
            return new Matrix4x4(
                1 / w, 0, 0, 0,
                0, 1 / h, 0, 0,
                0, 0, -2 / (f - n), 0,
                0, 0, -(f + n) / (f - n), 1);
        }

        // The field of view is vertical and in degrees: 90 gives t = 1, and the width follows from
        // the aspect. The -1 in the third row puts the distance into w for the perspective divide.
        // With near 1 and far 3, z = -3 gives 3 / 3 = 1, the far end of clip depth. The two planes
        // must differ, since f - n is a divisor.
        var t = 1f / MathF.Tan(camera.FieldOfView * 0.5f * Mathf.Deg2Rad);
        return new Matrix4x4(
            t / aspect, 0, 0, 0,
            0, t, 0, 0,
            0, 0, -(f + n) / (f - n), -1,
            0, 0, -2 * f * n / (f - n), 0);
    }

    private void SetLighting(Camera camera)
    {
        var settings = host.RenderSettings;
        // This slanting white light applies when the scene has no directional light.
        var direction = new Vector3(0.3f, -1f, 0.4f);
        var color = EngineColor.White;
        var lights = host.RenderWorld.Lights;
        for (var i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            // The first directional light in the list wins, and other lights have no effect on the
            // shader. The direction is the way the light travels, which is why the shader negates
            // it.
            if (light.Type == LightType.Directional)
            {
                direction = light.Transform.Forward;
                color = light.Color * light.Intensity;
                break;
            }
        }

        direction = Vector3.Normalize(direction);
        SetVec3(locLightDirection, direction);
        SetVec3(locLightColor, new Vector3(color.R, color.G, color.B));
        SetVec3(locAmbient, new Vector3(settings.AmbientLight.R, settings.AmbientLight.G, settings.AmbientLight.B));
        // World positions stay unmirrored, as only the view matrix flips z, so the camera's
        // position goes in as it is.
        SetVec3(locViewPosition, camera.Transform.Position);
        var fog = settings.FogColor;
        var fogColor = new Vector4(fog.R, fog.G, fog.B, 1);
        RL.SetShaderValue(shader, locFogColor, &fogColor, ShaderUniformDataType.Vec4);
        // The numbers match the thresholds in FragmentShader: 0 is off, 1 linear, 2 exponential,
        // and 3 exponential squared for any other mode.
        var mode = !settings.Fog ? 0f : settings.FogMode switch
        {
            FogMode.Linear => 1f,
            FogMode.Exponential => 2f,
            _ => 3f,
        };
        // The second and third values change meaning with the mode: start and end for linear fog,
        // otherwise density and an unused 0. When fog is off the shader reads only the first.
        var p = settings.FogMode == FogMode.Linear
            ? new Vector3(mode, settings.FogStartDistance, settings.FogEndDistance)
            : new Vector3(mode, settings.FogDensity, 0);
        SetVec3(locFogParams, p);
    }

    private void SetVec3(int loc, Vector3 v) => RL.SetShaderValue(shader, loc, &v, ShaderUniformDataType.Vec3);

    private void DrawItem(in DrawItem item)
    {
        if (TryResolve(item, out var resolved))
        {
            DrawResolved(resolved);
        }
    }

    /// <summary>A draw item with its uploaded mesh and texture looked up: what raylib itself is given.</summary>
    internal readonly record struct ResolvedItem(RlMesh Mesh, int Lit, RlColor Color, RlTexture Texture, bool Transparent, Matrix4x4 World);

    /// <summary>What a camera sees now, resolved to uploaded meshes and textures, in drawing order.</summary>
    internal void Resolve(Camera camera, List<ResolvedItem> into)
    {
        // The results hold raylib handles, not engine objects. They stay usable only until a mesh
        // or texture behind them is uploaded anew or released, so resolve again after such a
        // change.
        into.Clear();
        host.RenderWorld.Collect(camera, items);
        foreach (var item in items)
        {
            if (TryResolve(item, out var resolved))
            {
                into.Add(resolved);
            }
        }

        items.Clear();
    }

    private bool TryResolve(in DrawItem item, out ResolvedItem resolved)
    {
        var gpu = MeshFor(item.Mesh, item.SubMesh);
        // An empty or missing sub-mesh is skipped before its texture is looked up, so it causes no
        // texture upload.
        if (gpu == null)
        {
            resolved = default;
            return false;
        }

        var m = item.Material;
        var texture = m.MainTexture != null ? TextureFor(m.MainTexture) : white;
        // Only the Lit kind turns lighting on; transparent materials are therefore drawn unlit.
        // The world matrix is transposed for raylib here, once per item.
        resolved = new ResolvedItem(gpu.Value, m.Shader == ShaderKind.Lit ? 1 : 0, ToRl(m.Color), texture, m.Shader == ShaderKind.Transparent, Matrix4x4.Transpose(item.World));
        return true;
    }

    /// <summary>Draws one resolved item between <see cref="BeginCamera"/> and <see cref="EndCamera"/>.</summary>
    internal void DrawResolved(in ResolvedItem item)
    {
        var lit = item.Lit;
        RL.SetShaderValue(shader, locLit, &lit, ShaderUniformDataType.Int);
        // Maps is a pointer, so these writes change the one shared material. Map 0 feeds texture0
        // and colDiffuse in the shader, and it must be set before each DrawMesh, which draws at
        // once.
        var maps = material.Maps;
        maps[0].Color = item.Color;
        maps[0].Texture = item.Texture;
        // Transparent items are still tested against depth but do not write it, so they cannot
        // hide something drawn after them.
        if (item.Transparent)
        {
            Rlgl.DisableDepthMask();
        }
        else
        {
            Rlgl.EnableDepthMask();
        }

        RL.DrawMesh(item.Mesh, material, item.World);
    }

    /// <summary>
    /// The cache creates an empty GpuMesh at the first request; its Get then does the upload.
    /// Textures and targets below follow the same pattern with Sync.
    /// </summary>
    private RlMesh? MeshFor(EngineMesh mesh, int subMesh) => uploads.Meshes.Get(mesh, static _ => new GpuMesh()).Get(mesh, subMesh);

    private RlTexture TextureFor(EngineTexture texture) => uploads.Textures.Get(texture, static _ => new GpuTexture()).Sync(texture);

    private GpuTarget TargetFor(RenderTexture texture) => uploads.Targets.Get(texture, static _ => new GpuTarget());

    private static RlColor ToRl(EngineColor c)
    {
        var b = c.ToColor32();
        return new RlColor(b.R, b.G, b.B, b.A);
    }

    /// <summary>
    /// Must run while the window is still open, because unloading needs its OpenGL context.
    /// </summary>
    public void Dispose()
    {
        uploads.Dispose();
        if (sceneBuffer.Id != 0)
        {
            RL.UnloadRenderTexture(sceneBuffer);
            sceneBuffer = default;
        }

        overlay.Dispose();

        RL.UnloadTexture(white);
        RL.UnloadShader(shader);
    }

    /// <summary>The uploaded sub-meshes of one engine mesh, rebuilt when the mesh's version moves.</summary>
    private sealed class GpuMesh : IDisposable
    {
        private RlMesh[] uploaded = Array.Empty<RlMesh>();
        private int version = -1;

        public RlMesh? Get(EngineMesh m, int subMesh)
        {
            // One version covers the whole mesh, so a change to any part uploads all its
            // sub-meshes again.
            if (m.Version != version)
            {
                Release();
                uploaded = new RlMesh[m.SubMeshCount];
                for (var s = 0; s < m.SubMeshCount; s++)
                {
                    uploaded[s] = Upload(m, s);
                }

                // Set only after the loop: if an upload throws, the version still differs and the
                // next Get starts over.
                version = m.Version;
            }

            if (subMesh >= uploaded.Length || uploaded[subMesh].VertexCount == 0 || uploaded[subMesh].TriangleCount == 0)
            {
                return null;
            }

            return uploaded[subMesh];
        }

        private static RlMesh Upload(EngineMesh m, int subMesh)
        {
            var tris = m.GetTriangles(subMesh);
            var verts = m.Vertices;
            if (tris.Length == 0 || verts.Length == 0)
            {
                // The default value has 0 vertices, which Get reports as null and Release passes
                // over.
                return default;
            }

            // Each sub-mesh receives the whole vertex list, because its indices count from the
            // start of that list. Two sub-meshes over 1000 vertices thus store 2000.
            var gpu = new RlMesh(verts.Length, tris.Length / 3);
            gpu.AllocVertices();
            gpu.AllocNormals();
            gpu.AllocTexCoords();
            gpu.AllocColors();
            gpu.AllocIndices();
            var pos = gpu.VerticesAs<Vector3>();
            var nrm = gpu.NormalsAs<Vector3>();
            var uv = gpu.TexCoordsAs<Vector2>();
            var col = gpu.ColorsAs<Color32>();
            var idx = gpu.IndicesAs<ushort>();
            var normals = m.Normals;
            var uvs = m.Uv;
            var colors = m.Colors;
            for (var i = 0; i < verts.Length; i++)
            {
                pos[i] = verts[i];
                // Normals, texture coordinates and colours may be missing or shorter than the
                // vertex list. The gaps get an upward normal, (0, 0) and white, and white leaves
                // the material's colour unchanged.
                nrm[i] = normals != null && i < normals.Length ? normals[i] : Vector3.UnitY;
                var t = uvs != null && i < uvs.Length ? uvs[i] : Vector2.Zero;
                // Flips v, so 0.25 becomes 0.75 and the engine's v = 1 meets the first row of the
                // texture's pixels.
                uv[i] = new Vector2(t.X, 1f - t.Y);
                col[i] = colors != null && i < colors.Length ? colors[i] : new Color32(255, 255, 255, 255);
            }

            for (var i = 0; i < tris.Length; i++)
            {
                // raylib's index buffers hold 16-bit numbers, which cover vertices 0 to 65535.
                idx[i] = (ushort)tris[i];
            }

            // Passed by reference because raylib writes the buffer ids into the struct; the copy
            // returned afterwards carries them. The false marks the data as static, since a change
            // builds a new mesh.
            RL.UploadMesh(ref gpu, false);
            return gpu;
        }

        private void Release()
        {
            foreach (var u in uploaded)
            {
                if (u.VertexCount > 0)
                {
                    // Frees both the graphics card buffers and the unmanaged arrays that Upload
                    // allocated.
                    RL.UnloadMesh(u);
                }
            }

            uploaded = Array.Empty<RlMesh>();
        }

        public void Dispose() => Release();
    }

    /// <summary>The uploaded copy of an engine texture, refreshed when its version moves.</summary>
    private sealed class GpuTexture : IDisposable
    {
        private RlTexture texture;
        private int version = -1;

        public RlTexture Sync(EngineTexture source)
        {
            if (source.Version == version)
            {
                return texture;
            }

            // Storage is remade only for the first upload or a new size. A change of pixels alone
            // keeps the same texture id and overwrites its contents.
            if (texture.Id == 0 || texture.Width != source.Width || texture.Height != source.Height)
            {
                if (texture.Id != 0)
                {
                    RL.UnloadTexture(texture);
                }

                var image = RL.GenImageColor(source.Width, source.Height, RlColor.Blank);
                texture = RL.LoadTextureFromImage(image);
                RL.UnloadImage(image);
            }

            // The array is pinned so that the garbage collector cannot move it during the copy. It
            // must hold Width times Height pixels, as the whole texture is written.
            fixed (Color32* pixels = source.Pixels)
            {
                RL.UpdateTexture(texture, pixels);
            }

            // The filter is applied only on this path, so it is refreshed together with the
            // version.
            RL.SetTextureFilter(texture, source.Filter ? TextureFilter.Bilinear : TextureFilter.Point);
            version = source.Version;
            return texture;
        }

        public void Dispose()
        {
            if (texture.Id != 0)
            {
                RL.UnloadTexture(texture);
                texture = default;
            }
        }
    }

    /// <summary>The graphics card's target of an engine render texture, remade when its drawn size changes.</summary>
    private sealed class GpuTarget : IDisposable
    {
        private RenderTexture2D target;

        public RenderTexture2D Sync(RenderTexture source)
        {
            var width = source.ScaledWidth;
            var height = source.ScaledHeight;
            // An unchanged size returns the same target with its last picture still in it;
            // clearing is left to the camera that draws there.
            if (target.Id != 0 && target.Texture.Width == width && target.Texture.Height == height)
            {
                return target;
            }

            if (target.Id != 0)
            {
                RL.UnloadRenderTexture(target);
            }

            target = RL.LoadRenderTexture(width, height);
            RL.SetTextureFilter(target.Texture, source.Filter ? TextureFilter.Bilinear : TextureFilter.Point);
            // New target memory has undefined contents. Clearing it to transparent matters when
            // the overlay asks for the texture before any camera has drawn into it.
            RL.BeginTextureMode(target);
            RL.ClearBackground(RlColor.Blank);
            RL.EndTextureMode();
            return target;
        }

        public void Dispose()
        {
            if (target.Id != 0)
            {
                RL.UnloadRenderTexture(target);
                // Resetting to an id of 0 makes a second Dispose harmless and lets a later Sync
                // load a new target.
                target = default;
            }
        }
    }
}
