/*
 * Checks the engine's random source with fixed seeds, so a failing run can be repeated exactly.
 * The range tests draw many values from one instance and compare them with the bounds, while the
 * sequence test goes through running hosts to show that the host's seed reaches the engine's own
 * generator.
 */
using Tileburst.Engine;

namespace Tileburst.Tests.Engine.Core;

public sealed class GameRandomTests
{
    /// <summary>
    /// Enough draws that every value of the small integer ranges below turns up; a much wider range
    /// would need more.
    /// </summary>
    private const int Draws = 20_000;

    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 2)]
    [InlineData(-3, 3)]
    [InlineData(5, 9)]
    public void Integer_range_covers_every_value_from_the_lower_bound_but_never_the_upper(int min, int max)
    {
        var random = new GameRandom(42);
        var seen = new HashSet<int>();
        for (var i = 0; i < Draws; i++) seen.Add(random.Range(min, max));

        Assert.Equal(Enumerable.Range(min, max - min).ToHashSet(), seen);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(5, 2)]
    public void An_empty_integer_range_gives_its_lower_bound(int min, int max)
    {
        // For (5, 2) the result is 5: reversed bounds count as empty and do not throw.
        Assert.Equal(min, new GameRandom(1).Range(min, max));
    }

    /// <summary>
    /// Unlike the integer overload, the upper bound itself is accepted here, which matters for a
    /// range as narrow as 10 to 10.001, where float rounding can land on it.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-2.5f, 2.5f)]
    [InlineData(10f, 10.001f)]
    [InlineData(1f, 1f)]
    public void Float_range_stays_within_both_bounds(float min, float max)
    {
        var random = new GameRandom(7);
        for (var i = 0; i < Draws; i++)
        {
            var value = random.Range(min, max);
            Assert.InRange(value, min, max);
        }
    }

    [Fact]
    public void The_same_seed_gives_the_same_sequence()
    {
        // Alternating the two overloads shows that both advance repeatably from one seed. The
        // integers become floats so one list can hold them.
        static List<float> Sequence(GameRandom r) =>
            Enumerable.Range(0, 50).Select(i => i % 2 == 0 ? r.Range(0, 1000) : r.Range(0f, 1f)).ToList();
        using var first = new HeadlessHost(seed: 123);
        using var second = new HeadlessHost(seed: 123);
        using var other = new HeadlessHost(seed: 124);

        var expected = Sequence(first.Engine.Random);

        Assert.Equal(expected, Sequence(second.Engine.Random));
        Assert.NotEqual(expected, Sequence(other.Engine.Random));
        // This generator has already made 50 draws, so reseeding must restart the sequence and not
        // just swap the seed.
        other.Engine.Random.Reseed(123);
        Assert.Equal(expected, Sequence(other.Engine.Random));
    }
}
