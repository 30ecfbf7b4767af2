using Twinblade.Engine;

namespace Twinblade;

/// <summary>The full-screen press panel: a press on the left half starts skill 1, on the right half skill 2.</summary>
public sealed class MainPanel : Component, IPointerPressHandler
{
    public MainUI? mainUI;
    public Player player = null!;

    public void OnPointerPress(PointerEvent e)
    {
        float half = (float)World.Screen.Width * 0.5f;
        int skill = e.Position.X <= half ? 1 : 2;
        player.SkillTriger(skill);
    }
}
