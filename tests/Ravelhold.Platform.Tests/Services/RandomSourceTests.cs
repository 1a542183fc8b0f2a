/*
 * Checks that RandomSource stays inside the ranges it is given and repeats itself for a given
 * seed. Integer ranges leave the upper bound out while float ranges take both ends in, so the two
 * are tested apart. The seeds are fixed, which makes each run draw the same numbers.
 */
using Ravelhold.Platform.Services;

namespace Ravelhold.Platform.Tests.Services;

public class RandomSourceTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 2)]
    [InlineData(1, 3)]
    [InlineData(-1, 2)]
    [InlineData(1, 8)]
    public void Integer_ranges_hit_every_value_from_min_to_max_minus_one_and_never_max(int min, int max)
    {
        var r = new RandomSource(42);
        var seen = new HashSet<int>();
        // The widest range here has 7 values (1 to 7), so 5000 draws leave practically no chance
        // of missing one.
        for (int i = 0; i < 5000; i++)
        {
            int v = r.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        Assert.Equal(max - min, seen.Count);
    }

    [Fact]
    public void An_empty_integer_range_gives_its_min()
    {
        var r = new RandomSource(1);
        Assert.Equal(5, r.Range(5, 5));
        // A reversed range counts as empty too, and gives its first argument, not the smaller one.
        Assert.Equal(5, r.Range(5, 3));
    }

    [Theory]
    [InlineData(-2.5f, -2.0f)]
    [InlineData(1.0f, 1.2f)]
    [InlineData(-0.2f, 0.2f)]
    public void Float_ranges_include_both_ends(float min, float max)
    {
        // Random draws would seldom land on an end, so the mapping is called directly with 0 and
        // with 2^24 - 1 = 16777215.
        Assert.Equal(min, RandomSource.MapInclusive(0, min, max));
        Assert.Equal(max, RandomSource.MapInclusive((1u << 24) - 1, min, max));
        var r = new RandomSource(7);
        for (int i = 0; i < 2000; i++) Assert.InRange(r.Range(min, max), min, max);
    }

    [Fact]
    public void The_same_seed_gives_the_same_sequence_and_another_seed_another()
    {
        var a = new RandomSource(123);
        var b = new RandomSource(123);
        var c = new RandomSource(124);
        var sa = Enumerable.Range(0, 50).Select(_ => a.Range(0, 1000)).ToArray();
        var sb = Enumerable.Range(0, 50).Select(_ => b.Range(0, 1000)).ToArray();
        var sc = Enumerable.Range(0, 50).Select(_ => c.Range(0, 1000)).ToArray();
        Assert.Equal(sa, sb);
        Assert.NotEqual(sa, sc);
    }
}
