using Twinblade.Desktop.Hud;
using Twinblade.Desktop.Lang;
using Twinblade.Desktop.Records;
using Twinblade.Desktop.Settings;
using RColor = Raylib_cs.Color;

namespace Twinblade.Desktop.Shell;

/// <summary>
/// The first thing a player sees: the game's name over the standing graveyard, its menu (Start, Run length,
/// Records, Settings, Quit) and the controls beside it.
/// </summary>
internal sealed class TitleScreen
{
    // The game's name is the same in every language.
    public const string Name = "TWINBLADE";

    private readonly ControlsHelp controls;
    private readonly Func<Texts> texts;

    public TitleScreen(ControlsHelp controls, GameSettings settings, Action start, Action records, Action settingsScreen, Action quit, Func<Texts>? texts = null)
    {
        this.controls = controls;
        this.texts = texts ??= () => Languages.EnglishTexts;
        Menu = new Menu(Name,
        [
            new ActionItem(() => RunTexts.Start(texts()), start),
            new ChoiceItem<int>(() => RunTexts.RunLength(texts()), GameSettings.RunLengths, () => settings.RunMinutes, v => settings.RunMinutes = v, m => RunTexts.Length(m, texts())),
            new ActionItem(() => RunTexts.RecordsTitle(texts()), records),
            new ActionItem(() => RunTexts.Settings(texts()), settingsScreen),
            new ActionItem(() => RunTexts.Quit(texts()), quit),
        ], () => Menu!.Selected = 0);
    }

    /// <summary>The line under the name.</summary>
    public string Tagline => texts()["title.tagline"];

    public Menu Menu { get; }

    /// <param name="notice">Said once, over the menu (a damaged settings file); null for none.</param>
    /// <param name="layer">What of the screen is drawn: all of it, all but the breathing hint, or the hint alone.</param>
    public void Paint(Painter p, ShellFrame f, double realSeconds, string? notice, ShellLayer layer = ShellLayer.All)
    {
        // Laid out on the 1280×720 reference canvas, centred: the scale fits that canvas in the window.
        float top = f.CenterY - f.U(360f);
        // The menu beside the controls, as the pause menu stands.
        const float menuW = 440f, gap = 30f, controlsW = ControlsWidth, blockTop = 256f;
        float x = f.CenterX - f.U(menuW + gap + controlsW) * 0.5f, y = top + f.U(blockTop);
        float menuH = f.U(18f + MenuView.Height(Menu) + 14f + 30f + 8f);
        if (layer != ShellLayer.Moving)
        {
            p.Rect(0, 0, f.Width, f.Height, ShellStyle.TitleVeil);
            float big = f.U(96f);
            float nameY = top + f.U(46f);
            p.TextInBox(Name, 0, nameY + f.U(4f), f.Width, big * 1.1f, big, new RColor(0, 0, 0, 150), TextAnchor.Center, bold: true);
            p.TextInBox(Name, 0, nameY, f.Width, big * 1.1f, big, ShellStyle.Gold, TextAnchor.Center, bold: true);
            float sub = f.U(24f);
            p.TextInBox(Tagline, 0, nameY + big * 1.12f, f.Width, sub * 1.3f, sub, ShellStyle.Text, TextAnchor.Center);
            if (notice != null)
                p.TextInBox(notice, 0, top + f.U(214f), f.Width, f.U(28f), f.U(19f), ShellStyle.Gold, TextAnchor.Center, bold: true);
            p.RoundedRect(x, y, f.U(menuW), menuH, f.U(18f), ShellStyle.Panel);
            MenuView.Paint(p, f, Menu, x + f.U(24f), y + f.U(18f), menuW - 48f);
        }
        // The hint lies inside the menu's panel, clear of the controls box: drawn before it or after, the picture is the same.
        if (layer != ShellLayer.Still)
        {
            var dim = ShellStyle.TextDim;
            p.TextInBox(controls.Pad ? RunTexts.TitlePadHint(texts()) : RunTexts.TitleHint(texts()), x, y + menuH - f.U(38f), f.U(menuW), f.U(30f), f.U(17f), new RColor(dim.R, dim.G, dim.B, HintAlpha(realSeconds)), TextAnchor.Center);
        }
        if (layer == ShellLayer.Moving) return;

        var lines = controls.Lines;
        float ch = ControlsHeight(f, lines.Count);
        PaintControls(p, f, lines, x + f.U(menuW + gap + controlsW * 0.5f), y + (menuH - ch) * 0.5f, controls.Pad);
    }

    /// <summary>The hint breathes, so the screen reads as waiting for the player, not frozen: its opacity at a time.</summary>
    public static byte HintAlpha(double realSeconds) => (byte)(150 + 80 * (0.5 + 0.5 * Math.Sin(realSeconds * 3.0)));

    // Steps of the hint's opacity too small to see on its dim text (about five levels of its pixels' brightness):
    // a menu standing over a held game is drawn again only when the breath has moved by one.
    private const int HintSteps = 8;

    /// <summary>The breathing hint's look at a time, in visible steps.</summary>
    public static int HintLook(double realSeconds) => HintAlpha(realSeconds) / HintSteps;

    /// <summary>The controls box's width, in layout units: wide enough for the longest language's lines.</summary>
    public const float ControlsWidth = 700f;

    public static float ControlsHeight(ShellFrame f, int lines) => f.U(30f) * lines + f.U(28f);

    /// <summary>The controls as a two-column box centred on <paramref name="centerX"/>.</summary>
    /// <remarks>With <paramref name="pad"/> the keys column holds glyph names, drawn as the pad's buttons.</remarks>
    public static void PaintControls(Painter p, ShellFrame f, IReadOnlyList<(string Keys, string What)> lines, float centerX, float top, bool pad = false)
    {
        float size = f.U(20f), line = f.U(30f), w = f.U(ControlsWidth);
        float x = centerX - w * 0.5f;
        p.RoundedRect(x, top, w, ControlsHeight(f, lines.Count), f.U(12f), new RColor(10, 13, 20, 190));
        float y = top + f.U(14f);
        float split = x + w * 0.6f;
        foreach (var (k, what) in lines)
        {
            if (pad) PadGlyphs.PaintRight(p, k, split - f.U(14f), y, line, size, ShellStyle.Key);
            else p.TextInBox(k, x, y, split - x - f.U(14f), line, size, ShellStyle.Key, TextAnchor.Right, bold: true);
            p.TextInBox(what, split + f.U(2f), y, x + w - split, line, size, ShellStyle.Text, TextAnchor.Left);
            y += line;
        }
    }
}
