using Quelvarin.Engine;
using Quelvarin.Game.Player.Skills;

namespace Quelvarin.Game.Player.Combat;

/// <summary>
/// A shuffled block of 20 entries that decides, one by one, which passive skill a swing (or a hit
/// taken) triggers: each learned skill of the kind holds slots in proportion to its frequency (5 %
/// a slot), the rest are the plain entry. The proportions are exact per block; only the order is
/// drawn, from the host's random source.
/// </summary>
public static class ProcSequence
{
    public const int Length = 20;

    /// <summary>Percent of entries one slot stands for.</summary>
    public const int SlotPercent = 100 / Length;

    /// <summary>A block of nothing but the plain entry.</summary>
    public static List<string> Plain(string plainEntry)
    {
        var list = new List<string>(Length);
        for (var i = 0; i < Length; i++)
        {
            list.Add(plainEntry);
        }

        return list;
    }

    /// <summary>The list 0, 1, ..., n − 1.</summary>
    public static List<int> GenerateListOfIndexes(int n)
    {
        var indexes = new List<int>(Math.Max(0, n));
        for (var i = 0; i < n; i++)
        {
            indexes.Add(i);
        }

        return indexes;
    }

    /// <summary>Shuffles in place: from the last position down, swaps it with a position drawn from those not yet fixed.</summary>
    public static List<int> Shuffle(List<int> list, RandomSource random)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(random);
        var n = list.Count;
        while (n > 1)
        {
            var k = random.Range(0, n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }

        return list;
    }

    /// <summary>
    /// Refills a sequence: the plain entry everywhere, then each taking-part learned skill, in learned
    /// order, on frequency / 5 shuffled positions; once the positions run out, later slots are dropped.
    /// </summary>
    public static void Generate(List<string> sequence, string plainEntry, Func<Skills_PassivePlayerSkill, bool> takesPart, Func<Skills_PassivePlayerSkill, int> frequency)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        ArgumentNullException.ThrowIfNull(takesPart);
        ArgumentNullException.ThrowIfNull(frequency);
        sequence.Clear();
        sequence.AddRange(Plain(plainEntry));

        var indexes = Shuffle(GenerateListOfIndexes(Length), Host.Current.Random);
        var next = 0;
        foreach (var skill in Skills_LearnedPlayerSkills.GetLearnedSkills())
        {
            if (!takesPart(skill))
            {
                continue;
            }

            for (var n = frequency(skill) / SlotPercent; n > 0 && next < indexes.Count; n--)
            {
                sequence[indexes[next++]] = skill.SkillId;
            }
        }
    }

    /// <summary>The front entry, taken off; an empty sequence is refilled first.</summary>
    public static string Pop(List<string> sequence, Action refill)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        ArgumentNullException.ThrowIfNull(refill);
        if (sequence.Count == 0)
        {
            refill();
        }

        var entry = sequence[0];
        sequence.RemoveAt(0);
        return entry;
    }
}
