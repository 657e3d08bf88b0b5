namespace PopTroop.Engine;

/// <summary>
/// The named sorting layers, back to front. Renderers are drawn by layer index first. The game may replace
/// the list from its content; an unknown name is an error, not a silent default.
/// </summary>
public static class SortingLayers
{
    public static readonly IReadOnlyList<string> DefaultNames =
        ["Background", "Ground", "Default", "Units", "Bubbles", "Projectiles", "Effects", "Foreground"];

    private static List<string> _names = [.. DefaultNames];

    static SortingLayers() => Runtime.OnReset(() => _names = [.. DefaultNames]);

    public static IReadOnlyList<string> Names => _names;

    /// <summary>Replaces the layers; names must be unique and non-empty.</summary>
    public static void Define(IEnumerable<string> backToFront)
    {
        var list = backToFront.ToList();
        if (list.Count == 0) throw new ArgumentException("at least one sorting layer is needed");
        if (list.Any(string.IsNullOrWhiteSpace)) throw new ArgumentException("a sorting layer needs a name");
        var dup = list.GroupBy(n => n, StringComparer.Ordinal).FirstOrDefault(g => g.Count() > 1);
        if (dup is not null) throw new ArgumentException($"sorting layer '{dup.Key}' is named twice");
        _names = list;
    }

    public static int IndexOf(string name)
    {
        var i = _names.IndexOf(name);
        if (i < 0) throw new ArgumentException($"unknown sorting layer '{name}'; known: {string.Join(", ", _names)}");
        return i;
    }

    public static string NameOf(int index) => index >= 0 && index < _names.Count ? _names[index] : index.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
