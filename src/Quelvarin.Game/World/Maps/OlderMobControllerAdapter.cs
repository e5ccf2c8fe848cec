using Quelvarin.Game.Population;

namespace Quelvarin.Game.World.Maps;

/// <summary>
/// The population's older mob controller seen by the older map loader: the loader's type and mob
/// records and its clearing at a map change go to the same <see cref="MobController"/> that takes the
/// server's mob commands ("mob_move", "mob_chase" ...) and whose movers report "mps:", "mcc:" and
/// "mobattack:". So the mobs of maps loaded the older way are the server-driven mobs of that model.
/// </summary>
public sealed class OlderMobControllerAdapter : IOlderMobController
{
    public OlderMobControllerAdapter(MobController controller) => Controller = controller ?? throw new ArgumentNullException(nameof(controller));

    public MobController Controller { get; }

    public void add_mobinfo_to_map(string type, string template, string article, string readableName, string possessive, int baseHp, int maxHit, float speed, int level) =>
        Controller.add_mobinfo_to_map(type, template, article, readableName, possessive, baseHp, maxHit, speed, level);

    public void instantiate_mob(string id, string type, float x, float z, float heading) => Controller.instantiate_mob(id, type, x, z, heading);

    public void clean_mobs_for_map_change() => Controller.clean_mobs_for_map_change();
}
