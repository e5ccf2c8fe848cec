using Quelvarin.Content.Generation;
using Quelvarin.Engine;

namespace Quelvarin.Game.World;

/// <summary>
/// Seeded lists drawn from the host's global random generator (the terrain's): the generator is seeded
/// with the list's seed, the values drawn in order, and its state restored after, so other users of
/// that generator neither disturb nor notice a build.
/// </summary>
public static class WorldRandom
{
    /// <summary>A list of <see cref="DeterministicRandomList.Length"/> values from the current host's global generator.</summary>
    public static DeterministicRandomList Generate(int seed) => Generate(seed, GlobalRandom.Source);

    /// <summary>A list drawn from the given generator, leaving its state as it was.</summary>
    public static DeterministicRandomList Generate(int seed, RandomSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var saved = source.State;
        try
        {
            source.InitState(seed);
            return DeterministicRandomList.Fill(DeterministicRandomList.Length, () => source.Value);
        }
        finally
        {
            source.State = saved;
        }
    }
}
