using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Session;

namespace Quelvarin.Game.Items.Older;

/// <summary>
/// The desktop interface's health and experience bars: each as wide as its share of the full width,
/// in whole units. A maximum of 0 (nothing known yet) shows an empty bar.
/// </summary>
public class HPExpBars : Behaviour
{
    public Image? healthBar;
    public Image? expBar;
    public int healthBarWidth;
    public int expBarWidth;
    public int healthBarHeight;
    public int expBarHeight;

    protected override void Start()
    {
        (healthBarWidth, healthBarHeight) = FullSize(healthBar);
        (expBarWidth, expBarHeight) = FullSize(expBar);
    }

    /// <summary>floor(value / maximum × full width), kept within 0 … full width.</summary>
    public static int BarWidth(int value, int maximum, int fullWidth)
    {
        if (maximum <= 0)
        {
            return 0;
        }

        var ratio = Math.Clamp((float)value / maximum, 0f, 1f);
        return (int)MathF.Floor(ratio * fullWidth);
    }

    protected override void Update()
    {
        Resize(healthBar, BarWidth(MUDPlayerStats.hp, MUDPlayerStats.max_hp, healthBarWidth), healthBarHeight);
        Resize(expBar, BarWidth(MUDPlayerStats.experience, MUDPlayerStats.exp_needed_to_lv_up, expBarWidth), expBarHeight);
    }

    private static (int, int) FullSize(Image? bar)
    {
        if (bar == null)
        {
            return (0, 0);
        }

        var size = bar.RectTransform.SizeDelta;
        return ((int)MathF.Floor(size.X), (int)MathF.Floor(size.Y));
    }

    private static void Resize(Image? bar, int width, int height)
    {
        if (bar == null)
        {
            return;
        }

        var size = new Vector2(width, height);
        if (bar.RectTransform.SizeDelta != size)
        {
            bar.RectTransform.SizeDelta = size;
        }
    }
}
