namespace Quelvarin.Game.Net;

/// <summary>The floating combat numbers as the server's commands reach them: the gold and experience it granted.</summary>
public interface IHitsplatCommands
{
    /// <summary>"gold_hitsplat": amount.</summary>
    void OnGoldHitsplat(List<string> fields);

    /// <summary>"exp_hitsplat": amount.</summary>
    void OnExpHitsplat(List<string> fields);
}
