using System.Numerics;

namespace PopTroop.Engine;

/// <summary>
/// Something the world pass draws. A renderer registers itself with <see cref="WorldRenderPass"/> while it is
/// enabled on an active object, so drawing never walks the scene. Order: sorting layer, then the object's
/// world z (higher z is farther away and drawn first), then <see cref="SortingOrder"/>. A subclass that
/// overrides OnEnable, OnDisable or OnDestroy calls the base so that it stays registered correctly.
/// </summary>
public abstract class Renderer : Component
{
    private string _sortingLayerName = "Default";
    private int _sortingLayerId = -1;

    internal int PassSlot = -1;
    internal long RegistrationSerial;

    public string SortingLayerName
    {
        get => _sortingLayerName;
        set
        {
            _sortingLayerId = SortingLayers.IndexOf(value);
            _sortingLayerName = value;
        }
    }

    /// <summary>The index of the sorting layer among <see cref="SortingLayers.Names"/>.</summary>
    public int SortingLayerId
    {
        get => _sortingLayerId >= 0 ? _sortingLayerId : _sortingLayerId = SortingLayers.IndexOf(_sortingLayerName);
        set
        {
            _sortingLayerId = value;
            _sortingLayerName = SortingLayers.NameOf(value);
        }
    }

    public int SortingOrder { get; set; }

    /// <summary>Hidden renderers stay registered but draw nothing.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>Draws into view pixels through the backend.</summary>
    public abstract void Draw(IDrawBackend backend, in ViewProjection view);

    protected internal override void OnEnable() => WorldRenderPass.Register(this);

    protected internal override void OnDisable() => WorldRenderPass.Unregister(this);

    protected internal override void OnDestroy() => WorldRenderPass.Unregister(this);

    /// <summary>World position in the x-y plane.</summary>
    protected Vector2 WorldPosition2 => Transform.Position.XY();

    /// <summary>The uniform-ish world scale used for sizes: the x and y of the lossy scale.</summary>
    protected Vector2 WorldScale2 => Transform.LossyScale.XY();
}
