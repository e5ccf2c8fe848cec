using Quelvarin.Engine;
using Quelvarin.Game.Player.Skills;
using Quelvarin.Game.Ui.Sound;

namespace Quelvarin.Game.Player.Combat;

/// <summary>
/// The invisible object a cast puts at the caster's feet: after its sequence it places the skill's
/// spawn and removes itself. A spawner of another player's cast is a visual only: it plays no cast
/// sound, and its spawn hits, heals and grants nothing.
/// </summary>
public abstract class Spawner_BaseSpawner : Behaviour
{
    private static readonly IReadOnlyDictionary<string, string> NoParameters = new Dictionary<string, string>();

    public Skills_ActivePlayerSkill? Skill;
    public bool IsLocalPlayerSpawner;

    /// <summary>The skill's settings, shared with the record, so they outlive this object for the spawn.</summary>
    public IReadOnlyDictionary<string, string> parameters = NoParameters;

    public Spawner_SpawnerController? SpawnerController;

    public void Initialize(Spawner_SpawnerController controller, Skills_ActivePlayerSkill skill, bool isLocalPlayer)
    {
        SpawnerController = controller;
        Skill = skill ?? throw new ArgumentNullException(nameof(skill));
        IsLocalPlayerSpawner = isLocalPlayer;
        parameters = skill.SpawnerParameters;
    }

    public IReadOnlyDictionary<string, string> GetParameters() => parameters;

    /// <summary>The timed routine that places the spawn.</summary>
    public abstract IEnumerator SpawnSequence();

    protected override void Start() => StartCoroutine(CompleteSequence());

    /// <summary>Runs the sequence to its end, then removes the spawner.</summary>
    public IEnumerator CompleteSequence()
    {
        yield return StartCoroutine(SpawnSequence());
        Destroy(GameObject);
    }

    /// <summary>Places a spawn at a position, turned to the caster's heading.</summary>
    public virtual GameObject? SpawnInPositionWithPlayerRotation(Spawner_SpawnTemplate? template, Vector3 position, string sfxKey) =>
        InstantiateSpawnerAndPlaySFX(template, position, SpawnerController != null ? SpawnerController.Heading : Quaternion.Identity, sfxKey);

    /// <summary>The cast sound (the local player's casts only), then the spawn, bound to this spawner.</summary>
    public GameObject? InstantiateSpawnerAndPlaySFX(Spawner_SpawnTemplate? template, Vector3 position, Quaternion rotation, string sfxKey)
    {
        if (IsLocalPlayerSpawner)
        {
            Audio_SFXJukeBox.Instance?.PlaySkill(sfxKey);
        }

        return template == null ? null : Spawner_Spawn.Create(template, position, rotation, this).GameObject;
    }

    /// <summary>The caster's position now (where this spawner stands when the caster is gone).</summary>
    protected Vector3 CasterPosition() => SpawnerController.IsAlive() ? SpawnerController!.Transform.Position : Transform.Position;
}
