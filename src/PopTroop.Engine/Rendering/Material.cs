namespace PopTroop.Engine;

/// <summary>
/// Named colour and float values that shape how a renderer draws. The sprite renderer reads
/// <see cref="AddColorColor"/> and <see cref="AddColorFade"/>: the colour is added on top of the sprite with the
/// fade as its strength.
/// </summary>
public sealed class Material
{
    public const string AddColorColor = "_AddColorColor";
    public const string AddColorFade = "_AddColorFade";

    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    public void SetColor(string name, Color value) => _colors[name] = value;

    /// <summary>The colour under a name; clear when never set.</summary>
    public Color GetColor(string name) => _colors.GetValueOrDefault(name, Color.Clear);

    public void SetFloat(string name, float value) => _floats[name] = value;

    /// <summary>The float under a name; 0 when never set.</summary>
    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    public bool HasProperty(string name) => _colors.ContainsKey(name) || _floats.ContainsKey(name);

    /// <summary>An independent copy with the same values.</summary>
    public Material Clone()
    {
        var copy = new Material();
        foreach (var (k, v) in _colors) copy._colors[k] = v;
        foreach (var (k, v) in _floats) copy._floats[k] = v;
        return copy;
    }

    /// <summary>Takes the values of <paramref name="source"/> in place of its own, keeping its storage.</summary>
    public void CopyFrom(Material source)
    {
        if (ReferenceEquals(source, this)) return;
        _colors.Clear();
        _floats.Clear();
        foreach (var (k, v) in source._colors) _colors[k] = v;
        foreach (var (k, v) in source._floats) _floats[k] = v;
    }

    /// <summary>The additive colour to draw: the colour's rgb with the fade (times its alpha) as strength.</summary>
    public Color AdditiveColor
    {
        get
        {
            if (!_colors.TryGetValue(AddColorColor, out var c)) return Color.Clear;
            var fade = _floats.TryGetValue(AddColorFade, out var f) ? f : 0f;
            return c with { A = Math.Clamp(fade * c.A, 0f, 1f) };
        }
    }
}
