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
