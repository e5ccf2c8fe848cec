using Quelvarin.Engine;
using Quelvarin.Game.Player.Combat;
using Quelvarin.Game.Player.Skills;

namespace Quelvarin.Game.Player;

/// <summary>
/// What a player character puts into the world when it fights, the local player and every other
/// player alike: the one-frame hit volume of a regular swing, and the spawners of skill casts (for
/// another player's cast, a visual only).
/// </summary>
public class Spawner_SpawnerController : Behaviour
{
    public const string RegularAttackKey = "regular_attack";

    /// <summary>The character's heading (its rotation about the vertical only).</summary>
    public Quaternion Heading => Rotations.Euler(0f, Transform.EulerAngles.Y, 0f);

    /// <summary>A skill spawner of a key at a position and rotation; none (with an error line) for a key without a template.</summary>
    public GameObject? InstantiateSpawner(string key, Vector3 position, Quaternion rotation)
    {
        var template = Spawner_Templates.Spawner(key);
        var spawn = template == null ? null : Spawner_Templates.Spawn(template.Spawn);
        if (template == null || spawn == null)
        {
            Log.Error("Spawner of key '" + key + "' not found! Check your Resources folder!");
            return null;
        }

        var go = new GameObject("Spawner " + key);
        go.SetActive(false);
        go.Transform.SetPositionAndRotation(position, rotation);
        var spawner = go.AddComponent<Spawner_SingleSpawnSpawner>();
        spawner.spawn = spawn;
        spawner.spawnDelay = template.SpawnDelay;
        return go;
    }

    /// <summary>The regular swing's hit volume at a position, turned to the heading, carrying the swing's attack type.</summary>
    public void InstantiateRegularAttack(Vector3 position, string attackType) => InstantiateRegularAttack(position, attackType, null);

    /// <summary>As above, with the swing's animation record (whose hit sound a plain hit plays). The hit is resolved at once.</summary>
    public void InstantiateRegularAttack(Vector3 position, string attackType, PlayerAttackAnimationData? swing)
    {
        var template = Spawner_Templates.Spawn(RegularAttackKey);
        if (template == null)
        {
            Log.Error("Spawner of key 'Spawns/" + RegularAttackKey + "' not found! Check your Resources folder!");
            return;
        }

        var go = new GameObject("Regular Attack");
        go.Transform.SetPositionAndRotation(position, Heading);
        var collider = go.AddComponent<Spawner_RegularAttackCollider>();
        collider.type = template.Type;
        collider.volumeHalfExtents = template.Size;
        collider.volumeCenter = template.Center;
        collider.attacker = Transform;
        collider.swing = swing;
        collider.SetRegularAttackType(attackType);
        collider.ResolveHits();
    }

    /// <summary>The spawner of a skill at a position, turned to the heading; a missing template places nothing.</summary>
    public void InstantiateSkillSpawner(Vector3 position, Skills_ActivePlayerSkill skill, bool isLocalPlayer)
    {
        ArgumentNullException.ThrowIfNull(skill);
        var go = InstantiateSpawner(skill.SpawnerID, position, Heading);
        if (go == null)
        {
            return;
        }

        go.GetComponent<Spawner_BaseSpawner>()!.Initialize(this, skill, isLocalPlayer);
        go.SetActive(true);
    }

    /// <summary>
    /// Another character's cast of a skill by id: its animation on the figure and its spawner (a visual
    /// only unless <paramref name="isLocalPlayer"/>). False, doing nothing, for an id the skill table lacks.
    /// </summary>
    public bool CastSkill(string skillId, PlayerAnimationManager? animator, bool isLocalPlayer)
    {
        var skill = Skills_AllSkills.FindActiveSkill(skillId);
        if (skill == null)
        {
            return false;
        }

        animator?.PlaySkillAnimation(skill.AnimationNumber);
        InstantiateSkillSpawner(Transform.Position, skill, isLocalPlayer);
        return true;
    }

    /// <summary>Whether the skill table knows an active skill of that id.</summary>
    public static bool IsActiveSkill(string skillId) => Skills_AllSkills.HasActiveSkill(skillId);
}
