using System.Numerics;
using Twinblade.Engine;

namespace Twinblade;

/// <summary>Shows a text as a floating figure on the HUD over a world point.</summary>
public sealed class PoppingTextManager : Component
{
    public Camera? camera;
    public Transform? container;
    public SceneObject? textTemplate;

    public void Spawn(Vector3 position, string text)
    {
        var screen = camera!.WorldToScreenPoint(position);
        var clone = World.Clone(textTemplate!, screen, Quaternion.Identity, container);
        clone.GetComponent<PoppingText>()!.Text = text;
    }

    /// <summary>Shows a random figure over the object "Character"; wired to a control of the HUD.</summary>
    public void TestSpawn()
    {
        var character = World.Find(Names.ObjectName.Character);
        if (character == null) return;
        int figure = World.Random.Range(100, 200);
        Spawn(character.Transform.Position, figure.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
