using Twinblade.Desktop.Hud;
using Twinblade.Desktop.Lang;

namespace Twinblade.Desktop.Shell;

/// <summary>The pause menu beside the controls: Resume, Settings, Restart run (same or new seed), Save replay, Quit.</summary>
internal sealed class PauseMenu
{
    private readonly ControlsHelp controls;

    public PauseMenu(ControlsHelp controls, Action resume, Action settings, Action restart, Action quit, MenuItem? saveReplay = null, Func<Texts>? texts = null)
    {
        this.controls = controls;
        texts ??= () => Languages.EnglishTexts;
        Func<string> T(string key) => () => texts()[key];
        var items = new List<MenuItem>
        {
            new ActionItem(T("pause.resume"), resume),
            new ActionItem(T("pause.settings"), settings),
            new ActionItem(T("pause.restart"), restart),
        };
        if (saveReplay != null) items.Add(saveReplay);
        items.Add(new ActionItem(T("pause.quit"), quit));
        Main = new Menu(T("pause.title"), items, resume);
    }

    public Menu Main { get; }

    // Room for the longer words of other languages ("Wiederholung speichern") beside the controls.
    private const float MenuWidth = 440f;

    /// <param name="notice">Why the game paused by itself (a pad gone), over the panel; null for none.</param>
    public void Paint(Painter p, ShellFrame f, Menu menu, string? notice = null)
    {
        p.Rect(0, 0, f.Width, f.Height, ShellStyle.Veil);
        float menuW = f.U(MenuWidth), gap = f.U(30f);
        float controlsW = f.U(TitleScreen.ControlsWidth);
        // The keys' hint sits inside the panel: under it, it would lie over whatever the HUD has there (the upgrades).
        const float hintH = 30f;
        float panelH = f.U(18f + 48f + 18f) + f.U(MenuView.Height(menu)) + f.U(14f + hintH + 8f);
        float total = menuW + gap + controlsW;
        float x = f.CenterX - total * 0.5f, y = f.CenterY - panelH * 0.5f;
        float under = MenuView.Panel(p, f, x, y, menuW, panelH, menu.Title);
        MenuView.Paint(p, f, menu, x + f.U(24f), under, MenuWidth - 48f);
        p.TextInBox(controls.MenuHint, x, y + panelH - f.U(hintH + 8f), menuW, f.U(hintH), f.U(17f), ShellStyle.TextDim, TextAnchor.Center);
        if (notice != null)
            p.TextInBox(notice, 0, y - f.U(44f), f.Width, f.U(30f), f.U(22f), ShellStyle.Gold, TextAnchor.Center, bold: true);
        // Where a replay saved from here went: the row itself only says that it was.
        string? detail = menu.Items.Select(i => i.Detail).LastOrDefault(d => d != null);
        if (detail != null)
            p.TextInBox(detail, 0, y + panelH + f.U(12f), f.Width, f.U(28f), f.U(18f), ShellStyle.Key, TextAnchor.Center);

        var lines = controls.Lines;
        float ch = TitleScreen.ControlsHeight(f, lines.Count);
        TitleScreen.PaintControls(p, f, lines, x + menuW + gap + controlsW * 0.5f, f.CenterY - ch * 0.5f, controls.Pad);
    }
}
