using Twinblade.Engine;

namespace Twinblade;

/// <summary>Hit points of a character: takes blows, decides whether it is still alive, announces every accepted blow.</summary>
public sealed class Damagable : Component
{
    public int maxHP = 1;
    private int hp = 1;
    public bool isAlive = true;
    /// <summary>While false every blow is ignored.</summary>
    public bool isVulnerable = true;

    /// <summary>Raised once per accepted blow with the damage asked for.</summary>
    public event Action<int>? OnDamaged;

    internal int HP => hp;

    protected override void Start() => hp = maxHP;

    public void ApplyDamage(int damage)
    {
        if (!isVulnerable) return;
        int d = hp - damage;
        hp = d > 0 ? d : 0;
        isAlive = d > 0;
        OnDamaged?.Invoke(damage);
    }

    public float HPPercentage() => (float)hp / (float)maxHP;
}
