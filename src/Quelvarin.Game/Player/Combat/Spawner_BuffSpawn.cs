using System.Globalization;
using Quelvarin.Engine;

namespace Quelvarin.Game.Player.Combat;

/// <summary>A buff on the caster (local casts only): the template's status effect for the skill's whole seconds, 0.5 s after it appears.</summary>
public sealed class Spawner_BuffSpawn : Spawner_Spawn
{
    public const float BuffDelay = 0.5f;

    public string statusEffectID = string.Empty;

    protected override void Configure(Spawner_SpawnTemplate template) => statusEffectID = template.StatusEffectID;

    protected override void OnSpawn()
    {
        if (!IsLocalPlayerSpawn || !parameters.TryGetValue("duration", out var text)
            || !int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var duration))
        {
            return;
        }

        StartCoroutine(BuffLater(statusEffectID, duration));
    }

    private static IEnumerator BuffLater(string id, int duration)
    {
        yield return new WaitForSecondsRealtime(BuffDelay);
        LocalPlayerController.Instance?.StatusEffects?.AddStatusEffect(new Status_StatusEffect(id, duration, null));
    }
}
