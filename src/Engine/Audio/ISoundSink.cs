namespace Twinblade.Engine.Audio;

/// <summary>How one play of a sound goes: its level (0 to 1, before the player's volumes), pitch factor and stereo pan (-1 left, 1 right).</summary>
public readonly record struct SoundCue(float Volume, float Pitch = 1f, float Pan = 0f);

/// <summary>
/// Where the game's sounds go: a sound device, a recorder, or a test's fake. Each sound has a few voices of its
/// own (numbered from 0); playing on a voice cuts off what that voice played before. The game decides which voice
/// (see <see cref="VoicePool"/>), so that a sink needs no policy of its own.
/// </summary>
public interface ISoundSink
{
    void Play(int sound, int voice, in SoundCue cue);

    void Stop(int sound, int voice);

    /// <summary>Holds every game voice where it is (paused) or lets them go on.</summary>
    void SetGamePaused(bool paused);

    /// <summary>The background loop's level, 0 to 1, before the player's volumes.</summary>
    void SetAmbience(float level);
}
