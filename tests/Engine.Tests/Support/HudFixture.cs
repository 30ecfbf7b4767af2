/*
 * Sets up a world with a HUD canvas for interface tests, which add elements through the helpers,
 * drive frames with Step or Tap, and then read what was recorded. Elements go under the canvas
 * unless a parent is given. Presses are collected by PressRecorder and clicks in a list that the
 * caller supplies.
 */
using System.Numerics;
using Twinblade.Engine;

namespace Twinblade.Engine.Tests.Support;

/// <summary>A world with one HUD canvas at 1280x720 and the mouse to press with.</summary>
internal sealed class HudFixture
{
    public readonly World World = new();
    public readonly SceneObject Canvas;

    public HudFixture()
    {
        Canvas = World.CreateObject("HUD");
        Canvas.AddComponent<HudCanvas>();
    }

    public InputSystem Input => World.Input;
    public HudSystem Hud => World.Hud;

    public UIRect Element(string name, Vector2 pivotPosition, Vector2 size, SceneObject? parent = null)
    {
        var rect = (parent ?? Canvas).CreateHudChild(name, size);
        // Sets the world position, so pivotPosition does not depend on where the parent lies.
        rect.Transform.Position = new Vector3(pivotPosition, 0f);
        return rect;
    }

    /// <summary>A full-screen panel that records its presses.</summary>
    public PressRecorder FullScreenPanel(SceneObject? parent = null)
    {
        var rect = (parent ?? Canvas).CreateHudChild("Panel", Vector2.Zero);
        rect.Stretch();
        return rect.SceneObject.AddComponent<PressRecorder>();
    }

    public Button ButtonAt(string name, Vector2 center, Vector2 size, List<string> clicks, SceneObject? parent = null)
    {
        var rect = Element(name, center, size, parent);
        rect.SceneObject.AddComponent<Image>();
        var b = rect.SceneObject.AddComponent<Button>();
        // Several buttons can share one list, which then shows the order of their clicks by name.
        b.Clicked += () => clicks.Add(name);
        return b;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(1 / 60f);
    }

    /// <summary>Mouse down in one frame, up in the next.</summary>
    public void Tap(Vector2 p)
    {
        // Each state gets its own step, so the world sees the press and the release in separate
        // frames.
        Input.FeedPointer(true, p);
        Step();
        Input.FeedPointer(false, p);
        Step();
    }
}

internal sealed class PressRecorder : Component, IPointerPressHandler
{
    public readonly List<Vector2> Presses = new();
    public void OnPointerPress(PointerEvent e) => Presses.Add(e.Position);
}
