using Twinblade.Content;
using Twinblade.Desktop.Window;
using Twinblade.Engine;

namespace Twinblade.Desktop.Shell;

/// <summary>
/// Keeps the keys written on the HUD's controls in step with the player's bindings and the device in use:
/// "Q", "E" and "U" (or whatever keys the player chose), or the pad's LB, RB and Y on their badges once the
/// pad was used last. Writes the labels only when a binding or the device changes.
/// </summary>
internal sealed class HudPrompts(World world, KeyBindings keys, Func<bool> pad, Func<Lang.Texts>? texts = null) : IFrameObserver
{
    private readonly List<KeyHint> hints = new();
    private int version = -1;
    private bool shownPad;
    private Lang.Texts? shownIn;

    public void AfterFrame(FrameRunner runner) => Refresh();

    public void Refresh()
    {
        bool usePad = pad();
        var t = texts?.Invoke() ?? Lang.Languages.EnglishTexts;
        if (version == keys.Version && shownPad == usePad && shownIn == t && hints.Count > 0) return;
        version = keys.Version;
        shownPad = usePad;
        shownIn = t;
        hints.Clear();
        world.FindComponents(hints);
        foreach (var hint in hints)
        {
            var action = hint.For switch
            {
                HintedAction.Skill1 => GameAction.SkillLeft,
                HintedAction.Skill2 => GameAction.SkillRight,
                _ => GameAction.Upgrades,
            };
            if (!usePad)
            {
                hint.Show(ControlsHelp.Name(keys.Settings.KeyOf(action), t), null);
                continue;
            }
            var button = keys.PadButtonOf(action);
            hint.Show(ControlsHelp.Glyph(button), button is PadButton.A or PadButton.B or PadButton.X or PadButton.Y ? ImageShape.Circle : ImageShape.RoundedRectangle);
        }
    }
}
