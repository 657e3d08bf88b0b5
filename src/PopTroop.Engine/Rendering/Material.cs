namespace PopTroop.Engine;

/// <summary>
/// Named colour and float values that shape how a renderer draws. The sprite renderer reads
/// <see cref="AddColorColor"/> and <see cref="AddColorFade"/>: the colour is added on top of the sprite with the
/// fade as its strength. Those two live in fields of their own, since every hit flash reads and writes them; other
/// names go to tables made when first set.
/// </summary>
public sealed class Material
{
    public const string AddColorColor = "_AddColorColor";
    public const string AddColorFade = "_AddColorFade";

    private Color _addColor;
    private float _addFade;
    private bool _hasAddColor;
    private bool _hasAddFade;
    private Dictionary<string, Color>? _colors;
    private Dictionary<string, float>? _floats;

    public void SetColor(string name, Color value)
    {
        if (name == AddColorColor)
        {
            _addColor = value;
            _hasAddColor = true;
        }
        else
        {
            (_colors ??= new(StringComparer.Ordinal))[name] = value;
        }
    }

    /// <summary>The colour under a name; clear when never set.</summary>
    public Color GetColor(string name)
    {
        if (name == AddColorColor) return _hasAddColor ? _addColor : Color.Clear;
        return _colors?.GetValueOrDefault(name, Color.Clear) ?? Color.Clear;
    }

    public void SetFloat(string name, float value)
    {
        if (name == AddColorFade) AddFade = value;
        else (_floats ??= new(StringComparer.Ordinal))[name] = value;
    }

    /// <summary>The float under a name; 0 when never set.</summary>
    public float GetFloat(string name) => name == AddColorFade ? _addFade : _floats?.GetValueOrDefault(name) ?? 0f;

    public bool HasProperty(string name) => name switch
    {
        AddColorColor => _hasAddColor,
        AddColorFade => _hasAddFade,
        _ => (_colors?.ContainsKey(name) ?? false) || (_floats?.ContainsKey(name) ?? false),
    };

    /// <summary>The value under <see cref="AddColorFade"/>, read and written without a name.</summary>
    internal float AddFade
    {
        get => _addFade;
        set
        {
            _addFade = value;
            _hasAddFade = true;
        }
    }

    /// <summary>An independent copy with the same values.</summary>
    public Material Clone()
    {
        var copy = new Material
        {
            _addColor = _addColor,
            _addFade = _addFade,
            _hasAddColor = _hasAddColor,
            _hasAddFade = _hasAddFade,
        };
        if (_colors is not null) copy._colors = new(_colors, StringComparer.Ordinal);
        if (_floats is not null) copy._floats = new(_floats, StringComparer.Ordinal);
        return copy;
    }

    /// <summary>Takes the values of <paramref name="source"/> in place of its own, keeping its storage.</summary>
    public void CopyFrom(Material source)
    {
        if (ReferenceEquals(source, this)) return;
        _addColor = source._addColor;
        _addFade = source._addFade;
        _hasAddColor = source._hasAddColor;
        _hasAddFade = source._hasAddFade;
        CopyTable(source._colors, ref _colors);
        CopyTable(source._floats, ref _floats);
    }

    private static void CopyTable<T>(Dictionary<string, T>? source, ref Dictionary<string, T>? target)
    {
        target?.Clear();
        if (source is null) return;
        target ??= new(StringComparer.Ordinal);
        foreach (var (k, v) in source) target[k] = v;
    }

    /// <summary>The additive colour to draw: the colour's rgb with the fade (times its alpha) as strength.</summary>
    public Color AdditiveColor => _hasAddColor ? _addColor with { A = Math.Clamp(_addFade * _addColor.A, 0f, 1f) } : Color.Clear;
}
