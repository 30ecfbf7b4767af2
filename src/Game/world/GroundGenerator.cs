using System.Collections;
using System.Numerics;
using Twinblade.Engine;

namespace Twinblade;

/// <summary>
/// The endless strip: three tiles 52 units apart towards negative x at start; each time the player passes
/// the next threshold one more tile is laid ahead (the oldest removed once four are live) and the
/// navigation mesh is rebuilt.
/// </summary>
public sealed class GroundGenerator : Component
{
    public const int TileSpacing = 52;

    public SceneObject? mainGround;
    public SceneObject? player;
    public NavMeshGenerator? navMehsGen;
    private List<SceneObject> grounds = new();
    private int maxGroundCount = 3;
    private int groundCount = 0;

    internal IReadOnlyList<SceneObject> Grounds => grounds;
    internal int GroundCount => groundCount;

    protected override void Awake()
    {
        for (int i = 0; i < maxGroundCount; i++) GroundGenerate();
    }

    protected override void Start()
    {
        navMehsGen!.surface!.BuildNavMesh();
        StartRoutine(WaitForPlayerGo());
    }

    private void GroundGenerate()
    {
        float x = 13 - TileSpacing * groundCount;
        var tile = World.Clone(mainGround!, new Vector3(x, 0f, -5.2f), mainGround!.Transform.Rotation);
        tile.Transform.SetParent(Transform, worldPositionStays: true);
        grounds.Add(tile);
        groundCount++;
    }

    private bool PlayerPassedThreshold() => player!.Transform.Position.X < 146 - TileSpacing * groundCount;

    private IEnumerator WaitForPlayerGo()
    {
        var passed = Wait.Until(PlayerPassedThreshold);
        while (true)
        {
            yield return passed;
            // Three tiles stay after the first advance's new one: four live tiles from then on.
            if (groundCount > 3)
            {
                var oldest = grounds[0];
                grounds.RemoveAt(0);
                World.Destroy(oldest);
            }
            GroundGenerate();
            navMehsGen!.surface!.BuildNavMesh();
        }
    }
}
