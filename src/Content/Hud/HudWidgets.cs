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
    public Image? source;
    public Image? target;
    public Label? caption;
    /// <summary>The icon's and caption's own opacity when the source is fully opaque.</summary>
    public float baseAlpha = 1f;

    protected override void LateUpdate()
    {
        if (source == null) return;
        float a = baseAlpha * source.Color.A;
        if (target != null && target.Color.A != a) target.Color = target.Color.WithAlpha(a);
        if (caption != null && caption.Color.A != a) caption.Color = caption.Color.WithAlpha(a);
    }
}

/// <summary>
/// Makes the level-up banner of the top bar stand out: while the level text reads "Level up" the label
/// glows gold and beats, then it settles back to the level in white.
/// </summary>
public sealed class LevelBannerPulse : Component
{
    public Label? label;
    public Color normalColor = Color.White;
    public Color bannerColor = new(1f, 0.85f, 0.3f, 1f);

    private float bannerTime;

    protected override void LateUpdate()
    {
        if (label == null) return;
        if (string.Equals(label.Text, TopBar.LevelUpBanner, StringComparison.Ordinal))
        {
            bannerTime += World.DeltaTime;
            float beat = 1f + 0.18f * MathF.Abs(MathF.Sin(bannerTime * MathF.PI * 3f));
            Transform.LocalScale = new Vector3(beat, beat, 1f);
            label.Color = bannerColor;
        }
        else if (bannerTime > 0f)
        {
            bannerTime = 0f;
            Transform.LocalScale = Vector3.One;
            label.Color = normalColor;
        }
    }
}

/// <summary>
/// The small stats line of the top bar: the attack and speed factors, kept current through the view
/// model's change notifications (bindings to "playerAttack" and "playerSpeed"), not by polling.
/// </summary>
public sealed class StatsLine : Component
{
    public GameViewModel? viewModel;
    public Label? label;
    public string attackColor = "#E0563C";
    public string speedColor = "#4CB8E8";

    private PropertyBinding? attackBinding;
    private PropertyBinding? speedBinding;
    private float attack = 1f;
    private float speed = 1f;

    /// <summary>The bindings in use (attack, then speed); none before the first frame.</summary>
    public PropertyBinding? AttackBinding => attackBinding;
    public PropertyBinding? SpeedBinding => speedBinding;

    protected override void Start()
    {
        if (viewModel == null || label == null) return;
        attackBinding = new PropertyBinding(viewModel, nameof(GameViewModel.playerAttack), v => { attack = (float)v!; Show(); });
        speedBinding = new PropertyBinding(viewModel, nameof(GameViewModel.playerSpeed), v => { speed = (float)v!; Show(); });
        attackBinding.Refresh();
        speedBinding.Refresh();
    }

    private void Show()
    {
        var inv = CultureInfo.InvariantCulture;
        label!.Text = "<color=" + attackColor + ">ATK</color> x" + attack.ToString("0.0", inv) +
                      "   <color=" + speedColor + ">SPD</color> x" + speed.ToString("0.0", inv);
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
    public List<Button> offers = new();
    public Image? image;
    public Color restColor = Color.White;
    public Color glowColor = new(1f, 0.82f, 0.3f, 1f);

    private float beat;

    protected override void LateUpdate()
    {
        if (image == null) return;
        bool affordable = false;
        for (int i = 0; i < offers.Count; i++) affordable |= offers[i].Interactable;
        if (!affordable)
        {
            if (beat != 0f) { beat = 0f; image.Color = restColor; }
            return;
        }
        beat += World.DeltaTime;
        float k = 0.5f + 0.5f * MathF.Sin(beat * MathF.PI * 2f * 0.8f);
        image.Color = Color.Lerp(restColor, glowColor, 0.25f + 0.6f * k);
    }
}
