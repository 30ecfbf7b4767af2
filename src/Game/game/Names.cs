// The names in src/Game are a contract with the content: scene objects, tags, animator parameters,
// clips, clip events and HUD clicks are matched by these exact letters, odd spellings included
// (Initalize, SkillTriger, waitForDush, poppingTextSpanwPosition). Keep them as they are; the
// naming rules of .editorconfig stop at this folder for that reason.
namespace Names;

/// <summary>Tags the code compares with.</summary>
public static class Tag
{
    public static readonly string enemy = "Enemy";
    public static readonly string walkable = "Walkable";
    public static readonly string unwalkable = "Unwalkable";
}

/// <summary>HUD object names.</summary>
public static class UIName
{
    public static readonly string mainUI = "MainUI";
}
