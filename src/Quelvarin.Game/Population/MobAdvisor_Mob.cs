using Quelvarin.Engine;

namespace Quelvarin.Game.Population;

/// <summary>
/// A mob simulated on this client, as the map's mob registry knows it: its kind, respawn time, level
/// and boss flag, and an id unique while its object lives. The behaviour itself comes with the mobs.
/// </summary>
public class MobAdvisor_Mob : Behaviour
{
    /// <summary>The mob kind ("slime", "goblin_king").</summary>
    public string type = string.Empty;

    /// <summary>Seconds before a dead mob of this kind comes back.</summary>
    public int RespawnTime;

    public int level;

    public bool IsBoss;

    /// <summary>The engine's id of the mob's object: new for every respawned mob.</summary>
    public int GetUniqueID() => GameObject.InstanceId;
}
