using Quelvarin.Engine;
using Quelvarin.Game.Player;

namespace Quelvarin.Game.Population;

/// <summary>
/// A mob simulated on this client, as the map's mob registry and the local player's hits know it: its
/// kind, respawn time, level and boss flag, its damage and hit points, and an id unique while its
/// object lives. Its behaviour comes with the mobs.
/// </summary>
public class MobAdvisor_Mob : Behaviour
{
    /// <summary>The mob kind ("slime", "goblin_king").</summary>
    public string type = string.Empty;

    /// <summary>Seconds before a dead mob of this kind comes back.</summary>
    public int RespawnTime;

    public int level;

    public bool IsBoss;

    public int Damage;

    public int MaxHP;

    public float CurrentHP;

    public bool IsAlive = true;

    /// <summary>The engine's id of the mob's object: new for every respawned mob.</summary>
    public int GetUniqueID() => GameObject.InstanceId;

    /// <summary>The local player's hit lands: a living mob loses the damage and dies at 0.</summary>
    public void GotHit(LocalPlayerController player, int damage)
    {
        if (!IsAlive)
        {
            return;
        }

        CurrentHP -= damage;
        if (CurrentHP <= 0f)
        {
            IsAlive = false;
        }
    }
}
