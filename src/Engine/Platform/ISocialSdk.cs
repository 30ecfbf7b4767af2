namespace Twinblade.Engine;

/// <summary>The social-network SDK the game starts on launch.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    /// <summary>Starts initialisation; <paramref name="onInitialized"/> runs when it has ended, successfully or not.
    /// <paramref name="onShowHide"/> is called with false when the game is hidden and true when it is shown again.</summary>
    void Init(Action onInitialized, Action<bool> onShowHide, string? authResponse);

    void ActivateApp();
}

/// <summary>
/// The SDK on the desktop: initialisation succeeds on the next frame; the window (or a test)
/// raises show/hide through <see cref="SetShown"/>.
/// </summary>
public sealed class DesktopSdk : ISocialSdk
{
    private readonly World world;
    private Action<bool>? showHide;

    public DesktopSdk(World world) => this.world = world;

    /// <summary>Puts a stand-in into the world's services, as the SDK and as itself (for the hosts that drive it).</summary>
    public static DesktopSdk RegisterIn(World world)
    {
        var sdk = new DesktopSdk(world);
        world.Services.Set<ISocialSdk>(sdk);
        world.Services.Set(sdk);
        return sdk;
    }

    public bool IsInitialized { get; private set; }
    public int ActivationCount { get; private set; }
    public bool IsShown { get; private set; } = true;

    /// <summary>Raised on each change passed on to the game, before the game hears of it (a replay's recorder).</summary>
    public event Action<bool>? ShownChanged;

    public void Init(Action onInitialized, Action<bool> onShowHide, string? authResponse)
    {
        showHide = onShowHide;
        world.InvokeNextFrame(() =>
        {
            IsInitialized = true;
            onInitialized();
        });
    }

    public void ActivateApp() => ActivationCount++;

    /// <summary>Tells the game it was hidden (false) or shown again (true); repeats are passed on once.</summary>
    public void SetShown(bool shown)
    {
        if (shown == IsShown) return;
        IsShown = shown;
        ShownChanged?.Invoke(shown);
        showHide?.Invoke(shown);
    }
}
