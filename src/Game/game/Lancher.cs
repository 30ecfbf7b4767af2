using Twinblade.Engine;

namespace Twinblade;

/// <summary>
/// Start-up on the boot object: initialises the run, publishes the view model beside it and starts the
/// social-network SDK, whose show/hide callback stops and restarts game time.
/// </summary>
public sealed class Lancher : Component
{
    public const string SdkInitFailedLog = "Social network SDK initialisation failed; playing on without it.";

    private ISocialSdk sdk = null!;

    protected override void Awake()
    {
        Game.Init();
        Game.model = GetComponent<GameViewModel>()!;

        sdk = World.Services.Get<ISocialSdk>() ?? DesktopSdk.RegisterIn(World);
        if (sdk.IsInitialized)
        {
            sdk.ActivateApp();
            return;
        }
        sdk.Init(InitCallback, OnGameShown, null);
    }

    private void InitCallback()
    {
        if (sdk.IsInitialized) sdk.ActivateApp();
        else World.Log.Write(SdkInitFailedLog);
    }

    private void OnGameShown(bool isGameShown) => World.Clock.TimeScale = isGameShown ? 1.0f : 0.0f;
}
