using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;

namespace Quelvarin.Game.World.Graphics;

/// <summary>Carries the requested render scale over to the scalable render buffers, once per change.</summary>
public sealed class Y4_DynamicResolution : Behaviour
{
    /// <summary>The scale last given to the render buffers.</summary>
    [ThreadStatic] public static float CurrentScale;

    /// <summary>The scale the settings ask for.</summary>
    [ThreadStatic] public static float RequestedScale;

    [HostReset]
    private static void Reset()
    {
        CurrentScale = 1f;
        RequestedScale = 1f;
    }

    public static void SetNewRenderScale(float scale) => RequestedScale = scale;

    protected override void Update()
    {
        // A request that is no number counts as the full scale, so it cannot resize the buffers every frame.
        var requested = float.IsNaN(RequestedScale) ? 1f : RequestedScale;
        if (requested == CurrentScale)
        {
            return;
        }

        ScalableBufferManager.ResizeBuffers(requested, requested);
        CurrentScale = requested;
    }
}
