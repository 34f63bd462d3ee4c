using OffroadStunts.Platform.Randomness;

namespace OffroadStunts.Tests.Core;

public class SubtractiveRandomTests
{
    // Rain's numbers must stay those a seeded System.Random gives, draw for draw, or every frame's rain moves.
    [Theory]
    [InlineData(20240611)]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-7)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Draws_the_same_numbers_as_a_seeded_system_random(int seed)
    {
        var expected = new Random(seed);
        var actual = new SubtractiveRandom(seed);
        for (int i = 0; i < 20_000; i++)
        {
            double want = expected.NextDouble();
            double got = actual.NextDouble();
            Assert.True(BitConverter.DoubleToInt64Bits(want) == BitConverter.DoubleToInt64Bits(got), $"draw {i}: {got} instead of {want}");
        }
    }
}
