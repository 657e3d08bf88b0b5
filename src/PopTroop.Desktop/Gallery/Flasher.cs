using PopTroop.Engine;

namespace PopTroop.Desktop.Gallery;

/// <summary>Pulses the additive colour of its sprite, as a hit bubble flashes.</summary>
internal sealed class Flasher : Component
{
    public Color Flash = Color.White;
    public float Rate = 1.5f;
    private SpriteRenderer? _renderer;

    protected override void Awake() => _renderer = GetComponent<SpriteRenderer>();

    protected override void Update()
    {
        if (_renderer is null) return;
        _renderer.Material.SetColor(Material.AddColorColor, Flash);
        _renderer.Material.SetFloat(Material.AddColorFade, 0.5f + 0.5f * MathF.Sin(Time.GameTime * Rate * MathF.Tau));
    }
}
