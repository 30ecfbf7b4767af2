using System.Numerics;
using Twinblade.Engine;

namespace Twinblade.Content;

/// <summary>
/// How the scene is lit: one low evening sun from the upper left behind the viewer, a cool ambient
/// fill, a sky colour and a fog that swallows the far end of the strip, so new ground and new zombies
/// come out of the haze instead of popping in. The renderer reads these values from the scene.
/// </summary>
public sealed class SceneLighting : Component
{
    /// <summary>Direction the sunlight travels (from the sun towards the ground), unit length.</summary>
    public Vector3 SunDirection = Vector3.Normalize(new Vector3(0.45f, -1f, -0.55f));
    public Color SunColor = new(1f, 0.93f, 0.82f);
    public float SunIntensity = 1f;
    public Color Ambient = new(0.42f, 0.46f, 0.54f);
    public Color SkyColor = new(0.44f, 0.51f, 0.59f);
    /// <summary>Colour near the horizon, for a gradient sky.</summary>
    public Color HorizonColor = new(0.70f, 0.66f, 0.60f);
    public Color FogColor = new(0.48f, 0.54f, 0.60f);
    /// <summary>Distance from the camera where the fog starts and where it hides everything.</summary>
    public float FogStart = 22f;
    public float FogEnd = 62f;
    /// <summary>Darkness of the round shadows under characters and props, 0..1.</summary>
    public float BlobShadowStrength = 0.45f;
}
