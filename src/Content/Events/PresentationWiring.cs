using Twinblade.Engine;

namespace Twinblade.Content.Events;

/// <summary>Puts the presentation observer into the scene and hooks it to the fighter, the camera and the HUD.</summary>
internal static class PresentationWiring
{
    public const string ObjectName = "[Presentation]";

    public static PresentationObserver Build(World world, EnemyManager enemyManager, SceneObject player, PlayerAnimation playerAnimation,
        FighterRig rig, GameViewModel viewModel, HudRefs hud)
    {
        var observer = world.CreateObject(ObjectName).AddComponent<PresentationObserver>();
        observer.EnemyManager = enemyManager;
        observer.PlayerAnimation = playerAnimation;
        observer.PlayerAnimator = player.GetComponent<Animator>()!;
        observer.WeaponL = rig.WeaponL.Transform;
        observer.WeaponR = rig.WeaponR.Transform;
        observer.ViewModel = viewModel;
        observer.BottomPanel = hud.BottomPanel;

        player.AddComponent<FighterClipRelay>().Observer = observer;
        foreach (var panel in new[] { hud.AttackPanel, hud.SpeedPanel })
        {
            int power = panel.powerNum;
            panel.powerButton.Clicked += () => observer.OnUpgradeBought(power);
            var probe = panel.powerButton.SceneObject.AddComponent<RefusedPressProbe>();
            probe.Button = panel.powerButton;
            probe.Observer = observer;
        }
        // Last on their objects, so they see each press after the game took or refused it.
        var skills = hud.MainPanel.SceneObject.AddComponent<SkillPressProbe>();
        skills.Player = player.GetComponent<Player>()!;
        skills.Observer = observer;
        skills.Watch(hud.SkillButton1, 1);
        skills.Watch(hud.SkillButton2, 2);
        return observer;
    }
}
