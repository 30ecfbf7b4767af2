using System.Globalization;
using System.Numerics;
using Twinblade.Engine;

namespace Twinblade.Content;

/// <summary>
/// Keeps an icon and a caption as opaque as the button they sit on. The skill buttons fade the image of
/// their own object; their icon and key caption are children, which this carries along.
/// </summary>
public sealed class FollowImageAlpha : Component
{
    public Image? Source;
    public Image? Target;
    public Label? Caption;
    /// <summary>The icon's and caption's own opacity when the source is fully opaque.</summary>
    public float BaseAlpha = 1f;

    protected override void LateUpdate()
    {
        if (Source == null) return;
        float a = BaseAlpha * Source.Color.A;
        if (Target != null && Target.Color.A != a) Target.Color = Target.Color.WithAlpha(a);
        if (Caption != null && Caption.Color.A != a) Caption.Color = Caption.Color.WithAlpha(a);
    }
}

/// <summary>
/// Greys out what sits on a buy button while it cannot be pressed: the button's own tint darkens only its
/// plate, and a bright coin and cost on a dark plate read as an offer still open.
/// </summary>
public sealed class DimWhileLocked : Component
{
    public Button? Button;
    public Image? Icon;
    public Label? Caption;
    /// <summary>The icon's and caption's opacity while the button is locked.</summary>
    public float LockedAlpha = 0.45f;

    protected override void LateUpdate()
    {
        if (Button == null) return;
        float a = Button.Interactable ? 1f : LockedAlpha;
        if (Icon != null && Icon.Color.A != a) Icon.Color = Icon.Color.WithAlpha(a);
        if (Caption != null && Caption.Color.A != a) Caption.Color = Caption.Color.WithAlpha(a);
    }
}

/// <summary>
/// Makes the level-up banner of the top bar stand out: while the level text reads "Level up" the label
/// glows gold and beats, then it settles back to the level in white.
/// </summary>
public sealed class LevelBannerPulse : Component
{
    public Label? Label;
    public Color NormalColor = Color.White;
    public Color BannerColor = new(1f, 0.85f, 0.3f, 1f);

    private float bannerTime;

    protected override void LateUpdate()
    {
        if (Label == null) return;
        if (string.Equals(Label.Text, TopBar.LevelUpBanner, StringComparison.Ordinal))
        {
            bannerTime += World.DeltaTime;
            float beat = 1f + 0.18f * MathF.Abs(RunMath.Sin(bannerTime * MathF.PI * 3f));
            Transform.LocalScale = new Vector3(beat, beat, 1f);
            Label.Color = BannerColor;
        }
        else if (bannerTime > 0f)
        {
            bannerTime = 0f;
            Transform.LocalScale = Vector3.One;
            Label.Color = NormalColor;
        }
    }
}

/// <summary>
/// The small stats line of the top bar: the attack and speed factors, kept current through the view
/// model's change notifications (bindings to "playerAttack" and "playerSpeed"), not by polling.
/// </summary>
public sealed class StatsLine : Component
{
    public GameViewModel? ViewModel;
    public Label? Label;
    public string AttackColor = "#E0563C";
    public string SpeedColor = "#4CB8E8";

    private PropertyBinding? attackBinding;
    private PropertyBinding? speedBinding;
    private float attack = 1f;
    private float speed = 1f;

    /// <summary>The bindings in use (attack, then speed); none before the first frame.</summary>
    public PropertyBinding? AttackBinding => attackBinding;
    public PropertyBinding? SpeedBinding => speedBinding;

    protected override void Start()
    {
        if (ViewModel == null || Label == null) return;
        attackBinding = new PropertyBinding(ViewModel, nameof(GameViewModel.playerAttack), v => { attack = (float)v!; Show(); });
        speedBinding = new PropertyBinding(ViewModel, nameof(GameViewModel.playerSpeed), v => { speed = (float)v!; Show(); });
        attackBinding.Refresh();
        speedBinding.Refresh();
    }

    private void Show()
    {
        var inv = CultureInfo.InvariantCulture;
        Label!.Text = "<color=" + AttackColor + ">ATK</color> x" + attack.ToString("0.0", inv) +
                      "   <color=" + SpeedColor + ">SPD</color> x" + speed.ToString("0.0", inv);
    }

    protected override void OnDestroy()
    {
        attackBinding?.Dispose();
        speedBinding?.Dispose();
    }
}

/// <summary>
/// Lets the upgrade button beckon while an upgrade is affordable: the upgrade panels switch their buy
/// buttons on exactly then, so the button glows gold in time with a slow beat whenever one of them is on.
/// </summary>
public sealed class UpgradeHint : Component
{
    public List<Button> Offers = new();
    public Image? Image;
    public Color RestColor = Color.White;
    public Color GlowColor = new(1f, 0.82f, 0.3f, 1f);

    private float beat;

    protected override void LateUpdate()
    {
        if (Image == null) return;
        bool affordable = false;
        for (int i = 0; i < Offers.Count; i++) affordable |= Offers[i].Interactable;
        if (!affordable)
        {
            if (beat != 0f) { beat = 0f; Image.Color = RestColor; }
            return;
        }
        beat += World.DeltaTime;
        float k = 0.5f + 0.5f * RunMath.Sin(beat * MathF.PI * 2f * 0.8f);
        Image.Color = Color.Lerp(RestColor, GlowColor, 0.25f + 0.6f * k);
    }
}

/// <summary>Which control a <see cref="KeyHint"/> names the key of.</summary>
public enum HintedAction { Skill1, Skill2, Upgrades }

/// <summary>
/// The key written on a HUD control. The window sets it from the player's bindings and the device in use:
/// a key's name as plain text, or a pad button's letters on a small badge of the button's shape. The badge
/// fades with the caption, as the skill buttons fade while the upgrades are open.
/// </summary>
public sealed class KeyHint : Component
{
    public HintedAction For;
    public Label? Caption;
    public Image? Badge;
    public Color BadgeColor = new(0.08f, 0.1f, 0.15f, 0.85f);

    /// <summary>Writes the hint; <paramref name="badge"/> is the shape under a pad button's letters, null for a key.</summary>
    public void Show(string text, ImageShape? badge)
    {
        if (Caption != null && !string.Equals(Caption.Text, text, StringComparison.Ordinal)) Caption.Text = text;
        if (Badge == null) return;
        Badge.Enabled = badge != null;
        if (badge is { } shape) Badge.Shape = shape;
        FollowCaption();
    }

    protected override void LateUpdate() => FollowCaption();

    private void FollowCaption()
    {
        if (Badge == null || Caption == null || !Badge.Enabled) return;
        float a = BadgeColor.A * Caption.Color.A;
        if (Badge.Color.A != a) Badge.Color = BadgeColor.WithAlpha(a);
    }
}
