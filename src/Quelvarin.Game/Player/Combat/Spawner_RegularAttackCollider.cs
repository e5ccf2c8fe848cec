using Quelvarin.Engine;
using Quelvarin.Engine.Physics;
using Quelvarin.Game.Population;
using Quelvarin.Game.Ui.Sound;

namespace Quelvarin.Game.Player.Combat;

/// <summary>
/// The hit volume of one regular swing, in front of the player for one frame. It is resolved the
/// moment it is placed, by asking the physics world what overlaps its volume (a swing never waits
/// for a physics step, so a frame without one cannot lose it): the mobs in a column ahead of the
/// player are ordered nearest first, and the swing damages only the nearest, once, and only when its
/// own volume touches it. One sound plays for the swing: the hit, the proc's or, with nothing touched
/// at the end of the next frame, the miss.
/// </summary>
public sealed class Spawner_RegularAttackCollider : Behaviour
{
    public const string RegularAttackType = "regular_attack";

    /// <summary>The nearby-mob column: half extents sideways, up and down, forward; swept down this far.</summary>
    public static readonly Vector3 ColumnHalfExtents = new(1f, 2f, 1.5f);
    public const float ColumnDistance = 100f;
    public const float ColumnAhead = 1.5f;

    [ThreadStatic] private static RaycastHit[]? castBuffer;
    [ThreadStatic] private static Collider[]? overlapBuffer;

    public string type = RegularAttackType;
    public string regularAttackType = LocalPlayer_AttackResolver.RegularAttack;
    public bool hitAnyMob;
    public readonly List<MobAdvisor_Mob> nearbyMobs = new(8);

    /// <summary>The swing's animation record, whose sound a plain hit plays.</summary>
    public PlayerAttackAnimationData? swing;

    /// <summary>The volume that touches mobs (from the template).</summary>
    public Vector3 volumeHalfExtents = ColumnHalfExtents;
    public Vector3 volumeCenter;

    /// <summary>Whose swing it is (the position and heading the column starts from).</summary>
    public Transform? attacker;

    private readonly List<MobAdvisor_Mob> touched = new(4);
    private readonly List<float> distances = new(8);
    private bool resolved;

    [HostReset]
    private static void Reset()
    {
        castBuffer = null;
        overlapBuffer = null;
    }

    public void SetRegularAttackType(string attackType) => regularAttackType = attackType ?? LocalPlayer_AttackResolver.RegularAttack;

    /// <summary>The mobs this swing touched, each once.</summary>
    public IReadOnlyList<MobAdvisor_Mob> Touched => touched;

    /// <summary>Finds the nearby mobs and what the volume touches now, and resolves the hit (once).</summary>
    public void ResolveHits()
    {
        if (resolved)
        {
            return;
        }

        resolved = true;
        FindNearbyMobs();
        var buffer = overlapBuffer ??= new Collider[64];
        var n = PhysicsWorld.Current.OverlapBoxNonAlloc(Transform.TransformPoint(volumeCenter), volumeHalfExtents, buffer, Transform.Rotation, LocalPlayer_Layers.MobsMask);
        for (var i = 0; i < n; i++)
        {
            var collider = buffer[i];
            buffer[i] = null!;
            if (collider.GameObject.Layer != LocalPlayer_Layers.Mobs)
            {
                continue;
            }

            var mob = collider.GetComponentInParent<MobAdvisor_Mob>();
            if (mob != null && !touched.Contains(mob))
            {
                touched.Add(mob);
                OnHitMob(mob);
            }

            if (!hitAnyMob)
            {
                hitAnyMob = true;
                OnHitAnyMob();
            }
        }
    }

    /// <summary>Only the nearest mob of the column takes the hit, and only when the volume touches it.</summary>
    public void OnHitMob(MobAdvisor_Mob mob)
    {
        if (type != RegularAttackType)
        {
            Log.Error("Unknown spawner collider type.");
            return;
        }

        if (nearbyMobs.Count > 0 && nearbyMobs[0] == mob)
        {
            LocalPlayer_AttackResolver.Instance.ResolveAttackOnMob(mob, regularAttackType, 1f);
        }
    }

    /// <summary>The swing's one sound: the miss while blind, the swing's hit sound for a plain attack, else the proc's skill sound.</summary>
    public void OnHitAnyMob()
    {
        if (type != RegularAttackType)
        {
            Log.Error("Unknown spawner collider type.");
            return;
        }

        var sounds = Audio_SFXJukeBox.Instance;
        if (sounds == null)
        {
            return;
        }

        if (LocalPlayerController.Instance?.StatusEffects?.IsBlind() ?? false)
        {
            sounds.PlayPlayerMiss();
        }
        else if (regularAttackType == LocalPlayer_AttackResolver.RegularAttack)
        {
            if (swing != null)
            {
                sounds.PlayAttack(swing.SFXKey);
            }
        }
        else
        {
            sounds.PlaySkill(regularAttackType);
        }
    }

    protected override void Start() => StartCoroutine(EndNextFrame());

    private IEnumerator EndNextFrame()
    {
        yield return null;
        if (!hitAnyMob)
        {
            Audio_SFXJukeBox.Instance?.PlayPlayerMiss();
        }

        Destroy(GameObject);
    }

    /// <summary>The mobs of a column ahead of the attacker, swept downwards, nearest to the attacker first (ties in the sweep's order).</summary>
    private void FindNearbyMobs()
    {
        nearbyMobs.Clear();
        distances.Clear();
        var from = attacker != null ? attacker : Transform;
        var origin = from.Position;
        var heading = Rotations.Euler(0f, from.EulerAngles.Y, 0f);
        var start = origin + (Vector3.Transform(new Vector3(0f, 0f, 1f), heading) * ColumnAhead);
        var hits = castBuffer ??= new RaycastHit[64];
        var n = PhysicsWorld.Current.BoxCastNonAlloc(start, ColumnHalfExtents, new Vector3(0f, -1f, 0f), hits, heading, ColumnDistance, LocalPlayer_Layers.MobsMask);
        for (var i = 0; i < n; i++)
        {
            var mob = hits[i].Collider.GetComponentInParent<MobAdvisor_Mob>();
            hits[i] = default;
            if (mob == null)
            {
                continue;
            }

            var d = Vector3.Distance(mob.Transform.Position, origin);
            var at = distances.Count;
            while (at > 0 && distances[at - 1] > d)
            {
                at--;
            }

            distances.Insert(at, d);
            nearbyMobs.Insert(at, mob);
        }
    }
}
