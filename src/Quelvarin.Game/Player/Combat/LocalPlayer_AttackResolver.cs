using Quelvarin.Engine;
using Quelvarin.Game.Net;
using Quelvarin.Game.Player.Skills;
using Quelvarin.Game.Population;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Hud;

namespace Quelvarin.Game.Player.Combat;

/// <summary>
/// The local player's hits on mobs, decided here: which on-hit passive skill a swing carries (drawn
/// from a shuffled block of 20), the damage of a hit with every multiplier, and carrying it out —
/// lifesteal, the floating number, the damage to the mob and, for swings, the report to the server.
/// The instance holds no state; the sequence is the process's.
/// </summary>
public sealed class LocalPlayer_AttackResolver
{
    public const string RegularAttack = "attack";
    public const string CriticalHit = "critical_hit";
    public const string Lifesteal = "lifesteal";
    public const string FlameWeapon = "flame_weapon";
    public const string Skill = "skill";

    public const int attackSequenceLength = ProcSequence.Length;

    [ThreadStatic] private static List<string>? sequence;
    [ThreadStatic] private static LocalPlayer_AttackResolver? instance;

    public static List<string> attackSequence => sequence ??= new List<string>(attackSequenceLength);

    /// <summary>The client's one resolver, which the attack state and the skill spawns share.</summary>
    public static LocalPlayer_AttackResolver Instance => instance ??= new LocalPlayer_AttackResolver();

    [HostReset]
    private static void Reset()
    {
        sequence = null;
        instance = null;
    }

    /// <summary>Rebuilds the sequence at once (the learned skills changed); what was left of the old one is dropped.</summary>
    public static void SetLearnedSkills() => GenerateAttackSequence();

    public static void GenerateAttackSequence() =>
        ProcSequence.Generate(attackSequence, RegularAttack, skill => skill.IsOnHitEffect, GetFrequencyForSkill);

    /// <summary>20 plain attacks.</summary>
    public static List<string> RegularAttackSequence() => ProcSequence.Plain(RegularAttack);

    public static List<int> GenerateListOfIndexes(int n) => ProcSequence.GenerateListOfIndexes(n);

    public static List<int> Shuffle(List<int> list) => ProcSequence.Shuffle(list, Host.Current.Random);

    /// <summary>The skill's frequency; with luck learned, 5 more up to 10 %, else 10 more.</summary>
    public static int GetFrequencyForSkill(Skills_PassivePlayerSkill skill)
    {
        ArgumentNullException.ThrowIfNull(skill);
        var f = skill.Frequency;
        if (Skills_LearnedPlayerSkills.HasSkill("luck"))
        {
            f += f <= 10 ? 5 : 10;
        }

        return f;
    }

    /// <summary>The attack type of the next swing, taken off the front (a fresh block once the last one is used up).</summary>
    public string GetNextAttackTypeInSequence() => ProcSequence.Pop(attackSequence, GenerateAttackSequence);

    /// <summary>One hit of the local player on one mob: damage, lifesteal, the number, the mob's loss and, unless a skill, the report.</summary>
    public void ResolveAttackOnMob(MobAdvisor_Mob mob, string attackType, float damageMultiplier)
    {
        ArgumentNullException.ThrowIfNull(mob);
        var player = LocalPlayerController.Instance;
        if (player == null)
        {
            return;
        }

        var damage = RollDamageForAttackType(player, attackType, damageMultiplier);
        ExecuteExtraEffectsForAttackType(player, attackType, mob, damage);
        ExecutePlayerHitsplatsForAttackOnMob(player, attackType, mob, damage);
        mob.GotHit(player, damage);
        if (attackType != Skill)
        {
            GenerateAndSendMobAttackMessageToServer(mob);
        }
    }

    /// <summary>
    /// The damage of a hit: 0 for a blind player's swing; else the base roll × the multiplier, × 1.5
    /// with the attack buff, then × 1.5 for a critical or × 2 for fire. Each product is cut to a whole
    /// number before the next.
    /// </summary>
    public static int RollDamageForAttackType(LocalPlayerController? player, string attackType, float multiplier)
    {
        var effects = player?.StatusEffects;
        if (attackType != Skill && effects != null && effects.IsBlind())
        {
            return 0;
        }

        var d = (int)(RollBaseAtackDamage() * multiplier);
        if (effects != null && effects.HasStatusEffect(Status_PlayerStatusEffects.AttackBuff))
        {
            d = (int)(d * 1.5f);
        }

        return attackType switch
        {
            CriticalHit => (int)(d * 1.5),
            FlameWeapon => 2 * d,
            _ => d,
        };
    }

    /// <summary>A whole number from 90 % to 110 % of the damage stat (the top only on an exact draw), from the host's random source.</summary>
    public static int RollBaseAtackDamage()
    {
        var lo = MinimumDamageRoll();
        var hi = MaximumDamageRoll();
        return (int)Host.Current.Random.Range(lo, hi);
    }

    /// <summary>max(1, whole part of 0.9 × damage), the product in single precision taken to 7 significant digits.</summary>
    public static float MinimumDamageRoll() => Math.Max(1, (int)SevenDigits(0.9f * MUDPlayerStats.damage));

    /// <summary>The smallest whole number not below 1.1 × damage (single precision).</summary>
    public static float MaximumDamageRoll() => MathF.Ceiling(1.1f * MUDPlayerStats.damage);

    /// <summary>Lifesteal heals three quarters of the damage dealt, a little over a third against a boss.</summary>
    public static void ExecuteExtraEffectsForAttackType(LocalPlayerController player, string attackType, MobAdvisor_Mob mob, int damage)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(mob);
        if (attackType == Lifesteal)
        {
            player.Heal((int)((mob.IsBoss ? 0.35f : 0.75f) * damage));
        }
    }

    /// <summary>The floating label of the hit at the mob: a miss while blind (swings only), else the type's number.</summary>
    public static void ExecutePlayerHitsplatsForAttackOnMob(LocalPlayerController player, string attackType, MobAdvisor_Mob mob, int damage)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(mob);
        var hitsplats = UI_HitsplatSpawner.Instance;
        if (hitsplats == null)
        {
            return;
        }

        var at = mob.HitsplatAnchor;
        if (attackType != Skill && player.StatusEffects != null && player.StatusEffects.IsBlind())
        {
            hitsplats.SpawnPlayerMissHitsplat(at);
            return;
        }

        switch (attackType)
        {
            case CriticalHit:
            case Skill:
                hitsplats.SpawnLocalPlayerCriticalHitHitsplat(at, damage);
                break;
            case Lifesteal:
                hitsplats.SpawnLocalPlayerLifestealHitsplat(at, damage);
                break;
            case FlameWeapon:
                hitsplats.SpawnLocalPlayerFireDamageHitsplat(at, damage);
                break;
            default:
                hitsplats.SpawnLocalPlayerAttackHitsplat(at, damage);
                break;
        }
    }

    /// <summary>"ply_attack:mob|dead|type|x|z|id", after the mob took the hit (nothing without a mob).</summary>
    public static void GenerateAndSendMobAttackMessageToServer(MobAdvisor_Mob? mob)
    {
        var player = LocalPlayerController.Instance;
        if (mob == null || player == null)
        {
            return;
        }

        var at = mob.Transform.Position;
        player.wire.Clear().Append("ply_attack:mob|").Append(mob.IsAlive ? "False" : "True").Append('|').Append(mob.type)
            .Append('|').Append(at.X).Append('|').Append(at.Z).Append('|').Append(mob.GetUniqueID()).SendTo(player.sc);
    }

    /// <summary>
    /// One swing of the local player on another player where players may fight: the damage is rolled
    /// as for a mob (a blind swing misses and sends nothing), lifesteal heals, and the hit is reported
    /// for the server to check and deal. The number shows when the server's damage comes back for
    /// both players; nothing is taken from the other player here.
    /// </summary>
    public void ResolveAttackOnPlayer(OtherPlayerController otherPlayer, string attackType)
    {
        ArgumentNullException.ThrowIfNull(otherPlayer);
        var player = LocalPlayerController.Instance;
        var name = otherPlayer.information?.username;
        if (player == null || !player.IsInPvPMap || string.IsNullOrEmpty(name))
        {
            return;
        }

        var damage = RollDamageForAttackType(player, attackType, 1f);
        if (attackType == Lifesteal)
        {
            player.Heal((int)(0.75f * damage));
        }

        if (damage <= 0)
        {
            UI_HitsplatSpawner.Instance?.SpawnPlayerMissHitsplat(otherPlayer.Transform.Position);
            return;
        }

        GenerateAndSendPlayerAttackMessageToServer(name, damage);
    }

    /// <summary>
    /// One skill hit of the local player on another player where players may fight: the skill's
    /// damage is rolled as for a mob and reported with the skill's id; the server checks the cast,
    /// the reach and the damage, and its "ply_take_damage" brings the number to both players.
    /// </summary>
    public void ResolveSkillOnPlayer(OtherPlayerController otherPlayer, string skillId, float multiplier)
    {
        ArgumentNullException.ThrowIfNull(otherPlayer);
        var player = LocalPlayerController.Instance;
        var name = otherPlayer.information?.username;
        if (player == null || !player.IsInPvPMap || string.IsNullOrEmpty(name) || string.IsNullOrEmpty(skillId))
        {
            return;
        }

        var damage = RollDamageForAttackType(player, Skill, multiplier);
        if (damage > 0)
        {
            player.wire.Clear().Append("ply_attack:skill|").Append(name).Append('|').Append(skillId).Append('|').Append(damage).SendTo(player.sc);
        }
    }

    /// <summary>How far from a swing's point another player may stand and still be struck.</summary>
    public const float PlayerHitReach = 1.8f;

    /// <summary>The other player nearest a swing's point, within <see cref="PlayerHitReach"/> (over the ground), or none.</summary>
    public static OtherPlayerController? NearestPlayerAt(Vector3 point)
    {
        OtherPlayerController? best = null;
        var bestDistance = PlayerHitReach;
        foreach (var other in EngineObject.FindObjectsOfType<OtherPlayerController>())
        {
            var d = Vector2.Distance(new Vector2(other.Transform.Position.X, other.Transform.Position.Z), new Vector2(point.X, point.Z));
            if (d <= bestDistance)
            {
                best = other;
                bestDistance = d;
            }
        }

        return best;
    }

    /// <summary>"ply_attack:player|name|damage": a hit on another player, for the server to check and deal.</summary>
    public static void GenerateAndSendPlayerAttackMessageToServer(string? otherPlayerName, int damage)
    {
        var player = LocalPlayerController.Instance;
        if (otherPlayerName == null || player == null)
        {
            return;
        }

        player.wire.Clear().Append("ply_attack:player|").Append(otherPlayerName).Append('|').Append(damage).SendTo(player.sc);
    }

    /// <summary>A number rounded to 7 significant digits, as the single-precision product reads when written out.</summary>
    public static double SevenDigits(float value)
    {
        if (value == 0f || !float.IsFinite(value))
        {
            return value;
        }

        var magnitude = (int)Math.Floor(Math.Log10(Math.Abs((double)value)));
        var scale = Math.Pow(10, 6 - magnitude);
        return Math.Round(value * scale, MidpointRounding.ToEven) / scale;
    }
}
