using System.Numerics;
using Twinblade.Engine;

namespace Twinblade.Content;

/// <summary>
/// Brings one part of an effect to life after it is spawned: it waits its delay, pops in, grows from
/// one scale to another, spins, drifts, may flicker, and fades its own renderer out. Effects are
/// spawned as clones and removed by their spawner after three seconds; this only shapes how they
/// look in that time, on game time, so a paused game freezes them too. The part has no frame step of
/// its own: its effect's <see cref="EffectPlayer"/> steps every part in one walk, which late in a run
/// (hundreds of effects of a dozen parts each) is a few hundred calls a frame instead of thousands.
/// </summary>
public sealed class EffectMotion : Component
{
    /// <summary>Seconds before the part shows.</summary>
    public float Delay;
    /// <summary>Seconds from showing to full strength.</summary>
    public float FadeIn = 0.04f;
    /// <summary>Seconds from showing until the part has faded away completely.</summary>
    public float FadeOut = 0.8f;
    /// <summary>Shape of the fade: 1 linear, higher keeps the bright start shorter.</summary>
    public float FadePower = DefaultFadePower;
    /// <summary>Factors on the authored scale at the start and after <see cref="GrowTime"/>.</summary>
    public Vector3 ScaleFrom = new(0.4f);
    public Vector3 ScaleTo = Vector3.One;
    public float GrowTime = 0.3f;
    /// <summary>Spin in degrees per second about the local axes (x pitch, y yaw, z roll).</summary>
    public Vector3 Spin;
    /// <summary>Drift in the parent's space, units per second, slowed by <see cref="Drag"/> per second.</summary>
    public Vector3 Velocity;
    public float Drag;
    /// <summary>Flicker frequency in Hz (0: steady). Lightning uses it.</summary>
    public float Flicker;

    private const float DefaultFadePower = 1.6f;
    // Every part fades with the default power, and parts of one kind reach the same ages frame after
    // frame: the curve remembers the powers it worked out (the same bits as RunMath.Pow).
    private static readonly PowerCurve FadeCurve = new(DefaultFadePower);

    private float age;
    private bool ready;
    private Vector3 baseScale;
    private Quaternion baseRotation;
    private MeshRenderer? meshRenderer;
    private Color baseColor;
    private bool additive;
    private Vector3 drift;
    private bool waitShown;
    private bool spent;

    protected override void Awake() => Prepare();

    private void Prepare()
    {
        if (ready) return;
        ready = true;
        baseScale = Transform.LocalScale;
        baseRotation = Transform.LocalRotation;
        drift = Velocity;
        meshRenderer = GetComponent<MeshRenderer>();
        if (meshRenderer != null)
        {
            baseColor = meshRenderer.Material.Color;
            additive = meshRenderer.Material.Blend == BlendMode.Additive;
        }
        Apply(0f);
    }

    /// <summary>Faded out for good, with nothing hanging from it: no one can see it move any more.</summary>
    internal bool Spent => spent;

    /// <summary>Whether this part draws anything of its own (a holder of other parts does not).</summary>
    internal bool Shows => meshRenderer != null;

    /// <summary>One frame of the part's life; called by its effect's player.</summary>
    internal void Step()
    {
        Prepare();
        if (spent) return;
        float dt = World.DeltaTime;
        age += dt;
        float t = age - Delay;
        if (t < 0f)
        {
            // Waiting to show: the pose and the colour stay those of the start, set once.
            if (!waitShown) Apply(t);
            waitShown = true;
            return;
        }
        if (drift != Vector3.Zero)
        {
            Transform.LocalPosition += drift * dt;
            if (Drag > 0f) drift *= MathF.Max(0f, 1f - Drag * dt);
        }
        Apply(t);
        if (meshRenderer != null && t >= FadeOut && Transform.ChildCount == 0) spent = true;
    }

    /// <summary>Strength 0..1 of the part <paramref name="t"/> seconds after it shows.</summary>
    public float StrengthAt(float t)
    {
        if (t < 0f) return 0f;
        float rise = FadeIn > 0f ? MathF.Min(1f, t / FadeIn) : 1f;
        float left = FadeOut > 0f ? MathF.Max(0f, 1f - t / FadeOut) : 0f;
        float s = rise * (FadePower == FadeCurve.Power ? FadeCurve.At(left) : RunMath.Pow(left, FadePower));
        if (Flicker > 0f)
        {
            float wave = MathF.Abs(RunMath.Sin(t * Flicker * MathF.PI));
            s *= 0.35f + 0.65f * wave;
        }
        return s;
    }

    private void Apply(float t)
    {
        float grow = GrowTime > 0f ? Math.Clamp(MathF.Max(t, 0f) / GrowTime, 0f, 1f) : 1f;
        // Ease out: fast at the start like a burst, settling at the end.
        grow = 1f - (1f - grow) * (1f - grow);
        var factor = RunMath.Lerp(ScaleFrom, ScaleTo, grow);
        Transform.LocalScale = baseScale * factor;
        if (Spin != Vector3.Zero)
        {
            var turn = Spin * MathF.Max(t, 0f);
            Transform.LocalRotation = RunMath.Multiply(baseRotation, Transform.Euler(turn));
        }
        if (meshRenderer != null)
        {
            float s = StrengthAt(t);
            // Additive parts fade their light too, so they vanish whether or not the blend weighs alpha.
            float k = additive ? s : 1f;
            meshRenderer.Material.Color = new Color(baseColor.R * k, baseColor.G * k, baseColor.B * k, baseColor.A * s);
            meshRenderer.Enabled = s > 0.002f;
        }
    }
}
