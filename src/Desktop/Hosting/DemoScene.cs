/*
 * Fills a world with boxes, spheres and other primitives so that the renderer has a repeatable
 * load to draw. Build runs once while the scene loads and creates each object through Part,
 * drawing the scattered props from the world's random numbers. After that, the two components keep
 * the picture moving: DemoWalker moves and poses one zombie, DemoPulse resizes the shockwave ring.
 * Both work from the world's clock and rely on Build for their wiring, the walker through fields
 * set after it is added, the pulse through a child's name.
 */
using System.Numerics;
using Twinblade.Engine;

namespace Twinblade.Desktop.Hosting;

/// <summary>
/// A stand-in scene built in code for measuring the renderer: a strip of ground with props, a fighter,
/// a crowd of zombies made of twelve parts each walking at him, one flashing white, and glowing effects.
/// A red post stands at +x and a blue one at -x to check which way the screen faces.
/// </summary>
internal static class DemoScene
{
    /// <summary>
    /// The default 40 zombies come to 480 parts. Zero or a negative count leaves the crowd out, and
    /// the hit flash with it, since that sits on zombie 0.
    /// </summary>
    public static void Build(World world, int zombies = 40)
    {
        var cameraRig = world.CreateObject("Camera");
        cameraRig.Transform.Position = new Vector3(0, 9, -13);
        // Tilted down 32 degrees from height 9, the view's centre meets the ground about 14.4
        // ahead, near z = 1.4, close to the point (0, 1) the zombies walk to.
        cameraRig.Transform.Rotation = Transform.Euler(32, 0, 0);
        var camera = cameraRig.AddComponent<Camera>();
        camera.IsMain = true;
        camera.FieldOfView = 50;
        camera.Near = 0.3f;
        camera.Far = 200;

        var grass = new Material("Grass", Color.FromHex(0x5E8C3A));
        var grass2 = new Material("Grass2", Color.FromHex(0x6A9544));
        var path = new Material("Path", Color.FromHex(0xA08A62));
        // The step of 52 equals each tile's x scale, so neighbours meet without a gap. The
        // remainder is 0 for -2, 0 and 2 and -1 or 1 for the others, so the two greens alternate
        // across zero.
        for (int i = -2; i <= 2; i++)
        {
            Part(world, null, "Tile", PrimitiveShape.Plane, i % 2 == 0 ? grass : grass2, new Vector3(i * 52, 0, 10), new Vector3(52, 1, 60));
            // Centred at half its 0.01 height, the path rises just above the ground plane instead
            // of sharing its surface, which would flicker.
            Part(world, null, "Path", PrimitiveShape.Box, path, new Vector3(i * 52, 0.005f, 0), new Vector3(52, 0.01f, 6));
        }

        var trunk = new Material("Trunk", Color.FromHex(0x6B4A2B));
        var leaves = new Material("Leaves", Color.FromHex(0x2F6B35));
        var rock = new Material("Rock", Color.FromHex(0x8A8A8A));
        var crate = new Material("Crate", Color.FromHex(0xB07A3A));
        // The world's own generator, so a seed repeats the layout. Adding, removing or reordering
        // draws below moves the props that follow.
        var rng = world.Random;
        for (int i = 0; i < 36; i++)
        {
            // z starts between 6 and 45. When the integer draw is 0 it is scaled by -0.3, which
            // puts the prop on the camera's side, between -1.8 and -13.5.
            float x = rng.Range(-100f, 100f), z = rng.Range(6f, 45f) * (rng.Range(0, 4) == 0 ? -0.3f : 1f);
            // Keeps props off the path, which spans z -3 to 3. Only the negative side can come
            // this close: -1.8 becomes 6.2 and -3.9 becomes 4.1.
            if (MathF.Abs(z) < 4) z += 8;
            switch (i % 3)
            {
                case 0:
                    Part(world, null, "Trunk", PrimitiveShape.Cylinder, trunk, new Vector3(x, 1f, z), new Vector3(0.5f, 2f, 0.5f), shadow: true);
                    Part(world, null, "Crown", PrimitiveShape.Cone, leaves, new Vector3(x, 3.2f, z), new Vector3(2.6f, 3f, 2.6f));
                    break;
                case 1:
                    Part(world, null, "Rock", PrimitiveShape.Sphere, rock, new Vector3(x, 0.3f, z), new Vector3(1.6f, 0.9f, 1.3f), shadow: true);
                    break;
                default:
                    Part(world, null, "Crate", PrimitiveShape.Box, crate, new Vector3(x, 0.5f, z), Vector3.One, shadow: true);
                    break;
            }
        }

        var red = new Material("Red", new Color(0.9f, 0.1f, 0.1f));
        var blue = new Material("Blue", new Color(0.1f, 0.2f, 0.95f));
        Part(world, null, "PlusX", PrimitiveShape.Cylinder, red, new Vector3(7, 1.5f, 2), new Vector3(0.6f, 3, 0.6f), shadow: true);
        Part(world, null, "MinusX", PrimitiveShape.Cylinder, blue, new Vector3(-7, 1.5f, 2), new Vector3(0.6f, 3, 0.6f), shadow: true);

        // Left at the origin with no component of its own, so the fighter stands still and his
        // parts' local positions are also world positions.
        var player = world.CreateObject("Player");
        var skin = new Material("Skin", Color.FromHex(0xE0B894));
        var armour = new Material("Armour", Color.FromHex(0x3D5A99));
        var blade = new Material("Blade", Color.FromHex(0xCFE8FF));
        blade.EnableKeyword(Material.EmissionKeyword);
        blade.SetColor(Material.EmissionColorName, new Color(0.2f, 0.5f, 0.9f));
        Part(world, player.Transform, "Body", PrimitiveShape.Capsule, armour, new Vector3(0, 0.9f, 0), new Vector3(0.7f, 1.3f, 0.7f), shadow: true);
        Part(world, player.Transform, "Head", PrimitiveShape.Sphere, skin, new Vector3(0, 1.75f, 0), new Vector3(0.5f, 0.5f, 0.5f));
        Part(world, player.Transform, "BladeL", PrimitiveShape.Box, blade, new Vector3(-0.6f, 1f, 0.5f), new Vector3(0.08f, 0.05f, 1.3f));
        Part(world, player.Transform, "BladeR", PrimitiveShape.Box, blade, new Vector3(0.6f, 1f, 0.5f), new Vector3(0.08f, 0.05f, 1.3f));

        var zombieSkin = new Material("ZombieSkin", Color.FromHex(0x7FA36B));
        var rags = new Material("Rags", Color.FromHex(0x5A4B6E));
        var eyes = new Material("Eyes", new Color(1f, 0.2f, 0.1f)) { Unlit = true };
        for (int i = 0; i < zombies; i++)
        {
            // About 137.5 degrees, the golden angle: successive zombies spread evenly round the
            // circle without lining up in spokes.
            float angle = i * 2.39996f;
            float dist = 4f + 0.45f * i;
            var z = world.CreateObject("Zombie");
            // An ellipse centred on (0, 1), the point DemoWalker heads for, wider in x than in z.
            // Zombie 0 has distance 4 and starts at (6.4, 0, 1); zombie 39 has distance 21.55.
            z.Transform.Position = new Vector3(MathF.Cos(angle) * dist * 1.6f, 0, 1f + MathF.Sin(angle) * dist * 0.7f);
            var walker = z.AddComponent<DemoWalker>();
            walker.Phase = i * 0.37f;
            var body = Part(world, z.Transform, "Body", PrimitiveShape.Capsule, rags, new Vector3(0, 0.95f, 0), new Vector3(0.6f, 1.1f, 0.5f), shadow: true);
            Part(world, z.Transform, "Head", PrimitiveShape.Sphere, zombieSkin, new Vector3(0, 1.7f, 0.05f), new Vector3(0.45f, 0.45f, 0.45f));
            Part(world, z.Transform, "EyeL", PrimitiveShape.Sphere, eyes, new Vector3(-0.09f, 1.74f, 0.24f), new Vector3(0.07f, 0.07f, 0.07f));
            Part(world, z.Transform, "EyeR", PrimitiveShape.Sphere, eyes, new Vector3(0.09f, 1.74f, 0.24f), new Vector3(0.07f, 0.07f, 0.07f));
            // Arms and legs are handed to the walker to swing. The hands hang from the zombie
            // itself, so they do not follow the arms.
            walker.ArmL = Part(world, z.Transform, "ArmL", PrimitiveShape.Box, zombieSkin, new Vector3(-0.35f, 1.3f, 0.3f), new Vector3(0.14f, 0.14f, 0.7f)).Transform;
            walker.ArmR = Part(world, z.Transform, "ArmR", PrimitiveShape.Box, zombieSkin, new Vector3(0.35f, 1.3f, 0.3f), new Vector3(0.14f, 0.14f, 0.7f)).Transform;
            Part(world, z.Transform, "HandL", PrimitiveShape.Sphere, zombieSkin, new Vector3(-0.35f, 1.3f, 0.68f), new Vector3(0.16f, 0.16f, 0.16f));
            Part(world, z.Transform, "HandR", PrimitiveShape.Sphere, zombieSkin, new Vector3(0.35f, 1.3f, 0.68f), new Vector3(0.16f, 0.16f, 0.16f));
            walker.LegL = Part(world, z.Transform, "LegL", PrimitiveShape.Capsule, rags, new Vector3(-0.15f, 0.3f, 0), new Vector3(0.2f, 0.7f, 0.2f)).Transform;
            walker.LegR = Part(world, z.Transform, "LegR", PrimitiveShape.Capsule, rags, new Vector3(0.15f, 0.3f, 0), new Vector3(0.2f, 0.7f, 0.2f)).Transform;
            Part(world, z.Transform, "Belt", PrimitiveShape.Cylinder, zombieSkin, new Vector3(0, 0.7f, 0), new Vector3(0.55f, 0.08f, 0.5f));
            Part(world, z.Transform, "Hair", PrimitiveShape.Ring, rags, new Vector3(0, 1.9f, 0.05f), new Vector3(0.4f, 0.4f, 0.4f));
            if (i == 0)
            {
                // The hit flash: white emission on a zombie's own material.
                var m = body.Material;
                // Set once here and not cleared by the scene's components, so the body stays lit
                // and the other zombies keep plain rags.
                m.EnableKeyword(Material.EmissionKeyword);
                m.SetColor(Material.EmissionColorName, new Color(0.9f, 0.9f, 0.9f));
            }
        }

        var glow = new Material("Glow", new Color(0.3f, 0.7f, 1f, 0.8f), Engine.BlendMode.Additive) { Unlit = true };
        var fire = new Material("Fire", new Color(1f, 0.55f, 0.15f, 0.9f), Engine.BlendMode.Additive) { Unlit = true };
        var shield = new Material("Shield", new Color(0.6f, 0.85f, 1f, 0.3f), Engine.BlendMode.Transparent) { Unlit = true };
        var smoke = new Material("Smoke", new Color(0.3f, 0.3f, 0.3f, 0.45f), Engine.BlendMode.Transparent);
        var fx = world.CreateObject("Effects");
        fx.AddComponent<DemoPulse>();
        Part(world, fx.Transform, "Shockwave", PrimitiveShape.Ring, glow, new Vector3(0, 0.1f, 0), new Vector3(5, 1, 5));
        Part(world, fx.Transform, "Shield", PrimitiveShape.Sphere, shield, new Vector3(0, 1, 0), new Vector3(2.6f, 2.6f, 2.6f));
        Part(world, fx.Transform, "Slash", PrimitiveShape.Plane, glow, new Vector3(0, 1.1f, 1.3f), new Vector3(2.2f, 1, 0.5f));
        for (int i = 0; i < 8; i++)
        {
            // Eight steps of 45 degrees round an ellipse centred at z = 6: the first flame stands
            // at (3, 6), the third at (0, 7.5). Each smoke ball hangs 1.2 above its flame.
            float a = i * MathF.Tau / 8;
            Part(world, fx.Transform, "Flame", PrimitiveShape.Cone, fire, new Vector3(MathF.Cos(a) * 3, 0.6f, 6 + MathF.Sin(a) * 1.5f), new Vector3(0.5f, 1.2f, 0.5f));
            Part(world, fx.Transform, "Smoke", PrimitiveShape.Sphere, smoke, new Vector3(MathF.Cos(a) * 3, 1.8f, 6 + MathF.Sin(a) * 1.5f), new Vector3(0.9f, 0.9f, 0.9f));
        }
    }

    /// <summary>
    /// Creates one drawable object. With a null parent the local position and scale are the
    /// world's; otherwise they are relative to the parent. The renderer is returned so that callers
    /// can reach its transform or material.
    /// </summary>
    private static MeshRenderer Part(World world, Transform? parent, string name, PrimitiveShape shape, Material material,
        Vector3 localPosition, Vector3 localScale, bool shadow = false)
    {
        var o = world.CreateObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        o.Transform.LocalScale = localScale;
        var r = o.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.SharedMaterial = material;
        r.CastsBlobShadow = shadow;
        return r;
    }
}

/// <summary>Shuffles a demo zombie towards the middle and swings its limbs.</summary>
internal sealed class DemoWalker : Component
{
    /// <summary>
    /// Offset in radians added to the swing, so that the crowd does not step in unison.
    /// </summary>
    public float Phase;
    /// <summary>
    /// Each may stay null: Update skips a missing limb and still walks the zombie.
    /// </summary>
    public Transform? ArmL, ArmR, LegL, LegR;

    protected override void Update()
    {
        float t = World.Clock.Time > 0 ? (float)World.Clock.Time : 0f;
        var p = Transform.Position;
        // The y part is zero, so walking neither lifts nor sinks the zombie.
        var to = new Vector3(-p.X, 0, 1 - p.Z);
        float d = to.Length();
        // Stops 1.8 short of the middle, which also keeps the division away from zero. Zombie 0
        // starts 6.4 away and, at 0.8 a second, arrives after about 5.75 seconds.
        if (d > 1.8f)
        {
            to /= d;
            Transform.Position = p + to * (0.8f * World.DeltaTime);
        }
        // Yaw 0 faces +z. The angle needs only the direction's ratio, so it also works when the
        // vector was not normalised above.
        Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(to.X, to.Z), 0, 0);
        // Between -0.5 and 0.5 radians, repeating about every 1.26 seconds. It runs on after the
        // zombie has stopped walking.
        float swing = MathF.Sin(t * 5f + Phase) * 0.5f;
        if (LegL != null) LegL.LocalRotation = Quaternion.CreateFromYawPitchRoll(0, swing, 0);
        if (LegR != null) LegR.LocalRotation = Quaternion.CreateFromYawPitchRoll(0, -swing, 0);
        // Arms swing around a -0.2 tilt by at most 0.15, between -0.35 and -0.05, each opposite to
        // the other.
        if (ArmL != null) ArmL.LocalRotation = Quaternion.CreateFromYawPitchRoll(0, -0.2f + swing * 0.3f, 0);
        if (ArmR != null) ArmR.LocalRotation = Quaternion.CreateFromYawPitchRoll(0, -0.2f - swing * 0.3f, 0);
    }
}

/// <summary>Makes the demo's effects breathe so that consecutive frames differ.</summary>
internal sealed class DemoPulse : Component
{
    private Transform? ring;

    /// <summary>
    /// The name must match the ring made in Build. Build adds this component before that child, so
    /// the lookup depends on Start running later.
    /// </summary>
    protected override void Start() => ring = Transform.Find("Shockwave");

    protected override void Update()
    {
        float t = (float)World.Clock.Time;
        if (ring != null)
        {
            // Grows from 2 towards 8 in 1.5 seconds, then snaps back: at t = 1 it is 6, at t = 2
            // it is 4. This replaces the scale of 5 given in Build.
            float s = 2f + (t * 4f % 6f);
            ring.LocalScale = new Vector3(s, 1, s);
        }
    }
}
