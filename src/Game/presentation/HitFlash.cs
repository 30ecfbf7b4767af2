using System.Collections;
using Twinblade.Engine;

namespace Twinblade;

/// <summary>Makes a character's body glow for a moment by driving the emission of its own material.</summary>
public sealed class HitFlash : Component
{
    public MeshRenderer? renderer;
    public Color flashColor = Color.White;
    public float flashDuration = 0.1f;

    private float intensity;
    private float flashTime;
    private Material? material;

    protected override void Start() => TakeMaterial();

    public void Flash()
    {
        // A flash can come before the first frame (a blow in the frame of the spawn); the fade then
        // takes the material itself when it first writes.
        if (SceneObject.World == null) return;
        intensity = 1f;
        flashTime = 0f;
        StartRoutine(FlashRoutine());
    }

    private void TakeMaterial()
    {
        if (material != null || renderer == null) return;
        material = renderer.Material;
        material.EnableKeyword(Names.MaterialName.EmissionKeyword);
    }

    private IEnumerator FlashRoutine()
    {
        while (intensity > 0f)
        {
            TakeMaterial();
            material?.SetColor(Names.MaterialName.EmissionColor, flashColor * intensity);
            yield return null;
            flashTime += World.DeltaTime;
            intensity = 1f - flashTime / flashDuration;
        }
    }
}
