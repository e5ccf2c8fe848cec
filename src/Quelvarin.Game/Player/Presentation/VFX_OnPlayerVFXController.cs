using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Quelvarin.Game.Player.Combat;
using Quelvarin.Game.Ui;

namespace Quelvarin.Game.Player.Presentation;

/// <summary>The look of an effect shown on the player: a shape, its size and colour, and how high over the feet it hangs.</summary>
public sealed record VFX_OnPlayerTemplate(string Name, Spawner_VisualKind Kind, float Size, Color Colour, float Height)
{
    /// <summary>
    /// Reads an effect file of "key=value" lines: <c>visual=KIND SIZE #rrggbb[aa]</c> and <c>height=H</c>
    /// (a line starting with "#" is a comment). A file without a look (or with one that does not read) shows nothing.
    /// </summary>
    public static VFX_OnPlayerTemplate? Parse(string name, string text)
    {
        var errors = new List<string>();
        var kind = Spawner_VisualKind.None;
        var colour = Color.White;
        var size = 1f;
        var height = 0f;
        var lines = (text ?? string.Empty).Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            var eq = line.IndexOf('=');
            if (line.Length == 0 || line[0] == '#' || eq <= 0)
            {
                continue;
            }

            var value = line[(eq + 1)..].Trim();
            switch (line[..eq].Trim())
            {
                case "visual":
                    (kind, colour, size) = Spawner_Templates.Visual(name, i + 1, value, errors);
                    break;
                case "height":
                    if (!float.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out height))
                    {
                        errors.Add($"{name}, line {i + 1}: a height is a number, not \"{value}\"");
                    }

                    break;
            }
        }

        foreach (var error in errors)
        {
            Log.Error("VFX/" + error);
        }

        return kind == Spawner_VisualKind.None || errors.Count > 0 ? null : new VFX_OnPlayerTemplate(name, kind, size, colour, height);
    }
}

/// <summary>
/// The short effects on the local player (the heal, block and reflect flashes) and the objects of its
/// status effects. Each effect id is shown at most once: showing it again moves its end time instead of
/// adding a second object. An effect ends at its end time (game time), when its status effect is
/// removed, or when everything is cleared on death.
/// </summary>
public sealed class VFX_OnPlayerVFXController : Behaviour
{
    public const string HealId = "heal";
    public const string BlockId = "block";
    public const string ReflectId = "reflect";

    public VFX_OnPlayerTemplate HealVFX = new(HealId, Spawner_VisualKind.Ring, 0.9f, new Color(0.4f, 1f, 0.45f, 0.75f), 0.1f);
    public VFX_OnPlayerTemplate blockVFX = new(BlockId, Spawner_VisualKind.Disc, 0.8f, new Color(0.7f, 0.8f, 1f, 0.55f), 1.1f);
    public VFX_OnPlayerTemplate reflectVFX = new(ReflectId, Spawner_VisualKind.Orb, 1.1f, new Color(1f, 0.6f, 0.95f, 0.4f), 1f);

    /// <summary>The effects shown now, by id: the object and the game time it ends at.</summary>
    public readonly Dictionary<string, (GameObject Effect, float EndTime)> VFXSpawnTime = new(StringComparer.Ordinal);

    private readonly List<string> ended = new();

    /// <summary>Status effect looks by id (read from "VFX/" once; an id without a look shows nothing).</summary>
    private readonly Dictionary<string, VFX_OnPlayerTemplate?> statusLooks = new(StringComparer.Ordinal);

    public void PlayHealVFX() => SpawnVFXAndAddToDict(HealId, HealVFX, 1f);

    public void PlayBlockVFX() => SpawnVFXAndAddToDict(BlockId, blockVFX, 0.75f);

    public void PlayReflectVFX() => SpawnVFXAndAddToDict(ReflectId, reflectVFX, 0.75f);

    /// <summary>The status effect's object (the look named after its id), for the effect's remaining time.</summary>
    public void PlayStatusEffectVFX(Status_StatusEffect effect)
    {
        ArgumentNullException.ThrowIfNull(effect);
        if (StatusLook(effect.Id) is { } look)
        {
            SpawnVFXAndAddToDict(effect.Id, look, effect.RemainingTime);
        }
    }

    public void RemoveStatusEffectVFX(Status_StatusEffect effect)
    {
        ArgumentNullException.ThrowIfNull(effect);
        DestroyVFXAndRemoveFromDict(effect.Id);
    }

    public void DestroyAllVFX()
    {
        foreach (var id in VFXSpawnTime.Keys.ToArray())
        {
            DestroyVFXAndRemoveFromDict(id);
        }
    }

    /// <summary>Shows an effect until now + duration; one already shown under the id is kept and its end moved.</summary>
    public void SpawnVFXAndAddToDict(string id, VFX_OnPlayerTemplate? template, float duration)
    {
        if (template == null)
        {
            return;
        }

        var effect = VFXSpawnTime.TryGetValue(id, out var shown) && shown.Effect.IsAlive() ? shown.Effect : Build(template);
        VFXSpawnTime[id] = (effect, Time.Elapsed + duration);
    }

    public void DestroyVFXAndRemoveFromDict(string id)
    {
        if (VFXSpawnTime.Remove(id, out var shown) && shown.Effect.IsAlive())
        {
            Destroy(shown.Effect);
        }
    }

    protected override void Update()
    {
        var now = Time.Elapsed;
        ended.Clear();
        foreach (var (id, shown) in VFXSpawnTime)
        {
            if (now > shown.EndTime || !shown.Effect.IsAlive())
            {
                ended.Add(id);
            }
        }

        foreach (var id in ended)
        {
            DestroyVFXAndRemoveFromDict(id);
        }
    }

    private VFX_OnPlayerTemplate? StatusLook(string id)
    {
        if (!statusLooks.TryGetValue(id, out var look))
        {
            var file = Res_ResourceManager.Singleton().GetVFX(id);
            look = file == null ? null : VFX_OnPlayerTemplate.Parse(id, file.Text);
            statusLooks[id] = look;
        }

        return look;
    }

    /// <summary>The effect's object under the player (this component's parent), turning slowly and breathing in size.</summary>
    private GameObject Build(VFX_OnPlayerTemplate template)
    {
        var owner = Transform.Parent ?? Transform;
        var go = new GameObject("VFX " + template.Name, owner) { Layer = 2 };
        go.Transform.LocalPosition = new Vector3(0f, template.Height, 0f);
        var shape = new GameObject("Shape", go.Transform) { Layer = 2 };
        shape.AddComponent<MeshFilter>().Mesh = Spawner_SpawnVisual.MeshFor(template.Kind);
        shape.AddComponent<MeshRenderer>().Material = new Material("VFX " + template.Name, ShaderKind.Transparent) { Color = template.Colour, RenderQueue = 3000 };
        var pulse = go.AddComponent<VFX_OnPlayerPulse>();
        pulse.shape = shape.Transform;
        pulse.kind = template.Kind;
        pulse.size = template.Size;
        return go;
    }
}

/// <summary>An on-player effect's motion: a slow turn and a gentle swell of its shape.</summary>
public sealed class VFX_OnPlayerPulse : Behaviour
{
    public Transform? shape;
    public Spawner_VisualKind kind;
    public float size = 1f;

    private float age;

    protected override void Update()
    {
        if (shape == null)
        {
            return;
        }

        age += Time.DeltaTime;
        var s = size * (1f + (0.08f * MathF.Sin(age * 6f)));
        shape.LocalScale = kind switch
        {
            Spawner_VisualKind.Ring or Spawner_VisualKind.Disc => new Vector3(s, 1f, s),
            Spawner_VisualKind.Pillar => new Vector3(s * 0.5f, size, s * 0.5f),
            _ => new Vector3(s, s, s),
        };
        shape.LocalRotation = Rotations.Euler(0f, age * 90f, 0f);
    }
}
