using PopTroop.Engine;

namespace PopTroop.Game;

public static class LayerUtils
{
    /// <summary>Puts the object and everything below it, inactive objects included, on one render layer.</summary>
    public static void SetLayerRecursively(GameObject go, int layerNumber)
    {
        go.Layer = layerNumber;
        for (var i = 0; i < go.Transform.ChildCount; i++) SetLayerRecursively(go.Transform.GetChild(i).GameObject, layerNumber);
    }
}
