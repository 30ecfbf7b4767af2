using System.Text.Json;

namespace Twinblade.Desktop.Settings;

/// <summary>The controls' entries of the settings file: one key per action, written as "Q" or "Ctrl+Q".</summary>
internal static class ControlSettingFields
{
    private static readonly (string Name, GameAction Action)[] Keys =
    [
        ("keySkill1", GameAction.SkillLeft),
        ("keySkill2", GameAction.SkillRight),
        ("keyUpgrades", GameAction.Upgrades),
        ("keyPause", GameAction.Pause),
        ("keyOverlay", GameAction.Overlay),
        ("keyFullscreen", GameAction.Fullscreen),
        ("keyQuit", GameAction.Quit),
    ];

    public static readonly IReadOnlyList<SettingField> All =
    [
        .. Keys.Select(k => KeyField(k.Name, k.Action)),
        SettingField.Bool("padSkillsSwapped", s => s.PadSkillsSwapped, (s, v) => s.PadSkillsSwapped = v),
    ];

    public static string NameOf(GameAction action) => Keys.First(k => k.Action == action).Name;

    private static SettingField KeyField(string name, GameAction action) =>
        new(name, (e, s) =>
        {
            if (e.ValueKind != JsonValueKind.String || !KeyChordText.TryParse(e.GetString(), out var chord))
                return $"is not a key ({SettingField.Shown(e)}; such as \"Q\", \"F3\" or \"Ctrl+Q\")";
            if (!GameSettings.IsBindable(action, chord)) return $"cannot be this action's key ({SettingField.Shown(e)})";
            s.SetKey(action, chord);
            return null;
        }, (w, s) => w.WriteString(name, KeyChordText.Format(s.KeyOf(action))));

    /// <summary>
    /// Once the file is read: two actions on one key cannot both work, so the later one in the list goes back
    /// to its default (or the earlier one, when the later already has its default); returns a line for each.
    /// </summary>
    public static IEnumerable<string> SettleClashes(GameSettings s)
    {
        var lines = new List<string>();
        var actions = GameSettings.BindableActions;
        bool clash = true;
        while (clash)
        {
            clash = false;
            for (int i = 0; i < actions.Count && !clash; i++)
            {
                for (int j = i + 1; j < actions.Count && !clash; j++)
                {
                    var chord = s.KeyOf(actions[i]);
                    if (chord != s.KeyOf(actions[j])) continue;
                    clash = true;
                    var back = s.KeyOf(actions[j]) != GameSettings.DefaultKey(actions[j]) ? actions[j] : actions[i];
                    var other = back == actions[j] ? actions[i] : actions[j];
                    lines.Add($"'{NameOf(back)}' is the same key as '{NameOf(other)}' ({KeyChordText.Format(chord)})");
                    s.SetKey(back, GameSettings.DefaultKey(back));
                }
            }
        }
        return lines;
    }
}
