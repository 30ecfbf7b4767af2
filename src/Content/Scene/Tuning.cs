using System.Numerics;

namespace Twinblade.Content;

/// <summary>The values set on the game's components, chosen so that the game plays well.</summary>
public static class Tuning
{
    public static readonly Vector3 PlayerStart = new(0f, 0f, -3f);
    public const int PlayerMaxHP = 100;
    /// <summary>The fighter is at full speed within a fraction of a second and brakes hard at its target.</summary>
    public const float PlayerAcceleration = 30f;
    public const float PlayerAngularSpeed = 720f;
    public const float PlayerRadius = 0.4f;
    /// <summary>The player stops a little short of its target's centre; it attacks from 2.5 anyway.</summary>
    public const float PlayerStoppingDistance = 1.2f;

    /// <summary>Three or four blows at the start (8–11 each), a single one after a few attack upgrades.</summary>
    public const int ZombieMaxHP = 30;
    /// <summary>A shamble, well under the fighter's 5 units per second.</summary>
    public const float ZombieSpeed = 1.6f;
    public const float ZombieAcceleration = 6f;
    public const float ZombieAngularSpeed = 200f;
    public const float ZombieRadius = 0.4f;

    /// <summary>
    /// The camera rig sits behind, above and a little ahead of the fighter's side of the strip, looking
    /// back across it (towards −z) with the level running to the right of the screen (−x): the fighter
    /// a little left of centre, the zombies coming in from the right and from the far side.
    /// </summary>
    public static readonly Vector3 CameraOffset = new(-3f, 8.5f, 10.6f);
    public static readonly Vector3 CameraRotation = new(32f, 180f, 0f);
    public const float CameraFieldOfView = 50f;

    /// <summary>Where the spawner pool starts: ahead of the fighter, on the strip's centre line.</summary>
    public static readonly Vector3 SpawnerPoolStart = new(-24f, 0f, -0.9f);

    /// <summary>
    /// Spawn points relative to the pool. They spread along and across the strip (whose z runs from
    /// −15.2 to 4.8) so that zombies come at the fighter from ahead, from the far side and from the near side.
    /// </summary>
    public static readonly Vector3[] SpawnPoints =
    {
        new(0f, 0f, 0f),
        new(5f, 0f, -6.5f),
        new(-4f, 0f, 3.6f),
        new(9f, 0f, -11f),
        new(-8f, 0f, -4.5f),
        new(13f, 0f, 3f),
        new(3f, 0f, -12.5f),
    };

    /// <summary>Size of the blades' weapon volumes (across, flat, along the blade).</summary>
    public static readonly Vector3 WeaponVolume = new(0.45f, 0.7f, 1.9f);
}
