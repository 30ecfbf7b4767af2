using Twinblade.Engine;

namespace Twinblade.GameTests.Support;

/// <summary>An SDK whose initialisation ends when the test says so, successfully or not.</summary>
public sealed class ScriptedSdk : ISocialSdk
{
    public bool IsInitialized { get; set; }
    public int InitCalls { get; private set; }
    public int ActivationCount { get; private set; }
    public Action? Completion { get; private set; }
    public Action<bool>? ShowHide { get; private set; }
    public string? AuthResponse { get; private set; } = "never passed";

    public void Init(Action onInitialized, Action<bool> onShowHide, string? authResponse)
    {
        InitCalls++;
        Completion = onInitialized;
        ShowHide = onShowHide;
        AuthResponse = authResponse;
    }

    public void ActivateApp() => ActivationCount++;

    /// <summary>Ends the initialisation: the SDK reports itself initialised or not, then calls back.</summary>
    public void Finish(bool success)
    {
        IsInitialized = success;
        Completion!();
    }
}
