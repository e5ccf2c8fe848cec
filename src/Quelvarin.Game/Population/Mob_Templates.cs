using Quelvarin.Content.Mobs;
using Quelvarin.Engine;
using Quelvarin.Engine.Navigation;
using Quelvarin.Engine.Physics;
using Quelvarin.Game.Player;
using Quelvarin.Game.Puppets;
using Quelvarin.Game.Ui;
using Quelvarin.Game.Ui.Hud;

namespace Quelvarin.Game.Population;

/// <summary>
/// Makes mobs from their kinds' templates ("Mobs/" + the kind in lower case): the body on the
/// "Mobs" layer with its navigation agent, mover and collider, the model and its animator, the
/// health-bar anchor, the overhead name and the aggro marks, and the mob component with the kind's
/// settings and the names and level of the mob data file. A template is read once per host.
/// </summary>
public static class Mob_Templates
{
    /// <summary>Height of the health bar's anchor over the body, and of the name's over the bar.</summary>
    public const float HealthbarClearance = 0.1f;
    public const float NameClearance = 0.22f;

    /// <summary>Where on the body (a share of its height) the numbers of hits on a mob start.</summary>
    public const float HitsplatHeight = 0.6f;

    /// <summary>Corners a mob's path queue holds without growing.</summary>
    public const int PathCapacity = 32;

    [ThreadStatic] private static Dictionary<string, Mob_KindFile?>? kinds;

    [HostReset]
    private static void Reset() => kinds = null;

    /// <summary>The kind's template, or null (its errors logged once) when it is missing or broken.</summary>
    public static Mob_KindFile? Kind(string type)
    {
        if (string.IsNullOrWhiteSpace(type))
        {
            return null;
        }

        kinds ??= new Dictionary<string, Mob_KindFile?>(StringComparer.OrdinalIgnoreCase);
        if (kinds.TryGetValue(type, out var cached))
        {
            return cached;
        }

        var result = Mob_KindFileParser.Load(Resources.Index, type);
        foreach (var error in result.Errors)
        {
            Log.Error(error);
        }

        var kind = result.Kind;
        if (kind != null && !Mob_Models.Exists(kind.Model))
        {
            Log.Error(kind.Source + ": no model '" + kind.Model + "'");
            kind = null;
        }

        kinds[type] = kind;
        return kind;
    }

    /// <summary>
    /// A new mob of a kind at a position, inactive (it wakes, and sets itself up, when activated), or
    /// null when the kind has no usable template.
    /// </summary>
    public static GameObject? Create(string type, Vector3 position, Transform? parent)
    {
        var kind = Kind(type);
        if (kind == null)
        {
            return null;
        }

        var data = Res_ResourceManager.Singleton();
        var root = new GameObject("Mob " + kind.Type, parent) { Layer = LocalPlayer_Layers.Mobs };
        root.SetActive(false);
        root.Transform.Position = position;
        var scale = kind.Scale;
        var radius = kind.Radius * scale;
        var height = MathF.Max(kind.Height * scale, 2f * radius);

        var agent = root.AddComponent<NavMeshAgent>();
        agent.Radius = radius;
        agent.Height = height;
        agent.Speed = kind.Speed;
        agent.UpdateRotation = false;
        agent.ObstacleAvoidanceType = ObstacleAvoidanceType.NoObstacleAvoidance;
        var mover = root.AddComponent<NavmeshAgentMover>();
        mover.agentSpeed = kind.Speed;

        // Room for any path a mob walks, so re-planning never grows the queue mid-fight.
        mover.currentPath.EnsureCapacity(PathCapacity);
        var body = root.AddComponent<CapsuleCollider>();
        body.Center = new Vector3(0f, height * 0.5f, 0f);
        body.Radius = radius;
        body.Height = height;

        var model = Mob_Models.Build(kind.Model, root.Transform, scale, kind.Color);
        if (model.GetComponent<PuppetEquipmentManager>() != null)
        {
            root.AddComponent<LocalMob_PuppetDetails>().appearance = Mob_Models.BanditLook;
        }

        root.AddComponent<LocalMob_MecanimAnimator>();
        root.AddComponent<Y4_MobLODConfigurator>();

        var hitsplats = new GameObject("Hitsplat Position", root.Transform);
        hitsplats.Transform.LocalPosition = new Vector3(0f, height * HitsplatHeight, 0f);
        hitsplats.AddComponent<HitsplatPosition>();
        root.AddComponent<IsAttackable>();

        var bar = new GameObject("Healthbar Anchor", root.Transform);
        bar.Transform.LocalPosition = new Vector3(0f, height + HealthbarClearance, 0f);
        bar.AddComponent<UI_HealthbarPosition>();
        var name = new GameObject("Overhead Name", root.Transform);
        name.Transform.LocalPosition = new Vector3(0f, height + HealthbarClearance + NameClearance, 0f);
        name.AddComponent<UI_Mob_Overhead_Name_World_Space>();
        var aggro = new GameObject("Aggro Particles", root.Transform);
        aggro.Transform.LocalPosition = new Vector3(0f, 0.15f, 0f);
        aggro.Transform.LocalScale = new Vector3(1f + (radius * 2f), 1f, 1f + (radius * 2f));
        var marks = Mob_Models.AggroMarks(aggro.Transform);
        var particles = aggro.AddComponent<LocalMob_AggroParticleSystem>();
        particles.pSystem = marks;
        marks.SetActive(false);

        World.MinimapElement.Add(root, World.MinimapElement.MarkerType.Mob);
        var mob = root.AddComponent<MobAdvisor_Mob>();
        mob.experienceDropper = root.AddComponent<Mob_ExperienceDropper>();
        mob.type = kind.Type;
        mob.readableName = data.GetMobReadableName(kind.Type) ?? kind.Type;
        mob.pluralReadableName = data.GetMobPluralReadableName(kind.Type) ?? mob.readableName;
        mob.level = data.GetMobLevel(kind.Type) ?? 1;
        mob.speed = kind.Speed;
        mob.category = Enum.Parse<MobAdvisor_Mob.MobCategory>(kind.Category);
        mob.aggroType = Enum.Parse<MobAdvisor_Mob.MobAggroType>(kind.Aggro);
        foreach (var skill in kind.Skills)
        {
            mob.passiveSkills.Add(Enum.Parse<MobAdvisor_Mob.MobPassiveSkill>(skill, ignoreCase: true));
        }

        mob.bossRespawnTime = kind.BossRespawnTime;
        mob.groupAggroRange = kind.GroupAggroRange;
        mob.mobDeathTime = kind.DeathTime;
        return root;
    }
}

/// <summary>Dresses the humanoid puppet of a mob once it is awake (a puppet waking hides every piece).</summary>
public sealed class LocalMob_PuppetDetails : Behaviour
{
    public int bodyType;
    public IReadOnlyList<string>? appearance;

    protected override void Start()
    {
        var puppet = GetComponentInChildren<PuppetEquipmentManager>();
        if (puppet == null)
        {
            return;
        }

        if (appearance != null)
        {
            puppet.ParseAppearanceList(appearance);
        }
        else
        {
            puppet.Set_Body_Type(bodyType);
        }
    }
}
