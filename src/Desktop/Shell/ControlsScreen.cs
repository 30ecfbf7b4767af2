using Twinblade.Desktop.Hud;
using Twinblade.Desktop.Lang;
using Twinblade.Desktop.Settings;
using Twinblade.Desktop.Window;
using Twinblade.Engine;

namespace Twinblade.Desktop.Shell;

/// <summary>
/// The keys of every action, each row taking a new key when chosen: the next key pressed is the action's,
/// a key another action had goes to it in exchange (a line says so), Esc leaves the key as it was. Below
/// them the pad's skill buttons and "Reset to defaults".
/// </summary>
internal sealed class ControlsScreen
{
    private readonly KeyBindings keys;
    private readonly Func<Texts> texts;

    public ControlsScreen(KeyBindings keys, Action back, Func<Texts>? texts = null)
    {
        this.keys = keys;
        this.texts = texts ??= () => Languages.EnglishTexts;
        var rows = new List<MenuItem>();
        foreach (var action in GameSettings.BindableActions) rows.Add(new KeyItem(this, action));
        rows.Add(new ChoiceItem<bool>(() => texts()["controls.padSkills"], [false, true], () => keys.Settings.PadSkillsSwapped,
            v => keys.Settings.PadSkillsSwapped = v, swapped => swapped ? "RB / LB" : "LB / RB"));
        rows.Add(new ActionItem(() => texts()["controls.reset"], () =>
        {
            keys.ResetToDefaults();
            line = () => this.texts()["controls.resetDone"];
        }));
        rows.Add(new ActionItem(() => texts()["menu.back"], back));
        Menu = new Menu(() => texts()["controls.title"], rows, back);
    }

    /// <summary>What a row waiting for its key shows.</summary>
    public string Waiting => texts()["controls.waiting"];

    public string ResetLabel => texts()["controls.reset"];

    public Menu Menu { get; }

    /// <summary>The action waiting for its new key, or None.</summary>
    public GameAction Capturing { get; private set; }

    // Kept as the way to write the line, so that it follows a change of language while it is shown.
    private Func<string>? line;

    /// <summary>What the last change did, under the rows (a swap, a cancel); null for none.</summary>
    public string? Line => line?.Invoke();

    public static string Label(GameAction action, Texts? texts = null)
    {
        var t = texts ?? Languages.EnglishTexts;
        return action switch
        {
            GameAction.SkillLeft => t["action.skill1"],
            GameAction.SkillRight => t["action.skill2"],
            GameAction.Upgrades => t["action.upgrades"],
            GameAction.Pause => t["action.pause"],
            GameAction.Overlay => t["action.overlay"],
            GameAction.Fullscreen => t["action.fullscreen"],
            GameAction.Quit => t["action.quit"],
            _ => action.ToString(),
        };
    }

    public void Opened()
    {
        Capturing = GameAction.None;
        line = null;
    }

    /// <summary>The key pressed while a row waits for one.</summary>
    public void TakeKey(KeyChord chord)
    {
        var action = Capturing;
        if (action == GameAction.None) return;
        if (chord == new KeyChord(Key.Escape))
        {
            Cancel();
            return;
        }
        Capturing = GameAction.None;
        var old = keys.Settings.KeyOf(action);
        if (!GameSettings.IsBindable(action, chord))
        {
            line = () => Say("controls.staysBack", chord, action, old);
            return;
        }
        var done = keys.Rebind(action, chord);
        var other = done.SwappedWith;
        line = done switch
        {
            { Refused: true } => () => Say("controls.refused", chord, other),
            { SwappedWith: GameAction.None } => null,
            _ => () => Say("controls.swapped", chord, other, old),
        };
    }

    // A line naming a key, an action and maybe a second key, in that order of places.
    private string Say(string key, KeyChord first, GameAction action, KeyChord? second = null)
    {
        var t = texts();
        return second is { } k
            ? t.Format(key, ControlsHelp.Name(first, t), Label(action, t), ControlsHelp.Name(k, t))
            : t.Format(key, ControlsHelp.Name(first, t), Label(action, t));
    }

    /// <summary>Leaves a waiting row as it was (Esc, a pad's B or Start, a click).</summary>
    public void Cancel()
    {
        if (Capturing == GameAction.None) return;
        var action = Capturing;
        var kept = keys.Settings.KeyOf(action);
        line = () => texts().Format("controls.kept", Label(action, texts()), ControlsHelp.Name(kept, texts()));
        Capturing = GameAction.None;
    }

    public void Paint(Painter p, ShellFrame f, bool pad)
    {
        p.Rect(0, 0, f.Width, f.Height, ShellStyle.Veil);
        const float rowH = 40f, w = 720f, margin = 24f;
        float rows = MenuView.Height(Menu.Items.Count, rowH);
        float panelH = f.U(18f + 48f + 18f + rows + 14f + 30f + 30f + 14f);
        float x = f.CenterX - f.U(w) * 0.5f, y = f.CenterY - panelH * 0.5f;
        float under = MenuView.Panel(p, f, x, y, f.U(w), panelH, Menu.Title);
        float end = MenuView.Paint(p, f, Menu, x + f.U(margin), under, w - margin * 2, rowH);
        float hint = f.U(18f);
        var t = texts();
        string help = t[Capturing != GameAction.None ? "controls.hintCapturing" : pad ? "controls.hintPad" : "controls.hintKeys"];
        p.TextInBox(help, x, end + f.U(10f), f.U(w), f.U(30f), hint, ShellStyle.TextDim, TextAnchor.Center);
        if (Line != null)
            p.TextInBox(Line, x, end + f.U(38f), f.U(w), f.U(30f), hint, ShellStyle.Gold, TextAnchor.Center);
    }

    /// <summary>A row showing an action's key; choosing it waits for the next key.</summary>
    private sealed class KeyItem(ControlsScreen screen, GameAction action) : MenuItem(() => Label(action, screen.texts()))
    {
        public override string Value => screen.Capturing == action ? screen.Waiting : ControlsHelp.Name(screen.keys.Settings.KeyOf(action), screen.texts());

        public override bool Steps => false;

        public override void Accept()
        {
            screen.Capturing = action;
            screen.line = null;
        }
    }
}
