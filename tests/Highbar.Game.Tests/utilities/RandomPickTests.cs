/*
 * Covers random picks, weighted picks, shuffling, splitting a total into shares, and random
 * points. Since the draws are random, most tests repeat them many times and assert either a rule
 * that each result must keep or a loose bound on the counts. The share test reseeds Rng so that
 * its cases can be repeated. Failed picks are pinned too: -1 for an index, and the element type's
 * default for a value.
 */
using Highbar.Engine.Randomness;
using ZelkGames;

namespace Highbar.Game.Tests.utilities;

public class RandomPickTests : GameTest
{
    /// <summary>
    /// Each value equals its own index, so a drawn index can be checked as if it were the element.
    /// Tests that reorder must copy the list, as it is shared.
    /// </summary>
    private static readonly List<int> Digits = Enumerable.Range(0, 10).ToList();

    [Fact]
    public void Picks_from_empty_or_missing_lists_are_the_empty_value()
    {
        var empty = new List<string>();
        Assert.Null(empty.GetRandom());
        Assert.Null(((List<string>?)null).GetRandom());
        Assert.Null(empty.GetRandomOrDefault(s => true));
        Assert.Null(empty.GetRandomDistinct(new HashSet<string>()));
        Assert.Null(empty.GetRandomPriority(s => 1));
        Assert.Equal(-1, empty.GetRandomIndex());
        Assert.Equal(-1, Helper.GetPriorityRandomIndex(null));
        Assert.Equal(-1, Helper.GetPriorityRandomIndex(Array.Empty<int>()));
    }

    [Fact]
    public void A_plain_pick_reaches_every_element_and_a_filtered_pick_only_accepted_ones()
    {
        var seen = new HashSet<int>();
        var evens = new HashSet<int>();
        for (int i = 0; i < 500; i++)
        {
            // With even odds, the chance that 500 draws miss a given digit is 0.9 to the power
            // 500, about 1 in 10^23.
            seen.Add(Digits.GetRandom());
            evens.Add(Digits.GetRandom(d => d % 2 == 0, trials: 1));
        }
        Assert.Equal(Digits, seen.Order());
        Assert.Equal(new[] { 0, 2, 4, 6, 8 }, evens.Order());
        Assert.Equal(0, Digits.GetRandom(d => d > 100, 10)); // nothing accepted: the empty value
        Assert.Null(new List<string> { "a" }.GetRandomOrDefault(s => s == "b"));
    }

    [Fact]
    public void An_index_draw_gives_up_after_its_trials()
    {
        // The predicate accepts everything here, so -1 can only come from having no trials to
        // spend.
        Assert.Equal(-1, Digits.GetRandomIndex(d => true, trials: 0));
        Assert.Equal(-1, Digits.GetRandomIndex(d => true, trials: -3));
        Assert.Equal(-1, Digits.GetRandomIndex(d => d > 100, trials: 50));
        for (int i = 0; i < 100; i++)
        {
            // Half the digits are accepted, so 200 trials make a -1 result practically impossible.
            int index = Digits.GetRandomIndex(d => d >= 5, trials: 200);
            Assert.InRange(index, 5, 9);
        }
    }

    [Fact]
    public void A_distinct_draw_skips_selected_elements_and_falls_back_to_the_last_draw()
    {
        var pair = new List<string> { "taken", "free" };
        var selected = new HashSet<string> { "taken" };
        // Each trial has an even chance of hitting the selected element, and running out would
        // return it, so 60 trials keep this loop from failing by chance.
        for (int i = 0; i < 50; i++) Assert.Equal("free", pair.GetRandomDistinct(selected, trials: 60));

        var all = new HashSet<string> { "taken", "free" };
        // With both elements selected no draw can succeed, so the last one drawn comes back and
        // either is right. With zero trials nothing was drawn, hence null below.
        Assert.Contains(pair.GetRandomDistinct(all, trials: 3), pair);
        Assert.Null(pair.GetRandomDistinct(selected, trials: 0));
    }

    [Fact]
    public void A_leading_weight_of_zero_can_still_be_drawn_but_never_through_the_priority_pick()
    {
        var counts = new int[2];
        for (int i = 0; i < 600; i++) counts[Helper.GetPriorityRandomIndex(new[] { 0, 5 })]++;
        Assert.True(counts[0] > 0, "index 0 comes up when the draw is 0");
        // The bound is loose on purpose: the zero weight must stay clearly rarer, but its exact
        // share is not pinned.
        Assert.True(counts[1] > counts[0] * 2);

        var items = new List<string> { "never", "sometimes", "often" };
        var weights = new Dictionary<string, int> { ["never"] = 0, ["sometimes"] = 1, ["often"] = 9 };
        var drawn = new Dictionary<string, int> { ["never"] = 0, ["sometimes"] = 0, ["often"] = 0 };
        for (int i = 0; i < 1000; i++) drawn[Helper.GetPriorityRandom(items, s => weights[s])!]++;
        Assert.Equal(0, drawn["never"]);
        // Weights 1 and 9 lead to about 100 and 900 draws in 1000, so a factor of 3 leaves ample
        // room for chance.
        Assert.True(drawn["often"] > drawn["sometimes"] * 3);
    }

    [Fact]
    public void A_filtered_priority_pick_draws_among_the_selected()
    {
        var items = new List<int> { 1, 2, 3, 4 };
        // The first function filters and the second gives the weight; both take the element, so
        // swapping their roles is easy to miss.
        for (int i = 0; i < 200; i++)
            Assert.Contains(items.GetRandomPriority(x => x > 2, x => x), new[] { 3, 4 });
    }

    [Fact]
    public void Shuffling_keeps_the_elements_and_reorders_them()
    {
        var orders = new HashSet<string>();
        for (int i = 0; i < 30; i++)
        {
            var list = Digits.ToList();
            list.Shuffle();
            Assert.Equal(Digits, list.Order());
            orders.Add(string.Join(",", list));
        }
        // Ten elements have 3,628,800 orders, so 30 fair shuffles should hardly ever repeat; the
        // bound still allows a few.
        Assert.True(orders.Count > 25);
        var one = new List<int> { 7 };
        one.Shuffle();
        Assert.Equal(new[] { 7 }, one);
    }

    [Theory]
    [InlineData(3, 5)] // raised to 5: five shares of 1
    [InlineData(5, 5)]
    [InlineData(10, 2)]
    [InlineData(100, 4)]
    [InlineData(1000, 7)]
    [InlineData(0, 3)]
    [InlineData(-4, 2)]
    public void Shares_add_up_to_the_total_raised_to_the_number_of_parts(int total, int parts)
    {
        for (int seed = 1; seed <= 40; seed++)
        {
            // Seeding before each split makes a failing case repeatable.
            Rng.ReSeed(seed);
            var shares = total.Distribute(parts);
            Assert.Equal(parts, shares.Length);
            // Each part needs at least 1, so a smaller total is raised: 0 over 3 parts sums to 3,
            // and -4 over 2 sums to 2.
            Assert.Equal(Math.Max(total, parts), shares.Sum());
            Assert.All(shares, s => Assert.True(s >= 1, $"share {s} of {string.Join(",", shares)}"));
        }
    }

    [Fact]
    public void Three_over_five_parts_is_five_ones_and_fewer_than_two_parts_is_the_total()
    {
        Assert.Equal(new[] { 1, 1, 1, 1, 1 }, 3.Distribute(5));
        Assert.Equal(new[] { 42 }, 42.Distribute(1));
        Assert.Equal(new[] { 42 }, 42.Distribute(0));
    }

    [Fact]
    public void The_first_share_lies_within_half_the_even_share_of_it()
    {
        for (int i = 0; i < 200; i++)
        {
            var shares = 100.Distribute(4); // even share 25, spread 12
            // The limits are 25 - 12 = 13 and 25 + 12 = 37, where 12 is half of 25 cut to a whole
            // number.
            Assert.InRange(shares[0], 13, 37);
        }
    }

    [Fact]
    public void Joined_arrays_and_unsigned_draws()
    {
        // An array cannot grow, so the joined result must be taken from the return value.
        Assert.Equal(new[] { 1, 2, 3 }, new[] { 1 }.AddRange(new[] { 2, 3 }));
        for (int i = 0; i < 100; i++) Assert.InRange(Helper.Random(1000UL, 2000UL), 1000UL, 2000UL);
    }

    [Fact]
    public void Random_points_lie_where_they_should()
    {
        for (int i = 0; i < 200; i++)
        {
            var p = Helper.RandomInsideXZCircle();
            Assert.Equal(0f, p.Y);
            // The margin covers float error for points at the rim.
            Assert.True(p.Length() <= 1.0001f);
            var u = Helper.RandomOnUnitCircle();
            Assert.Equal(1f, u.Length(), 4);
        }
    }
}
