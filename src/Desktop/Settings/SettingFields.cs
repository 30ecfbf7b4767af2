/*
 * Carries the settings between the JSON file and GameSettings, one SettingField per key, each
 * pairing a reader with a writer. Int and Bool build the plain entries; settings that also take
 * words have a Read method of their own and, on the way out, mostly WriteNamed. Readers test a
 * value before assigning it, because the setters of GameSettings throw on one they refuse. A
 * refusal is returned as text, with Shown and Cut making the file's own content fit for a log
 * line.
 */
using System.Text.Json;
using Twinblade.Content;

namespace Twinblade.Desktop.Settings;

/// <summary>
/// One entry of the settings file: its JSON name, how a value is checked and read into the model, and how
/// it is written back. A value that is missing, of the wrong type or out of range is left at its default.
/// </summary>
internal sealed class SettingField(string name, SettingField.Reader read, Action<Utf8JsonWriter, GameSettings> write)
{
    /// <summary>Reads one JSON value into the settings; returns why it is refused, or null when taken.</summary>
    public delegate string? Reader(JsonElement value, GameSettings into);

    public string Name { get; } = name;

    /// <summary>
    /// On a refusal the settings are left untouched, as readers assign only after their checks. The
    /// reason has no subject ("is out of range (150; 0 to 100)"), so the key's name has to come
    /// from the caller.
    /// </summary>
    public string? Read(JsonElement value, GameSettings into) => read(value, into);

    /// <summary>
    /// Writes the key together with its value, so the writer must already be inside an object.
    /// </summary>
    public void Write(Utf8JsonWriter writer, GameSettings from) => write(writer, from);

    /// <summary>The file's entries, in the order they are written.</summary>
    public static readonly IReadOnlyList<SettingField> All =
    [
        Int("masterVolume", 0, GameSettings.MaxVolume, s => s.MasterVolume, (s, v) => s.MasterVolume = v),
        Int("effectsVolume", 0, GameSettings.MaxVolume, s => s.EffectsVolume, (s, v) => s.EffectsVolume = v),
        Int("ambienceVolume", 0, GameSettings.MaxVolume, s => s.AmbienceVolume, (s, v) => s.AmbienceVolume = v),
        Int("musicVolume", 0, GameSettings.MaxVolume, s => s.MusicVolume, (s, v) => s.MusicVolume = v),
        Bool("screenShake", s => s.ScreenShake, (s, v) => s.ScreenShake = v),
        Int("hitFlash", 0, 100, s => s.HitFlash, (s, v) => s.HitFlash = v),
        Bool("floatingNumbers", s => s.FloatingNumbers, (s, v) => s.FloatingNumbers = v),
        Bool("fullscreen", s => s.Fullscreen, (s, v) => s.Fullscreen = v),
        Bool("vsync", s => s.Vsync, (s, v) => s.Vsync = v),
        new("frameCap", ReadFrameCap, (w, s) => WriteNamed(w, "frameCap", s.FrameCap, GameSettings.FrameCapDisplay, "display", GameSettings.FrameCapUnlimited, "unlimited")),
        new("hudScale", ReadHudScale, (w, s) => WriteNamed(w, "hudScale", s.HudScale, GameSettings.HudScaleAuto, "auto", int.MinValue, "")),
        Bool("showOverlay", s => s.ShowOverlay, (s, v) => s.ShowOverlay = v),
        Bool("reduceFlashing", s => s.ReduceFlashing, (s, v) => s.ReduceFlashing = v),
        new("sceneDetail", ReadSceneDetail, (w, s) => w.WriteString("sceneDetail", s.SceneDetail == LookQuality.Low ? "low" : "high")),
        new("sceneResolution", ReadSceneResolution, (w, s) => WriteNamed(w, "sceneResolution", s.SceneResolution, GameSettings.SceneResolutionAuto, "auto", int.MinValue, "")),
        new("language", ReadLanguage, (w, s) => w.WriteString("language", s.Language == GameSettings.SystemLanguageSetting ? "system" : s.Language)),
        new("runLength", ReadRunLength, (w, s) => WriteNamed(w, "runLength", s.RunMinutes, GameSettings.Endless, "endless", int.MinValue, "")),
        .. ControlSettingFields.All,
    ];

    /// <summary>
    /// The bounds given here must be no wider than those of the property behind set, or a bad file
    /// would end in the setter's exception instead of a refusal.
    /// </summary>
    private static SettingField Int(string name, int min, int max, Func<GameSettings, int> get, Action<GameSettings, int> set) =>
        new(name, (e, s) =>
        {
            if (!TryWhole(e, out int v)) return $"is not a whole number ({Shown(e)})";
            if (v < min || v > max) return $"is out of range ({v}; {min} to {max})";
            set(s, v);
            return null;
        }, (w, s) => w.WriteNumber(name, get(s)));

    internal static SettingField Bool(string name, Func<GameSettings, bool> get, Action<GameSettings, bool> set) =>
        new(name, (e, s) =>
        {
            // GetBoolean throws on other kinds, so the kind is tested first; "true" in quotes and
            // 1 are both refused.
            if (e.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return $"is not true or false ({Shown(e)})";
            set(s, e.GetBoolean());
            return null;
        }, (w, s) => w.WriteBoolean(name, get(s)));

    private static string? ReadFrameCap(JsonElement e, GameSettings s)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            // A word matching neither case drops out of the switch to the refusal at the end. The
            // two special caps are taken as words only: IsFrameCap accepts 0 and -1, but the v > 0
            // test turns them away as numbers.
            switch (e.GetString())
            {
                case "display": s.FrameCap = GameSettings.FrameCapDisplay; return null;
                case "unlimited": s.FrameCap = GameSettings.FrameCapUnlimited; return null;
            }
        }
        else if (TryWhole(e, out int v) && v > 0 && GameSettings.IsFrameCap(v))
        {
            s.FrameCap = v;
            return null;
        }
        // The caps are spelled out in this text, so a change to GameSettings.FrameCaps has to be
        // repeated here.
        return $"is not a frame cap ({Shown(e)}; \"display\", 30, 60, 120, 144, 240 or \"unlimited\")";
    }

    private static string? ReadHudScale(JsonElement e, GameSettings s)
    {
        if (e.ValueKind == JsonValueKind.String && e.GetString() == "auto")
        {
            s.HudScale = GameSettings.HudScaleAuto;
            return null;
        }
        // IsHudScale also accepts HudScaleAuto, hence the separate test: a plain 0 is refused and
        // automatic scaling comes only from "auto". 125 is taken, 74 is not.
        if (TryWhole(e, out int v) && v != GameSettings.HudScaleAuto && GameSettings.IsHudScale(v))
        {
            s.HudScale = v;
            return null;
        }
        return $"is not a HUD scale ({Shown(e)}; \"auto\" or {GameSettings.MinHudScale} to {GameSettings.MaxHudScale})";
    }

    private static string? ReadSceneResolution(JsonElement e, GameSettings s)
    {
        if (e.ValueKind == JsonValueKind.String && e.GetString() == "auto")
        {
            s.SceneResolution = GameSettings.SceneResolutionAuto;
            return null;
        }
        // The number standing for automatic is refused here too, so that a file can ask for it
        // only by its word.
        if (TryWhole(e, out int v) && v != GameSettings.SceneResolutionAuto && GameSettings.IsSceneResolution(v))
        {
            s.SceneResolution = v;
            return null;
        }
        return $"is not a 3D resolution ({Shown(e)}; \"auto\" or {GameSettings.MinSceneResolution} to {GameSettings.MaxSceneResolution})";
    }

    private static string? ReadSceneDetail(JsonElement e, GameSettings s)
    {
        // Anything but a string becomes null and lands in default with the unknown words. Case
        // counts: "High" is refused.
        switch (e.ValueKind == JsonValueKind.String ? e.GetString() : null)
        {
            case "low": s.SceneDetail = LookQuality.Low; return null;
            case "high": s.SceneDetail = LookQuality.High; return null;
            default: return $"is not a scene detail ({Shown(e)}; \"low\" or \"high\")";
        }
    }

    private static string? ReadLanguage(JsonElement e, GameSettings s)
    {
        // A value that is not a string goes on as null, so Has must answer false for null: text!
        // below relies on it.
        string? text = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
        if (text == "system") s.Language = GameSettings.SystemLanguageSetting;
        else if (Lang.Languages.Has(text)) s.Language = text!;
        else return $"is not a language of the game ({Shown(e)}; \"system\" or one of {string.Join(", ", Lang.Languages.Codes)})";
        return null;
    }

    private static string? ReadRunLength(JsonElement e, GameSettings s)
    {
        if (e.ValueKind == JsonValueKind.String && e.GetString() == "endless")
        {
            s.RunMinutes = GameSettings.Endless;
            return null;
        }
        // 5 is taken and 15 refused; Endless as a number is refused as well, leaving "endless" as
        // its one spelling.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int v) && v != GameSettings.Endless && GameSettings.IsRunLength(v))
        {
            s.RunMinutes = v;
            return null;
        }
        return $"is not a run length ({Shown(e)}; \"endless\", 5, 10 or 20)";
    }

    /// <summary>
    /// The words must match those the Read methods accept, or a saved setting is refused at the
    /// next reading. Settings with a single word fill the second slot with int.MinValue, which the
    /// HudScale and RunMinutes setters refuse, so that branch is not reached for them.
    /// </summary>
    private static void WriteNamed(Utf8JsonWriter w, string name, int value, int specialA, string nameA, int specialB, string nameB)
    {
        if (value == specialA) w.WriteString(name, nameA);
        else if (value == specialB) w.WriteString(name, nameB);
        else w.WriteNumber(name, value);
    }

    // A whole number as a person may write it: 50, 50.0 or 5e1 alike.
    private static bool TryWhole(JsonElement e, out int v)
    {
        v = 0;
        // The TryGet methods throw on a value that is not a number, rather than returning false.
        if (e.ValueKind != JsonValueKind.Number) return false;
        if (e.TryGetInt32(out v)) return true;
        // Reached by forms such as 50.0 and 5e1, which TryGetInt32 does not parse. 50.5 fails the
        // Floor test and 3e9 the range test; both int limits are exact as doubles, so the cast
        // cannot overflow.
        if (!e.TryGetDouble(out double d) || !double.IsFinite(d) || d != Math.Floor(d) || d < int.MinValue || d > int.MaxValue) return false;
        v = (int)d;
        return true;
    }

    // A bad value is quoted in the log line, cut short: the file is outside input, and may not even be text.
    internal static string Shown(JsonElement e)
    {
        string raw;
        try
        {
            // Raw text keeps a string's quotes and escapes as the file has them; turning bytes
            // that are not valid UTF-8 into text throws.
            raw = e.GetRawText();
        }
        catch (InvalidOperationException)
        {
            return "not valid text";
        }
        return Cut(raw);
    }

    /// <summary>A key of the file as the log shows it.</summary>
    internal static string NameOf(JsonProperty p)
    {
        try
        {
            // Name, unlike raw text, comes unescaped: a \n written in a key is a real line break
            // by now, which Cut replaces.
            return Cut(p.Name);
        }
        catch (InvalidOperationException)
        {
            return "(a name that is not valid text)";
        }
    }

    // Cut short, and on one line: an escaped newline in the file must not start a line of the log.
    private static string Cut(string s)
    {
        // At most 41 characters come out, the ellipsis included.
        if (s.Length > 40) s = s[..40] + "…";
        // Raw text of an object or array spread over several lines holds real line breaks as well;
        // each control character becomes one '?'.
        return s.Any(char.IsControl) ? new string(s.Select(c => char.IsControl(c) ? '?' : c).ToArray()) : s;
    }
}
