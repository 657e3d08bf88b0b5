using System.Numerics;
using PopTroop.Engine;
using PopTroop.Engine.UI;

namespace PopTroop.Game;

/// <summary>The level's coins; each change punches the number so the eye catches it.</summary>
public sealed class CoinsCounter : ViewModel
{
    internal Engine.UI.Text? _coinsText;

    /// <summary>Editor settings: the punch's length in seconds and its strength, times the counter's own scale.</summary>
    internal float _animationDuration = 0.5f;
    internal float _punchScale = 0.2f;

    public void UpdateCoins(int amount)
    {
        var text = _coinsText!;
        text.Value = NumberStrings.Of(amount);
        // a punch still running ends at its rest scale first, so punches never build on each other
        Tweens.Complete(text.Transform);
        text.Transform.PunchScale(Transform.LocalScale * Accessibility.Punch(_punchScale), _animationDuration, vibrato: 1, elasticity: 1f).SetRecyclable();
    }
}
