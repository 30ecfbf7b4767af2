using System.Numerics;
using static Twinblade.Content.FighterRig;

namespace Twinblade.Content;

/// <summary>
/// The fighter's clips. Angles are local Euler degrees (x pitch, y yaw, z roll): a negative shoulder
/// pitch lifts an arm forward, a negative shoulder yaw swings it to the fighter's left, where it keeps
/// its target; a hand pitch of 90 lays the blade along the forearm, so a swung arm carries the blade's
/// full reach. Strikes sweep through the left side, at chest height of a zombie.
/// </summary>
public static class FighterClips
{
    // The clips the game reads by name and the events it is called by are in Names; these are the content's own.
    public const string Dash = "DashRun";
    public static readonly string[] SkillPhases = { "SkillSpinCut", "SkillRisingBlades", "SkillCrossDive", "SkillSkyfall" };

    private static readonly Vector3 HipsRest = new(0f, 0.92f, 0f);

    /// <summary>The ready stance: knees soft, blades held forward and a little apart.</summary>
    public static Pose Ready { get; } = new Pose()
        .At(Hips, HipsRest).With(Hips, 0)
        .With(Spine, 6).With(Neck, -4)
        .With(ShoulderL, -25, 0, -14).With(ShoulderR, -25, 0, 14)
        .With(ElbowL, -40).With(ElbowR, -40)
        .With(HandL, 80, -25).With(HandR, 80, 25)
        .With(HipL, -10, 0, -4).With(HipR, 6, 0, 4)
        .With(KneeL, 18).With(KneeR, 14);

    public static ClipRecipe BuildIdle()
    {
        var breathe = Ready.At(Hips, HipsRest + new Vector3(0, -0.025f, 0)).With(Spine, 9).With(Neck, -6)
            .With(ShoulderL, -29, 0, -15).With(ShoulderR, -29, 0, 15).With(KneeL, 22).With(KneeR, 18);
        return ClipRecipe.FromPoses(Names.ClipName.Idle, 1.6f, true, Ready, (0f, Ready), (0.8f, breathe), (1.6f, Ready));
    }

    /// <summary>A run: one stride of each leg in 0.64 s, about 5 units per second; blades trail low.</summary>
    public static ClipRecipe BuildWalk()
    {
        var run = Ready.With(Spine, 14).With(Neck, -10).With(ElbowL, -55).With(ElbowR, -55).With(HandL, 70, -15).With(HandR, 70, 15);
        Pose Contact(bool leftForward)
        {
            float s = leftForward ? 1f : -1f;
            return run.At(Hips, new Vector3(0, 0.88f, 0)).With(Hips, 0, 8 * s)
                .With(HipL, -40 * s + (s < 0 ? 10 : 0)).With(KneeL, s > 0 ? 10 : 60)
                .With(HipR, 40 * s - (s > 0 ? 10 : 0)).With(KneeR, s > 0 ? 60 : 10)
                .With(ShoulderL, 30 * s, 0, -16).With(ShoulderR, -30 * s, 0, 16);
        }
        Pose Passing(bool leftPlanted)
        {
            return run.At(Hips, new Vector3(0, 0.97f, 0)).With(Hips, 0)
                .With(HipL, leftPlanted ? 0 : -25).With(KneeL, leftPlanted ? 15 : 85)
                .With(HipR, leftPlanted ? -25 : 0).With(KneeR, leftPlanted ? 85 : 15)
                .With(ShoulderL, 0, 0, -16).With(ShoulderR, 0, 0, 16);
        }
        return ClipRecipe.FromPoses(Names.ClipName.Walk, 0.64f, true, run,
            (0f, Contact(true)), (0.16f, Passing(true)), (0.32f, Contact(false)), (0.48f, Passing(false)), (0.64f, Contact(true)));
    }

    /// <summary>
    /// Two horizontal cuts: the right blade across from the right, then the left blade round behind.
    /// Each cut runs on past the left side and the arm comes back raised, so the blade leaves a zombie
    /// standing there before the next cut enters it again; the idle arm is held behind, out of the way.
    /// </summary>
    public static ClipRecipe BuildAttack1()
    {
        var windR = Ready.At(Hips, new Vector3(0, 0.88f, 0)).With(Spine, 8, 35).With(ShoulderR, -85, 95).With(ElbowR, -10).With(HandR, 90)
            .With(ShoulderL, 30, 10, -10).With(ElbowL, -70).With(HandL, 60)
            .With(HipL, -25, 0, -8).With(KneeL, 30).With(HipR, 15, 0, 6).With(KneeR, 20);
        var cutR = windR.With(Spine, 10, -40).With(ShoulderR, -85, -160).With(ElbowR, -5);
        var windL = cutR.With(Spine, 8, -10).With(ShoulderR, -160, -60).With(ShoulderL, -85, 50).With(ElbowL, -10).With(HandL, 90);
        var cutL = windL.With(Spine, 10, -45).With(ShoulderL, -80, -170).With(ElbowL, -5).With(ShoulderR, -120, 10, 20).With(ElbowR, -30);
        var recover = cutL.With(Spine, 8, -15).With(ShoulderL, -160, -80).With(ShoulderR, -60, 10, 14);
        return ClipRecipe.FromPoses(Names.ClipName.Attack1, 0.72f, false, Ready,
                (0f, Ready), (0.1f, windR), (0.22f, cutR), (0.32f, windL), (0.45f, cutL), (0.55f, recover), (0.72f, Ready))
            .Event(0.16f, Names.ClipEventName.PlayEffect, 0)
            .Event(0.39f, Names.ClipEventName.PlayEffect, 1);
    }

    /// <summary>A lunging double thrust to the left, then a full turn with both blades held out.</summary>
    public static ClipRecipe BuildAttack2()
    {
        var coil = Ready.At(Hips, new Vector3(0, 0.85f, 0)).With(Spine, 15, 30)
            .With(ShoulderL, 20, 0, -10).With(ShoulderR, 20, 0, 10).With(ElbowL, -90).With(ElbowR, -90).With(HandL, 90).With(HandR, 90)
            .With(HipL, -30).With(KneeL, 45).With(HipR, 20).With(KneeR, 30);
        var thrust = coil.At(Hips, new Vector3(-0.15f, 0.82f, 0)).With(Spine, 5, -60)
            .With(ShoulderL, -88, -25).With(ShoulderR, -88, -10).With(ElbowL, -2).With(ElbowR, -2)
            .With(HipL, -45, 0, -20).With(KneeL, 40).With(HipR, 30).With(KneeR, 10);
        var spread = Ready.At(Hips, new Vector3(0, 0.9f, 0)).With(Spine, 5)
            .With(ShoulderL, -10, 0, -88).With(ShoulderR, -10, 0, 88).With(ElbowL, 0).With(ElbowR, 0).With(HandL, 90).With(HandR, 90);
        Pose Turn(float yaw) => spread.With(Hips, 0, yaw);
        return ClipRecipe.FromPoses(Names.ClipName.Attack2, 0.8f, false, Ready,
                (0f, Ready), (0.12f, coil), (0.24f, thrust), (0.36f, Turn(0)), (0.44f, Turn(-120)), (0.52f, Turn(-240)),
                (0.6f, Turn(-360)), (0.8f, Ready.With(Hips, 0, -360)))
            .Event(0.2f, Names.ClipEventName.PlayEffect, 2)
            .Event(0.42f, Names.ClipEventName.PlayEffect, 3);
    }

    /// <summary>The dash: bent low, blades swept back, legs pumping.</summary>
    public static ClipRecipe BuildDash()
    {
        var low = Ready.At(Hips, new Vector3(0, 0.8f, 0)).With(Spine, 40).With(Neck, -30)
            .With(ShoulderL, 55, 0, -20).With(ShoulderR, 55, 0, 20).With(ElbowL, -20).With(ElbowR, -20).With(HandL, 60).With(HandR, 60);
        var a = low.With(HipL, -60).With(KneeL, 30).With(HipR, 40).With(KneeR, 70);
        var b = low.With(HipL, 40).With(KneeL, 70).With(HipR, -60).With(KneeR, 30);
        return ClipRecipe.FromPoses(Dash, 0.3f, true, low, (0f, a), (0.15f, b), (0.3f, a));
    }

    /// <summary>The four skill phases, shared by both skills; each starts with SkillStart(k) and ends with ContinueSkill(k).</summary>
    public static ClipRecipe[] BuildSkillPhases() => new[] { Phase1(), Phase2(), Phase3(), Phase4() };

    // The end event stands at the very end of each clip (the animator calls it before the clip is left):
    // a press up to the last frame of a phase still asks for the next one, and presses during the last
    // phase stay ignored. An earlier end would let a late press start a new skill over the running one.
    private static ClipRecipe Phase(string name, float length, int k, params (float, Pose)[] keys) =>
        ClipRecipe.FromPoses(name, length, false, Ready, keys)
            .Event(0f, Names.ClipEventName.SkillStart, k)
            .Event(length, Names.ClipEventName.ContinueSkill, k);

    /// <summary>Phase 1: wind up, leap into a spinning double cut that lands on the target (the shake at 0.4 s).</summary>
    private static ClipRecipe Phase1()
    {
        var wind = Ready.At(Hips, new Vector3(0, 0.75f, 0)).With(Spine, 30, 40)
            .With(ShoulderL, -60, 80).With(ShoulderR, -60, 100).With(ElbowL, -10).With(ElbowR, -10).With(HandL, 90).With(HandR, 90)
            .With(HipL, -30).With(KneeL, 60).With(HipR, 20).With(KneeR, 50);
        var air = wind.At(Hips, new Vector3(0, 1.35f, 0)).With(Hips, 0, -120).With(Spine, 10, 0)
            .With(HipL, -70).With(KneeL, 90).With(HipR, -60).With(KneeR, 100);
        var cut = air.At(Hips, new Vector3(0, 1.1f, 0)).With(Hips, 0, -240).With(ShoulderL, -85, -90).With(ShoulderR, -85, -80);
        var land = cut.At(Hips, new Vector3(0, 0.78f, 0)).With(Hips, 0, -360).With(Spine, 25, -30)
            .With(HipL, -40).With(KneeL, 70).With(HipR, 30).With(KneeR, 40);
        return Phase(SkillPhases[0], 0.9f, 1, (0f, wind), (0.3f, air), (0.45f, cut), (0.6f, land), (0.9f, Ready.With(Hips, 0, -360)))
            .Event(0.28f, Names.ClipEventName.SkillJump);
    }

    /// <summary>Phase 2: from a crouch both blades rise together in an upward cut.</summary>
    private static ClipRecipe Phase2()
    {
        var low = Ready.At(Hips, new Vector3(0, 0.72f, 0)).With(Spine, 35, -40)
            .With(ShoulderL, 10, -40, -20).With(ShoulderR, 10, -50, 20).With(ElbowL, -5).With(ElbowR, -5).With(HandL, 90).With(HandR, 90)
            .With(HipL, -45).With(KneeL, 80).With(HipR, 10).With(KneeR, 60);
        var rise = low.At(Hips, new Vector3(0, 1.12f, 0)).With(Spine, -15, -20)
            .With(ShoulderL, -170, -40).With(ShoulderR, -170, -50).With(HipL, -5).With(KneeL, 5).With(HipR, 5).With(KneeR, 5);
        var hold = rise.At(Hips, new Vector3(0, 1.0f, 0)).With(HandL, 90, 40).With(HandR, 90, -40);
        return Phase(SkillPhases[1], 0.8f, 2, (0f, low), (0.25f, rise), (0.45f, hold), (0.8f, Ready));
    }

    /// <summary>Phase 3: crossed blades, a leap to the left and an X-cut on landing (the shake at 0.1 s).</summary>
    private static ClipRecipe Phase3()
    {
        var crossed = Ready.With(Spine, 5, -20).With(ShoulderL, -120, 40).With(ShoulderR, -120, -40)
            .With(ElbowL, -10).With(ElbowR, -10).With(HandL, 90).With(HandR, 90);
        var dive = crossed.At(Hips, new Vector3(0, 1.1f, 0)).With(Spine, 20, -70)
            .With(HipL, -50).With(KneeL, 70).With(HipR, -20).With(KneeR, 90);
        var cut = dive.At(Hips, new Vector3(0, 0.85f, 0)).With(Spine, 25, -70)
            .With(ShoulderL, -40, -120, -30).With(ShoulderR, -40, -60, 30).With(HipL, -30).With(KneeL, 50).With(HipR, 20).With(KneeR, 40);
        var follow = cut.At(Hips, new Vector3(0, 0.75f, 0)).With(Spine, 35, -50);
        return Phase(SkillPhases[2], 0.8f, 3, (0f, crossed), (0.08f, dive), (0.2f, cut), (0.45f, follow), (0.8f, Ready))
            .Event(0.04f, Names.ClipEventName.SkillJump);
    }

    /// <summary>
    /// Phase 4: both blades raised, a hop on the spot and a slam into the ground on the left (the big shake
    /// at 0.25 s). It does not leap: the six jump steps would carry the fighter past its target before the slam.
    /// </summary>
    private static ClipRecipe Phase4()
    {
        var raise = Ready.At(Hips, new Vector3(0, 0.95f, 0)).With(Spine, -15)
            .With(ShoulderL, -170, 0, -10).With(ShoulderR, -170, 0, 10).With(ElbowL, -10).With(ElbowR, -10).With(HandL, 90).With(HandR, 90);
        var air = raise.At(Hips, new Vector3(0, 1.5f, 0)).With(HipL, -70).With(KneeL, 100).With(HipR, -50).With(KneeR, 110);
        var slam = raise.At(Hips, new Vector3(0, 0.7f, 0)).With(Spine, 45, -50)
            .With(ShoulderL, -50, -75).With(ShoulderR, -50, -65).With(HipL, -50).With(KneeL, 90).With(HipR, 30).With(KneeR, 60);
        return Phase(SkillPhases[3], 1.1f, 4, (0f, raise), (0.15f, air), (0.28f, slam), (0.7f, slam.At(Hips, new Vector3(0, 0.72f, 0))), (1.1f, Ready));
    }
}
