/*
 * Checks the weighted random draw at two levels: WeightedDraw works on bare lists of weights,
 * WeightTable on items that carry them. Most tests pass the roll r in by hand, which pins down the
 * exact boundaries between entries. The others draw from a SeededRandom, so their results repeat
 * from run to run. An entry wins when r lies below the running sum of weights up to it, and no
 * entry wins once r reaches the total.
 */
using OrbitSiege.Engine.Core;
using OrbitSiege.Game.Data;

namespace OrbitSiege.Game.Tests.Data;

public class WeightedDrawTests
{
    /// <summary>
    /// A plain class without Equals of its own, so items are told apart by reference and not by
    /// name.
    /// </summary>
    sealed class Item(string name)
    {
        public override string ToString() => name;
    }

    /// <summary>
    /// Weights 3 and 1 have the running sums 3 and 4: r from 0 up to but not including 3 picks
    /// index 0, from 3 up to 4 index 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(2.999f, 0)]
    [InlineData(3f, 1)]   // exactly at A's running sum: the next entry
    [InlineData(3.999f, 1)]
    [InlineData(4f, -1)]  // r = total: nobody
    public void ThreeToOne(float r, int expected) =>
        Assert.Equal(expected, WeightedDraw.PickIndex([3, 1], r));

    /// <summary>
    /// In the last case the sums run 2, 2, 3, so r = 2.5 passes the negative entry and lands on
    /// index 2.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 0, 1 }, 3f, 2)]   // a zero entry on the boundary is skipped
    [InlineData(new[] { 0, 2 }, 0f, 1)]      // a leading zero never wins, even at r = 0
    [InlineData(new[] { 0 }, 0f, -1)]        // the only entry, weight 0: no winner
    [InlineData(new[] { 0, 0 }, 0f, -1)]
    [InlineData(new int[0], 0f, -1)]
    [InlineData(new[] { 2, -5, 1 }, 2.5f, 2)] // a negative weight counts as 0
    public void ZeroWeightsNeverWin(int[] weights, float r, int expected) =>
        Assert.Equal(expected, WeightedDraw.PickIndex(weights, r));

    [Fact]
    public void TotalIgnoresNegativesAndDoesNotOverflow()
    {
        Assert.Equal(4, WeightedDraw.Total([3, -2, 1]));
        // The sum is 4294967294, more than an int can hold, so the total has to be added up as a
        // long.
        Assert.Equal(2L * int.MaxValue, WeightedDraw.Total([int.MaxValue, int.MaxValue]));
    }

    [Fact]
    public void DrawsFollowTheWeights()
    {
        var random = new SeededRandom(7);
        var counts = new int[3];
        for (int i = 0; i < 40000; i++)
        {
            int k = WeightedDraw.DrawIndex([1, 3, 0], random);
            // A draw may end without a winner (-1), which would be a bad index here.
            if (k >= 0) counts[k]++;
        }
        Assert.Equal(0, counts[2]);
        // Weights 1 and 3 should win 1/4 and 3/4 of the draws. The margin of 0.02 is about nine
        // standard deviations at 40000 draws.
        Assert.InRange(counts[0] / 40000.0, 0.23, 0.27);
        Assert.InRange(counts[1] / 40000.0, 0.73, 0.77);
    }

    [Fact]
    public void TableKeepsInsertionOrderAndRefusesTwins()
    {
        Item a = new("A"), b = new("B"), c = new("C");
        var table = new WeightTable<Item>();
        table.Add(a, 3);
        table.Add(b, 0);
        table.Add(c, 1);
        // The refused add must also leave the old weight alone: with 5 instead of 3, the pick at r
        // = 3 below would still be A.
        Assert.Throws<ArgumentException>(() => table.Add(a, 5));

        Assert.Same(a, table.Pick(2.9f));
        Assert.Same(c, table.Pick(3f));
        Assert.Null(table.Pick(4f));

        Assert.True(table.Remove(a));
        Assert.Equal(new[] { b, c }, table.Items);
        // With A gone, the sums are B 0 and C 1, so r = 0 falls to C.
        Assert.Same(c, table.Pick(0f));
        table.Add(a, 3); // goes to the end now
        Assert.Same(c, table.Pick(0.5f));
        Assert.Same(a, table.Pick(1f));
    }

    [Fact]
    public void ManyDrawsAreWithReplacementAndSkipEmptyResults()
    {
        var only = new Item("only");
        var table = new WeightTable<Item>();
        table.Add(only, 1);
        var results = new List<Item>();
        int added = table.Draw(new SeededRandom(3), 50, results);
        Assert.Equal(added, results.Count);
        Assert.All(results, r => Assert.Same(only, r));
        // The exact number is left open because a draw may come back empty; more than 40 of 50 is
        // enough to show that the item is not used up.
        Assert.True(added > 40);

        var empty = new WeightTable<Item>();
        // The list still holds the earlier results, so the 0 counts what this call added and not
        // the length of the list.
        Assert.Equal(0, empty.Draw(new SeededRandom(3), 5, results));
        Assert.Null(empty.Draw(new SeededRandom(3)));
    }
}
