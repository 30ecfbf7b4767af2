/*
 * Drives a DesktopSession over a bare world and a fake platform. In each frame the session reads
 * the platform, the world steps and the platform closes its frame. The tests put taps, clicks, pad
 * presses or window changes on the platform, then check the session, the world's input and screen,
 * or what reached the HUD. That HUD is a full-screen panel that records presses, with a
 * click-counting button over its bottom-left corner. The SDK's show and hide calls are recorded as
 * well, so [false, true] means one hide followed by one show.
 */
using System.Numerics;
using Twinblade.Desktop.Window;
using Twinblade.Engine;

namespace Twinblade.Desktop.Tests.Window;

/// <summary>The window's behaviour between frames, on a bare world with a HUD of its own.</summary>
public class SessionTests
{
    /// <summary>
    /// Sits on the stretched panel, so it gets the presses the button does not take. An empty list
    /// therefore means that no press got past the button or past a pause.
    /// </summary>
    private sealed class PressRecorder : Component, IPointerPressHandler
    {
        public readonly List<Vector2> Presses = new();
        public void OnPointerPress(PointerEvent e) => Presses.Add(e.Position);
    }

    private sealed class Rig
    {
        public readonly World World = new();
        public readonly FakePlatform Platform = new();
        public readonly DesktopSdk Sdk;
        public readonly DesktopSession Session;
        public readonly List<bool> ShowHide = new();
        public readonly PressRecorder Panel;
        public readonly Button Button;
        public int Clicks;

        public Rig()
        {
            Sdk = new DesktopSdk(World);
            Sdk.Init(() => { }, shown => ShowHide.Add(shown), null);
            // The world's screen takes the window's size before the canvas is made, so the HUD is
            // built on a screen of the right size.
            World.Screen.Width = Platform.Width;
            World.Screen.Height = Platform.Height;
            var canvas = World.CreateObject("Canvas");
            canvas.AddComponent<HudCanvas>();
            var panel = canvas.CreateHudChild("Panel", Vector2.Zero).Stretch();
            Panel = panel.SceneObject.AddComponent<PressRecorder>();
            // A button in the bottom-left corner, 100 px square, over the panel.
            var button = canvas.CreateHudChild("Button", new Vector2(100, 100)).Place(Anchor.BottomLeft, Vector2.Zero);
            button.SceneObject.AddComponent<Image>();
            Button = button.SceneObject.AddComponent<Button>();
            Button.Clicked += () => Clicks++;
            Session = new DesktopSession(World, Platform, Sdk);
        }

        /// <summary>
        /// The order matters: BeginFrame passes the platform's input on before the step that uses
        /// it, and EndFrame closes the platform's frame after both.
        /// </summary>
        public void Frame(int n = 1)
        {
            for (int i = 0; i < n; i++)
            {
                Session.BeginFrame();
                World.Step(1f / 60f);
                Platform.EndFrame();
            }
        }
    }

    [Fact]
    public void Losing_focus_hides_the_game_and_regaining_it_shows_it_again()
    {
        var rig = new Rig();
        rig.Frame(2);
        rig.Platform.IsFocused = false;
        rig.Frame(3);
        Assert.True(rig.Session.Paused);
        rig.Platform.IsFocused = true;
        rig.Frame();
        Assert.False(rig.Session.Paused);
        // Three frames without focus give one hide, not three: the game is told of changes, not of
        // the state in each frame.
        Assert.Equal([false, true], rig.ShowHide);
    }

    [Fact]
    public void Minimising_pauses_and_stops_drawing_until_restored()
    {
        var rig = new Rig();
        rig.Frame();
        rig.Platform.IsMinimized = true;
        rig.Frame(5);
        Assert.False(rig.Session.ShouldDraw);
        Assert.True(rig.Session.Paused);
        rig.Platform.IsMinimized = false;
        rig.Frame();
        Assert.True(rig.Session.ShouldDraw);
        Assert.Equal([false, true], rig.ShowHide);
    }

    [Fact]
    public void An_escape_pause_outlasts_a_change_of_focus()
    {
        var rig = new Rig();
        rig.Platform.Tap(Key.Escape);
        rig.Frame();
        Assert.True(rig.Session.UserPaused);
        rig.Platform.IsFocused = false;
        rig.Frame();
        rig.Platform.IsFocused = true;
        rig.Frame();
        // Focus is back, but the user's own pause still holds. It takes the second Escape to end
        // it.
        Assert.True(rig.Session.Paused);
        rig.Platform.Tap(Key.Escape);
        rig.Frame();
        Assert.False(rig.Session.Paused);
        // The two reasons to pause overlap without a second hide: the game is hidden at the first
        // Escape and shown when the last reason is gone.
        Assert.Equal([false, true], rig.ShowHide);
    }

    [Fact]
    public void While_paused_clicks_and_keys_do_not_reach_the_game()
    {
        var rig = new Rig();
        rig.Platform.Tap(Key.Escape);
        rig.Frame();
        // The middle of the 1280 by 720 window is clear of the button, so a click that got through
        // would be recorded by the panel. Q would leave a press there too, at x = 320.
        rig.Platform.Click(new Vector2(640, 360));
        rig.Platform.Tap(Key.Q);
        rig.Frame(3);
        Assert.Empty(rig.Panel.Presses);
    }

    [Fact]
    public void Fifty_clicks_in_one_second_all_arrive_as_clicks()
    {
        var rig = new Rig();
        // The button's middle, in window pixels (y down): 50 px from the left, 50 px above the bottom.
        var onButton = new Vector2(50, rig.Platform.Height - 50);
        int fed = 0;
        // Frames divisible by 5 feed two clicks, even when 6 divides them too; other frames
        // divisible by 6 feed none, and the rest feed one. Uncapped, 60 frames would feed 12 × 2 +
        // 40 = 64 clicks, so the cap of 50 is reached in time, on frame 45.
        for (int frame = 0; frame < 60; frame++)
        {
            // Often two whole clicks between one frame and the next.
            int clicks = frame % 6 == 0 ? 0 : 1;
            if (frame % 5 == 0) clicks = 2;
            for (int c = 0; c < clicks && fed < 50; c++, fed++) rig.Platform.Click(onButton);
            rig.Frame();
        }
        Assert.Equal(50, fed);
        // Fifty clicks are 100 changes, a down and an up each, so 120 frames would empty the queue
        // even if nothing had been handed out before.
        rig.Frame(120); // the queue hands out one change per frame
        Assert.Equal(50, rig.Clicks);
        Assert.Empty(rig.Panel.Presses);
    }

    [Theory]
    [InlineData(Key.Q, 0.25f)]
    [InlineData(Key.Left, 0.25f)]
    [InlineData(Key.E, 0.75f)]
    [InlineData(Key.Right, 0.75f)]
    public void Skill_keys_press_their_half_of_the_screen(Key key, float across)
    {
        var rig = new Rig();
        rig.Platform.Tap(key);
        rig.Frame();
        var press = Assert.Single(rig.Panel.Presses);
        // The press lands in the middle of a half: 1280 × 0.25 = 320 or 1280 × 0.75 = 960. A y of
        // 360 is half the height, so it is the same counted from the top or the bottom.
        Assert.Equal(new Vector2(1280 * across, 360), press);
    }

    [Theory]
    [InlineData(PadButton.LeftBumper, false, 0.25f)]
    [InlineData(PadButton.LeftTrigger, false, 0.25f)]
    [InlineData(PadButton.RightBumper, false, 0.75f)]
    [InlineData(PadButton.RightTrigger, false, 0.75f)]
    [InlineData(PadButton.LeftBumper, true, 0.75f)]
    [InlineData(PadButton.RightTrigger, true, 0.25f)]
    public void Pad_bumpers_and_triggers_press_their_half_of_the_screen(PadButton button, bool swapped, float across)
    {
        var rig = new Rig();
        // Swapping exchanges the sides for bumpers and triggers alike: the left bumper then
        // presses at x = 960 and the right trigger at x = 320.
        rig.Session.Keys.Settings.PadSkillsSwapped = swapped;
        rig.Platform.SetPad(0, true);
        rig.Platform.PadTap(0, button);
        rig.Frame();
        var press = Assert.Single(rig.Panel.Presses);
        Assert.Equal(new Vector2(1280 * across, 360), press);
        // The pad press also makes the gamepad the current input device.
        Assert.Equal(InputDevice.Gamepad, rig.Session.Device.Device);
    }

    [Fact]
    public void The_first_pad_to_press_drives_and_losing_it_in_play_pauses_until_another_takes_over()
    {
        var rig = new Rig();
        rig.Platform.SetPad(1, true);
        rig.Frame();
        // This tap makes pad 1 the active one and also leaves the single press that the two later
        // counts refer to.
        rig.Platform.PadTap(1, PadButton.LeftBumper);
        rig.Frame();
        Assert.Equal(1, rig.Session.Pads.Active);

        // Plugged in mid-run: ignored while pad 1 drives.
        rig.Platform.SetPad(0, true);
        rig.Frame();
        rig.Platform.PadTap(0, PadButton.RightBumper);
        rig.Frame();
        Assert.Single(rig.Panel.Presses);

        rig.Platform.SetPad(1, false);
        rig.Frame();
        Assert.True(rig.Session.Paused);
        Assert.Equal(DesktopSession.PadLostNotice, rig.Session.Notice);
        // With the driving pad gone the current device falls back to the keyboard, although pad 0
        // is still connected.
        Assert.Equal(InputDevice.Keyboard, rig.Session.Device.Device);
        rig.Platform.PadTap(0, PadButton.RightBumper); // takes over; the game is still paused
        rig.Frame();
        Assert.Equal(0, rig.Session.Pads.Active);
        // The press that takes over chooses the pad and goes no further, so pad 1's press is still
        // the only one recorded.
        Assert.Single(rig.Panel.Presses);
        // Taking over does not resume the game. Start on the new pad does, and it clears the
        // notice as well.
        rig.Platform.PadTap(0, PadButton.Start);
        rig.Frame();
        Assert.False(rig.Session.Paused);
        Assert.Null(rig.Session.Notice);
        rig.Platform.PadTap(0, PadButton.RightBumper);
        rig.Frame();
        Assert.Equal(new Vector2(1280 * 0.75f, 360), rig.Panel.Presses[^1]);
        Assert.Equal([false, true], rig.ShowHide);
    }

    [Fact]
    public void Alt_enter_toggles_fullscreen_and_the_enter_never_reaches_the_game()
    {
        var rig = new Rig();
        var input = rig.World.Input;
        // Alt and Enter go down before the same frame, so the session has to see the chord before
        // it passes Enter on.
        rig.Platform.KeyDown(Key.LeftAlt);
        rig.Platform.KeyDown(Key.Enter);
        rig.Frame();
        Assert.Equal(1, rig.Platform.FullscreenToggles);
        Assert.False(input.IsKeyDown(Key.Enter));
        Assert.False(input.WasKeyPressed(Key.Enter));
        // Enter is held back until it is itself released. If the block ended with Alt, letting Alt
        // go first would hand the game a held Enter.
        rig.Platform.KeyUp(Key.LeftAlt);
        rig.Frame(3); // Enter still held after Alt is let go
        Assert.False(input.IsKeyDown(Key.Enter));
        rig.Platform.KeyUp(Key.Enter);
        rig.Frame();
        rig.Platform.Tap(Key.Enter);
        rig.Frame();
        Assert.True(input.WasKeyPressed(Key.Enter)); // a plain Enter is the game's again
        rig.Platform.Tap(Key.F11);
        rig.Frame();
        Assert.Equal(2, rig.Platform.FullscreenToggles);
    }

    [Theory]
    [InlineData(9, true)]
    [InlineData(10, false)]
    public void A_burst_of_toggles_in_one_frame_switches_the_window_once_at_most(int presses, bool fullscreen)
    {
        var rig = new Rig();
        var windowed = rig.Platform.Placement;
        // The taps cancel in pairs before the window is touched: 9 leave one switch to make, 10
        // leave none.
        for (int i = 0; i < presses; i++) rig.Platform.Tap(Key.F11);
        // The extra frames give the fake window time to report its new placement, and would expose
        // a switch made late.
        rig.Frame(10);
        Assert.Equal(fullscreen ? 1 : 0, rig.Platform.FullscreenToggles);
        Assert.Equal(fullscreen, rig.Platform.IsFullscreen);
        Assert.Equal(fullscreen ? rig.Platform.Monitor : windowed, rig.Platform.Placement);
    }

    [Theory]
    [InlineData(1, 180)]
    [InlineData(1, 181)]
    [InlineData(3, 180)]
    public void Toggles_in_every_frame_for_three_seconds_keep_the_windowed_size_and_place(int perFrame, int frames)
    {
        // The parity of all taps decides the final state: 180 and 3 × 180 = 540 are even and end
        // windowed, 181 is odd and ends fullscreen.
        var rig = new Rig();
        var windowed = rig.Platform.Placement;
        for (int f = 0; f < frames; f++)
        {
            for (int i = 0; i < perFrame; i++) rig.Platform.Tap(Key.F11);
            rig.Frame();
        }
        // The last toggle may still be waiting for the window to settle, so it is given the
        // longest wait before the state is read.
        rig.Frame(FullscreenSwitch.SettleFrames);
        Assert.Equal(perFrame * frames % 2 == 1, rig.Platform.IsFullscreen);
        // Reached with 181 taps: one more brings the window back, so all the cases can compare the
        // windowed placement.
        if (rig.Platform.IsFullscreen)
        {
            rig.Platform.Tap(Key.F11);
            rig.Frame(5);
        }
        Assert.Equal(windowed, rig.Platform.Placement);

        // And every later toggle goes to the whole monitor and back to the same place.
        for (int round = 0; round < 2; round++)
        {
            rig.Platform.Tap(Key.F11);
            rig.Frame(5);
            Assert.Equal(rig.Platform.Monitor, rig.Platform.Placement);
            rig.Platform.Tap(Key.F11);
            rig.Frame(5);
            Assert.Equal(windowed, rig.Platform.Placement);
        }
    }

    [Fact]
    public void A_fullscreen_change_made_elsewhere_after_a_press_is_not_undone()
    {
        var rig = new Rig();
        rig.Platform.Tap(Key.F11);
        rig.Frame(5);
        Assert.True(rig.Platform.IsFullscreen);
        // This call goes straight to the platform, past the session, which must not go on
        // enforcing the state its own last press asked for.
        rig.Platform.ToggleFullscreen(); // as a settings screen would
        rig.Frame(5);
        Assert.False(rig.Platform.IsFullscreen);
    }

    [Fact]
    public void A_window_that_never_reports_its_new_size_holds_the_next_toggle_only_for_a_while()
    {
        var rig = new Rig();
        // The delay is far longer than the test, so the window does not confirm its new size and
        // the wait has to end by its frame limit.
        rig.Platform.ReportDelay = 1_000_000;
        rig.Platform.Tap(Key.F11);
        rig.Frame();
        rig.Platform.Tap(Key.F11);
        // The second tap is held for SettleFrames - 1 frames with the count still 1, and is
        // carried out within the next two.
        rig.Frame(FullscreenSwitch.SettleFrames - 1);
        Assert.Equal(1, rig.Platform.FullscreenToggles);
        rig.Frame(2);
        Assert.Equal(2, rig.Platform.FullscreenToggles);
        Assert.False(rig.Platform.IsFullscreen);
    }

    [Fact]
    public void F3_toggles_the_overlay()
    {
        var rig = new Rig();
        rig.Platform.Tap(Key.F3);
        rig.Frame();
        Assert.True(rig.Session.OverlayVisible);
        rig.Platform.Tap(Key.F3);
        rig.Frame();
        Assert.False(rig.Session.OverlayVisible);
    }

    [Fact]
    public void Resizing_keeps_the_screen_and_the_anchored_hud_current()
    {
        var rig = new Rig();
        rig.Frame();
        // The sizes grow, shrink and change shape, and end at 1280 by 720, the height that the
        // click below relies on.
        foreach (var (w, h) in new[] { (1920, 1080), (640, 360), (1000, 900), (1280, 720) })
        {
            rig.Platform.Width = w;
            rig.Platform.Height = h;
            rig.Frame();
            Assert.Equal(w, rig.World.Screen.Width);
            Assert.Equal(h, rig.World.Screen.Height);
            var panel = rig.Panel.GetComponent<UIRect>()!.ScreenRect;
            Assert.Equal(new ScreenRect(0, 0, w, h), panel);
        }
        // A click on the panel after all that lands on the panel, where the mouse was.
        rig.Platform.Click(new Vector2(900, 100));
        rig.Frame(2);
        // The window counts y down from the top and the HUD counts it up from the bottom, so 100
        // becomes 720 - 100 = 620.
        Assert.Equal(new Vector2(900, 720 - 100), Assert.Single(rig.Panel.Presses));
    }
}
