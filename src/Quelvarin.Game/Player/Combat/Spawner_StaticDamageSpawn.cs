using Quelvarin.Game.Population;
using Quelvarin.Game.Ui.Sound;

namespace Quelvarin.Game.Player.Combat;

/// <summary>A damage area where it was placed: a "skill" hit on each mob it touches, its sound on the first.</summary>
public sealed class Spawner_StaticDamageSpawn : Spawner_Spawn
{
    public string OnHitSFXKey = string.Empty;

    protected override void Configure(Spawner_SpawnTemplate template) => OnHitSFXKey = template.OnHitSFXKey;

    protected override void OnHitMob(MobAdvisor_Mob mob) => ResolveSkillHit(mob);

    /// <summary>Where players fight, the other players inside the volume while it is on.</summary>
    protected override void Update() => StrikeOtherPlayers();

    protected override void OnHitAnyMob()
    {
        if (OnHitSFXKey.Length > 0)
        {
            Audio_SFXJukeBox.Instance?.PlaySpawnSFX(OnHitSFXKey);
        }
    }
}
