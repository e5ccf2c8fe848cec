using Quelvarin.Engine;

namespace Quelvarin.Game.Npc;

/// <summary>
/// The scene's titles (epithets a character earns). Until the title table comes with the quest and
/// social screens it holds no title, so every lookup answers none.
/// </summary>
public class Y4_TitlesController : Behaviour
{
    [ThreadStatic] private static Y4_TitlesController? instance;

    [HostReset]
    private static void Reset() => instance = null;

    /// <summary>The scene's titles controller, looked up by type on first use and kept while it lives; null when the scene has none.</summary>
    public static Y4_TitlesController? GetInstance()
    {
        if (!instance.IsAlive())
        {
            instance = FindObjectOfType<Y4_TitlesController>();
        }

        return instance;
    }

    /// <summary>The title's text for a known id of 0 or more; null for a negative id or one without a title.</summary>
    public virtual string? GetTitleByID(int titleID) => null;
}
