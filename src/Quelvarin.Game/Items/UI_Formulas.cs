using Quelvarin.Engine;

namespace Quelvarin.Game.Items;

/// <summary>Formulas of the item windows.</summary>
public class UI_Formulas : Behaviour
{
    /// <summary>
    /// The attack speed shown for a weapon: 123 over its cooldown in seconds, worked out in single
    /// precision and cut toward zero; a cooldown of exactly 0 shows 0.
    /// </summary>
    public static int CalculateUIAttackSpeedFromAttackCooldown(float attackCooldown)
    {
        if (attackCooldown == 0f)
        {
            return 0;
        }

        var perSecond = 1f / attackCooldown;
        return (int)(perSecond * 123f);
    }
}
