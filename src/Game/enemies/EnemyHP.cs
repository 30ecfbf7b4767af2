using System.Numerics;
using Twinblade.Engine;

namespace Twinblade;

/// <summary>
/// The zombie's health bar on the HUD: floats over the zombie, fills with its health, turns its
/// background transparent when the health runs out, and goes with the zombie.
/// </summary>
public sealed class EnemyHP : Component
{
    public SceneObject? enemyHP;
    private SceneObject? HPContainer;
    private SceneObject? HP;
    private Image? HPbarImage;
    private Damagable? damagable;
    private bool isDisappear = false;
    private Vector3 deltaVector3 = new(0f, 2.3f, 0f);

    /// <summary>The bar cloned onto the HUD, none before the first frame or after it is gone.</summary>
    public SceneObject? Bar => HP;

    protected override void Start()
    {
        HPContainer = World.Find(Names.ObjectName.HPLayer);
        damagable = GetComponent<Damagable>();
        var mainCamera = World.MainCamera();
        if (HPContainer == null || mainCamera == null) return;
        var screen = mainCamera.WorldToScreenPoint(Transform.Position + deltaVector3);
        HP = World.Clone(enemyHP!, screen, Quaternion.Identity, HPContainer.Transform);
        HPbarImage = HP.Transform.GetChild(1).SceneObject.GetComponent<Image>();
    }

    protected override void Update()
    {
        if (HP == null) return;
        // Whichever camera is main now: a camera switched or gone since the bar was made must not pin it.
        var mainCamera = World.MainCamera();
        if (mainCamera != null) HP.Transform.Position = mainCamera.WorldToScreenPoint(Transform.Position + deltaVector3);
        float fraction = damagable!.HPPercentage();
        HPbarImage!.FillAmount = fraction;
        if (fraction == 0f && !isDisappear)
        {
            isDisappear = true;
            var background = HP.Transform.GetChild(0).SceneObject.GetComponent<Image>();
            if (background != null) background.Color = new Color(1f, 1f, 1f, 0f);
        }
    }

    protected override void OnDestroy()
    {
        if (HP != null) World.Destroy(HP);
    }
}
