using System.Numerics;
using Twinblade.Engine;

namespace Twinblade;

/// <summary>
/// The skill buttons and the power layout. The buttons step the player's skill like a press on the
/// screen does; showing the power layout slides it up and fades the skill buttons out, hiding it
/// reverses both.
/// </summary>
public sealed class MainUI : Component
{
    private const float SlideSeconds = 0.5f;
    private static readonly Color Shown = new(1f, 1f, 1f, 1f);
    private static readonly Color Hidden = new(1f, 1f, 1f, 0f);

    public Button skillButton = null!;
    public Button skillButton2 = null!;
    public Player player = null!;
    public PlayerAnimation playerAn = null!;
    public SceneObject powerLayout = null!;
    private int powerLayoutAfterY = 220;
    private bool isPowerLayoutShowed = false;
    public SceneObject bottomPanel = null!;
    public SceneObject powerLayeoutButton = null!;

    /// <summary>Whether the upgrade panels are out; the autoplay reads it before it taps.</summary>
    public bool IsPowerLayoutShowed => isPowerLayoutShowed;

    public void OnSkillButtonPressed() => skillButtonNormal(1);

    public void OnSkillButton2Pressed() => skillButtonNormal(2);

    private void skillButtonNormal(int skillNum)
    {
        if (player.skillPhase == 4)
        {
            if (!player.isPlayerNotskilling()) return;
            player.skillPhase = 0;
        }
        playerAn.skillNum = skillNum;
        player.skillPhase += 1;
        if (player.skillPhase == 1) player.CastSkill();
    }

    public void PowerLayoutButtonPressed()
    {
        if (isPowerLayoutShowed) return;
        FadeSkillButtons(Hidden);
        powerLayeoutButton.SetActive(false);
        bottomPanel.SetActive(true);
        isPowerLayoutShowed = true;
        SlidePowerLayoutTo((float)powerLayoutAfterY);
    }

    public void PowerLayoutButtonHide()
    {
        if (!isPowerLayoutShowed) return;
        FadeSkillButtons(Shown);
        powerLayeoutButton.SetActive(true);
        bottomPanel.SetActive(false);
        isPowerLayoutShowed = false;
        SlidePowerLayoutTo(0f);
    }

    private void FadeSkillButtons(Color color)
    {
        Tween.ColorTo(skillButton.GetComponent<Image>()!, color, SlideSeconds);
        Tween.ColorTo(skillButton2.GetComponent<Image>()!, color, SlideSeconds);
    }

    private void SlidePowerLayoutTo(float y)
    {
        var t = powerLayout.Transform;
        var at = t.Position;
        Tween.MoveTo(t, new Vector3(at.X, y, at.Z), SlideSeconds, snapping: false);
    }
}
