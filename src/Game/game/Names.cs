// The names in src/Game are a contract with the content: scene objects, tags, animator parameters,
// clips, clip events and HUD clicks are matched by these exact letters, odd spellings included
// (Initalize, SkillTriger, waitForDush, poppingTextSpanwPosition, skillJump). Keep them as they are;
// the naming rules of .editorconfig stop at this folder for that reason. Every name that binds the
// code to the content is written once, below, and the game, the content and the tests all use it.
namespace Names;

/// <summary>Tags the code compares with.</summary>
public static class Tag
{
    public static readonly string enemy = "Enemy";
    public static readonly string walkable = Twinblade.Engine.NavMeshSurface.DefaultWalkableTag;
    public static readonly string unwalkable = Twinblade.Engine.NavMeshSurface.DefaultObstacleTag;
}

/// <summary>HUD object names.</summary>
public static class UIName
{
    public static readonly string mainUI = "MainUI";
}

/// <summary>Scene objects the code looks up by name (a lookup sees active objects only).</summary>
public static class ObjectName
{
    /// <summary>Parent of the enemy registry.</summary>
    public const string Game = "[Game]";
    /// <summary>Carries the enemy registry; each spawn point looks it up by name alone.</summary>
    public const string EnemyManager = "[EnemyManager]";
    /// <summary>Carries the floating numbers' manager that every character takes on creation.</summary>
    public const string PoppingTextManager = "[PoppingTextManager]";
    /// <summary>The player's object: every zombie's chase target.</summary>
    public const string Player = "Player";
    /// <summary>The HUD object the health bars are cloned under.</summary>
    public const string HPLayer = "HPLayer";
    /// <summary>The point over the player where the test spawn of a floating number shows.</summary>
    public const string Character = "Character";
    /// <summary>Parent of the singleton objects made on demand.</summary>
    public const string Boot = "Boot";
    /// <summary>The scene's start-up object (the launcher and the view model), apart from <see cref="Boot"/>.</summary>
    public const string SceneBoot = "[Boot]";
}

/// <summary>Scene-object paths: the last name is the object, each one before it its parent.</summary>
public static class ObjectPath
{
    /// <summary>The enemy registry as the player and each zombie find it on creation.</summary>
    public const string EnemyManager = ObjectName.Game + "/" + ObjectName.EnemyManager;
}

/// <summary>Animator parameters the code sets, on the fighter's controller and on the zombie's.</summary>
public static class ParameterName
{
    // The fighter's bools.
    public const string IsAttack = "isAttack";
    public const string IsWalking = "isWalking";
    public const string IsSkilling = "isSkilling";

    // The fighter's triggers.
    public const string Skill = "Skill";
    public const string Hit = "Hit";
    public const string SkillStart = "SkillStart";
    public const string Dash = "Dash";
    public const string StopDash = "StopDash";

    // The zombie's triggers: a hit reaction by the side the blow came from, and the way back.
    public const string HitD = "HitD";
    public const string HitU = "HitU";
    public const string HitR = "HitR";
    public const string HitL = "HitL";
    public const string ExitHit = "ExitHit";

    public static readonly string[] FighterBools = { IsAttack, IsWalking, IsSkilling };
    public static readonly string[] FighterTriggers = { Skill, Hit, SkillStart, Dash, StopDash };
    public static readonly string[] ZombieTriggers = { HitD, HitU, HitR, HitL, ExitHit };
}

/// <summary>Clip names the code reads from the current clip of layer 0.</summary>
public static class ClipName
{
    public const string Idle = "Idle";
    public const string Walk = "Walk";
    public const string Attack1 = "Attack1";
    public const string Attack2 = "Attack2";
    public const string ZombieWalk = "ZombieWalk";

    public static readonly string[] Fighter = { Idle, Walk, Attack1, Attack2 };
    public static readonly string[] Zombie = { ZombieWalk };
}

/// <summary>Operations that clip events call by name; no code calls them.</summary>
public static class ClipEventName
{
    /// <summary><c>SkillStart(k)</c> of the player, at the start of skill phase k.</summary>
    public const string SkillStart = nameof(Twinblade.Player.SkillStart);
    /// <summary><c>ContinueSkill(k)</c> of the player, at the end of skill phase k.</summary>
    public const string ContinueSkill = nameof(Twinblade.Player.ContinueSkill);
    /// <summary><c>skillJump()</c> of the player, in the leaping phase.</summary>
    public const string SkillJump = "skillJump";
    /// <summary><c>PlayEffect(n)</c> of the player's effect spawner, in the attack clips.</summary>
    public const string PlayEffect = nameof(Twinblade.PlayerAnimation.PlayEffect);
    /// <summary><c>hitAnimationExit()</c> of the zombie, at the end of each hit reaction.</summary>
    public const string HitAnimationExit = "hitAnimationExit";

    public static readonly string[] Fighter = { SkillStart, ContinueSkill, SkillJump, PlayEffect };
    public static readonly string[] Zombie = { HitAnimationExit };
}

/// <summary>Material keyword and colour property driven by the hit flash.</summary>
public static class MaterialName
{
    public const string EmissionKeyword = Twinblade.Engine.Material.EmissionKeyword;
    public const string EmissionColor = Twinblade.Engine.Material.EmissionColorName;
}
