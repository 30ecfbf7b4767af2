namespace Twinblade.Desktop.Contracts;

/// <summary>Which of the shell's screens is up.</summary>
public enum ShellView { Playing, Title, Pause, Settings, Restart, Results, Controls, Records }
