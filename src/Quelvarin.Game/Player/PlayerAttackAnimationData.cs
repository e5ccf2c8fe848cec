using Quelvarin.Engine;

namespace Quelvarin.Game.Player;

/// <summary>One regular attack animation: when its hit lands, its length at normal speed, the sound of a hit.</summary>
public sealed class PlayerAttackAnimationData
{
    public PlayerAttackAnimationData(int comboNumber, int animationNumber, float baseDuration, float normalizedDelay, string sfxKey)
    {
        ComboNumber = comboNumber;
        AnimationNumber = animationNumber;
        BaseDuration = baseDuration;
        NormalizedDelay = normalizedDelay;
        SFXKey = sfxKey;
    }

    public int ComboNumber { get; }

    public int AnimationNumber { get; }

    /// <summary>The fraction of the swing at which the hit lands.</summary>
    public float NormalizedDelay { get; }

    public float BaseDuration { get; }

    public string SFXKey { get; }

    /// <summary>The slash effect named by the latest lookup.</summary>
    public string SlashPrefabName { get; set; } = string.Empty;
}

/// <summary>The built-in table of regular attack animations, by combo and animation number.</summary>
public static class PlayerAttackAnimationDataDictionary
{
    [ThreadStatic] private static Dictionary<string, PlayerAttackAnimationData>? attackAnimationData;

    [HostReset]
    private static void Reset() => attackAnimationData = null;

    public static Dictionary<string, PlayerAttackAnimationData> Table => attackAnimationData ??= Build();

    /// <summary>The record of a combo and animation, naming the slash to show; null outside the table.</summary>
    public static PlayerAttackAnimationData? GetAttackAnimationData(int combo, int animation, string slash)
    {
        if (!Table.TryGetValue(GetAttackAnimationDataDictionaryID(combo, animation), out var data))
        {
            return null;
        }

        data.SlashPrefabName = GetAttackSlashPrefabName(combo, slash);
        return data;
    }

    public static string GetAttackAnimationDataDictionaryID(int combo, int animation) =>
        combo is >= 0 and <= 9 && animation is >= 0 and <= 9 ? Keys[(combo * 10) + animation] : $"{combo}_{animation}";

    public static string GetAttackSlashPrefabName(int combo, string slash) =>
        string.Equals(slash, "default", StringComparison.Ordinal) ? DefaultSlash : slash ?? string.Empty;

    private const string DefaultSlash = "combo1_slash_default";

    // The keys of small numbers, made once so lookups during a swing build no text.
    private static readonly string[] Keys = MakeKeys();

    private static string[] MakeKeys()
    {
        var keys = new string[100];
        for (var i = 0; i < keys.Length; i++)
        {
            keys[i] = $"{i / 10}_{i % 10}";
        }

        return keys;
    }

    private static Dictionary<string, PlayerAttackAnimationData> Build()
    {
        var rows = new (int Combo, int Animation, float Delay, string Sound)[]
        {
            (0, 0, 0.5f, "Attacks/punch"), (0, 1, 0.5f, "Attacks/punch"), (0, 2, 0.5f, "Attacks/punch"),
            (1, 0, 0.2f, "Attacks/stab_1"), (1, 1, 0.25f, "Attacks/stab_2"), (1, 2, 0.4f, "Attacks/stab_3"),
            (2, 0, 0.2f, "Attacks/blunt_hit_3"), (2, 1, 0.25f, "Attacks/blunt_hit_1"), (2, 2, 0.3f, "Attacks/blunt_hit_2"),
            (3, 0, 0.2f, "Attacks/stab_1"), (3, 1, 0.25f, "Attacks/stab_2"), (3, 2, 0.2f, "Attacks/stab_3"),
        };
        var table = new Dictionary<string, PlayerAttackAnimationData>(StringComparer.Ordinal);
        foreach (var (combo, animation, delay, sound) in rows)
        {
            table[GetAttackAnimationDataDictionaryID(combo, animation)] = new PlayerAttackAnimationData(combo, animation, 1f, delay, sound);
        }

        return table;
    }
}
