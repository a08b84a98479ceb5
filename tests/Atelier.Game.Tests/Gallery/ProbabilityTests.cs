/*
 * Pins down how Probability.IsProbably turns a probability into a seeded draw. It takes p =
 * probability * 100, rounds p to a number of slots, draws one slot and says yes when it lies below
 * p - 1. Two tests compare single answers and long-run shares with that rule; the others cover
 * chances too small to give a yes or even a draw.
 */
using Atelier.Engine;
using Atelier.Game.Gallery;

namespace Atelier.Game.Tests.Gallery;

public sealed class ProbabilityTests
{
    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.1f)]
    [InlineData(0.02f)]
    [InlineData(0.01f)]
    [InlineData(1f)]
    [InlineData(0.333f)]
    [InlineData(0.015f)]
    [InlineData(0.125f)]
    public void The_answer_is_the_drawn_slot_of_p_times_a_hundred_slots_all_yes_below_p_minus_one(float probability)
    {
        using var host = new TestHost(seed: 7);
        var p = probability * 100f;
        // Halves round to the even number: 0.125 gives p = 12.5 and 12 slots, and since slots 0 to
        // 11 all lie below 11.5 the answer is yes throughout.
        var slots = (int)MathF.Round(p, MidpointRounding.ToEven);
        for (var seed = 0; seed < 200; seed++)
        {
            GameRandom.Seed(seed);
            var slot = GameRandom.Range(0, slots);
            var expected = slot < p - 1;
            // Seeding again replays the same draw, so IsProbably meets the very slot computed
            // above.
            GameRandom.Seed(seed);
            Assert.Equal(expected, Probability.IsProbably(probability));
        }
    }

    [Theory]
    [InlineData(0.5f, 49, 50)]
    [InlineData(0.1f, 9, 10)]
    [InlineData(0.02f, 1, 2)]
    [InlineData(1f, 99, 100)]
    public void A_whole_numbered_p_says_yes_in_all_but_one_slot(float probability, int yes, int of)
    {
        using var host = new TestHost(seed: 11);
        const int draws = 20000;
        var count = Enumerable.Range(0, draws).Count(_ => Probability.IsProbably(probability));
        // With 20000 draws the share strays by about 0.0035 at most in one standard deviation, so
        // 0.015 leaves ample room.
        Assert.InRange(count / (float)draws, yes / (float)of - 0.015f, yes / (float)of + 0.015f);
    }

    /// <summary>
    /// At 0.01 the only slot is 0, which is not below p - 1 = 0. At 0.004, p = 0.4 rounds to no
    /// slots.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.01f)]
    [InlineData(0.004f)]
    [InlineData(-0.3f)]
    public void Zero_a_single_slot_and_less_than_half_a_slot_never_say_yes(float probability)
    {
        using var host = new TestHost(seed: 3);
        Assert.DoesNotContain(Enumerable.Range(0, 500), _ => Probability.IsProbably(probability));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.004f)]
    [InlineData(-1f)]
    public void With_no_slots_no_draw_is_made(float probability)
    {
        using var host = new TestHost(seed: 5);
        GameRandom.Seed(42);
        // This is the first number after the seed. It comes up again below only if IsProbably took
        // nothing from the generator.
        var expected = GameRandom.Range(0, 1000);
        GameRandom.Seed(42);
        Probability.IsProbably(probability);
        Assert.Equal(expected, GameRandom.Range(0, 1000));
    }
}
