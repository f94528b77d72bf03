using Corvel.Play;

namespace Corvel.Tests.Audio;

public class PickupChainTests
{
    [Theory]
    // Pickup times → semitones each plays at.
    [InlineData(new[] { 1.0 }, new[] { 0 })]
    [InlineData(new[] { 1.0, 1.2, 1.4, 1.6, 1.8, 2.0 }, new[] { 0, 2, 4, 7, 9, 12 })]
    // A gap of exactly the window keeps the chain; a longer one starts it again.
    [InlineData(new[] { 1.0, 1.6, 2.3, 2.4 }, new[] { 0, 2, 0, 2 })]
    // A long chain stays on its top step.
    [InlineData(new[] { 0.0, 0.1, 0.2, 0.3, 0.4, 0.5, 0.6, 0.7, 0.8, 0.9, 1.0, 1.1, 1.2 }, new[] { 0, 2, 4, 7, 9, 12, 14, 16, 19, 21, 24, 24, 24 })]
    // A clock that went back (a new run) starts a new chain.
    [InlineData(new[] { 5.0, 5.1, 0.5, 0.6 }, new[] { 0, 2, 0, 2 })]
    public void Each_cube_of_a_chain_plays_a_step_higher_and_a_pause_falls_back(double[] times, int[] semitones)
    {
        var chain = new PickupChain();
        Assert.Equal(semitones, times.Select(chain.Next).ToArray());
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 2)]
    [InlineData(6, 10)]
    [InlineData(20, 24)]
    [InlineData(0, 0)]
    public void The_step_tone_rises_a_tone_per_multiplier_up_to_two_octaves(int multiplier, int semitones) =>
        Assert.Equal(semitones, RunSounds.StepPitch(multiplier));
}
