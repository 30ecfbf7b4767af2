using Twinblade.Content.Play.Replay;
using Twinblade.Engine;

namespace Twinblade.Content.Play;

/// <summary>The upgrades' key (U, or a pad's button): the power layout's own buttons, whichever way it stands.</summary>
public static class UpgradesToggle
{
    public static void Toggle(World world)
    {
        world.Services.Get<ReplayRecorder>()?.UpgradesToggled();
        var ui = world.FindComponent<MainUI>();
        if (ui == null || ui.powerLayeoutButton == null) return;
        // The open button hides while the layout is up.
        if (ui.powerLayeoutButton.ActiveSelf) ui.PowerLayoutButtonPressed();
        else ui.PowerLayoutButtonHide();
    }
}
