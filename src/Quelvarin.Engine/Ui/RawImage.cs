using Quelvarin.Engine.Rendering;

namespace Quelvarin.Engine.Ui;

/// <summary>
/// A whole texture (or a part of it, <see cref="UvRect"/> in fractions from the texture's top-left)
/// stretched over the rectangle; a render texture shows what its camera drew. Without a texture it is
/// a plain colour.
/// </summary>
public sealed class RawImage : Graphic
{
    public Texture2D? Texture { get; set; }

    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    protected internal override void Draw(UiDrawContext context)
    {
        context.Quad(UiDrawContext.SpaceOf(RectTransform), RectTransform.LocalRect, Texture, UvRect, Shade(context, Color));
    }
}
