using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;

namespace Quelvarin.Game.Player.Presentation;

/// <summary>
/// The short effects shown on the local player: a heal's glow (1 s), a block's shield (0.75 s) and a
/// reflect's ring (0.75 s). Each effect is kept under its id with its end time in game time; showing
/// one again extends it instead of stacking a second copy, and every frame the ones whose time has
/// passed are removed.
/// </summary>
public sealed class VFX_OnPlayerVFXController : Behaviour
{
    public const string HealId = "heal";
    public const string BlockId = "block";
    public const string ReflectId = "reflect";
    public const float HealSeconds = 1f;
    public const float BlockSeconds = 0.75f;
    public const float ReflectSeconds = 0.75f;

    public Func<GameObject>? HealVFX;
    public Func<GameObject>? blockVFX;
    public Func<GameObject>? reflectVFX;

    /// <summary>The shown effects by id: the object and its end time (seconds of game time).</summary>
    public readonly Dictionary<string, (GameObject Effect, float EndTime)> VFXSpawnTime = new(StringComparer.Ordinal);

    private readonly List<string> ended = new();

    public void PlayHealVFX() => SpawnVFXAndAddToDict(HealId, HealVFX ?? (() => Glow("Heal", new Color(0.4f, 1f, 0.45f, 0.55f), 0.9f)), HealSeconds);

    public void PlayBlockVFX() => SpawnVFXAndAddToDict(BlockId, blockVFX ?? (() => Glow("Block", new Color(0.55f, 0.75f, 1f, 0.55f), 1.1f)), BlockSeconds);

    public void PlayReflectVFX() => SpawnVFXAndAddToDict(ReflectId, reflectVFX ?? (() => Glow("Reflect", new Color(1f, 0.6f, 0.2f, 0.55f), 1.3f)), ReflectSeconds);

    /// <summary>Shows the effect of an id (reusing the one shown) until now + duration.</summary>
    public void SpawnVFXAndAddToDict(string id, Func<GameObject> template, float duration)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!VFXSpawnTime.TryGetValue(id, out var shown) || !shown.Effect.IsAlive())
        {
            var effect = template();
            effect.Transform.SetParent(Transform.Parent ?? Transform, false);
            shown = (effect, 0f);
        }

        VFXSpawnTime[id] = (shown.Effect, Time.Elapsed + duration);
    }

    public void DestroyVFXAndRemoveFromDict(string id)
    {
        if (VFXSpawnTime.Remove(id, out var shown) && shown.Effect.IsAlive())
        {
            Destroy(shown.Effect);
        }
    }

    public void DestroyAllVFX()
    {
        ended.Clear();
        ended.AddRange(VFXSpawnTime.Keys);
        foreach (var id in ended)
        {
            DestroyVFXAndRemoveFromDict(id);
        }
    }

    protected override void Update()
    {
        if (VFXSpawnTime.Count == 0)
        {
            return;
        }

        ended.Clear();
        var now = Time.Elapsed;
        foreach (var (id, shown) in VFXSpawnTime)
        {
            if (now > shown.EndTime)
            {
                ended.Add(id);
            }
        }

        foreach (var id in ended)
        {
            DestroyVFXAndRemoveFromDict(id);
        }
    }

    protected override void OnDestroy() => DestroyAllVFX();

    [ThreadStatic] private static Mesh? sphere;

    [HostReset]
    private static void ResetStatics() => sphere = null;

    /// <summary>A see-through coloured ball round the character's body.</summary>
    private static GameObject Glow(string name, Color colour, float size)
    {
        var go = new GameObject(name + " Effect");
        go.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        go.Transform.LocalScale = new Vector3(size, size * 1.4f, size);
        go.AddComponent<MeshFilter>().Mesh = sphere ??= Primitives.Sphere(12, 8);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Material = new Material(name + " effect", ShaderKind.Transparent) { Color = colour };
        renderer.CastShadows = false;
        return go;
    }
}
