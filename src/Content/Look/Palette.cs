using Twinblade.Engine;

namespace Twinblade.Content;

/// <summary>
/// The game's colours, gathered so the whole scene reads as one place: a dusk graveyard of muted
/// greens and browns, a warm red fighter whose blades are the brightest thing on screen, sickly green
/// zombies, and two effect families (gold-fire for the left skill, violet-lightning for the right).
/// One palette is made per scene build, so a renderer's copy or a test's change never leaks between worlds.
/// </summary>
public sealed class Palette
{
    // Sky and ground
    public readonly Color Sky = Color.FromHex(0x6F8296);
    public readonly Color Fog = Color.FromHex(0x7A8A98);
    public readonly Material Ground = Opaque("Ground", 0x4C5B3A);
    public readonly Material Path = Opaque("Path", 0x6E5E48);
    public readonly Material Verge = Opaque("Verge", 0x3D4E30);
    public readonly Material Grass = Opaque("Grass", 0x56703F);
    public readonly Material GrassDark = Opaque("GrassDark", 0x435A31);
    public readonly Material PathEdge = Opaque("PathEdge", 0x54493A);
    public readonly Material Rut = Opaque("Rut", 0x625340);
    public readonly Material Leaves = Opaque("Leaves", 0x5E4A33);

    // The fighter
    public readonly Material FighterSkin = Opaque("FighterSkin", 0xE2B48E);
    public readonly Material FighterHair = Opaque("FighterHair", 0x2B1D18);
    public readonly Material FighterTunic = Opaque("FighterTunic", 0xB3332C);
    public readonly Material FighterTrim = Opaque("FighterTrim", 0xD9A93A);
    public readonly Material FighterPants = Opaque("FighterPants", 0x2C3552);
    public readonly Material FighterBoots = Opaque("FighterBoots", 0x4A3222);
    public readonly Material FighterScarf = Opaque("FighterScarf", 0xF0E6D0);
    public readonly Material Blade = Glow("Blade", 0xD8F6FF, 0x9FE8FF, 0.6f);
    public readonly Material Hilt = Opaque("Hilt", 0x3A2A20);

    // The zombies
    public readonly Material ZombieSkin = Emissive("ZombieSkin", 0x86A873);
    public readonly Material ZombieSkinDark = Opaque("ZombieSkinDark", 0x60804F);
    public readonly Material ZombieShirt = Opaque("ZombieShirt", 0x6E5038);
    public readonly Material ZombieRag = Opaque("ZombieRag", 0x4E3A2A);
    public readonly Material ZombiePants = Opaque("ZombiePants", 0x3E4858);
    public readonly Material ZombieEye = Glow("ZombieEye", 0xFF4A2A, 0xFF2A10, 1f);
    public readonly Material Blood = Opaque("Blood", 0x4A1A16);

    // Props
    public readonly Material Rock = Opaque("Rock", 0x74747A);
    public readonly Material RockDark = Opaque("RockDark", 0x58585E);
    public readonly Material DeadWood = Opaque("DeadWood", 0x4F4139);
    public readonly Material Gravestone = Opaque("Gravestone", 0x8C8C94);
    public readonly Material Moss = Opaque("Moss", 0x4F6A3C);
    public readonly Material Crate = Opaque("Crate", 0x8E6B3F);
    public readonly Material CrateBand = Opaque("CrateBand", 0x5A4126);
    public readonly Material Fence = Opaque("Fence", 0x5C4834);
    public readonly Material Lantern = Glow("Lantern", 0xFFC870, 0xFFB040, 1f);

    // Effects: attacks (steel-cyan), skill 1 (gold fire), skill 2 (violet lightning)
    public readonly Color SlashCyan = Color.FromHex(0x8FEFFF);
    public readonly Color SlashWhite = Color.FromHex(0xF4FDFF);
    public readonly Color SlashTeal = Color.FromHex(0x3FD8C8);
    public readonly Color SlashIce = Color.FromHex(0xB8D8FF);
    public readonly Color FireGold = Color.FromHex(0xFFC640);
    public readonly Color FireOrange = Color.FromHex(0xFF7A22);
    public readonly Color FireRed = Color.FromHex(0xFF4020);
    public readonly Color FireWhite = Color.FromHex(0xFFF2C0);
    public readonly Color Violet = Color.FromHex(0xB27CFF);
    public readonly Color Electric = Color.FromHex(0x6CA8FF);
    public readonly Color Magenta = Color.FromHex(0xE060FF);
    public readonly Color PaleViolet = Color.FromHex(0xE6D8FF);

    // HUD
    public readonly Color HudPanel = new(0.08f, 0.10f, 0.14f, 0.78f);
    public readonly Color HudBar = new(0.05f, 0.07f, 0.10f, 0.42f);
    public readonly Color HudPanelLight = new(0.18f, 0.21f, 0.28f, 0.9f);
    public readonly Color HudGold = Color.FromHex(0xFFD24A);
    public readonly Color HudExp = Color.FromHex(0x7CE07C);
    public readonly Color HudExpBack = new(0.05f, 0.07f, 0.05f, 0.85f);
    public readonly Color HudText = Color.FromHex(0xF2F2F2);
    public readonly Color HudAttack = Color.FromHex(0xE0563C);
    public readonly Color HudSpeed = Color.FromHex(0x4CB8E8);
    public readonly Color HudSkill1 = Color.FromHex(0xF0A030);
    public readonly Color HudSkill2 = Color.FromHex(0x9A6CF0);
    public readonly Color HealthBack = new(0.1f, 0.02f, 0.02f, 0.85f);
    public readonly Color HealthFill = Color.FromHex(0xE23A2E);

    public Palette()
    {
        // The characters catch a rim of back light; the ground and the props do not.
        foreach (var m in new[] { FighterSkin, FighterHair, FighterTunic, FighterTrim, FighterPants, FighterBoots, FighterScarf, Hilt,
                     ZombieSkin, ZombieSkinDark, ZombieShirt, ZombieRag, ZombiePants })
            m.RimLit = true;
    }

    /// <summary>An additive, unlit effect material of a colour.</summary>
    public static Material Effect(string name, Color color) =>
        new(name, color, BlendMode.Additive) { Unlit = true };

    /// <summary>A soft, see-through effect material (smoke, dust, shadows on the ground).</summary>
    public static Material Smoke(string name, Color color) =>
        new(name, color, BlendMode.Transparent) { Unlit = true };

    private static Material Opaque(string name, uint rgb) => new(name, Color.FromHex(rgb));

    /// <summary>A lit surface whose emission starts black; the hit flash drives "_EmissionColor".</summary>
    private static Material Emissive(string name, uint rgb)
    {
        var m = new Material(name, Color.FromHex(rgb));
        m.SetColor(Names.MaterialName.EmissionColor, Color.Black);
        return m;
    }

    /// <summary>A surface that glows by itself (blades, eyes, lanterns).</summary>
    private static Material Glow(string name, uint rgb, uint emission, float strength)
    {
        var m = new Material(name, Color.FromHex(rgb));
        m.EnableKeyword(Names.MaterialName.EmissionKeyword);
        m.SetColor(Names.MaterialName.EmissionColor, Color.FromHex(emission) * strength);
        return m;
    }
}
