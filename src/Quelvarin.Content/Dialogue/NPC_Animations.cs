namespace Quelvarin.Content.Dialogue;

/// <summary>The NPC emotes: the resting poses and gestures an NPC acts, by number, as scripts and NPC files name them.</summary>
public static class NPC_Animations
{
    public enum Emote
    {
        Idle = 0,
        FemmeIdle = 1,
        LookAtHandIdle = 2,
        Drunk = 3,
        SittingLegsOut = 4,
        SittingLegsCrossed = 5,
        Angry = 6,
        Sad = 7,
        Thinking = 8,
        Distressed = 9,
        SuneIdle = 10,
        Torch = 11,
        MakoIdle = 12,
        HandsForward = 13,
        RaiseHand = 14,
    }

    // Every emote by its name, lower-cased. Read-only after construction, so it is shared safely.
    private static readonly Dictionary<string, Emote> ByName = Enum.GetValues<Emote>().ToDictionary(e => e.ToString().ToLowerInvariant(), StringComparer.Ordinal);

    /// <summary>The emote of a name in any letter case ("Sad", "sad", "SAD"); false for a name that is none.</summary>
    public static bool TryParseEmote(string? name, out Emote emote)
    {
        emote = Emote.Idle;
        return name != null && ByName.TryGetValue(name.ToLowerInvariant(), out emote);
    }

    /// <summary>The emote of a name; a name that is none is told to <paramref name="log"/> ("EMOTE NOT FOUND: " and the name lower-cased) and gives <see cref="Emote.Idle"/>.</summary>
    public static Emote ParseEmote(string name, Action<string>? log)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (TryParseEmote(name, out var emote))
        {
            return emote;
        }

        log?.Invoke("EMOTE NOT FOUND: " + name.ToLowerInvariant());
        return Emote.Idle;
    }
}
