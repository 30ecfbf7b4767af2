using System.Numerics;
using static Twinblade.Content.ZombieRig;

namespace Twinblade.Content;

/// <summary>
/// The zombie's clips: a stiff-legged shamble with lolling head and reaching arms, four hit reactions
/// (knocked back from the front, thrown forward from behind, twisted one way or the other from the sides),
/// each calling <c>hitAnimationExit</c> at its end, and the death model's fall, which tips the body onto
/// its face and lets it sink into the ground.
/// </summary>
public static class ZombieClips
{
    public const string HitD = "ZombieHitFront";
    public const string HitU = "ZombieHitBack";
    public const string HitR = "ZombieHitRight";
    public const string HitL = "ZombieHitLeft";
    public const string Fall = "ZombieFall";

    /// <summary>How long the fallen body stays before it has sunk away; shorter than the zombie's own two seconds.</summary>
    public const float FallLength = 1.6f;

    /// <summary>When the falling corpse lies flat on the ground, seconds into its fall.</summary>
    public const float CorpseDownTime = 0.32f;
    public const float HitLength = 0.42f;

    private static readonly Vector3 HipsRest = new(0f, HipHeight, 0f);

    public static Pose Rest { get; } = new Pose()
        .At(Hips, HipsRest).With(Hips, 0)
        .With(Spine, Hunch).With(Neck, 12, 0, 8)
        .With(ShoulderL, ArmsForward - 6, 0, -6).With(ShoulderR, ArmsForward + 4, 0, 6)
        .With(HipL, 0).With(HipR, 0);

    /// <summary>Two dragging steps in 1.25 s: about the 1.6 units per second the zombie's agent walks.</summary>
    public static ClipRecipe BuildWalk()
    {
        Pose Step(bool leftForward)
        {
            float s = leftForward ? 1f : -1f;
            return Rest.At(Hips, HipsRest).With(Hips, 0, 0, 5 * s)
                .With(HipL, -22 * s + (s < 0 ? 8 : 0)).With(HipR, 22 * s - (s > 0 ? 8 : 0))
                .With(Spine, Hunch, 6 * s, -3 * s).With(Neck, 12, -6 * s, 8 + 3 * s)
                .With(ShoulderL, ArmsForward - 10 + 8 * s, 4 * s, -6).With(ShoulderR, ArmsForward + 6 - 8 * s, -4 * s, 6);
        }
        var passing = Rest.At(Hips, HipsRest + new Vector3(0, 0.04f, 0)).With(Neck, 16, 0, 4);
        return ClipRecipe.FromPoses(Names.ClipName.ZombieWalk, 1.25f, true, Rest,
            (0f, Step(true)), (0.3125f, passing), (0.625f, Step(false)), (0.9375f, passing), (1.25f, Step(true)));
    }

    public static ClipRecipe BuildHitFront() => Hit(HitD, Rest.At(Hips, HipsRest + new Vector3(0, 0, -0.14f))
        .With(Spine, -8).With(Neck, -25).With(ShoulderL, -130, 0, -30).With(ShoulderR, -120, 0, 30).With(HipL, -12).With(HipR, 8));

    public static ClipRecipe BuildHitBack() => Hit(HitU, Rest.At(Hips, HipsRest + new Vector3(0, -0.04f, 0.14f))
        .With(Spine, 55).With(Neck, 30).With(ShoulderL, -30, 0, -10).With(ShoulderR, -25, 0, 10).With(HipL, 10).With(HipR, -14));

    public static ClipRecipe BuildHitRight() => Hit(HitR, Rest.With(Hips, 0, 0, -6)
        .With(Spine, 20, 40, -18).With(Neck, 10, 30, -20).With(ShoulderL, -100, 0, -40).With(ShoulderR, -50, 0, 20));

    public static ClipRecipe BuildHitLeft() => Hit(HitL, Rest.With(Hips, 0, 0, 6)
        .With(Spine, 20, -40, 18).With(Neck, 10, -30, 20).With(ShoulderL, -50, 0, -20).With(ShoulderR, -100, 0, 40));

    // A sharp jolt, a slower recovery, and the call back at the end.
    private static ClipRecipe Hit(string name, Pose jolt) =>
        ClipRecipe.FromPoses(name, HitLength, false, Rest, (0f, Rest), (0.07f, jolt), (0.2f, jolt), (HitLength, Rest))
            .Event(HitLength * 0.94f, Names.ClipEventName.HitAnimationExit);

    /// <summary>The death model: tips face down, settles with a bounce, then sinks into the earth.</summary>
    public static ClipRecipe BuildFall()
    {
        var clip = new ClipRecipe(Fall, FallLength, false);
        var track = new JointTrack(CorpseFall);
        track.Rotations.Add(new RotationKey(0f, new Vector3(0, 0, 0)));
        track.Rotations.Add(new RotationKey(CorpseDownTime, new Vector3(90, 0, 0)));
        track.Rotations.Add(new RotationKey(0.42f, new Vector3(82, 0, 0)));
        track.Rotations.Add(new RotationKey(0.52f, new Vector3(90, 0, 0)));
        // Lying down, the body is lifted by half its thickness so it rests on the ground instead of in it.
        track.Positions.Add(new PositionKey(0f, Vector3.Zero));
        track.Positions.Add(new PositionKey(CorpseDownTime, new Vector3(0, 0.14f, 0)));
        track.Positions.Add(new PositionKey(0.9f, new Vector3(0, 0.14f, 0)));
        track.Positions.Add(new PositionKey(FallLength, new Vector3(0, -0.55f, 0)));
        clip.Tracks.Add(track);
        return clip;
    }
}
