using Quelvarin.Engine;
using Quelvarin.Game.Player.Skills;
using Quelvarin.Game.Population;
using Quelvarin.Game.Ui.Hud;
using Quelvarin.Game.Ui.Sound;

namespace Quelvarin.Game.Player.Combat;

/// <summary>
/// A mob's hit on the local player, decided here: the got-hit passive skills (evasion, block, reflect)
/// drawn from a shuffled block of 20, the defence buff, and the resistances against status attacks;
/// then the floating labels, the sounds and the loss of hit points. The status effect a status attack
/// brings is added afterwards by the mob, through the status effects, which check the resistance again.
/// The instance holds no state; the sequence is the process's.
/// </summary>
public sealed class LocalPlayer_GotHitResolver
{
    public const string GotHit = "got_hit";
    public const string Evasion = "evasion";
    public const string Block = "block";
    public const string Reflect = "reflect";

    public const int gotHitSequenceLength = ProcSequence.Length;

    [ThreadStatic] private static List<string>? sequence;

    public static List<string> gotHitSequence => sequence ??= new List<string>(gotHitSequenceLength);

    [HostReset]
    private static void Reset() => sequence = null;

    /// <summary>Rebuilds the sequence at once (the learned skills changed).</summary>
    public static void SetLearnedSkills() => GenerateGotHitSequence();

    public static void GenerateGotHitSequence() =>
        ProcSequence.Generate(gotHitSequence, GotHit, skill => skill.IsOnGotHitEffect, GetFrequencyForSkill);

    /// <summary>20 plain hits.</summary>
    public static List<string> RegularGotHitSequence() => ProcSequence.Plain(GotHit);

    public static List<int> GenerateListOfIndexes(int n) => ProcSequence.GenerateListOfIndexes(n);

    public static List<int> Shuffle(List<int> list) => ProcSequence.Shuffle(list, Host.Current.Random);

    /// <summary>The skill's frequency, 15 more with luck learned.</summary>
    public static int GetFrequencyForSkill(Skills_PassivePlayerSkill skill)
    {
        ArgumentNullException.ThrowIfNull(skill);
        return skill.Frequency + (Skills_LearnedPlayerSkills.HasSkill("luck") ? 15 : 0);
    }

    public static string PopGotHitSequence() => ProcSequence.Pop(gotHitSequence, GenerateGotHitSequence);

    /// <summary>One hit of a mob on the player; every hit uses up one entry of the sequence, whatever its type.</summary>
    public void ResolveGotHitFromMob(LocalPlayerController player, Component? mob, int damage, string attackType)
    {
        ArgumentNullException.ThrowIfNull(player);
        var entry = PopGotHitSequence();
        var hitsplats = UI_HitsplatSpawner.Instance;
        var sounds = Audio_SFXJukeBox.Instance;
        var effects = player.StatusEffects;
        var at = player.Transform.Position;
        var d = damage;
        switch (attackType)
        {
            case "crit":
                hitsplats?.SpawnMobCritHitsplat(at, d);
                sounds?.PlayPlayerGotCrit();
                break;
            case "poison":
                if (Resisted(effects, Status_PlayerStatusEffects.PoisonResistance, at))
                {
                    break;
                }

                sounds?.PlayStatusEffect("poison");
                hitsplats?.SpawnGotPoisonedHitsplat(at);
                break;
            case "poison_tick":
                sounds?.PlayStatusEffect("poison");
                hitsplats?.SpawnPoisonTickHitsplat(at, d);
                break;
            case "slow":
                if (Resisted(effects, Status_PlayerStatusEffects.SlowResistance, at))
                {
                    break;
                }

                sounds?.PlayStatusEffect("slow");
                hitsplats?.SpawnGotSlowedHitsplat(at);
                hitsplats?.SpawnMobAttackHitsplat(at, d);
                break;
            case "stun":
                if (Resisted(effects, Status_PlayerStatusEffects.StunResistance, at))
                {
                    break;
                }

                sounds?.PlayStatusEffect("stun");
                hitsplats?.SpawnGotStunnedHitsplat(at);
                break;
            case "blind":
                if (Resisted(effects, Status_PlayerStatusEffects.BlindResistance, at))
                {
                    break;
                }

                sounds?.PlayStatusEffect("blind");
                hitsplats?.SpawnGotBlindedHitsplat(at);
                break;
            default:
                d = RegularHit(player, mob, d, entry, at);
                break;
        }

        player.TakeDamage(d);
    }

    /// <summary>A regular hit: the defence buff takes 35 % off, then the drawn entry evades, reflects or blocks it.</summary>
    private static int RegularHit(LocalPlayerController player, Component? mob, int d, string entry, Vector3 at)
    {
        var hitsplats = UI_HitsplatSpawner.Instance;
        var sounds = Audio_SFXJukeBox.Instance;
        if (player.StatusEffects != null && player.StatusEffects.HasStatusEffect(Status_PlayerStatusEffects.DefenceBuff))
        {
            d = (int)(0.65f * d);
        }

        switch (entry)
        {
            case Evasion:
                hitsplats?.SpawnLocalPlayerEvasionHitsplat(at);
                sounds?.PlaySkill(Evasion);
                return 0;
            case Reflect:
                var reflected = (int)(1.5f * d);
                if (mob is MobAdvisor_Mob target)
                {
                    hitsplats?.SpawnLocalPlayerReflectHitsplat(target.Transform.Position, reflected);
                    target.GotHit(player, reflected);
                }

                hitsplats?.SpawnMobAttackHitsplat(at, d);
                sounds?.PlaySkill(Reflect);
                player.VFXController?.PlayReflectVFX();
                return d;
            case Block:
                d /= 2;
                hitsplats?.SpawnLocalPlayerBlockHitsplat(at);
                hitsplats?.SpawnMobAttackHitsplat(at, d);
                sounds?.PlaySkill(Block);
                player.VFXController?.PlayBlockVFX();
                return d;
            default:
                hitsplats?.SpawnMobAttackHitsplat(at, d);
                sounds?.PlayPlayerGotHit();
                return d;
        }
    }

    /// <summary>A status attack the player resists: the "resist" sound and label (its damage still applies).</summary>
    private static bool Resisted(Status_PlayerStatusEffects? effects, string resistance, Vector3 at)
    {
        if (effects == null || !effects.HasStatusEffect(resistance))
        {
            return false;
        }

        Audio_SFXJukeBox.Instance?.PlayStatusEffect("resist");
        UI_HitsplatSpawner.Instance?.SpawnResistStatusEffectHitsplat(at);
        return true;
    }
}
