using Twinblade.Engine;

namespace Twinblade.Content;

/// <summary>
/// Spreads a character's hit flash over its whole living body. <see cref="HitFlash"/> drives the emission of one
/// renderer's own material; late each frame the other parts of the body wear the same emission, so head, arms and
/// clothes light up with the torso on every blow and fade with it.
/// </summary>
public sealed class BodyGlow : Component
{
    /// <summary>The renderer whose material the hit flash drives.</summary>
    public MeshRenderer? Source;

    /// <summary>The living body whose parts glow with it (the death model stays dark).</summary>
    public SceneObject? Body;

    private readonly List<MeshRenderer> parts = new();
    private Color shown = Color.Clear;

    protected override void Start()
    {
        if (Body == null) return;
        Body.GetComponentsInChildren(parts, includeInactive: true);
        parts.Remove(Source!);
    }

    protected override void LateUpdate()
    {
        var glow = Source?.DrawMaterial?.Emission ?? Color.Clear;
        // A black emission shows nothing: the parts take materials of their own only at the first blow.
        if (glow.R <= 0f && glow.G <= 0f && glow.B <= 0f) glow = Color.Clear;
        if (glow == shown) return;
        shown = glow;
        for (int i = 0; i < parts.Count; i++)
        {
            var m = parts[i].Material;
            m.EnableKeyword(Names.MaterialName.EmissionKeyword);
            m.SetColor(Names.MaterialName.EmissionColor, glow);
        }
    }
}
