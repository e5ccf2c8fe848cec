using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;

namespace Quelvarin.Game.Population;

/// <summary>
/// The level of detail of a mob: every renderer of the mob (hidden ones included) in one level that is
/// drawn while the mob covers at least <see cref="ScreenHeight"/> of the screen's height; farther off the
/// mob is not drawn. The renderers take no shadows. When a renderer of the level is destroyed (a piece of
/// the puppet changed), the level is built again from what the mob holds then.
/// </summary>
public sealed class Y4_MobLODConfigurator : Behaviour
{
    public const float ScreenHeight = 0.035f;

    public readonly List<MeshRenderer> validRenderers = new();

    protected override void Start() => Configure();

    protected override void Update()
    {
        for (var i = 0; i < validRenderers.Count; i++)
        {
            if (validRenderers[i].IsDestroyed)
            {
                Configure();
                return;
            }
        }
    }

    public void Configure()
    {
        validRenderers.Clear();
        GameObject.GetComponentsInChildren(true, validRenderers);
        foreach (var r in validRenderers)
        {
            r.ReceiveShadows = false;
        }

        var group = GetComponent<LODGroup>() ?? GameObject.AddComponent<LODGroup>();
        group.SetLODs(Array.Empty<LOD>());
        group.RecalculateBounds();
        group.AnimateCrossFading = false;
        group.FadeMode = LODFadeMode.None;
        group.SetLODs([new LOD(ScreenHeight, validRenderers.ToArray())]);
        // The size makes the mob count as one unit tall whatever its scale.
        var s = Transform.LocalScale;
        group.Size = 1f / ((s.Y + s.X + s.Z) / 3f);
    }
}
