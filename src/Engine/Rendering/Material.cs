namespace Twinblade.Engine;

/// <summary>How a surface is blended with what is behind it.</summary>
public enum BlendMode { Opaque, Transparent, Additive }

/// <summary>
/// Surface settings read by the renderer: a base colour, named colour properties (such as
/// "_EmissionColor") and shader keywords (such as "_EMISSION").
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, Color> colors = new();
    private readonly HashSet<string> keywords = new();

    public Material(string name, Color color, BlendMode blend = BlendMode.Opaque)
    {
        Name = name;
        Color = color;
        Blend = blend;
    }

    public string Name { get; set; }
    public Color Color { get; set; }
    public BlendMode Blend { get; set; }

    /// <summary>Unlit surfaces ignore the light (effects, HUD-like glows).</summary>
    public bool Unlit { get; set; }

    /// <summary>Characters: the renderer may add a rim of back light so they stand out from the ground.</summary>
    public bool RimLit { get; set; }

    public void SetColor(string property, Color value) => colors[property] = value;

    public Color GetColor(string property) => colors.TryGetValue(property, out var c) ? c : Color.Clear;

    public bool HasColor(string property) => colors.ContainsKey(property);

    public void EnableKeyword(string keyword) => keywords.Add(keyword);
    public void DisableKeyword(string keyword) => keywords.Remove(keyword);
    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    /// <summary>The emission the renderer adds: "_EmissionColor" while "_EMISSION" is enabled.</summary>
    public Color Emission => keywords.Contains(EmissionKeyword) ? GetColor(EmissionColorName) : Color.Clear;

    /// <summary>The keyword that turns the emission on, and the colour it adds: the renderer's names, written here once.</summary>
    public const string EmissionKeyword = "_EMISSION", EmissionColorName = "_EmissionColor";

    public Material Copy()
    {
        var m = new Material(Name, Color, Blend);
        CopyInto(m);
        return m;
    }

    /// <summary>Makes <paramref name="target"/> what <see cref="Copy"/> would return, without a new material.</summary>
    internal void CopyInto(Material target)
    {
        target.Name = Name;
        target.Color = Color;
        target.Blend = Blend;
        target.Unlit = Unlit;
        target.RimLit = RimLit;
        target.colors.Clear();
        foreach (var (k, v) in colors) target.colors[k] = v;
        target.keywords.Clear();
        foreach (var k in keywords) target.keywords.Add(k);
    }
}
