using Quelvarin.Engine;
using Quelvarin.Game.Net;

namespace Quelvarin.Game.Items;

/// <summary>
/// Thins out a map's mysterious pick-up items each time the map is entered, so at most two of the
/// placed candidates remain, sometimes none: with a roll from 0 to 99 of 30 or more, or 20 candidates
/// or more, one random candidate stays, and with a second roll of 50 or more and 16 candidates or
/// more possibly a second; every other candidate goes.
/// </summary>
public class MysteriousItemsController : Behaviour, IWorldPickupItems
{
    protected override void Awake() => ServerCommandHandlers.Current.PickupItems.Register(this);

    protected override void OnDestroy() => ServerCommandHandlers.Current.PickupItems.Unregister(this);

    public void ResetItems()
    {
        var candidates = FindObjectsOfType<RandomItem>();
        var keep = Kept(candidates.Count, GlobalRandom.Range);
        for (var i = 0; i < candidates.Count; i++)
        {
            if (i != keep.First && i != keep.Second)
            {
                candidates[i].DestroyItem();
            }
        }
    }

    /// <summary>The indexes kept of n candidates (-1: none), drawing whole numbers with <paramref name="range"/> (upper bound excluded).</summary>
    public static (int First, int Second) Kept(int n, Func<int, int, int> range)
    {
        ArgumentNullException.ThrowIfNull(range);
        if (n == 0)
        {
            return (-1, -1);
        }

        var first = -1;
        var second = -1;
        if (range(0, 100) >= 30 || n >= 20)
        {
            first = range(0, n);
            if (range(0, 100) >= 50 && n >= 16)
            {
                second = range(0, n);
            }
        }

        return (first, second);
    }
}
