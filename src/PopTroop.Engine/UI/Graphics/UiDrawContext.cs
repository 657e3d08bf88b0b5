namespace PopTroop.Engine.UI;

/// <summary>What a graphic needs while it draws: the backend and the alpha of the canvas groups above it.</summary>
internal sealed class UiDrawContext
{
    public IDrawBackend Backend { get; set; } = null!;

    public float Alpha { get; set; } = 1f;
}
