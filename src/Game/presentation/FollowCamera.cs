using System.Collections;
using System.Numerics;
using Twinblade.Engine;

namespace Twinblade;

/// <summary>
/// Keeps the view on the player: turned once to a fixed angle, then pulled late every frame a fixed
/// fraction of the way to the player plus an offset. Also shakes the main camera for skill phases
/// 1, 3 and 4, each after a delay of its own so the shake lands on the phase's blow.
/// </summary>
public sealed class FollowCamera : Component
{
    public Transform target = null!;
    private bool isMoveBeforePlayerSkill = false;
    public Vector3 deltaVector3;
    public Vector3 cameraRotation;
    private float followSpeed;
    public float normalFollowSpeed = 0.3f;
    public float SkillFollowSpeed = 0.5f;

    protected override void Start() => Transform.EulerAngles = cameraRotation;

    protected override void Update() =>
        followSpeed = isMoveBeforePlayerSkill ? SkillFollowSpeed : normalFollowSpeed;

    protected override void LateUpdate()
    {
        // The pull is a fraction of the way per frame; while time stands still the view must stand still too.
        if (World.DeltaTime <= 0f) return;
        var p = Transform.Position;
        var q = target.Position + deltaVector3;
        float t = Math.Clamp(followSpeed, 0f, 1f);
        Transform.Position = p + (q - p) * t;
    }

    /// <summary>Starts the delayed shake of a skill phase; phases other than 1, 3 and 4 do not shake.</summary>
    public void Shaking(int skillPhase)
    {
        switch (skillPhase)
        {
            case 1: StartRoutine(countForShakingSkill1()); break;
            case 3: StartRoutine(countForShakingSkill2()); break;
            case 4: StartRoutine(countForShakingSkill3()); break;
        }
    }

    /// <summary>
    /// Seconds after the start of a skill phase at which the camera shakes (the blow's landing), or -1 for a phase
    /// without a shake: the spinning leap's landing (1), the dive's (3), the slam (4).
    /// </summary>
    public static float ShakeDelay(int skillPhase) => skillPhase switch { 1 => 0.4f, 3 => 0.1f, 4 => 0.25f, _ => -1f };

    private IEnumerator countForShakingSkill1()
    {
        yield return Wait.Seconds(ShakeDelay(1));
        Shake(0.3f, 0.2f);
    }

    private IEnumerator countForShakingSkill2()
    {
        yield return Wait.Seconds(ShakeDelay(3));
        Shake(0.3f, 0.2f);
    }

    private IEnumerator countForShakingSkill3()
    {
        yield return Wait.Seconds(ShakeDelay(4));
        Shake(0.3f, 0.4f);
    }

    private void Shake(float duration, float strength)
    {
        var camera = World.MainCamera();
        if (camera == null) return;
        Tween.ShakePosition(camera, duration, strength, 50, 20f, true);
    }
}
