namespace Quelvarin.Engine.Rendering;

/// <summary>
/// The scale of the host's scalable render buffers: the window's 3D image and every render texture that
/// allows dynamic scaling are drawn at their size times this factor, then stretched to full size. The
/// interface overlay is always drawn at the window's own resolution.
/// </summary>
public static class ScalableBufferManager
{
    /// <summary>The smallest factor the buffers take (a smaller request is raised to it).</summary>
    public const float MinimumScale = 0.1f;

    [ThreadStatic] private static float widthScale;
    [ThreadStatic] private static float heightScale;
    [ThreadStatic] private static int resizeCount;

    public static float WidthScaleFactor => widthScale;

    public static float HeightScaleFactor => heightScale;

    /// <summary>How many times the buffers were resized since the host started.</summary>
    public static int ResizeCount => resizeCount;

    [HostReset]
    private static void Reset()
    {
        widthScale = 1f;
        heightScale = 1f;
        resizeCount = 0;
    }

    /// <summary>Resizes the scalable buffers to fractions of their full size (clamped to 0.1 … 1; NaN counts as 1).</summary>
    public static void ResizeBuffers(float widthScaleFactor, float heightScaleFactor)
    {
        widthScale = Sanitise(widthScaleFactor);
        heightScale = Sanitise(heightScaleFactor);
        resizeCount++;
    }

    /// <summary>A size in pixels times a factor, at least one pixel.</summary>
    public static int Scaled(int size, float factor) => Math.Max(1, (int)MathF.Floor((size * factor) + 0.0001f));

    private static float Sanitise(float f) => float.IsNaN(f) ? 1f : Math.Clamp(f, MinimumScale, 1f);
}
