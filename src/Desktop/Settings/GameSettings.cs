using System.ComponentModel;
using System.Runtime.CompilerServices;
using Twinblade.Content;

namespace Twinblade.Desktop.Settings;

/// <summary>
/// The player's settings: the only thing the game keeps between runs. Every property raises
/// <see cref="PropertyChanged"/> when its value really changes, which is when the store writes the file
/// and the window, the renderer and the sound pick the new value up.
/// </summary>
/// <remarks>
/// Setters refuse values outside their range (the menus only offer valid ones, and the file is checked
/// on reading); the ranges live here so that the menus and the store agree on them.
/// </remarks>
public sealed partial class GameSettings : INotifyPropertyChanged
{
    public const int MaxVolume = 100;

    /// <summary>The frame cap that follows the display's refresh rate.</summary>
    public const int FrameCapDisplay = 0;

    /// <summary>No frame cap at all.</summary>
    public const int FrameCapUnlimited = -1;

    /// <summary>The HUD scale picked from the window's size and DPI.</summary>
    public const int HudScaleAuto = 0;

    public const int MinHudScale = 75, MaxHudScale = 200;

    /// <summary>The caps the menu offers, in its order.</summary>
    public static readonly IReadOnlyList<int> FrameCaps = [FrameCapDisplay, 30, 60, 120, 144, 240, FrameCapUnlimited];

    /// <summary>The HUD scales the menu offers, in its order (any whole percent in range is valid in the file).</summary>
    public static readonly IReadOnlyList<int> HudScales = [HudScaleAuto, 75, 100, 125, 150, 175, 200];

    private int masterVolume = 80;
    private int effectsVolume = 100;
    private int ambienceVolume = 70;
    private int musicVolume = 70;
    private bool screenShake = true;
    private int hitFlash = 100;
    private bool floatingNumbers = true;
    private bool fullscreen;
    private bool vsync = true;
    private int frameCap = FrameCapDisplay;
    private int hudScale = HudScaleAuto;
    private bool showOverlay;
    private bool reduceFlashing;
    private LookQuality sceneDetail = LookQuality.High;
    private string language = SystemLanguageSetting;

    public event PropertyChangedEventHandler? PropertyChanged;

    /// <summary>Master volume, 0 to 100.</summary>
    public int MasterVolume { get => masterVolume; set => Set(ref masterVolume, Volume(value)); }

    /// <summary>Volume of the blows, skills and coins, 0 to 100.</summary>
    public int EffectsVolume { get => effectsVolume; set => Set(ref effectsVolume, Volume(value)); }

    /// <summary>Volume of the graveyard's background, 0 to 100.</summary>
    public int AmbienceVolume { get => ambienceVolume; set => Set(ref ambienceVolume, Volume(value)); }

    /// <summary>Volume of the score, 0 to 100.</summary>
    public int MusicVolume { get => musicVolume; set => Set(ref musicVolume, Volume(value)); }

    /// <summary>Whether the skills shake the picture.</summary>
    public bool ScreenShake { get => screenShake; set => Set(ref screenShake, value); }

    /// <summary>How brightly a struck body flashes, 0 (not at all) to 100 percent.</summary>
    public int HitFlash { get => hitFlash; set => Set(ref hitFlash, InRange(value, 0, 100)); }

    /// <summary>Whether damage numbers float up from struck zombies.</summary>
    public bool FloatingNumbers { get => floatingNumbers; set => Set(ref floatingNumbers, value); }

    public bool Fullscreen { get => fullscreen; set => Set(ref fullscreen, value); }

    public bool Vsync { get => vsync; set => Set(ref vsync, value); }

    /// <summary>Frames per second at most: one of <see cref="FrameCaps"/>.</summary>
    public int FrameCap
    {
        get => frameCap;
        set => Set(ref frameCap, IsFrameCap(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "not a frame cap"));
    }

    /// <summary>HUD scale in percent (<see cref="MinHudScale"/> to <see cref="MaxHudScale"/>), or <see cref="HudScaleAuto"/>.</summary>
    public int HudScale
    {
        get => hudScale;
        set => Set(ref hudScale, IsHudScale(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "not a HUD scale"));
    }

    /// <summary>Whether the performance overlay (F3) shows from the start.</summary>
    public bool ShowOverlay { get => showOverlay; set => Set(ref showOverlay, value); }

    /// <summary>Dims the picture wherever it would flash more than three times a second (the game plays the same).</summary>
    public bool ReduceFlashing { get => reduceFlashing; set => Set(ref reduceFlashing, value); }

    /// <summary>
    /// How much of the scene's dressing is drawn (sky layers, varied zombies, hit particles, verge); slower
    /// machines take low. The scene is dressed when a run starts, so a change shows from the next run on.
    /// </summary>
    public LookQuality SceneDetail
    {
        get => sceneDetail;
        set => Set(ref sceneDetail, Enum.IsDefined(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "not a scene detail"));
    }

    /// <summary>The Language setting before the player picks one: the system's language, asked at each start.</summary>
    public const string SystemLanguageSetting = "";

    /// <summary>The language of the screens: a tag with a table ("de", "pt-BR"), or <see cref="SystemLanguageSetting"/>.</summary>
    public string Language
    {
        get => language;
        set => Set(ref language, value == SystemLanguageSetting || Lang.Languages.Has(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "not a language with a table"));
    }

    public static bool IsFrameCap(int value) => FrameCaps.Contains(value);

    public static bool IsHudScale(int value) => value == HudScaleAuto || (value >= MinHudScale && value <= MaxHudScale);

    /// <summary>Copies every value of <paramref name="other"/>, raising a change for each that differs.</summary>
    public void CopyFrom(GameSettings other)
    {
        MasterVolume = other.MasterVolume;
        EffectsVolume = other.EffectsVolume;
        AmbienceVolume = other.AmbienceVolume;
        MusicVolume = other.MusicVolume;
        ScreenShake = other.ScreenShake;
        HitFlash = other.HitFlash;
        FloatingNumbers = other.FloatingNumbers;
        Fullscreen = other.Fullscreen;
        Vsync = other.Vsync;
        FrameCap = other.FrameCap;
        HudScale = other.HudScale;
        ShowOverlay = other.ShowOverlay;
        ReduceFlashing = other.ReduceFlashing;
        SceneDetail = other.SceneDetail;
        SceneResolution = other.SceneResolution;
        Language = other.Language;
        RunMinutes = other.RunMinutes;
        CopyControlsFrom(other);
    }

    private static int Volume(int value) => InRange(value, 0, MaxVolume);

    private static int InRange(int value, int min, int max) =>
        value >= min && value <= max ? value : throw new ArgumentOutOfRangeException(nameof(value), value, $"must be {min} to {max}");

    private void Changed(string name) => PropertyChanged?.Invoke(this, new PropertyChangedEventArgs(name));

    private void Set<T>(ref T field, T value, [CallerMemberName] string name = "")
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        PropertyChanged?.Invoke(this, new PropertyChangedEventArgs(name));
    }
}
