using Quelvarin.Engine;
using Quelvarin.Engine.Ui;

namespace Quelvarin.Game.Items.Windows;

/// <summary>An item's picture with the shine its upgrades give: a tinted copy of the shine material, or plain white.</summary>
public class MI_ItemSprite : Behaviour
{
    public Engine.Rendering.Material? ShineBaseTemplate;
    public Image? itemSprite;

    public static readonly Color ShinyTint = new(0.8f, 1f, 1f, 1f);

    /// <summary>0 or less takes the shine away; otherwise the shine material's strength, width and frequency follow the amount, and above 1 the picture is tinted cyan.</summary>
    public void setShineLevel(float amount)
    {
        if (itemSprite == null)
        {
            return;
        }

        if (amount <= 0f)
        {
            itemSprite.Material = null;
            itemSprite.Color = Color.White;
            return;
        }

        var template = ShineBaseTemplate ?? DefaultShine;
        var material = new Engine.Rendering.Material(template);
        var a = MathF.Min(amount, 1f);
        material.SetFloat("_StrengthMultiplier", a);
        material.SetFloat("_WaveWidth", template.GetFloat("_WaveWidth") * ((2f * a) + 1f));
        material.SetFloat("_WaveFreq", template.GetFloat("_WaveFreq") * (1f - (0.5f * a)));
        if (amount > 1f)
        {
            itemSprite.Color = ShinyTint;
            material.SetColor("_RampColor", new Color(0f, 1f, 1f, 1f));
        }
        else
        {
            itemSprite.Color = Color.White;
        }

        itemSprite.Material = material;
    }

    [ThreadStatic] private static Engine.Rendering.Material? defaultShine;

    [HostReset]
    private static void ResetShared() => defaultShine = null;

    private static Engine.Rendering.Material DefaultShine
    {
        get
        {
            if (defaultShine == null)
            {
                defaultShine = new Engine.Rendering.Material("Item Shine", Engine.Rendering.ShaderKind.Transparent);
                defaultShine.SetFloat("_WaveWidth", 0.2f);
                defaultShine.SetFloat("_WaveFreq", 2f);
            }

            return defaultShine;
        }
    }
}
