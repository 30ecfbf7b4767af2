/*
 * Synthesizes the game's sounds once into a shared array and measures the buffers against their
 * recipes. Both tests index that array by `SoundId`, so the recipes have to stand in the order of
 * the enum, and the name check in the first test fails if they do not.
 */
using Twinblade.Content.Sound;
using Twinblade.Engine.Audio;

namespace Twinblade.Content.Tests.Sound;

/// <summary>Each of the game's recipes gives the sound it promises.</summary>
public sealed class GameSoundTests
{
    private static readonly SoundBuffer[] Buffers = SoundSynth.SynthesizeAll(GameSounds.All);

    /// <summary>
    /// Makes a row of each enum value, so a new sound is tested without a change here.
    /// </summary>
    public static TheoryData<SoundId> Sounds() => new(Enum.GetValues<SoundId>());

    [Theory]
    [MemberData(nameof(Sounds))]
    public void A_sound_has_its_recipes_length_loudness_and_a_peak_under_the_ceiling(SoundId id)
    {
        var recipe = GameSounds.Of(id);
        var sound = Buffers[(int)id];
        Assert.Equal(id.ToString(), sound.Name);
        Assert.InRange(sound.Seconds, recipe.Length - 0.001f, recipe.Length + 0.001f);
        Assert.InRange(sound.Seconds, 0.05f, recipe.Loop ? 30f : 1.5f);
        Assert.InRange(sound.Peak, 0.05f, SoundRecipe.PeakCeiling);
        // Reaching the promised loudness, not squeezed under the ceiling.
        Assert.InRange(sound.LoudnessDb, recipe.Loudness - 0.05f, recipe.Loudness + 0.05f);
        // Synthesizing again must give the same samples, so a recipe may not depend on outside
        // state or on what was made before it.
        Assert.Equal(sound.Samples, SoundSynth.Synthesize(recipe).Samples);
        // A loop is exempt from the edge checks below. A one-shot has to start and end near zero,
        // or it would click.
        if (recipe.Loop) return;
        Assert.InRange(MathF.Abs(sound.Samples[0]), 0f, 0.02f);
        Assert.InRange(MathF.Abs(sound.Samples[^1]), 0f, 0.01f);
    }

    [Fact]
    public void The_sounds_are_distinct_and_the_two_attacks_differ()
    {
        // Compares each pair once by starting b after a, and by sample content, not by reference.
        for (int a = 0; a < Buffers.Length; a++)
            for (int b = a + 1; b < Buffers.Length; b++)
                Assert.NotEqual(Buffers[a].Samples, Buffers[b].Samples);
        Assert.NotEqual(Buffers[(int)SoundId.Swing1].Seconds, Buffers[(int)SoundId.Swing2].Seconds);
        Assert.True(GameSounds.Of(SoundId.Ambience).Loop);
        Assert.All(GameSounds.All.Where(r => r.Name != nameof(SoundId.Ambience)), r => Assert.False(r.Loop));
    }
}
