using PopTroop.Engine;
using PopTroop.Engine.UI;

namespace PopTroop.Game;

/// <summary>One flying icon of a reward fly-out, cloned from a template; the controller gives it the kind's picture.</summary>
public sealed class DooberIcon : Component
{
    /// <summary>The image that shows the fly-out kind's icon.</summary>
    internal Image? _icon;
}
