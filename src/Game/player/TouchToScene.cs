using System.Collections;
using Twinblade.Engine;

namespace Twinblade;

/// <summary>
/// Answers which scene object lies under a tap that has just ended. A tap is a single touch that ends
/// without having moved since its start was last seen; one moved flag serves every instance.
/// </summary>
public sealed class TouchToScene : MonoSingleton<TouchToScene>
{
    private static bool isMoved = false;

    static TouchToScene() => Game.RunStarted += () => isMoved = false;

    internal static bool IsMoved => isMoved;

    /// <summary>The object under a completed tap this frame, or null.</summary>
    public SceneObject? TouchRay()
    {
        var input = World.Input;
        if (input.TouchCount != 1) return null;
        var touch = input.GetTouch(0);
        if (touch.Phase == TouchPhase.Began) isMoved = false;
        if (touch.Phase == TouchPhase.Moved) isMoved = true;
        if (touch.Phase != TouchPhase.Ended || isMoved) return null;

        var camera = World.MainCamera();
        if (camera == null) return null;
        var ray = camera.ScreenPointToRay(touch.Position);
        return World.Raycast(ray, out var hit) ? hit.SceneObject : null;
    }

    public override IEnumerator StartUp() => throw new NotImplementedException();
}
