namespace Twinblade.Desktop.Shell;

/// <summary>
/// The parts of a screen as a held frame draws them: the still part, kept as a picture between two inputs,
/// and the part that moves by itself (the title's breathing hint), drawn over that picture when it has moved.
/// Together, still then moving, they make the same picture as the whole screen drawn at once.
/// </summary>
public enum ShellLayer { All, Still, Moving }
