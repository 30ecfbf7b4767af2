using Twinblade.Desktop.Lang;
using Twinblade.Desktop.Settings;

namespace Twinblade.Desktop.Shell;

/// <summary>
/// Which language the screens speak: the command line's (--language) until the player picks one, else the
/// Language setting, else the system's. A change of the setting shows at the next drawing.
/// </summary>
internal sealed class LanguageChoice
{
    private readonly GameSettings settings;
    private string? commandLine;

    /// <param name="systemLanguage">The system's language with a table (see <see cref="SystemLanguage.Detect"/>).</param>
    public LanguageChoice(GameSettings settings, string? commandLine, string systemLanguage)
    {
        this.settings = settings;
        this.commandLine = commandLine;
        SystemCode = systemLanguage;
        // The player's own pick outranks the command line's from then on.
        settings.PropertyChanged += (_, e) =>
        {
            if (e.PropertyName == nameof(GameSettings.Language)) this.commandLine = null;
        };
    }

    /// <summary>The language the system asks for, used while the player has picked none.</summary>
    public string SystemCode { get; }

    /// <summary>The language of the screens now, and the one the Language row shows.</summary>
    public string Code => commandLine ?? (settings.Language == GameSettings.SystemLanguageSetting ? SystemCode : settings.Language);

    public Texts Texts => Languages.Get(Code);
}
