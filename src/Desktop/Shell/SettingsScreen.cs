using System.Globalization;
using Twinblade.Content;
using Twinblade.Desktop.Hud;
using Twinblade.Desktop.Settings;

namespace Twinblade.Desktop.Shell;

/// <summary>Every setting as a row of the menu; a change takes effect and is saved at once.</summary>
internal sealed class SettingsScreen
{
    private static readonly int[] Volumes = [0, 10, 20, 30, 40, 50, 60, 70, 80, 90, 100];
    private static readonly int[] Flashes = [0, 25, 50, 75, 100];
    private static readonly bool[] OnOff = [true, false];
    private static readonly LookQuality[] SceneDetails = [LookQuality.High, LookQuality.Low];

    private readonly Func<string?> note;

    /// <param name="note">A line under the rows, such as why settings are not being saved; null for none.</param>
    /// <param name="controls">Opens the keys and the pad's buttons.</param>
    public SettingsScreen(GameSettings s, Action back, Func<string?> note, Action controls)
    {
        this.note = note;
        Menu = new Menu("Settings",
        [
            Choice("Master volume", Volumes, () => s.MasterVolume, v => s.MasterVolume = v, Percent),
            Choice("Effects volume", Volumes, () => s.EffectsVolume, v => s.EffectsVolume = v, Percent),
            Choice("Ambience volume", Volumes, () => s.AmbienceVolume, v => s.AmbienceVolume = v, Percent),
            Choice("Music volume", Volumes, () => s.MusicVolume, v => s.MusicVolume = v, Percent),
            Choice("Screen shake", OnOff, () => s.ScreenShake, v => s.ScreenShake = v, Switch),
            Choice("Hit flash", Flashes, () => s.HitFlash, v => s.HitFlash = v, Percent),
            Choice("Floating numbers", OnOff, () => s.FloatingNumbers, v => s.FloatingNumbers = v, Switch),
            Choice("Reduce flashing", OnOff, () => s.ReduceFlashing, v => s.ReduceFlashing = v, Switch),
            Choice("Fullscreen", OnOff, () => s.Fullscreen, v => s.Fullscreen = v, Switch),
            Choice("Vsync", OnOff, () => s.Vsync, v => s.Vsync = v, Switch),
            Choice("Frame cap", GameSettings.FrameCaps, () => s.FrameCap, v => s.FrameCap = v, FrameCap),
            Choice("HUD scale", GameSettings.HudScales, () => s.HudScale, v => s.HudScale = v, HudScale),
            Choice("Scene detail (next run)", SceneDetails, () => s.SceneDetail, v => s.SceneDetail = v, SceneDetail),
            Choice("Performance overlay", OnOff, () => s.ShowOverlay, v => s.ShowOverlay = v, Switch),
            new ActionItem("Controls", controls),
            new ActionItem("Back", back),
        ], back);
    }

    public Menu Menu { get; }

    // Sound and picture on the left, the window on the right, Back under both.
    private const int LeftColumn = 8, RightColumn = 7;

    public void Paint(Painter p, ShellFrame f, bool pad = false)
    {
        p.Rect(0, 0, f.Width, f.Height, ShellStyle.Veil);
        const float rowH = 44f, column = 460f, gap = 24f, margin = 24f;
        const float w = margin * 2 + column * 2 + gap;
        string? line = note();
        float notes = line != null ? 30f : 0f;
        float rows = MenuView.Height(Math.Max(LeftColumn, RightColumn), rowH);
        float panelH = f.U(18f + 48f + 18f + rows + 20f + MenuView.RowHeight + 10f + 30f + notes + 14f);
        float x = f.CenterX - f.U(w) * 0.5f, y = f.CenterY - panelH * 0.5f;
        float under = MenuView.Panel(p, f, x, y, f.U(w), panelH, Menu.Title);
        MenuView.Paint(p, f, Menu, 0, LeftColumn, x + f.U(margin), under, column, rowH);
        MenuView.Paint(p, f, Menu, LeftColumn, RightColumn, x + f.U(margin + column + gap), under, column, rowH);
        float back = under + f.U(rows + 20f);
        float end = MenuView.Paint(p, f, Menu, LeftColumn + RightColumn, 1, f.CenterX - f.U(150f), back, 300f);
        float hint = f.U(18f);
        p.TextInBox(pad ? "D-pad choose and change    B back" : "↑ ↓ choose    ← → change    Esc back", x, end + f.U(10f), f.U(w), f.U(30f), hint, ShellStyle.TextDim, TextAnchor.Center);
        if (line != null)
            p.TextInBox(line, x, end + f.U(38f), f.U(w), f.U(30f), hint, ShellStyle.Gold, TextAnchor.Center);
    }

    private static ChoiceItem<T> Choice<T>(string label, IReadOnlyList<T> values, Func<T> get, Action<T> set, Func<T, string> show) =>
        new(label, values, get, set, show);

    private static string Percent(int v) => v.ToString(CultureInfo.InvariantCulture) + " %";
    private static string Switch(bool on) => on ? "On" : "Off";

    private static string FrameCap(int v) => v switch
    {
        GameSettings.FrameCapDisplay => "Display",
        GameSettings.FrameCapUnlimited => "Unlimited",
        _ => v.ToString(CultureInfo.InvariantCulture),
    };

    private static string SceneDetail(LookQuality q) => q == LookQuality.Low ? "Low" : "High";

    private static string HudScale(int v) => v == GameSettings.HudScaleAuto ? "Auto" : Percent(v);
}
