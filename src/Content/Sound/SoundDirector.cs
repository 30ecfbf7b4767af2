using System.Numerics;
using Twinblade.Content.Events;
using Twinblade.Engine;
using Twinblade.Engine.Audio;

namespace Twinblade.Content.Sound;

/// <summary>
/// Turns the run's presentation events into sounds: which sound, how loud (with distance from the camera), where
/// in the stereo field (from the screen position), with a small random spread of pitch and level so that repeats
/// do not drone. The spread comes from a stream of its own, never the world's. After each frame it plays what the
/// <see cref="VoicePool"/> keeps; while game time stands still it starts nothing, holds the game's voices and
/// lowers the ambience, and brings them back when time runs again.
/// </summary>
public sealed class SoundDirector : IFrameObserver, IDisposable
{
    /// <summary>The ambience's level while the game is paused, and how long the fade takes, in real seconds.</summary>
    public const float PausedAmbience = 0.25f;
    public const float AmbienceFadeSeconds = 0.6f;

    // Mixed into the run's seed so that the sound's stream is not a copy of the world's numbers.
    private const int StreamSalt = 0x50D1A5E5;

    // Zombies nearer the camera than this play at full level; farther ones fall off as 1/distance to a floor.
    private const float FullLevelDistance = 16f;
    private const float FarthestLevel = 0.3f;
    private const float PanWidth = 0.75f;

    // Every cue's share of the mix: a crowd's layered blows, a death and a skill together stay under full scale.
    private const float Headroom = 0.5f;

    private readonly World world;
    private readonly PresentationEvents hub;
    private readonly ISoundSink sink;
    private readonly VoicePool pool;
    private readonly GameRandom spread;
    private readonly Action<PresentationEvent> onEvent;
    private bool paused;
    private float ambience = -1f;

    public SoundDirector(World world, PresentationEvents hub, ISoundSink sink, int seed, IReadOnlyList<float> lengths)
    {
        this.world = world;
        this.hub = hub;
        this.sink = sink;
        spread = new GameRandom(seed ^ StreamSalt);
        var limits = new VoiceLimit[GameSounds.All.Count];
        for (int i = 0; i < limits.Length; i++) limits[i] = GameSounds.Limit((SoundId)i);
        pool = new VoicePool(limits, lengths, GameSounds.MaxVoices);
        onEvent = OnEvent;
        hub.Raised += onEvent;
    }

    /// <summary>A director for a run of the game's scene, with sound lengths from their recipes.</summary>
    public static SoundDirector For(SceneRefs refs, ISoundSink sink, int seed) =>
        new(refs.World, refs.Events, sink, seed, GameSounds.All.Select(r => r.Length).ToArray());

    public void AfterFrame(FrameRunner runner)
    {
        bool stopped = world.Clock.TimeScale <= 0f;
        if (stopped != paused)
        {
            paused = stopped;
            sink.SetGamePaused(paused);
        }
        if (paused) pool.Discard();
        else pool.Flush(world.Clock.Time, sink);

        float target = paused ? PausedAmbience : 1f;
        float next = ambience < 0f ? target : MoveTowards(ambience, target, runner.FrameTime / AmbienceFadeSeconds);
        if (next != ambience)
        {
            ambience = next;
            sink.SetAmbience(ambience);
        }
    }

    private static float MoveTowards(float from, float to, float step) =>
        from < to ? MathF.Min(from + step, to) : MathF.Max(from - step, to);

    private void OnEvent(PresentationEvent e)
    {
        // Time stopped: nothing new sounds, even what a HUD press would say.
        if (world.Clock.TimeScale <= 0f) return;
        switch (e.Kind)
        {
            case PresentationKind.Blow: AtWorld(SoundId.Hit, e.Position, e.Killing ? 1f : 0.8f, 0.07f); break;
            case PresentationKind.Kill: AtWorld(SoundId.Death, e.Position, 0.85f, 0.1f); break;
            case PresentationKind.CorpseDown: AtWorld(SoundId.CorpseDown, e.Position, 0.7f, 0.08f); break;
            case PresentationKind.Swing: AtWorld(e.Attack == 2 ? SoundId.Swing2 : SoundId.Swing1, e.Position, 0.75f, 0.06f); break;
            case PresentationKind.Dash: AtWorld(SoundId.Dash, e.Position, 0.9f, 0.03f); break;
            case PresentationKind.DashEnd: AtWorld(SoundId.DashStop, e.Position, 0.7f, 0.05f); break;
            case PresentationKind.SkillPhase: AtWorld(PhaseSound(e.Phase), e.Position, 0.9f, 0.03f, e.Skill == 2 ? 1.12f : 1f); break;
            case PresentationKind.Leap: AtWorld(SoundId.Leap, e.Position, 0.8f, 0.04f); break;
            case PresentationKind.SkillImpact: AtWorld(e.Phase == 4 ? SoundId.Slam : SoundId.Land, e.Position, 1f, 0.04f); break;
            case PresentationKind.Coins: OnHud(SoundId.Coin, 0.6f, 0.05f); break;
            case PresentationKind.LevelUp: OnHud(SoundId.LevelUp, 0.9f, 0f); break;
            case PresentationKind.UpgradeBought: OnHud(SoundId.Upgrade, 0.8f, 0.02f, e.Amount == 2 ? 1.19f : 1f); break;
            case PresentationKind.ButtonRefused: OnHud(SoundId.Refused, 0.8f, 0.03f); break;
            case PresentationKind.PanelSlide: OnHud(SoundId.Slide, 0.7f, 0.02f, e.Amount == 1 ? 1.15f : 0.85f); break;
        }
    }

    private static SoundId PhaseSound(int phase) => phase switch
    {
        1 => SoundId.SpinCut,
        2 => SoundId.RisingBlades,
        3 => SoundId.CrossDive,
        _ => SoundId.Skyfall,
    };

    private void AtWorld(SoundId id, Vector3 at, float volume, float pitchSpread, float pitch = 1f)
    {
        float pan = 0f;
        var camera = world.MainCamera();
        if (camera != null)
        {
            var screen = camera.WorldToScreenPoint(at);
            float width = MathF.Max(1f, world.Screen.Width);
            pan = Math.Clamp((screen.X / width) * 2f - 1f, -1f, 1f) * PanWidth;
            float distance = Vector3.Distance(camera.Transform.Position, at);
            if (distance > FullLevelDistance) volume *= MathF.Max(FarthestLevel, FullLevelDistance / distance);
        }
        Request(id, volume, pitchSpread, pitch, pan);
    }

    private void OnHud(SoundId id, float volume, float pitchSpread, float pitch = 1f) => Request(id, volume, pitchSpread, pitch, 0f);

    private void Request(SoundId id, float volume, float pitchSpread, float pitch, float pan)
    {
        float p = pitch * (1f + spread.Range(-pitchSpread, pitchSpread));
        float v = volume * Headroom * spread.Range(0.85f, 1f);
        pool.Request((int)id, new SoundCue(v, p, pan));
    }

    public void Dispose() => hub.Raised -= onEvent;
}
