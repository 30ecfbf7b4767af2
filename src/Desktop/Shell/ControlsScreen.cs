using Twinblade.Desktop.Hud;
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
    public const string Waiting = "Press a key…";
    public const string ResetLabel = "Reset to defaults";

    private readonly KeyBindings keys;

    public ControlsScreen(KeyBindings keys, Action back)
    {
        this.keys = keys;
        var rows = new List<MenuItem>();
        foreach (var action in GameSettings.BindableActions) rows.Add(new KeyItem(this, action));
        rows.Add(new ChoiceItem<bool>("Pad skill 1 / 2", [false, true], () => keys.Settings.PadSkillsSwapped,
            v => keys.Settings.PadSkillsSwapped = v, swapped => swapped ? "RB / LB" : "LB / RB"));
        rows.Add(new ActionItem(ResetLabel, () =>
        {
            keys.ResetToDefaults();
            Line = "Every key is back on its default.";
        }));
        rows.Add(new ActionItem("Back", back));
        Menu = new Menu("Controls", rows, back);
    }

    public Menu Menu { get; }

    /// <summary>The action waiting for its new key, or None.</summary>
    public GameAction Capturing { get; private set; }

    /// <summary>What the last change did, under the rows (a swap, a cancel); null for none.</summary>
    public string? Line { get; private set; }

    public static string Label(GameAction action) => action switch
    {
        GameAction.SkillLeft => "Skill 1",
        GameAction.SkillRight => "Skill 2",
        GameAction.Upgrades => "Upgrades",
        GameAction.Pause => "Pause",
        GameAction.Overlay => "Performance overlay",
        GameAction.Fullscreen => "Fullscreen",
        GameAction.Quit => "Quit",
        _ => action.ToString(),
    };

    public void Opened()
    {
        Capturing = GameAction.None;
        Line = null;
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
            Line = $"{ControlsHelp.Name(chord)} stays the way back; {Label(action)} keeps {ControlsHelp.Name(old)}.";
            return;
        }
        var done = keys.Rebind(action, chord);
        string key = ControlsHelp.Name(chord);
        Line = done switch
        {
            { Refused: true } => $"{key} is {Label(done.SwappedWith)}'s key, which cannot take Esc: give {Label(done.SwappedWith)} another key first.",
            { SwappedWith: GameAction.None } => null,
            _ => $"{key} was {Label(done.SwappedWith)}'s key: {Label(done.SwappedWith)} now uses {ControlsHelp.Name(old)}.",
        };
    }

    /// <summary>Leaves a waiting row as it was (Esc, a pad's B or Start, a click).</summary>
    public void Cancel()
    {
        if (Capturing == GameAction.None) return;
        Line = $"{Label(Capturing)} keeps {ControlsHelp.Name(keys.Settings.KeyOf(Capturing))}.";
        Capturing = GameAction.None;
    }

    public void Paint(Painter p, ShellFrame f, bool pad)
    {
        p.Rect(0, 0, f.Width, f.Height, ShellStyle.Veil);
        const float rowH = 40f, w = 600f, margin = 24f;
        float rows = MenuView.Height(Menu.Items.Count, rowH);
        float panelH = f.U(18f + 48f + 18f + rows + 14f + 30f + 30f + 14f);
        float x = f.CenterX - f.U(w) * 0.5f, y = f.CenterY - panelH * 0.5f;
        float under = MenuView.Panel(p, f, x, y, f.U(w), panelH, Menu.Title);
        float end = MenuView.Paint(p, f, Menu, x + f.U(margin), under, w - margin * 2, rowH);
        float hint = f.U(18f);
        string help = Capturing != GameAction.None ? "Press the new key    Esc cancels"
            : pad ? "D-pad choose    A change    B back" : "↑ ↓ choose    Enter or click to change    Esc back";
        p.TextInBox(help, x, end + f.U(10f), f.U(w), f.U(30f), hint, ShellStyle.TextDim, TextAnchor.Center);
        if (Line != null)
            p.TextInBox(Line, x, end + f.U(38f), f.U(w), f.U(30f), hint, ShellStyle.Gold, TextAnchor.Center);
    }

    /// <summary>A row showing an action's key; choosing it waits for the next key.</summary>
    private sealed class KeyItem(ControlsScreen screen, GameAction action) : MenuItem(Label(action))
    {
        public override string Value => screen.Capturing == action ? Waiting : ControlsHelp.Name(screen.keys.Settings.KeyOf(action));

        public override bool Steps => false;

        public override void Accept()
        {
            screen.Capturing = action;
            screen.Line = null;
        }
    }
}
