using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>
/// A unit's health. It tells its listeners after every change of health and once when the unit dies;
/// the units service, the level (for its bases) and the template's own bindings listen.
/// </summary>
public sealed class Damageable : UnitComponent
{
    private DamageableSO? _data;
    private UnitSO.TYPE _unitType;
    private int _health;
    private int _maxHealth;

    /// <summary>Raised once, when the health reaches 0.</summary>
    public event Action? OnDeath;

    /// <summary>Raised after every change of health with the new health and its fraction of the maximum.</summary>
    public event Action<int, float>? OnHealthChanged;

    public UnitSO.TYPE Type => _unitType;
    public int Health => _health;
    public int MaxHealth => _maxHealth;
    public bool IsAlive => _health > 0;

    /// <summary>Full health at the card's level: the stats' health curve read at the level fraction.</summary>
    public void Init(DamageableSO data, bool realPlayer, float levelPercentage, UnitSO.TYPE unitType)
    {
        Init(realPlayer, levelPercentage);
        _data = data;
        _unitType = unitType;
        _health = _maxHealth = data.Health(levelPercentage);
    }

    /// <summary>Fraction of health left, from 0 to 1.</summary>
    public float GetHealthPercentage() => _maxHealth == 0 ? 0f : (float)_health / _maxHealth;

    /// <summary>Takes <paramref name="damage"/> off a living unit; at 0 the unit dies and takes no more damage.</summary>
    public void TakeDamage(int damage)
    {
        if (damage <= 0 || _health <= 0) return;
        _health -= damage;
        if (_health < 0) _health = 0;
        OnHealthChanged?.Invoke(_health, GetHealthPercentage());
        if (_health == 0) OnDeath?.Invoke();
    }

    /// <summary>Takes all the health that is left.</summary>
    public void Kill() => TakeDamage(_health);

    /// <summary>The stats this health was built from (null before <see cref="Init(DamageableSO, bool, float, UnitSO.TYPE)"/>).</summary>
    public DamageableSO? Data => _data;
}
