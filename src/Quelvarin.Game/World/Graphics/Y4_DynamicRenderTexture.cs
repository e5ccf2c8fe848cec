using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Quelvarin.Engine.Ui;

namespace Quelvarin.Game.World.Graphics;

/// <summary>
/// An interface image showing a shared render target named by an id: the first image of an id makes
/// the target, twice the size of its own rectangle, with a depth buffer and dynamic scaling allowed.
/// Ids are compared trimmed and in upper case.
/// </summary>
public sealed class Y4_DynamicRenderTexture : Behaviour
{
    [ThreadStatic] private static Dictionary<string, RenderTexture>? generated_images;

    private string targetRenderTextureId = string.Empty;

    public RawImage? RawImageComponent;

    /// <summary>The shared render targets by normalised id (null until the first image is created).</summary>
    public static IReadOnlyDictionary<string, RenderTexture>? GeneratedImages => generated_images;

    public string TargetRenderTextureId
    {
        get => targetRenderTextureId;
        set => targetRenderTextureId = NormaliseId(value);
    }

    [HostReset]
    private static void Reset() => generated_images = null;

    /// <summary>Trimmed and upper-cased, so " main_preview " and "MAIN_PREVIEW" name one target.</summary>
    public static string NormaliseId(string? id) => (id ?? string.Empty).Trim().ToUpperInvariant();

    public static RenderTexture? GetRenderTexture(string? id) =>
        generated_images != null && generated_images.TryGetValue(NormaliseId(id), out var texture) ? texture : null;

    /// <summary>Forgets every shared target, so each is made again when an image asks for it.</summary>
    public static void ResetTextures() => generated_images = new Dictionary<string, RenderTexture>(StringComparer.Ordinal);

    protected override void Awake()
    {
        if (generated_images == null)
        {
            ResetTextures();
        }

        RawImageComponent = GetComponent<RawImage>();
        targetRenderTextureId = NormaliseId(targetRenderTextureId);
        if (RawImageComponent != null)
        {
            RawImageComponent.Color = Color.Clear;
        }
    }

    protected override void LateUpdate()
    {
        var image = RawImageComponent;
        if (image == null || image.Texture != null)
        {
            return;
        }

        generated_images ??= new Dictionary<string, RenderTexture>(StringComparer.Ordinal);
        if (!generated_images.TryGetValue(targetRenderTextureId, out var texture))
        {
            var rect = image.RectTransform.Rect;
            var width = (int)MathF.Floor(2f * rect.Width);
            var height = (int)MathF.Floor(2f * rect.Height);
            if (width <= 0 || height <= 0)
            {
                // Not laid out yet: the target takes its size from the first real rectangle.
                return;
            }

            texture = new RenderTexture(width, height, 24) { UseDynamicScale = true, Name = targetRenderTextureId };
            generated_images[targetRenderTextureId] = texture;
        }

        image.Texture = texture;
        image.Color = Color.White;
    }
}

/// <summary>A camera that draws only into the shared render target of its id, and stays off until that target exists.</summary>
public sealed class Y4_DynamicRenderTextureCamera : Behaviour
{
    private string targetRenderTextureId = string.Empty;

    public Camera? CameraComponent;

    public string TargetRenderTextureId
    {
        get => targetRenderTextureId;
        set => targetRenderTextureId = Y4_DynamicRenderTexture.NormaliseId(value);
    }

    protected override void Awake()
    {
        CameraComponent = GetComponent<Camera>();
        targetRenderTextureId = Y4_DynamicRenderTexture.NormaliseId(targetRenderTextureId);
    }

    protected override void Update()
    {
        var camera = CameraComponent;
        if (camera == null || camera.TargetTexture != null)
        {
            return;
        }

        camera.Enabled = false;
        camera.TargetTexture = Y4_DynamicRenderTexture.GetRenderTexture(targetRenderTextureId);
        if (camera.TargetTexture != null)
        {
            camera.Enabled = true;
        }
    }
}

/// <summary>Turns on the main camera's depth image each time it is enabled.</summary>
public sealed class Y4_EnableDepthTexture : Behaviour
{
    protected override void OnEnable()
    {
        if (Camera.Main is { } main)
        {
            main.DepthTextureMode = DepthTextureMode.Depth;
        }
    }
}
