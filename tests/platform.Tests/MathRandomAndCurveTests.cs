/*
 * Checks Rng and Curve by their results. The Rng tests compare seeded draws with fixed numbers, or
 * draw thousands of values and check their ends and spread; the seeds are fixed, so a run can be
 * repeated exactly. The curve tests evaluate at the keys, between them and outside them, and then
 * on curves with no usable segment.
 */
namespace HarbourFerry.Platform.Tests;

public sealed class MathRandomAndCurveTests
{
    // Values from an independent xoshiro128** seeded through splitmix64, so a change of
    // generator or of seeding is caught.
    [Theory]
    [InlineData(12345UL, 1096865841u, 933661059u, 3314798965u, 1305642763u)]
    [InlineData(0UL, 3413504692u, 1230390642u, 393209181u, 2793473942u)]
    [InlineData(42UL, 204391854u, 1829846404u, 4021786942u, 3145627450u)]
    public void ASeedGivesThePinnedSequence(ulong seed, uint a, uint b, uint c, uint d)
    {
        var rng = new Rng(seed);
        // The initialiser calls NextUInt from left to right, so the array holds the draws in
        // order.
        Assert.Equal([a, b, c, d], new[] { rng.NextUInt(), rng.NextUInt(), rng.NextUInt(), rng.NextUInt() });
    }

    [Fact]
    public void IntRangesFromTheEnginesDefaultSeedArePinned()
    {
        var engine = new Engine(new EngineOptions { Prefs = PreferenceStore.InMemory() });
        // The options set no seed, so this pins the default seed as well as the way raw draws are
        // turned into a range.
        var got = Enumerable.Range(0, 8).Select(_ => engine.Random.Range(0, 10)).ToArray();
        Assert.Equal([2, 2, 7, 3, 2, 8, 6, 9], got);
    }

    [Fact]
    public void ReseedingRepeatsTheSequence()
    {
        var rng = new Rng(7);
        var first = Enumerable.Range(0, 20).Select(_ => rng.Range(-5f, 5f)).ToArray();
        rng.Seed(7);
        var again = Enumerable.Range(0, 20).Select(_ => rng.Range(-5f, 5f)).ToArray();
        Assert.Equal(first, again);
        Assert.NotEqual(first, Enumerable.Range(0, 20).Select(_ => new Rng(8).Range(-5f, 5f)).ToArray());
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(-3, 3)]
    [InlineData(5, 6)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void IntRangeIncludesTheMinimumAndExcludesTheMaximum(int min, int max)
    {
        var rng = new Rng(99);
        var seen = new HashSet<int>();
        for (int i = 0; i < 20000; i++)
        {
            int v = rng.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // The cast matters: int.MaxValue - int.MinValue wraps to -1 in int arithmetic, which would
        // pass this condition and demand both ends of a range that 20000 draws cannot cover.
        if ((long)max - min <= 10)
        {
            Assert.Contains(min, seen);
            Assert.Contains(max - 1, seen);
        }
    }

    [Theory]
    [InlineData(4, 4)]
    [InlineData(9, 2)]
    public void AnEmptyIntRangeGivesTheMinimum(int min, int max)
    {
        // The second row has its ends reversed and must give 9, the minimum as passed, not the
        // smaller number.
        Assert.Equal(min, new Rng(1).Range(min, max));
    }

    [Fact]
    public void IntRangeIsRoughlyUniform()
    {
        var rng = new Rng(2024);
        var counts = new int[6];
        const int draws = 60000;
        for (int i = 0; i < draws; i++) counts[rng.Range(0, 6)]++;
        // Chi-square with 5 degrees of freedom; 20.5 is the 0.1 % tail.
        double expected = draws / 6.0;
        // Each count should be near 10000. If all six were off by 100 the sum would be 6; off by
        // 200 it would be 24, which fails.
        double chi = counts.Sum(c => (c - expected) * (c - expected) / expected);
        Assert.True(chi < 20.5, $"chi-square {chi:F1} for counts {string.Join(", ", counts)}");
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-2.5f, 7f)]
    [InlineData(3f, 3f)]
    [InlineData(5f, -5f)]
    public void FloatRangeStaysWithinItsEnds(float min, float max)
    {
        var rng = new Rng(5);
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        float seenLo = float.MaxValue, seenHi = float.MinValue;
        for (int i = 0; i < 10000; i++)
        {
            float v = rng.Range(min, max);
            Assert.InRange(v, lo, hi);
            seenLo = MathF.Min(seenLo, v); seenHi = MathF.Max(seenHi, v);
        }
        // Staying inside is not enough: the draws must also come within 1 % of both ends. For 3 to
        // 3 the width is zero and so are both gaps.
        Assert.True(seenLo - lo <= (hi - lo) * 0.01f && hi - seenHi <= (hi - lo) * 0.01f);
        var unit = new Rng(6);
        // The upper bound is the largest float below 1, so a result of exactly 1 fails.
        for (int i = 0; i < 10000; i++) Assert.InRange(unit.Value(), 0f, 0.99999995f);
    }

    // ---- curves ----

    static Curve Ramp() => new(new Keyframe(2f, 10f), new Keyframe(0f, 0f), new Keyframe(1f, 4f, 6f, 6f));

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 4f)]
    [InlineData(2f, 10f)]
    [InlineData(-5f, 0f)]   // held before the first key
    [InlineData(9f, 10f)]   // and after the last
    [InlineData(0.5f, 1.25f)]  // Hermite: 0.5·0 + 0.125·0 + 0.5·4 − 0.125·6
    [InlineData(1.5f, 7.75f)]  // 0.5·4 + 0.125·6 + 0.5·10 − 0.125·0
    public void ACurvePassesThroughItsKeysInterpolatesBetweenAndHoldsOutside(float t, float expected)
    {
        // Ramp lists its keys at times 2, 0 and 1, so these values need a curve that puts them in
        // time order.
        Assert.Equal(expected, Ramp().Evaluate(t), 4);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 2.5f)]
    [InlineData(0.5f, 5f)]
    [InlineData(1f, 10f)]
    [InlineData(2f, 10f)]
    public void ALinearCurveIsAStraightLineFlatBeyondItsEnds(float t, float expected)
    {
        Assert.Equal(expected, Curve.Linear(0f, 0f, 1f, 10f).Evaluate(t), 4);
    }

    [Fact]
    public void DegenerateCurvesGiveSafeValues()
    {
        Assert.Equal(0f, new Curve().Evaluate(3f));
        Assert.Equal(7f, Curve.Constant(7f).Evaluate(-100f));
        Assert.Equal(7f, Curve.Constant(7f).Evaluate(100f));
        Assert.Equal(0f, Ramp().Evaluate(float.NaN));
        // Two keys share time 1, so the segment between them has no length, and dividing by it
        // could give NaN or infinity. Which key wins is left open.
        var twin = new Curve(new Keyframe(1f, 1f), new Keyframe(1f, 5f), new Keyframe(2f, 5f));
        Assert.True(float.IsFinite(twin.Evaluate(1f)));
    }
}
