using Quelvarin.Engine;
using Quelvarin.Engine.Physics;
using Quelvarin.Game.Population;
using Quelvarin.Game.Ui.Sound;

namespace Quelvarin.Game.Player.Combat;

/// <summary>
/// A damage projectile: it flies ahead at a hover height over the ground, hits each mob it passes
/// once, and ends at its range, at a drop or rise of the ground of more than 3 units, or with its lifetime.
/// </summary>
public sealed class Spawner_DamageProyectileSpawn : Spawner_Spawn
{
    public const float GroundRayHeight = 800f;
    public const float GroundRayLength = 1000f;
    public const float MaxStep = 3f;

    public float range;
    public float speed;
    public string OnHitSFXKey = string.Empty;
    public float hoverHeight = 1.5f;
    public Vector3 startPosition;
    public int layerMask = 1 << LocalPlayer_Layers.MovementRaycastReceiver;
    public readonly List<MobAdvisor_Mob> mobsHit = new();

    protected override void Configure(Spawner_SpawnTemplate template)
    {
        range = template.Range;
        speed = template.Speed;
        OnHitSFXKey = template.OnHitSFXKey;
        hoverHeight = template.HoverHeight;
    }

    /// <summary>Lifted to its hover height; its range counts from here. Every projectile flies, whoever cast it.</summary>
    protected override void OnSpawn()
    {
        Transform.Position += new Vector3(0f, hoverHeight, 0f);
        startPosition = Transform.Position;
    }

    protected override void Update()
    {
        var p = Transform.Position + (Transform.Forward * (speed * Time.DeltaTime));
        if (PhysicsQueries.Raycast(new Vector3(p.X, p.Y + GroundRayHeight, p.Z), new Vector3(0f, -1f, 0f), out var hit, GroundRayLength, layerMask))
        {
            if (MathF.Abs(p.Y - hit.Point.Y) > MaxStep)
            {
                Destroy(GameObject);
                return;
            }

            p.Y = hit.Point.Y + hoverHeight;
        }

        Transform.Position = p;
        StrikeOtherPlayers();
        var dx = p.X - startPosition.X;
        var dz = p.Z - startPosition.Z;
        if ((dx * dx) + (dz * dz) >= range * range)
        {
            Destroy(GameObject);
        }
    }

    protected override void OnHitMob(MobAdvisor_Mob mob)
    {
        if (mobsHit.Contains(mob))
        {
            return;
        }

        ResolveSkillHit(mob);
        mobsHit.Add(mob);
    }

    protected override void OnHitAnyMob()
    {
        if (OnHitSFXKey.Length == 0)
        {
            Log.Error("NO ON HIT SFX KEY PROVIDED FOR SPAWN " + GameObject.Name + ". Please provide a valid SFX Key.");
        }

        Audio_SFXJukeBox.Instance?.PlaySpawnSFX(OnHitSFXKey);
    }
}
