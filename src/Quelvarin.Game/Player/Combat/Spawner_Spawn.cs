using System.Globalization;
using Quelvarin.Engine;
using Quelvarin.Engine.Physics;
using Quelvarin.Game.Population;

namespace Quelvarin.Game.Player.Combat;

/// <summary>
/// What a skill puts into the world: it lives a while (real time), and — when the local player cast
/// it — does the skill's work on the mobs that enter its volume, or on the caster. By default it hurts
/// every mob that enters until the end of the frame of its first contact, each mob once however many
/// colliders it has, and none after.
/// </summary>
public abstract class Spawner_Spawn : Behaviour
{
    public float lifetimeDuration = 1f;
    public bool disableColliderAfterCollision = true;
    public bool hitAnyMob;
    public Spawner_BaseSpawner? spawner;
    public bool IsLocalPlayerSpawn;

    /// <summary>The spawner's settings and flag, kept here: the spawner object is gone soon after it placed this.</summary>
    public IReadOnlyDictionary<string, string> parameters = new Dictionary<string, string>();

    public Spawner_SpawnTemplate? template;

    /// <summary>How far outside its volume another player's body still counts as inside (the body's radius).</summary>
    public const float PlayerBodyRadius = 0.5f;

    /// <summary>The height over another player's feet at which its body is tested against the volume.</summary>
    public const float PlayerBodyHeight = 1f;

    [ThreadStatic] private static List<OtherPlayerController>? others;

    private bool localFlag;
    private bool begun;
    private string skillId = string.Empty;
    private readonly List<MobAdvisor_Mob> touched = new(4);
    private readonly List<OtherPlayerController> struckPlayers = new(2);

    [HostReset]
    private static void ResetShared() => others = null;

    public void SetSpawner(Spawner_BaseSpawner value)
    {
        spawner = value ?? throw new ArgumentNullException(nameof(value));
        localFlag = value.IsLocalPlayerSpawner;
        parameters = value.parameters;
        skillId = value.Skill?.SkillId ?? string.Empty;
    }

    /// <summary>The other players this spawn has struck, each once.</summary>
    public IReadOnlyList<OtherPlayerController> StruckPlayers => struckPlayers;

    public Spawner_BaseSpawner? GetSpawner() => spawner;

    /// <summary>The mobs this spawn has struck, each once.</summary>
    public IReadOnlyList<MobAdvisor_Mob> Touched => touched;

    protected override void Start() => Begin();

    /// <summary>
    /// The start of its life: the timed removal, the local flag from its spawner, its own start. Run as
    /// soon as it is placed, so a physics step that comes before its first frame already finds it acting.
    /// </summary>
    public void Begin()
    {
        if (begun)
        {
            return;
        }

        begun = true;
        if (lifetimeDuration > 0f)
        {
            DestroyIn(lifetimeDuration);
        }

        IsLocalPlayerSpawn = localFlag;
        OnSpawn();
    }

    /// <summary>Only the local player's spawns act, on objects of the "Mobs" layer that carry a mob.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsLocalPlayerSpawn || other == null || other.GameObject.Layer != LocalPlayer_Layers.Mobs)
        {
            return;
        }

        var mob = other.GetComponentInParent<MobAdvisor_Mob>();
        if (mob == null || touched.Contains(mob))
        {
            return;
        }

        touched.Add(mob);
        OnHitMob(mob);
        if (!hitAnyMob)
        {
            hitAnyMob = true;
            OnHitAnyMob();
            if (disableColliderAfterCollision)
            {
                DisableColliderNextFrame();
            }
        }
    }

    protected virtual void OnSpawn()
    {
    }

    protected virtual void OnHitMob(MobAdvisor_Mob mob)
    {
    }

    protected virtual void OnHitAnyMob()
    {
    }

    /// <summary>Removes the spawn after that many seconds of real time.</summary>
    public void DestroyIn(float seconds) => StartCoroutine(RemoveAfter(seconds));

    public void DisableColliderNextFrame() => StartCoroutine(DisableCollider());

    /// <summary>A setting of the skill as a decimal number ("." as decimal point), or null when absent or not a number.</summary>
    protected float? Parameter(string key) =>
        parameters.TryGetValue(key, out var text) && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) ? value : null;

    /// <summary>
    /// Where players fight, the local player's damaging spawn strikes each other player whose body is
    /// inside its volume while the volume is on, once: a "skill" hit of the skill's multiplier,
    /// reported for the server to check and deal. Other players carry no colliders, so the body's
    /// point is tested against the volume itself.
    /// </summary>
    protected void StrikeOtherPlayers()
    {
        var player = LocalPlayerController.Instance;
        if (!IsLocalPlayerSpawn || skillId.Length == 0 || player == null || !player.IsInPvPMap || Parameter("multiplier") is not { } multiplier)
        {
            return;
        }

        var volume = GetComponent<Collider>();
        if (volume == null || !volume.Enabled)
        {
            return;
        }

        var list = others ??= new List<OtherPlayerController>(4);
        EngineObject.FindObjectsOfType(list);
        foreach (var other in list)
        {
            var body = other.Transform.Position + new Vector3(0f, PlayerBodyHeight, 0f);
            if (struckPlayers.Contains(other) || Vector3.Distance(volume.ClosestPoint(body), body) > PlayerBodyRadius)
            {
                continue;
            }

            struckPlayers.Add(other);
            LocalPlayer_AttackResolver.Instance.ResolveSkillOnPlayer(other, skillId, multiplier);
        }

        list.Clear();
    }

    /// <summary>A "skill" hit of the skill's damage multiplier (a spawn without one hurts nobody).</summary>
    protected void ResolveSkillHit(MobAdvisor_Mob mob)
    {
        if (Parameter("multiplier") is { } multiplier)
        {
            LocalPlayer_AttackResolver.Instance.ResolveAttackOnMob(mob, LocalPlayer_AttackResolver.Skill, multiplier);
        }
    }

    private IEnumerator RemoveAfter(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        Destroy(GameObject);
    }

    private IEnumerator DisableCollider()
    {
        yield return null;
        var collider = GetComponent<Collider>();
        if (collider != null)
        {
            collider.Enabled = false;
        }
    }

    /// <summary>Builds a spawn of a template at a position and rotation, bound to the spawner that placed it.</summary>
    public static Spawner_Spawn Create(Spawner_SpawnTemplate template, Vector3 position, Quaternion rotation, Spawner_BaseSpawner spawner)
    {
        ArgumentNullException.ThrowIfNull(template);
        var go = new GameObject("Spawn " + template.Name);
        go.SetActive(false);
        go.Transform.SetPositionAndRotation(position, rotation);
        Spawner_Spawn spawn = template.Kind switch
        {
            Spawner_SpawnKind.Projectile => go.AddComponent<Spawner_DamageProyectileSpawn>(),
            Spawner_SpawnKind.Heal => go.AddComponent<Spawner_HealSpawn>(),
            Spawner_SpawnKind.Buff => go.AddComponent<Spawner_BuffSpawn>(),
            _ => go.AddComponent<Spawner_StaticDamageSpawn>(),
        };
        spawn.template = template;
        spawn.lifetimeDuration = template.Lifetime;
        spawn.disableColliderAfterCollision = template.DisableColliderAfterCollision;
        spawn.Configure(template);
        spawn.SetSpawner(spawner);
        AddVolume(go, template, true);
        Spawner_SpawnVisual.Attach(go, template);
        go.SetActive(true);
        spawn.Begin();
        return spawn;
    }

    /// <summary>The kind's own settings from the template.</summary>
    protected virtual void Configure(Spawner_SpawnTemplate template)
    {
    }

    /// <summary>A sphere or box volume on the object, as the template says (none for "none").</summary>
    internal static Collider? AddVolume(GameObject go, Spawner_SpawnTemplate template, bool trigger)
    {
        Collider? collider = null;
        switch (template.Shape)
        {
            case Spawner_VolumeShape.Sphere:
                var sphere = go.AddComponent<SphereCollider>();
                sphere.Radius = template.Size.X;
                sphere.Center = template.Center;
                collider = sphere;
                break;
            case Spawner_VolumeShape.Box:
                var box = go.AddComponent<BoxCollider>();
                box.Size = template.Size * 2f;
                box.Center = template.Center;
                collider = box;
                break;
        }

        if (collider != null)
        {
            collider.IsTrigger = trigger;
        }

        return collider;
    }
}
