using Twinblade.Engine;

namespace Twinblade;

/// <summary>
/// A weapon volume of the player. While the blades are live (<see cref="Game.isWeaponEnable"/>), every
/// collider that enters takes one blow of 8 to 11 times the attack factor, and a zombie is then asked
/// for its hit reaction from the point of contact.
/// </summary>
public sealed class AttackTrigger : Component, ITriggerContactHandler
{
    /// <summary>The character wielding the weapon; what carries its tag is never damaged.</summary>
    public SceneObject owner = null!;
    public Player? player;

    protected override void Start()
    {
        var p = owner.GetComponent<Player>();
        if (p != null) player = p;
    }

    public void OnTriggerContact(Collider other)
    {
        if (!Game.isWeaponEnable) return;
        var struck = other.SceneObject;

        if (struck.Tag != owner.Tag)
        {
            var damagable = struck.GetComponent<Damagable>();
            if (damagable != null && player != null)
            {
                int r = World.Random.Range(8, 12);
                float a = Game.model.playerAttack;
                damagable.ApplyDamage((int)(a * (float)r));
            }
        }

        // After the damage chain: a killing blow has already paid its reward when the reaction is asked for.
        if (struck.Tag == Names.Tag.enemy)
        {
            var enemy = struck.GetComponent<Enemy>();
            var contact = other.ClosestPointOnBounds(Transform.Position);
            if (enemy != null) enemy.Hit(contact);
        }
    }
}
