/*
 * Builds the menu of settings and paints it in two columns with a Back row beneath. The
 * constructor ties each choice row to a getter and setter on the shared GameSettings, so the
 * screen holds no copy of a value, and a pick goes straight to that object, whose listeners react.
 * Labels and values are looked up through delegates whenever they are asked for, which lets a
 * language change show without rebuilding the menu. Paint takes slices of the same menu by index,
 * so the order of the rows and the two column counts must agree.
 */
using System.Globalization;
using Twinblade.Content;
using Twinblade.Desktop.Hud;
using Twinblade.Desktop.Lang;
using Twinblade.Desktop.Settings;

namespace Twinblade.Desktop.Shell;

/// <summary>Every setting as a row of the menu; a change takes effect and is saved at once.</summary>
internal sealed class SettingsScreen
{
    /// <summary>
    /// Percentages, as are the flash strengths below: SceneLooks divides the hit flash by 100
    /// before scaling the colour, so 25 gives a quarter of it.
    /// </summary>
    private static readonly int[] Volumes = [0, 10, 20, 30, 40, 50, 60, 70, 80, 90, 100];
    private static readonly int[] Flashes = [0, 25, 50, 75, 100];
    private static readonly bool[] OnOff = [true, false];
    private static readonly LookQuality[] SceneDetails = [LookQuality.High, LookQuality.Low];

    private readonly Func<string?> note;
    private readonly Func<Texts> texts;

    /// <param name="note">A line under the rows, such as why settings are not being saved (a key of the texts); null for none.</param>
    /// <param name="controls">Opens the keys and the pad's buttons.</param>
    /// <param name="texts">The texts in the player's language, asked for at each drawing.</param>
    /// <param name="language">The language shown on its row: the setting's, or the system's while the player has picked none.</param>
    public SettingsScreen(GameSettings s, Action back, Func<string?> note, Action controls, Func<Texts>? texts = null, Func<string>? language = null)
    {
        this.note = note;
        // Assigns the parameter as well as the field, because the lambdas and local functions
        // below capture the parameter and would otherwise call null when no texts are passed.
        this.texts = texts ??= () => Languages.EnglishTexts;
        // The system setting is not itself a language code, so without a caller's delegate it is
        // shown as English. Picking a language on the row overwrites it with a real code.
        language ??= () => s.Language == GameSettings.SystemLanguageSetting ? Languages.English : s.Language;
        // Returns a lookup rather than a string, so the key is resolved anew in the current
        // language at each call.
        Func<string> T(string key) => () => texts()[key];
        string Percent(int v) => texts().Format("value.percent", texts().Number(v));
        string Switch(bool on) => texts()[on ? "value.on" : "value.off"];
        // The two named caps are markers, not rates, and must be caught before the number is
        // printed.
        string FrameCap(int v) => v switch
        {
            GameSettings.FrameCapDisplay => texts()["value.display"],
            GameSettings.FrameCapUnlimited => texts()["value.unlimited"],
            _ => v.ToString(CultureInfo.InvariantCulture),
        };
        string SceneDetail(LookQuality q) => texts()[q == LookQuality.Low ? "value.low" : "value.high"];
        string HudScale(int v) => v == GameSettings.HudScaleAuto ? texts()["value.auto"] : Percent(v);
        string SceneResolution(int v) => v == GameSettings.SceneResolutionAuto ? texts()["value.auto"] : Percent(v);
        // Paint relies on this order: items 0 to 8 fill the left column, 9 to 16 the right, and 17
        // is Back. A row added or moved across columns needs LeftColumn or RightColumn changed
        // too.
        Menu = new Menu(T("settings.title"),
        [
            Choice(T("settings.masterVolume"), Volumes, () => s.MasterVolume, v => s.MasterVolume = v, Percent),
            Choice(T("settings.effectsVolume"), Volumes, () => s.EffectsVolume, v => s.EffectsVolume = v, Percent),
            Choice(T("settings.ambienceVolume"), Volumes, () => s.AmbienceVolume, v => s.AmbienceVolume = v, Percent),
            Choice(T("settings.musicVolume"), Volumes, () => s.MusicVolume, v => s.MusicVolume = v, Percent),
            Choice(T("settings.screenShake"), OnOff, () => s.ScreenShake, v => s.ScreenShake = v, Switch),
            Choice(T("settings.hitFlash"), Flashes, () => s.HitFlash, v => s.HitFlash = v, Percent),
            Choice(T("settings.floatingNumbers"), OnOff, () => s.FloatingNumbers, v => s.FloatingNumbers = v, Switch),
            Choice(T("settings.reduceFlashing"), OnOff, () => s.ReduceFlashing, v => s.ReduceFlashing = v, Switch),
            Choice(T("settings.sceneResolution"), GameSettings.SceneResolutions, () => s.SceneResolution, v => s.SceneResolution = v, SceneResolution),
            Choice(T("settings.fullscreen"), OnOff, () => s.Fullscreen, v => s.Fullscreen = v, Switch),
            Choice(T("settings.vsync"), OnOff, () => s.Vsync, v => s.Vsync = v, Switch),
            Choice(T("settings.frameCap"), GameSettings.FrameCaps, () => s.FrameCap, v => s.FrameCap = v, FrameCap),
            Choice(T("settings.hudScale"), GameSettings.HudScales, () => s.HudScale, v => s.HudScale = v, HudScale),
            Choice(T("settings.sceneDetail"), SceneDetails, () => s.SceneDetail, v => s.SceneDetail = v, SceneDetail),
            Choice(T("settings.overlay"), OnOff, () => s.ShowOverlay, v => s.ShowOverlay = v, Switch),
            Choice(T("settings.language"), Languages.Codes, language, v => s.Language = v, code => Languages.Names[code]),
            new ActionItem(T("settings.controls"), controls),
            new ActionItem(T("menu.back"), back),
        ], back);
    }

    public Menu Menu { get; }

    // Sound and picture on the left, the window, the language and the controls on the right, Back under both.
    private const int LeftColumn = 9, RightColumn = 8;

    public void Paint(Painter p, ShellFrame f, bool pad = false)
    {
        p.Rect(0, 0, f.Width, f.Height, ShellStyle.Veil);
        const float rowH = 44f, column = 460f, gap = 24f, margin = 24f;
        const float w = margin * 2 + column * 2 + gap;
        var t = texts();
        // Asked once per painting, so the panel's height and the line drawn at the end agree on
        // whether there is a note.
        string? noteKey = note();
        string? line = noteKey != null ? t[noteKey] : null;
        float notes = line != null ? 30f : 0f;
        // The longer column sets the height: max(9, 8) gives nine rows of 44 units.
        float rows = MenuView.Height(Math.Max(LeftColumn, RightColumn), rowH);
        // These terms mirror the vertical steps taken below, so a changed gap or row height must
        // be changed here as well.
        float panelH = f.U(18f + 48f + 18f + rows + 20f + MenuView.RowHeight + 10f + 30f + notes + 14f);
        float x = f.CenterX - f.U(w) * 0.5f, y = f.CenterY - panelH * 0.5f;
        float under = MenuView.Panel(p, f, x, y, f.U(w), panelH, Menu.Title);
        MenuView.Paint(p, f, Menu, 0, LeftColumn, x + f.U(margin), under, column, rowH);
        MenuView.Paint(p, f, Menu, LeftColumn, RightColumn, x + f.U(margin + column + gap), under, column, rowH);
        float back = under + f.U(rows + 20f);
        // Half of the 300 unit width is taken off the centre, which centres Back under both
        // columns.
        float end = MenuView.Paint(p, f, Menu, LeftColumn + RightColumn, 1, f.CenterX - f.U(150f), back, 300f);
        float hint = f.U(18f);
        p.TextInBox(t[pad ? "settings.hintPad" : "settings.hintKeys"], x, end + f.U(10f), f.U(w), f.U(30f), hint, ShellStyle.TextDim, TextAnchor.Center);
        if (line != null)
            p.TextInBox(line, x, end + f.U(38f), f.U(w), f.U(30f), hint, ShellStyle.Gold, TextAnchor.Center);
    }

    /// <summary>
    /// Lets T be inferred from the arguments, which a constructor call cannot do, so the rows need
    /// not name their type.
    /// </summary>
    private static ChoiceItem<T> Choice<T>(Func<string> label, IReadOnlyList<T> values, Func<T> get, Action<T> set, Func<T, string> show) =>
        new(label, values, get, set, show);
}
