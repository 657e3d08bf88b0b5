using PopTroop.Engine;

namespace PopTroop.Game;

/// <summary>
/// A pickup spilled by a bubble: a coin, a gem or a luck token. It waits on the cannon's road, scrolling with
/// the level, until the cannon touches it; then it announces itself, shows "+value", bursts and goes.
/// </summary>
public sealed class Collectible : Component
{
    public enum TYPE
    {
        COIN = 0,
        GEM = 1,
        LUCK = 2,
    }

    /// <summary>The physics layer of the player's cannon: only a collider on it collects.</summary>
    public const string CollectorLayerName = "Cannon";

    private static readonly List<Collectible> EnabledPickups = [];

    internal TYPE _type;
    private int _value = 1;
    internal Color _collectColor = new(1f, 0.92156863f, 0.015686275f, 1f);
    internal CollectibleLootText? _lootTextTemplate;
    internal ParticleEffect? _collectParticlesTemplate;

    /// <summary>
    /// The template a pooled pickup goes back to; null for one cloned outside the pool. The pickup's put-away callback
    /// is made when the pool takes it, ahead of play, so that its first pick-up allocates none.
    /// </summary>
    internal GameObject? PoolTemplate
    {
        get => _poolTemplate;
        set => (_poolTemplate, _putAway) = (value, _putAway ?? PutAway);
    }

    private GameObject? _poolTemplate;
    private bool _leaving;
    private Action? _putAway;

    public TYPE Type
    {
        get => _type;
        set => _type = value;
    }

    /// <summary>What the pickup is worth; the spilling bubble sets it.</summary>
    public int Value
    {
        get => _value;
        set => _value = value;
    }

    static Collectible() => Runtime.OnReset(EnabledPickups.Clear);

    /// <summary>The pickups in play (enabled and not yet torn down), oldest first; lets a search skip the scene walk.</summary>
    public static IReadOnlyList<Collectible> InPlay => EnabledPickups;

    /// <summary>Makes room for <paramref name="pickups"/> pickups in play at once, before play needs it.</summary>
    public static void KeepRoom(int pickups) => EnabledPickups.EnsureCapacity(pickups);

    protected override void OnEnable() => EnabledPickups.Add(this);

    protected override void OnDisable() => EnabledPickups.RemoveSame(this);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!GameObject.ActiveInHierarchy) return;
        var layer = Physics.NameToLayer(CollectorLayerName);
        if (layer < 0 || other.GameObject.Layer != layer) return;
        Collect();
    }

    protected override void OnDestroy() => Tweens.Kill(Transform);

    private void Collect()
    {
        PlayerController.Instance?.CollectCollectible(this);
        SpawnLootText();
        if (_type == TYPE.LUCK)
        {
            VibrationController.Instance?.CustomVibration(HapticType.MediumImpact);
            AudioController.Instance?.PlaySFX("LuckPickup", true, false, -1f, -1f);
        }
        else
        {
            AudioController.Instance?.PlaySFX("CoinPickup", false, false, -1f, -1f);
        }
        // deactivated first, so a second contact in the same frame cannot collect it again
        GameObject.SetActive(false);
        if (PoolTemplate is null) Destroy(GameObject);
        else if (!_leaving)
        {
            // put away at the end of the frame, when a destroyed one would go
            _leaving = true;
            Runtime.AtEndOfFrame(_putAway ??= PutAway);
        }
    }

    private void PutAway() => CollectiblePool.Put(this);

    /// <summary>Puts back what a fresh clone of <paramref name="template"/> carries.</summary>
    internal void Reuse(Collectible template)
    {
        _type = template._type;
        _value = template._value;
        _collectColor = template._collectColor;
        _leaving = false;
    }

    // "+N" for the values pick-ups carry, made once each
    private static readonly Dictionary<int, string> PlusTexts = [];

    internal static string PlusText(int value)
    {
        if (!PlusTexts.TryGetValue(value, out var text))
            PlusTexts.Add(value, text = "+" + value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return text;
    }

    private void SpawnLootText()
    {
        var at = Transform.Position;
        if (_lootTextTemplate is not null) CollectibleLootText.Show(_lootTextTemplate, at, PlusText(_value), _collectColor);
        if (_collectParticlesTemplate is not null)
        {
            BurstPool.Play(_collectParticlesTemplate.GameObject, at);
        }
    }
}
