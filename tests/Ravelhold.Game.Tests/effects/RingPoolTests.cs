using Ravelhold.Game.Effects;

namespace Ravelhold.Game.Tests.Effects;

/// <summary>The turn rules every pool of the game hands its entries out by.</summary>
public class RingPoolTests
{
    // The rule by its number: the rules are the game's own, not the tests'.
    public static TheoryData<int, int[], int[]> Turns => new()
    {
        // rule, the entries of the first seven turns of a pool of four, the counter after each
        { (int)RingTurn.MoveThenTake, [1, 2, 3, 0, 1, 2, 3], [1, 2, 3, 0, 1, 2, 3] },
        { (int)RingTurn.TakeThenMove, [0, 1, 2, 3, 0, 1, 2], [1, 2, 3, 0, 1, 2, 3] },
        { (int)RingTurn.CountFromOne, [0, 1, 2, 3, 0, 1, 2], [1, 2, 3, 4, 1, 2, 3] },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void Each_rule_hands_out_the_entries_in_its_own_order(int rule, int[] entries, int[] counts)
    {
        var turn = (RingTurn)rule;
        var pool = new List<string> { "0", "1", "2", "3" };
        int count = 0;
        for (int i = 0; i < entries.Length; i++)
        {
            Assert.Equal(entries[i].ToString(), RingPool.Next(pool, ref count, pool.Count, turn));
            Assert.Equal(counts[i], count);
        }
    }

    [Theory]
    [InlineData((int)RingTurn.MoveThenTake)]
    [InlineData((int)RingTurn.TakeThenMove)]
    [InlineData((int)RingTurn.CountFromOne)]
    public void A_pool_with_fewer_entries_than_its_limit_gives_nothing_for_the_missing_ones_and_still_turns(int rule)
    {
        var turn = (RingTurn)rule;
        int count = 0;
        Assert.Null(RingPool.Next<string>(null, ref count, 3, turn));
        Assert.Equal(1, count);
        Assert.Null(RingPool.Next(new List<string>(), ref count, 3, turn));
        Assert.Equal(2, count);
    }
}
