/*
 * Compares ParticleRandom's draws with those of System.Random for the same seed, the extreme int
 * values included, and then checks that reseeding starts the sequence over.
 */
using Glenspire.Engine.Particles;

namespace Glenspire.Tests.Engine.Particles;

/// <summary>The particle runs' draws: a seeded sequence that a run started again repeats exactly.</summary>
public class ParticleRandomTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(42)]
    [InlineData(-7)]
    [InlineData(123_456_789)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void The_draws_are_those_of_a_generator_made_with_the_seed_and_seeding_again_repeats_them(int seed)
    {
        var reference = new Random(seed);
        // Made with a different seed on purpose, so that the matching draws must come from Reseed
        // and not from the constructor.
        var draws = new ParticleRandom(seed ^ 0x5A5A);
        draws.Reseed(seed);
        var first = new float[2_000];
        for (int i = 0; i < first.Length; i++)
        {
            first[i] = draws.NextSingle();
            Assert.Equal(reference.NextSingle(), first[i]);
        }

        draws.Reseed(seed);
        for (int i = 0; i < first.Length; i++)
            Assert.Equal(first[i], draws.NextSingle());
    }
}
