namespace PopTroop.Engine.UI;

/// <summary>What a graphic needs while it draws: the backend, the alpha of the canvas groups above it and the rectangle's turn.</summary>
internal sealed class UiDrawContext
{
    public IDrawBackend Backend { get; set; } = null!;

    public float Alpha { get; set; } = 1f;

    /// <summary>Degrees clockwise on the backend that the rectangle is turned by about its centre; 0 for an upright one.</summary>
    public float Turn { get; set; }

    /// <summary>The rectangle before its turn, in backend pixels; the drawn rectangle when it is upright.</summary>
    public Rect Unturned { get; set; }
}
