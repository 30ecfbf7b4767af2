using System.Numerics;
using Twinblade.Engine;

namespace Twinblade.Content.Play;

/// <summary>
/// A seeded stand-in for a restless player. Before every frame it may press the screen, in single
/// presses and in bursts, on either half and on the skill buttons; now and then it opens the power
/// layout, buys whatever its coins reach and closes it again; and it hides and shows the game through
/// the SDK stand-in, as a phone does when the player switches apps. It acts only through what a player
/// reaches: the pointer fed to the input system and the SDK's show/hide callback.
/// </summary>
/// <remarks>
/// Its timing counts frames, not game time, so that it can show the game again while game time stands
/// still. It draws from its own random source: the game's chance stays the game's.
/// </remarks>
public sealed class Autoplay : IInputFeeder
{
    private enum Mode { Idle, Burst, Shopping, Hidden }

    // Presses land below the top bar and above the row of bottom controls, unless they aim at a control.
    private const float FieldTopMargin = 90f;
    private const float FieldBottomMargin = 170f;
    private const int SlideFrames = 40;
    private const int MaxBuysPerVisit = 3;

    private readonly SceneRefs refs;
    private readonly InputSystem input;
    private readonly DesktopSdk? sdk;
    private SplitMix rng;

    private Mode mode = Mode.Idle;
    private int frame;
    private int nextActionFrame;
    private int releaseFrame = -1;
    private Vector2 pressPosition;
    private int burstLeft;
    private bool burstLeftHalf;
    private int buysLeft;

    public Autoplay(SceneRefs refs, int seed)
    {
        this.refs = refs;
        input = refs.World.Input;
        sdk = refs.World.Services.Get<DesktopSdk>();
        rng = new SplitMix((ulong)(uint)seed * 0x9E3779B97F4A7C15UL + 0x5151_7A7AUL);
        nextActionFrame = rng.Range(30, 90);
    }

    /// <summary>Presses made so far (on the field and on controls).</summary>
    public int Presses { get; private set; }
    public int Purchases { get; private set; }
    public int Hides { get; private set; }

    /// <summary>Whether it may hide the game (the benchmark turns it off: hidden frames are not play).</summary>
    public bool AllowHiding { get; set; } = true;

    /// <summary>Call once before each frame: feeds this frame's pointer samples and show/hide calls.</summary>
    public void BeforeFrame()
    {
        frame++;
        if (releaseFrame >= 0)
        {
            if (frame < releaseFrame) return;
            input.FeedPointer(false, pressPosition);
            releaseFrame = -1;
        }
        if (frame < nextActionFrame) return;

        switch (mode)
        {
            case Mode.Idle: ChooseAction(); break;
            case Mode.Burst: BurstPress(); break;
            case Mode.Shopping: Shop(); break;
            case Mode.Hidden: Show(); break;
        }
    }

    private void ChooseAction()
    {
        int roll = rng.Range(0, 100);
        if (roll < 38)
        {
            PressField(rng.Range(0, 2) == 0);
            Rest(12, 100);
        }
        else if (roll < 63)
        {
            mode = Mode.Burst;
            burstLeft = rng.Range(3, 9);
            burstLeftHalf = rng.Range(0, 2) == 0;
            BurstPress();
        }
        else if (roll < 83)
        {
            Press(rng.Range(0, 2) == 0 ? refs.Hud.SkillButton1.SceneObject : refs.Hud.SkillButton2.SceneObject);
            Rest(12, 100);
        }
        else if (roll < 96)
        {
            OpenShop();
        }
        else
        {
            Hide();
        }
    }

    private void BurstPress()
    {
        // Mostly one half, sometimes a press on the other: thumbs are not that tidy.
        bool left = rng.Range(0, 5) == 0 ? !burstLeftHalf : burstLeftHalf;
        PressField(left);
        burstLeft--;
        if (burstLeft > 0) nextActionFrame = frame + rng.Range(4, 14);
        else { mode = Mode.Idle; Rest(20, 120); }
    }

    private void OpenShop()
    {
        if (refs.Hud.MainUI.IsPowerLayoutShowed) { mode = Mode.Shopping; buysLeft = MaxBuysPerVisit; Shop(); return; }
        Press(refs.Hud.PowerLayoutButton);
        mode = Mode.Shopping;
        buysLeft = MaxBuysPerVisit;
        nextActionFrame = frame + SlideFrames + rng.Range(0, 30);
    }

    private void Shop()
    {
        var attack = refs.Hud.AttackPanel.powerButton;
        var speed = refs.Hud.SpeedPanel.powerButton;
        bool canAttack = attack.IsActiveAndEnabled && attack.Interactable;
        bool canSpeed = speed.IsActiveAndEnabled && speed.Interactable;
        if (buysLeft > 0 && (canAttack || canSpeed))
        {
            var pick = canAttack && canSpeed ? (rng.Range(0, 2) == 0 ? attack : speed) : canAttack ? attack : speed;
            Press(pick.SceneObject);
            Purchases++;
            buysLeft--;
            nextActionFrame = frame + rng.Range(15, 45);
            return;
        }
        if (refs.Hud.MainUI.IsPowerLayoutShowed) Press(refs.Hud.CloseButton.SceneObject);
        mode = Mode.Idle;
        Rest(SlideFrames, SlideFrames + 90);
    }

    private void Hide()
    {
        if (sdk == null || !AllowHiding) { Rest(30, 90); return; }
        sdk.SetShown(false);
        Hides++;
        mode = Mode.Hidden;
        nextActionFrame = frame + rng.Range(20, 300);
    }

    private void Show()
    {
        sdk?.SetShown(true);
        mode = Mode.Idle;
        Rest(30, 120);
    }

    private void Rest(int minFrames, int maxFrames) => nextActionFrame = frame + rng.Range(minFrames, maxFrames);

    private void PressField(bool leftHalf)
    {
        var screen = refs.World.Screen;
        float half = screen.Width * 0.5f;
        float x = leftHalf ? rng.Range(8f, half - 8f) : rng.Range(half + 8f, screen.Width - 8f);
        float y = rng.Range(FieldBottomMargin, MathF.Max(FieldBottomMargin + 1f, screen.Height - FieldTopMargin));
        PressAt(new Vector2(x, y));
    }

    private void Press(SceneObject control)
    {
        var rect = control.GetComponent<UIRect>();
        if (rect == null) return;
        var r = rect.ScreenRect;
        // Somewhere inside, away from the very edge.
        PressAt(new Vector2(r.X + r.Width * rng.Range(0.25f, 0.75f), r.Y + r.Height * rng.Range(0.25f, 0.75f)));
    }

    private void PressAt(Vector2 position)
    {
        pressPosition = position;
        input.FeedPointer(true, position);
        Presses++;
        // Held for a few frames, or released before the next frame like the quickest of clicks.
        int hold = rng.Range(0, 7);
        if (hold == 0) { input.FeedPointer(false, position); return; }
        releaseFrame = frame + hold;
    }

    /// <summary>A small seeded generator (SplitMix64), the same sequence on every machine.</summary>
    private struct SplitMix(ulong state)
    {
        private ulong state = state;

        private ulong Next()
        {
            ulong z = state += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }

        /// <summary>An integer in [min, max).</summary>
        public int Range(int min, int max) => max <= min ? min : min + (int)(Next() % (ulong)(max - min));

        /// <summary>A float in [min, max].</summary>
        public float Range(float min, float max) => min + (float)((Next() >> 40) / (double)(1UL << 24)) * (max - min);
    }
}
