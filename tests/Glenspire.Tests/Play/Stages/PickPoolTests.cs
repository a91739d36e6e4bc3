/*
 * Checks that PickPool draws ids with chances inversely proportional to their scores. One test
 * compares it draw by draw with a written-out list, the other checks the ratios when the product
 * of the scores is too big for a long.
 */
using Glenspire.Play.Stages;
using Glenspire.Testing;

namespace Glenspire.Tests.Play.Stages;

public sealed class PickPoolTests
{
    [Theory]
    [InlineData(new long[] { 1, 2 })]
    [InlineData(new long[] { 3, 5, 7 })]
    [InlineData(new long[] { 2, 2, 4, 9, 1 })]
    [InlineData(new long[] { 6, 10, 15, 1, 3, 8, 7 })]
    public void ADrawGivesWhatTheMaterialisedPoolOfTheSameSeedGives(long[] scores)
    {
        // Each score divides the product exactly. Scores 1 and 2 give m = 2, so M0 is listed twice
        // and M1 once.
        long m = scores.Aggregate(1L, (a, s) => a * s);
        var materialised = new List<string>();
        for (int k = 0; k < scores.Length; k++)
            materialised.AddRange(Enumerable.Repeat("M" + k, (int)(m / scores[k])));
        var pool = new PickPool();
        for (int k = 0; k < scores.Length; k++)
            pool.Add("M" + k, scores[k], scores[k]);

        // Equal seeds keep both generators in step, so the ids match only if Draw uses its
        // generator as the list lookup does and keeps the order of adding.
        var seededPool = new Random(41);
        var seededList = new Random(41);
        for (int i = 0; i < 200; i++)
            Assert.Equal(materialised[seededList.Next(materialised.Count)], pool.Draw(seededPool).Id);
    }

    [Fact]
    public void ScoresWhoseProductPasses64BitsDrawByTheirLeastCommonMultipleWithTheSameChances()
    {
        using var log = LogCapture.Start();
        var pool = new PickPool();
        long[] scores = [1000, 2000, 4000, 8000, 1000, 2000, 4000, 8000, 1000, 2000];
        for (int k = 0; k < scores.Length; k++)
            pool.Add("M" + k, scores[k], scores[k]);

        var random = new Random(5);
        var counts = new int[scores.Length];
        for (int i = 0; i < 60000; i++)
            counts[int.Parse(pool.Draw(random).Id[1..], System.Globalization.CultureInfo.InvariantCulture)]++;

        // The least common multiple is 8000, giving M0 eight shares and M3 one, so the ratio
        // should be near 8.
        Assert.InRange(counts[0] / (double)counts[3], 6.5, 9.5);
        Assert.Contains(log.Lines, l => l.Level == "Warn" && l.Text.Contains("least common multiple"));
    }
}
