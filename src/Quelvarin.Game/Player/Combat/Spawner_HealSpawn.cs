using Quelvarin.Engine;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Sound;

namespace Quelvarin.Game.Player.Combat;

/// <summary>A heal of the caster (local casts only): a share of the maximum hit points, raised to a flat amount, fixed now and given 0.2 s later.</summary>
public sealed class Spawner_HealSpawn : Spawner_Spawn
{
    public const float HealDelay = 0.2f;

    protected override void OnSpawn()
    {
        if (!IsLocalPlayerSpawn)
        {
            return;
        }

        Audio_SFXJukeBox.Instance?.PlaySkill("heal");
        StartCoroutine(HealLater(HealAmount(Parameter("percentage"), Parameter("flat"), MUDPlayerStats.max_hp)));
    }

    /// <summary>p × the maximum, raised to the flat amount when that is larger; the flat amount alone; else 0. Whole hit points.</summary>
    public static int HealAmount(float? percentage, float? flat, int maxHp)
    {
        float amount;
        if (percentage is { } p)
        {
            amount = p * maxHp;
            if (flat is { } f && f > amount)
            {
                amount = f;
            }
        }
        else
        {
            amount = flat ?? 0f;
        }

        return (int)amount;
    }

    private static IEnumerator HealLater(int amount)
    {
        yield return new WaitForSecondsRealtime(HealDelay);
        LocalPlayerController.Instance?.Heal(amount);
    }
}
