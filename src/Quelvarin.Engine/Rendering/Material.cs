namespace Quelvarin.Engine.Rendering;

public enum ShaderKind
{
    /// <summary>Diffuse lighting from the scene's lights and ambient colour, with fog.</summary>
    Lit,

    /// <summary>Flat colour (and texture), with fog.</summary>
    Unlit,

    /// <summary>Unlit and alpha-blended, drawn after the opaque meshes.</summary>
    Transparent,
}

/// <summary>How a surface is drawn: a shader kind, a main colour and named properties.</summary>
public sealed class Material
{
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);

    public Material(string name = "Material", ShaderKind shader = ShaderKind.Lit)
    {
        Name = name;
        Shader = shader;
    }

    public Material(Material other)
    {
        Name = other.Name;
        Shader = other.Shader;
        Color = other.Color;
        MainTexture = other.MainTexture;
        RenderQueue = other.RenderQueue;
        foreach (var kv in other.colors)
        {
            colors[kv.Key] = kv.Value;
        }

        foreach (var kv in other.floats)
        {
            floats[kv.Key] = kv.Value;
        }

        foreach (var kv in other.textures)
        {
            textures[kv.Key] = kv.Value;
        }
    }

    public string Name { get; set; }

    public ShaderKind Shader { get; set; }

    public Color Color { get; set; } = Color.White;

    public Texture2D? MainTexture { get; set; }

    /// <summary>Draw order: lower first. Transparent materials default to 3000.</summary>
    public int RenderQueue { get; set; } = 2000;

    public bool HasProperty(string name) => colors.ContainsKey(name) || floats.ContainsKey(name) || textures.ContainsKey(name);

    public Color GetColor(string name) => name == "_Color" ? Color : colors.GetValueOrDefault(name, Color.White);

    public void SetColor(string name, Color value)
    {
        if (name == "_Color")
        {
            Color = value;
            return;
        }

        colors[name] = value;
    }

    public float GetFloat(string name) => floats.GetValueOrDefault(name);

    public void SetFloat(string name, float value) => floats[name] = value;

    public Texture2D? GetTexture(string name) => name == "_MainTex" ? MainTexture : textures.GetValueOrDefault(name);

    public void SetTexture(string name, Texture2D? value)
    {
        if (name == "_MainTex")
        {
            MainTexture = value;
            return;
        }

        textures[name] = value;
    }
}

/// <summary>An RGBA8 image held by the engine; the backend uploads it when <see cref="Version"/> moves.</summary>
public class Texture2D
{
    private readonly bool cpuPixels;

    public Texture2D(int width, int height)
        : this(width, height, true)
    {
    }

    /// <summary>A texture whose pixels live only on the graphics card when <paramref name="cpuPixels"/> is false.</summary>
    protected Texture2D(int width, int height, bool cpuPixels)
    {
        this.cpuPixels = cpuPixels;
        Width = width;
        Height = height;
        Pixels = cpuPixels ? new Color32[width * height] : Array.Empty<Color32>();
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Row-major, top row first.</summary>
    public Color32[] Pixels { get; private set; }

    public string Name { get; set; } = "Texture";

    public bool Filter { get; set; } = true;

    public int Version { get; private set; } = 1;

    public void SetPixel(int x, int y, Color32 c) => Pixels[(y * Width) + x] = c;

    public Color32 GetPixel(int x, int y) => Pixels[(y * Width) + x];

    public void Fill(Color32 c) => Array.Fill(Pixels, c);

    public void Resize(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = cpuPixels ? new Color32[width * height] : Array.Empty<Color32>();
        Apply();
    }

    /// <summary>Marks the pixels as changed.</summary>
    public void Apply() => Version++;
}

/// <summary>
/// A texture cameras draw into. Its pixels exist only on the graphics card (the backend keeps them);
/// one that allows dynamic scaling is drawn at its size times the buffer scale of
/// <see cref="ScalableBufferManager"/>, and shown stretched to its full size.
/// </summary>
public sealed class RenderTexture : Texture2D
{
    public RenderTexture(int width, int height, int depthBits = 24)
        : base(Math.Max(1, width), Math.Max(1, height), false)
    {
        Name = "RenderTexture";
        DepthBits = depthBits;
    }

    /// <summary>Bits of the depth buffer (0: none).</summary>
    public int DepthBits { get; }

    /// <summary>Follows the scalable buffers' scale (see <see cref="ScalableBufferManager"/>).</summary>
    public bool UseDynamicScale { get; set; }

    /// <summary>The size the texture is drawn at now: its own, or scaled when it allows dynamic scaling.</summary>
    public int ScaledWidth => UseDynamicScale ? ScalableBufferManager.Scaled(Width, ScalableBufferManager.WidthScaleFactor) : Width;

    public int ScaledHeight => UseDynamicScale ? ScalableBufferManager.Scaled(Height, ScalableBufferManager.HeightScaleFactor) : Height;
}
