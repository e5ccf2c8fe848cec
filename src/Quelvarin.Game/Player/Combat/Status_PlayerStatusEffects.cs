using Quelvarin.Engine;
using Quelvarin.Game.Items;
using Quelvarin.Game.Population;
using Quelvarin.Game.Session;

namespace Quelvarin.Game.Player.Combat;

/// <summary>One timed status effect on the local player: its id, how long it lasts, what is left, and the mob that inflicted it (none for buffs).</summary>
public sealed class Status_StatusEffect
{
    public Status_StatusEffect(string id, float duration, Component? mob)
    {
        Id = id ?? string.Empty;
        TotalDuration = duration;
        RemainingTime = duration;
        Mob = mob;
        MobDamage = mob is MobAdvisor_Mob m ? m.Damage : 0;
    }

    public string Id { get; }

    public float TotalDuration { get; }

    public float RemainingTime { get; set; }

    public Component? Mob { get; }

    /// <summary>The inflicting mob's damage stat when the effect began: a poison keeps ticking from it after the mob is gone.</summary>
    public int MobDamage { get; }
}

/// <summary>
/// The local player's timed status effects, at most one per id, in the order added. Effects that the
/// player resists or already has are refused (they neither stack nor refresh); the timers run on game
/// time; poison deals its damage in ticks (never the last hit point), a slow holds the walking speed
/// down, the attack-speed buff shortens the attack cooldown. On death every effect ends at once.
/// </summary>
public sealed class Status_PlayerStatusEffects
{
    public const string Stun = "stun";
    public const string Blind = "blind";
    public const string Poison = "poison";
    public const string Slow = "slow";
    public const string AttackBuff = "atkbuff";
    public const string DefenceBuff = "def_buff";
    public const string AttackSpeedBuff = "atkspd_buff";
    public const string PoisonResistance = "psn_res";
    public const string BlindResistance = "blind_res";
    public const string SlowResistance = "slow_res";
    public const string StunResistance = "stun_res";

    /// <summary>The walking speed while slowed (never faster than the player's own walk).</summary>
    public const float SlowedSpeed = 2f;

    /// <summary>The speed a slow holds the player to: 2, or the walking speed when that is slower.</summary>
    public static float SlowedWalkSpeed() => Math.Min(SlowedSpeed, MUDConstants.player_walk_speed);

    /// <summary>The attack cooldown's factor while the attack-speed buff lasts.</summary>
    public const float AttackSpeedBuffMultiplier = 0.75f;

    public readonly List<Status_StatusEffect> statusEffects = new();
    public bool firstPoisonTick = true;

    private readonly List<Status_StatusEffect> expired = new();

    public Status_PlayerStatusEffects(LocalPlayerController owner) => player = owner;

    public LocalPlayerController player { get; }

    public LocalPlayerController Owner => player;

    /// <summary>
    /// Adds an effect unless one of its id is active, a resistance refuses it or the player is dead (the
    /// bite that kills, or one landing after it, would else still poison or slow the risen player).
    /// </summary>
    public void AddStatusEffect(Status_StatusEffect effect)
    {
        ArgumentNullException.ThrowIfNull(effect);
        if (player.IsDead() || HasStatusEffect(effect.Id) || !ShouldAddStatusEffect(effect))
        {
            return;
        }

        statusEffects.Add(effect);
        OnAddStatusEffect(effect);
        player.VFXController?.PlayStatusEffectVFX(effect);
    }

    /// <summary>A mob's special attack or a buff: an effect of an id for seconds of game time, from a source (none for buffs).</summary>
    public void AddStatusEffect(string statusEffectId, float duration, Component? source) =>
        AddStatusEffect(new Status_StatusEffect(statusEffectId, duration, source));

    /// <summary>False when the matching resistance is active.</summary>
    public bool ShouldAddStatusEffect(Status_StatusEffect effect)
    {
        ArgumentNullException.ThrowIfNull(effect);
        var resistance = ResistanceOf(effect.Id);
        return resistance == null || !HasStatusEffect(resistance);
    }

    /// <summary>A resistance ends the effect it resists (a stun is never cut short); the attack-speed buff shortens the cooldown.</summary>
    public void OnAddStatusEffect(Status_StatusEffect effect)
    {
        ArgumentNullException.ThrowIfNull(effect);
        switch (effect.Id)
        {
            case PoisonResistance:
                RemoveStatusEffectOfId(Poison);
                break;
            case BlindResistance:
                RemoveStatusEffectOfId(Blind);
                break;
            case SlowResistance:
                RemoveStatusEffectOfId(Slow);
                break;
            case AttackSpeedBuff:
                SetAttackCooldownMultiplier(AttackSpeedBuffMultiplier);
                break;
        }
    }

    public bool HasStatusEffect(string id) => GetStatusEffect(id) != null;

    public Status_StatusEffect? GetStatusEffect(string id)
    {
        foreach (var effect in statusEffects)
        {
            if (string.Equals(effect.Id, id, StringComparison.Ordinal))
            {
                return effect;
            }
        }

        return null;
    }

    public bool IsStunned() => HasStatusEffect(Stun);

    public bool IsBlind() => HasStatusEffect(Blind);

    public bool IsSlowed() => HasStatusEffect(Slow);

    public bool IsPoisoned() => HasStatusEffect(Poison);

    public void RemoveStatusEffectOfId(string id)
    {
        if (GetStatusEffect(id) is { } effect)
        {
            RemoveStatusEffect(effect);
        }
    }

    /// <summary>Removes an effect and undoes what it did: a slow gives back the walking speed, the attack-speed buff the cooldown, a poison its silent first tick.</summary>
    public void RemoveStatusEffect(Status_StatusEffect effect)
    {
        if (effect == null || !statusEffects.Remove(effect))
        {
            return;
        }

        player.VFXController?.RemoveStatusEffectVFX(effect);

        switch (effect.Id)
        {
            case Poison:
                firstPoisonTick = true;
                break;
            case Slow:
                if (player.mover != null)
                {
                    player.mover.agentSpeed = MUDConstants.player_walk_speed;
                }

                break;
            case AttackSpeedBuff:
                SetAttackCooldownMultiplier(1f);
                break;
        }
    }

    public void RemoveAllStatusEffects()
    {
        while (statusEffects.Count > 0)
        {
            RemoveStatusEffect(statusEffects[0]);
        }

        player.VFXController?.DestroyAllVFX();
    }

    /// <summary>A copy of the list, in the order added.</summary>
    public List<Status_StatusEffect> GetCurrentStatusEffects() => new(statusEffects);

    /// <summary>One frame of game time: poison ticks and the slow first, then the timers; effects that ran out are removed after the pass.</summary>
    public void AdvanceTimers(float elapsed)
    {
        expired.Clear();
        for (var i = 0; i < statusEffects.Count; i++)
        {
            var effect = statusEffects[i];
            ApplyPoison(effect, elapsed);
            if (i >= statusEffects.Count || statusEffects[i] != effect)
            {
                // A poison tick that ended in death removed everything.
                break;
            }

            ApplySlow(effect);
            effect.RemainingTime -= elapsed;
            if (effect.RemainingTime <= 0f)
            {
                expired.Add(effect);
            }
        }

        foreach (var effect in expired)
        {
            RemoveStatusEffect(effect);
        }

        expired.Clear();
    }

    /// <summary>
    /// A tick whenever the whole seconds of the remaining time drop; the first is silent. A tick deals a
    /// third of the mob's damage as it was when the poison began (at least 1; also after the mob is
    /// gone), never the last hit point.
    /// </summary>
    public void ApplyPoison(Status_StatusEffect effect, float elapsed)
    {
        ArgumentNullException.ThrowIfNull(effect);
        if (effect.Id != Poison || MathF.Truncate(effect.RemainingTime) <= MathF.Truncate(effect.RemainingTime - elapsed))
        {
            return;
        }

        if (firstPoisonTick)
        {
            firstPoisonTick = false;
            return;
        }

        var damage = Math.Max(1, effect.MobDamage / 3);
        if (damage >= MUDPlayerStats.hp)
        {
            damage = MUDPlayerStats.hp - 1;
        }

        if (damage > 0)
        {
            player.GotHit(effect.Mob, damage, "poison_tick");
        }
    }

    /// <summary>While slowed nothing can raise the walking speed: it is set down every frame.</summary>
    public void ApplySlow(Status_StatusEffect effect)
    {
        ArgumentNullException.ThrowIfNull(effect);
        if (effect.Id == Slow && player.mover != null)
        {
            player.mover.agentSpeed = SlowedWalkSpeed();
        }
    }

    /// <summary>The fraction of an effect still to run (0 when absent).</summary>
    public float StatusEffectElapsedTimePercentage(string id) =>
        GetStatusEffect(id) is { TotalDuration: > 0f } e ? e.RemainingTime / e.TotalDuration : 0f;

    public float CurrentSlowElapsedTimePercentage() => StatusEffectElapsedTimePercentage(Slow);

    public float CurrentStunElapsedTimePercentage() => StatusEffectElapsedTimePercentage(Stun);

    public float CurrentPoisonElapsedTimePercentage() => StatusEffectElapsedTimePercentage(Poison);

    public float CurrentBlindElapsedTimePercentage() => StatusEffectElapsedTimePercentage(Blind);

    private static string? ResistanceOf(string id) => id switch
    {
        Poison => PoisonResistance,
        Blind => BlindResistance,
        Slow => SlowResistance,
        Stun => StunResistance,
        _ => null,
    };

    private void SetAttackCooldownMultiplier(float factor)
    {
        var animation = player.Animator();
        if (animation == null)
        {
            return;
        }

        animation.SetAttackCooldownMultiplier(factor);
        MUDPlayerStats.attack_speed = UI_Formulas.CalculateUIAttackSpeedFromAttackCooldown(animation.GetAttackCooldown());
    }
}
