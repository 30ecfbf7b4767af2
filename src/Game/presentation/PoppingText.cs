using Twinblade.Engine;

namespace Twinblade;

/// <summary>A floating figure on the HUD: rises, fades out over one second of game time, removes itself.</summary>
public sealed class PoppingText : Component
{
    public float speed = 300f;
    public Label? tmp;
    private float textAlpha = 1f;

    public string Text
    {
        get => tmp!.Text;
        set => tmp!.Text = value;
    }

    protected override void Update()
    {
        float dt = World.DeltaTime;
        Transform.Translate(new System.Numerics.Vector3(0f, speed * dt, 0f), Space.Self);
        textAlpha -= dt;
        if (tmp != null) tmp.Color = new Color(1f, 1f, 1f, textAlpha);
        if (textAlpha <= 0f) World.Destroy(SceneObject);
    }
}
