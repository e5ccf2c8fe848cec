namespace Quelvarin.Engine.Rendering;

/// <summary>One quality level: its name, the window's anti-aliasing samples and the shadow distance.</summary>
public readonly record struct QualityLevel(string Name, int AntiAliasing, float ShadowDistance);

/// <summary>
/// The host's quality level and the drawing settings it carries. A level sets the shadow distance at
/// once and the window's anti-aliasing for the next start (the window's multisampling is chosen when it
/// opens): the level is kept in the preference store, where the desktop backend reads it before opening
/// the window. The player's render scale and grass distance are not part of a level.
/// </summary>
public static class QualitySettings
{
    /// <summary>The preference key under which the level is kept for the next start.</summary>
    public const string PreferenceKey = "engine_quality_level";

    /// <summary>Low, Medium, High: the level a fresh installation starts with is the highest.</summary>
    public static readonly IReadOnlyList<QualityLevel> Levels = new[]
    {
        new QualityLevel("Low", 0, 20f),
        new QualityLevel("Medium", 2, 40f),
        new QualityLevel("High", 4, 60f),
    };

    [ThreadStatic] private static int level;
    [ThreadStatic] private static float shadowDistance;
    [ThreadStatic] private static int antiAliasing;
    [ThreadStatic] private static float lodBias;

    /// <summary>What the share of the screen a level-of-detail group covers is multiplied by before its levels are chosen (2: a group shows as if twice its size).</summary>
    public const float DefaultLodBias = 2f;

    public static readonly IReadOnlyList<string> Names = new[] { "Low", "Medium", "High" };

    public static int CurrentLevel => level;

    /// <summary>The distance up to which shadows are cast (world units).</summary>
    public static float ShadowDistance
    {
        get => shadowDistance;
        set => shadowDistance = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }

    /// <summary>Multisampling of the window as it opened (0 = off); a new level changes it at the next start.</summary>
    public static int AntiAliasing
    {
        get => antiAliasing;
        set => antiAliasing = value;
    }

    /// <summary>The level-of-detail bias (<see cref="LODGroup"/>): above 1 groups keep their detail farther off.</summary>
    public static float LodBias
    {
        get => lodBias;
        set => lodBias = float.IsFinite(value) && value > 0f ? value : DefaultLodBias;
    }

    [HostReset]
    private static void Reset()
    {
        lodBias = DefaultLodBias;
        level = Levels.Count - 1;
        shadowDistance = Levels[level].ShadowDistance;
        antiAliasing = Levels[level].AntiAliasing;
    }

    /// <summary>
    /// Applies a level (clamped to the known ones) and keeps it for the next start. Every change a level
    /// makes at once is cheap here, so <paramref name="applyExpensiveChanges"/> changes nothing.
    /// </summary>
    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        _ = applyExpensiveChanges;
        level = Math.Clamp(index, 0, Levels.Count - 1);
        shadowDistance = Levels[level].ShadowDistance;
        var prefs = Host.Current.Preferences;
        if (!prefs.HasKey(PreferenceKey) || prefs.GetInt(PreferenceKey) != level)
        {
            prefs.SetInt(PreferenceKey, level);
            prefs.Save();
        }
    }

    /// <summary>The level kept by an earlier run (the highest when none was kept).</summary>
    public static int StoredLevel(PreferenceStore preferences)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        return preferences.HasKey(PreferenceKey) ? Math.Clamp(preferences.GetInt(PreferenceKey), 0, Levels.Count - 1) : Levels.Count - 1;
    }
}
