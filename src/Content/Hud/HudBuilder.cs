/*
 * Builds the whole in-game HUD in code and hands back references to its parts. Build creates the
 * canvas root, then adds children from back to front, because creation order decides what is drawn
 * over what. The top bar, skill buttons and upgrade panels come from their own helpers, which rest
 * on Element, Picture and Text for placing a rectangle and giving it an image or label. Once the
 * parts exist, Build fills in MainUI's references and subscribes its handlers to the buttons. Two
 * separate methods make templates for floating numbers and enemy health bars, which Build does not
 * use.
 */
using System.Numerics;
using Twinblade.Engine;

namespace Twinblade.Content;

/// <summary>The HUD objects a built scene has.</summary>
public sealed class HudRefs
{
    /// <summary>
    /// The null! defaults only satisfy the compiler's null checks. Build sets all of these
    /// properties in one initializer, so a property added here must be added there too, or it stays
    /// null.
    /// </summary>
    public SceneObject Root { get; init; } = null!;
    public HudCanvas Canvas { get; init; } = null!;
    public MainUI MainUI { get; init; } = null!;
    public MainPanel MainPanel { get; init; } = null!;
    public SceneObject HPLayer { get; init; } = null!;
    public SceneObject PoppingTexts { get; init; } = null!;
    public TopBar TopBar { get; init; } = null!;
    public StatsLine Stats { get; init; } = null!;
    public Button SkillButton1 { get; init; } = null!;
    public Button SkillButton2 { get; init; } = null!;
    public SceneObject PowerLayout { get; init; } = null!;
    public PowerPanel AttackPanel { get; init; } = null!;
    public PowerPanel SpeedPanel { get; init; } = null!;
    /// <summary>
    /// Holds the scene object, not its Button component, which is the form MainUI takes it in as
    /// well.
    /// </summary>
    public SceneObject PowerLayoutButton { get; init; } = null!;
    public SceneObject BottomPanel { get; init; } = null!;
    public Button CloseButton { get; init; } = null!;
    public Button CoinButton { get; init; } = null!;
}

/// <summary>
/// The HUD, in pixels from the bottom-left, each element anchored to the corner or edge it belongs to
/// so it follows a resize: the full-screen press panel at the back, health bars and floating numbers
/// over it, the top bar (coins, level, experience, stats), the two skill buttons in the bottom corners,
/// the upgrade button at the bottom centre, and the power layout that slides up from under the screen.
/// </summary>
public static class HudBuilder
{
    /// <summary>
    /// Shared by the layout itself, the backdrop behind it and the close button's offset, so
    /// changing the size here moves all three together.
    /// </summary>
    public const float PowerLayoutHeight = 200f;
    public const float PowerLayoutWidth = 560f;

    /// <summary>
    /// Reordering the blocks that create root's children changes what covers what, even where no
    /// block uses another's result.
    /// </summary>
    public static HudRefs Build(World world, Palette p, Player player, PlayerAnimation playerAnimation, GameViewModel viewModel)
    {
        // Read once for initial sizes and positions. Later resizes are left to the anchors.
        float w = world.Screen.Width;
        var root = world.CreateObject(Names.UIName.mainUI);
        var canvas = root.AddComponent<HudCanvas>();
        var mainUI = root.AddComponent<MainUI>();

        // Drawn first, so under everything else: presses that no control takes start the skills.
        var pressRect = root.CreateHudChild("MainPanel", Vector2.Zero);
        pressRect.Stretch();
        var mainPanel = pressRect.SceneObject.AddComponent<MainPanel>();
        mainPanel.mainUI = mainUI;
        mainPanel.player = player;

        // The game puts health bars and floating numbers at screen points: they keep them on a scaled HUD.
        var hpLayer = root.CreateChild(Names.ObjectName.HPLayer);
        hpLayer.AddComponent<HudScreenPoints>();
        var popping = root.CreateChild("PoppingTexts");
        popping.AddComponent<HudScreenPoints>();

        var (topBar, stats) = BuildTopBar(root, p, viewModel);

        // Offsets point inward from the corner, so the right-hand button needs a negative x to get
        // the same 28-pixel margin.
        var skill1 = SkillButton(root, p, "SkillButton1", Anchor.BottomLeft, new(28f, 28f), p.HudSkill1, ImageShape.Star, "Q", HintedAction.Skill1);
        var skill2 = SkillButton(root, p, "SkillButton2", Anchor.BottomRight, new(-28f, 28f), p.HudSkill2, ImageShape.Lightning, "E", HintedAction.Skill2);

        var openRect = Element(root, "PowerLayoutButton", new(210f, 62f), Anchor.Bottom, new(0f, 24f));
        // Kept in a variable because the UpgradeHint added further down needs this image to
        // recolour.
        var openImage = Picture(openRect, ImageShape.RoundedRectangle, p.HudPanelLight, 14f);
        var openButton = openRect.SceneObject.AddComponent<Button>();
        Picture(Element(openRect.SceneObject, "Icon", new(34f, 34f), Anchor.Left, new(16f, 0f)), ImageShape.ArrowUp, p.HudGold);
        Text(Element(openRect.SceneObject, "Caption", new(120f, 40f), Anchor.Left, new(56f, 0f)), "Upgrade", 26f, p.HudText, TextAlign.Left);
        // Its key, as the skill buttons show theirs.
        var openKey = Element(openRect.SceneObject, "Key", new(32f, 32f), Anchor.Right, new(-10f, 0f));
        Hint(openKey, HintedAction.Upgrades, Text(openKey, "U", 20f, p.HudText.WithAlpha(0.7f)));

        // Under the layout in drawing order: its backdrop keeps presses next to the panels from starting skills.
        var bottomRect = Element(root, "BottomPanel", new(w, PowerLayoutHeight + 40f), Anchor.Bottom, Vector2.Zero);
        // Element pinned the panel to the bottom centre; spreading the anchors from 0 to 1 in x
        // ties it to both side edges, so the backdrop still spans the screen after a resize.
        bottomRect.AnchorMin = new Vector2(0f, 0f);
        bottomRect.AnchorMax = new Vector2(1f, 0f);
        bottomRect.BlocksPointer = true;
        Picture(bottomRect, ImageShape.Rectangle, new Color(0f, 0f, 0f, 0.35f));
        // Sits just outside the layout: its centre is 280 + 44 = 324 pixels right of the middle,
        // so with half its width of 58 taken off, a gap of 15 remains to the layout's edge at 280.
        // Being a child of the backdrop, it is shown and hidden with it.
        var closeRect = Element(bottomRect.SceneObject, "CloseButton", new(58f, 58f), Anchor.Bottom,
            new(PowerLayoutWidth * 0.5f + 44f, PowerLayoutHeight - 40f));
        Picture(closeRect, ImageShape.Circle, p.HudPanelLight);
        var closeButton = closeRect.SceneObject.AddComponent<Button>();
        Text(Element(closeRect.SceneObject, "X", new(58f, 58f), Anchor.Center, Vector2.Zero), "<b>X</b>", 30f, p.HudText, rich: true);

        var (layout, attackPanel, speedPanel) = BuildPowerLayout(root, p, w);

        // MainUI was added before these parts existed, so its references are filled in only now.
        // Code it runs during AddComponent cannot rely on them, and the click handlers are
        // subscribed after they are set.
        mainUI.skillButton = skill1;
        mainUI.skillButton2 = skill2;
        mainUI.player = player;
        mainUI.playerAn = playerAnimation;
        mainUI.powerLayout = layout;
        mainUI.bottomPanel = bottomRect.SceneObject;
        mainUI.powerLayeoutButton = openRect.SceneObject;
        skill1.Clicked += mainUI.OnSkillButtonPressed;
        skill2.Clicked += mainUI.OnSkillButton2Pressed;
        openButton.Clicked += mainUI.PowerLayoutButtonPressed;
        closeButton.Clicked += mainUI.PowerLayoutButtonHide;
        // Starts closed. The power layout is a child of root, not of this panel, so it stays
        // active and is hidden only by standing below the screen.
        bottomRect.SceneObject.SetActive(false);
        var hint = openRect.SceneObject.AddComponent<UpgradeHint>();
        hint.Image = openImage;
        hint.RestColor = p.HudPanelLight;
        hint.GlowColor = new Color(0.62f, 0.48f, 0.16f, 0.95f);
        // The hint needs both buy buttons, so this has to come after BuildPowerLayout.
        hint.Offers.Add(attackPanel.powerButton);
        hint.Offers.Add(speedPanel.powerButton);

        // CoinButton is looked up by the child name "CoinIcon" under the top bar. Renaming that
        // element in BuildTopBar without changing the name here makes Find's result unusable and
        // Build fail at run time.
        return new HudRefs
        {
            Root = root, Canvas = canvas, MainUI = mainUI, MainPanel = mainPanel, HPLayer = hpLayer, PoppingTexts = popping,
            TopBar = topBar, Stats = stats, SkillButton1 = skill1, SkillButton2 = skill2, PowerLayout = layout,
            AttackPanel = attackPanel, SpeedPanel = speedPanel, PowerLayoutButton = openRect.SceneObject,
            BottomPanel = bottomRect.SceneObject, CloseButton = closeButton,
            CoinButton = topBar.SceneObject.Transform.Find("CoinIcon")!.SceneObject.GetComponent<Button>()!,
        };
    }

    private static (TopBar, StatsLine) BuildTopBar(SceneObject root, Palette p, GameViewModel viewModel)
    {
        // Needs a root that already belongs to a world, since the starting width comes from its
        // screen. The anchors set next tie the bar to both top corners.
        var bar = Element(root, "TopBar", new(root.World!.Screen.Width, 74f), Anchor.Top, Vector2.Zero);
        bar.AnchorMin = new Vector2(0f, 1f);
        bar.AnchorMax = new Vector2(1f, 1f);
        Picture(bar, ImageShape.Rectangle, p.HudBar);
        var o = bar.SceneObject;

        var coinIcon = Element(o, "CoinIcon", new(44f, 44f), Anchor.Left, new(18f, 0f));
        Picture(coinIcon, ImageShape.Coin, p.HudGold);
        // A tap on the coin flips a figure over the fighter: the floating-number test control.
        coinIcon.SceneObject.AddComponent<Button>();
        var coin = Text(Element(o, "CoinText", new(220f, 44f), Anchor.Left, new(72f, 0f)), "0", 32f, p.HudGold, TextAlign.Left, rich: true);

        var levelRect = Element(o, "LevelText", new(300f, 34f), Anchor.Top, new(0f, -6f));
        var level = Text(levelRect, "Level 1", 28f, p.HudText, rich: true);
        var pulse = levelRect.SceneObject.AddComponent<LevelBannerPulse>();
        pulse.Label = level;
        pulse.NormalColor = p.HudText;

        // Stacked under the level text: that runs from 6 to 40 pixels below the top, this bar from
        // 46 to 64, inside the top bar's height of 74.
        var expBack = Element(o, "ExpBar", new(400f, 18f), Anchor.Top, new(0f, -46f));
        Picture(expBack, ImageShape.RoundedRectangle, p.HudExpBack, 9f);
        // Four pixels smaller than its background both ways, which leaves a 2-pixel border. It
        // starts empty, and TopBar gets this same image as levelBarImage, so progress is shown by
        // changing its fill amount.
        var fillRect = Element(expBack.SceneObject, "ExpFill", new(396f, 14f), Anchor.Center, Vector2.Zero);
        var fill = Picture(fillRect, ImageShape.RoundedRectangle, p.HudExp, 7f);
        fill.FillAmount = 0f;

        var statsRect = Element(o, "Stats", new(300f, 36f), Anchor.Right, new(-20f, 0f));
        var statsLabel = Text(statsRect, "", 22f, p.HudText, TextAlign.Right, rich: true);
        var stats = statsRect.SceneObject.AddComponent<StatsLine>();
        stats.ViewModel = viewModel;
        stats.Label = statsLabel;

        // Added last because it needs the coin label, level label and fill image made above. The
        // texts \"0\" and \"Level 1\" are only starting values.
        var topBar = o.AddComponent<TopBar>();
        topBar.coinText = coin;
        topBar.levelText = level;
        topBar.levelBarImage = fill;
        return (topBar, stats);
    }

    /// <summary>
    /// Builds the round button with its icon, key caption and fading, but subscribes nothing to it;
    /// Build attaches the click handlers.
    /// </summary>
    private static Button SkillButton(SceneObject root, Palette p, string name, Anchor corner, Vector2 offset, Color color, ImageShape icon, string key, HintedAction hinted)
    {
        var rect = Element(root, name, new(124f, 124f), corner, offset);
        var image = Picture(rect, ImageShape.Circle, Color.White);
        var button = rect.SceneObject.AddComponent<Button>();
        // The button's own image is faded by the HUD code, so it is white and the colour lives in the tint.
        button.NormalTint = color;
        // WithAlpha sets the opacity after the colour is scaled, so darkening does not decide
        // transparency. A channel of 0.8 becomes 0.6 when pressed, fully opaque, and 0.4 when
        // disabled, at 0.8 opacity.
        button.PressedTint = (color * 0.75f).WithAlpha(1f);
        button.DisabledTint = (color * 0.5f).WithAlpha(0.8f);
        // Raised by 6 to clear the key caption: in the 124-pixel button the icon covers heights 33
        // to 103 and the caption 8 to 32.
        var iconImage = Picture(Element(rect.SceneObject, "Icon", new(70f, 70f), Anchor.Center, new(0f, 6f)), icon, p.HudText);
        var keyRect = Element(rect.SceneObject, "Key", new(40f, 24f), Anchor.Bottom, new(0f, 8f));
        var caption = Text(keyRect, key, 20f, p.HudText);
        Hint(keyRect, hinted, caption);
        Follow(rect.SceneObject, image, iconImage, caption);
        return button;
    }

    // The badge shares the caption's element and is drawn under its letters; it shows only for a pad button.
    private static void Hint(UIRect rect, HintedAction hinted, Label caption)
    {
        var hint = rect.SceneObject.AddComponent<KeyHint>();
        hint.For = hinted;
        hint.Caption = caption;
        // The colour is read from the KeyHint itself, so that component must be added before the
        // badge is made.
        hint.Badge = Picture(rect, ImageShape.RoundedRectangle, hint.BadgeColor, 9f);
        hint.Badge.Enabled = false;
    }

    /// <summary>
    /// The HUD code fades just the button's own image, so this component is given that image as
    /// source and the icon and caption as the parts to fade with it.
    /// </summary>
    private static void Follow(SceneObject holder, Image source, Image icon, Label caption)
    {
        var f = holder.AddComponent<FollowImageAlpha>();
        f.Source = source;
        f.Target = icon;
        f.Caption = caption;
    }

    private static (SceneObject, PowerPanel, PowerPanel) BuildPowerLayout(SceneObject root, Palette p, float screenWidth)
    {
        // Pinned to the bottom centre with its top edge at its position: at world y 0 it hangs just
        // under the screen, at 220 it stands 20 pixels above the bottom edge.
        var rect = root.CreateHudChild("PowerLayout", new(PowerLayoutWidth, PowerLayoutHeight));
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0f);
        rect.Pivot = new Vector2(0.5f, 1f);
        // Starts centred, using the width at build time: a screen 1280 wide gives x 640.
        rect.Transform.LocalPosition = new Vector3(screenWidth * 0.5f, 0f, 0f);
        Picture(rect, ImageShape.RoundedRectangle, p.HudPanel, 16f);
        var o = rect.SceneObject;
        // The two panels fit side by side: with a 12-pixel margin and a width of 262, the left one
        // ends at 274 and the right one begins at 560 - 274 = 286, leaving 12 between them. The
        // numbers 1 and 2 tell the upgrades apart in PowerPanel and, through PresentationWiring,
        // in the observer.
        var attack = PowerOffer(o, p, "AttackPanel", 1, Anchor.Left, new(12f, 0f), ImageShape.Sword, "Attack", p.HudAttack);
        var speed = PowerOffer(o, p, "SpeedPanel", 2, Anchor.Right, new(-12f, 0f), ImageShape.Boot, "Speed", p.HudSpeed);
        return (o, attack, speed);
    }

    /// <summary>
    /// Builds one upgrade card: icon, title and level at the top, and a buy button along the bottom
    /// that holds the coin and the price.
    /// </summary>
    private static PowerPanel PowerOffer(SceneObject layout, Palette p, string name, int powerNum, Anchor side, Vector2 offset,
        ImageShape icon, string title, Color color)
    {
        var rect = Element(layout, name, new(262f, 176f), side, offset);
        Picture(rect, ImageShape.RoundedRectangle, p.HudPanelLight, 12f);
        var o = rect.SceneObject;
        Picture(Element(o, "Icon", new(52f, 52f), Anchor.TopLeft, new(14f, -14f)), icon, color);
        Text(Element(o, "Title", new(170f, 30f), Anchor.TopLeft, new(78f, -12f)), title, 26f, p.HudText, TextAlign.Left);
        var level = Text(Element(o, "Level", new(170f, 26f), Anchor.TopLeft, new(78f, -42f)), "Lv.1", 22f, color, TextAlign.Left, rich: true);

        var buyRect = Element(o, "Buy", new(236f, 66f), Anchor.Bottom, new(0f, 13f));
        Picture(buyRect, ImageShape.RoundedRectangle, color, 12f);
        var button = buyRect.SceneObject.AddComponent<Button>();
        var coin = Picture(Element(buyRect.SceneObject, "Coin", new(34f, 34f), Anchor.Left, new(18f, 0f)), ImageShape.Coin, p.HudGold);
        var cost = Text(Element(buyRect.SceneObject, "Cost", new(150f, 40f), Anchor.Right, new(-18f, 0f)), "100", 28f, p.HudText, TextAlign.Right, rich: true);
        // The coin and price are separate elements on top of the button, so its tint does not
        // reach them; this component gets them along with the button to dim them.
        var dim = buyRect.SceneObject.AddComponent<DimWhileLocked>();
        dim.Button = button;
        dim.Icon = coin;
        dim.Caption = cost;

        var panel = o.AddComponent<PowerPanel>();
        panel.powerNum = powerNum;
        panel.levelText = level;
        panel.costText = cost;
        panel.powerButton = button;
        // Subscribed once the panel's number, labels and button are set, so a click finds it
        // complete. Handlers added later, such as PresentationWiring's, come after this one.
        button.Clicked += panel.onPowerButtonPressed;
        return panel;
    }

    /// <summary>The floating-number template: a bold white figure.</summary>
    public static SceneObject PoppingTextTemplate()
    {
        // Made with new rather than world.CreateObject, so the template itself is not placed in
        // the scene.
        var template = new SceneObject("PoppingText");
        var rect = template.AddComponent<UIRect>();
        rect.Size = new Vector2(160f, 48f);
        var label = template.AddComponent<Label>();
        label.FontSize = 34f;
        label.Align = TextAlign.Center;
        template.AddComponent<PoppingText>().tmp = label;
        return template;
    }

    /// <summary>A zombie's health bar: child 0 the background, child 1 the fill drawn from the left.</summary>
    public static SceneObject HealthBarTemplate(Palette p)
    {
        var bar = new SceneObject("EnemyHPBar");
        bar.AddComponent<UIRect>().Size = new Vector2(72f, 11f);
        // The background must be created before the fill, because the child index tells the two
        // apart and also puts the fill on top.
        var back = bar.CreateHudChild("Background", new(72f, 11f));
        Picture(back, ImageShape.RoundedRectangle, p.HealthBack, 5f);
        // Four pixels smaller than the background each way. The corner radius of 3.5 is half the
        // height of 7, which rounds the ends fully.
        var fill = bar.CreateHudChild("Fill", new(68f, 7f));
        Picture(fill, ImageShape.RoundedRectangle, p.HealthFill, 3.5f);
        return bar;
    }

    /// <summary>
    /// Offsets are measured from the anchor with x to the right and y up, so elements at the top or
    /// right take negative values to move inward. Place returns the rectangle, which lets callers
    /// nest this inside Picture or Text.
    /// </summary>
    private static UIRect Element(SceneObject parent, string name, Vector2 size, Anchor anchor, Vector2 offset) =>
        parent.CreateHudChild(name, size).Place(anchor, offset);

    /// <summary>
    /// Adds the image to the rectangle's own object, so a button or label on the same object shares
    /// its area.
    /// </summary>
    private static Image Picture(UIRect rect, ImageShape shape, Color color, float corner = 8f)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.Shape = shape;
        image.Color = color;
        image.CornerRadius = corner;
        return image;
    }

    /// <summary>
    /// Markup is off unless rich is passed: the close button's bold tags depend on it, and so would
    /// any label whose text is later given tags.
    /// </summary>
    private static Label Text(UIRect rect, string text, float size, Color color, TextAlign align = TextAlign.Center, bool rich = false)
    {
        var label = rect.SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Align = align;
        label.Rich = rich;
        return label;
    }
}
