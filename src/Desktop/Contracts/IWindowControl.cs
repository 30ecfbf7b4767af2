namespace Twinblade.Desktop.Contracts;

/// <summary>The few window controls the settings need beyond the per-frame platform.</summary>
internal interface IWindowControl
{
    float DpiScale { get; }
    int RefreshRate { get; }
    void ToggleFullscreen();
    void SetVsync(bool on);
}
