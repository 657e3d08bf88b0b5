using System.Globalization;
using System.Numerics;
using PopTroop.Engine;
using PopTroop.Engine.Art;
using PopTroop.Engine.UI;
using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>
/// Plays reward fly-outs: a burst of icons pops out around a point of the screen, scatters, then flies one icon
/// after the other into a target. Each arrival counts the target's text one step on, punches the target's scale
/// and plays the kind's sound, so the text ends at its old value plus the reward. Everything runs on game time.
/// </summary>
public sealed class DooberController : Singleton<DooberController>
{
    // an icon has shrunk to nothing by the time it arrives; it is cleared away a while later
    private const float IconLifetimeAfterArrival = 5f;

    /// <summary>Editor setting: the fly-out kinds, indexed by <see cref="DooberType"/>.</summary>
    internal IReadOnlyList<DooberSO> _doobers = [];

    /// <summary>The canvas that holds the controller (found when the controller is created); its scale factor turns scatter distances into world units.</summary>
    internal Canvas? _parent;

    /// <summary>Editor setting: the inactive template every flying icon is cloned from.</summary>
    internal DooberIcon? _dooberTemplate;

    /// <summary>Editor setting: the object the icons are created under.</summary>
    internal Transform? _dooberHolder;

    protected override void SingletonAwake()
    {
        base.SingletonAwake();
        _parent ??= GetComponentInParent<Canvas>();
    }

    /// <summary>
    /// Flies <paramref name="spawnAmount"/> (negative counts down) from <paramref name="spawnPosition"/> (a world
    /// position of the UI) into <paramref name="destination"/>, which every arrival punches; <paramref name="endText"/>,
    /// when given, must show a whole number and counts from it to it plus the amount. An amount of 0 does nothing.
    /// </summary>
    public void SpawnDoober(DooberType dooberType, Vector3 spawnPosition, int spawnAmount, Transform destination, Text? endText)
    {
        if (spawnAmount == 0) return;
        var s = _doobers[(int)dooberType];
        var flyOut = new FlyOut(s, destination, endText, spawnAmount);
        var sprite = SpriteLibrary.TryGet(s.Icon, out var found) ? found : null;
        var spread = _parent?.ScaleFactor ?? 1f;
        for (var k = 0; k < flyOut.Remaining; k++)
        {
            var icon = Instantiate(_dooberTemplate!, _dooberHolder);
            icon.GameObject.SetActive(true);
            var t = icon.Transform;
            t.Position = spawnPosition;
            t.Rotation = 0f;
            t.LocalScale = Vector3.Zero;
            if (icon._icon is not null) icon._icon.Sprite = sprite;

            // the order of the draws fixes the burst for a given seed
            var stagger = Draw(s.SpawnDelay);
            var turn = Draw(s.SpawnRotationBounds);
            var angle = GameRandom.Range(0f, 2f * MathF.PI);
            var distance = Draw(s.SpawnSpreadBounds);
            var travelStagger = Draw(s.TravelDelay);

            var start = stagger * k;
            var flightDelay = travelStagger * k + s.FixedTravelDelay;
            var (sin, cos) = MathF.SinCos(angle);
            t.ScaleTo(s.SpawnScaleAmount, s.SpawnScaleDuration).SetEase(s.SpawnScaleEasingType).SetDelay(start);
            t.RotateTo(MathUtil.Repeat(t.Rotation, 360f) + turn, s.SpawnRotationDuration, s.SpawnRotationMode).SetDelay(start);
            t.MoveTo(spawnPosition + new Vector3(cos, sin, 0f) * distance * spread, s.SpawnMoveDuration)
                .SetEase(s.SpawnEasingType)
                .SetDelay(start)
                .OnComplete(() => flyOut.Fly(icon, flightDelay));
        }
    }

    private static float Draw(Vector2 range) => GameRandom.Range(range.X, range.Y);

    /// <summary>The state of one fly-out, shared by its icons: where the count started and how many icons are still out.</summary>
    private sealed class FlyOut
    {
        private readonly DooberSO _s;
        private readonly Transform _destination;
        private readonly Text? _endText;
        private readonly Vector3 _restScale;
        private readonly int _startValue;
        private readonly int _countToAdd;
        private int _value;

        public FlyOut(DooberSO s, Transform destination, Text? endText, int countToAdd)
        {
            _s = s;
            _destination = destination;
            _endText = endText;
            _restScale = destination.LocalScale;
            _startValue = endText is null ? 0 : ReadCount(endText);
            _value = _startValue;
            _countToAdd = countToAdd;
            Remaining = Math.Min(Math.Abs(countToAdd), s.MaxCoinsSpawned);
        }

        /// <summary>Icons not yet arrived.</summary>
        public int Remaining { get; private set; }

        /// <summary>Sends an icon whose scatter is over into the destination, as it stands now, after its delay.</summary>
        public void Fly(DooberIcon icon, float delay)
        {
            var t = icon.Transform;
            t.ScaleTo(0f, _s.TravelScaleToZeroTime).SetEase(_s.TravelScaleEase).SetDelay(delay);
            t.MoveTo(_destination.Position, _s.TravelTime).SetEase(_s.TravelEase).SetDelay(delay).OnComplete(() => Arrive(icon));
        }

        private void Arrive(DooberIcon icon)
        {
            // the last icon carries whatever the capped icons left over
            _value = Remaining == 1 ? _startValue + _countToAdd : _value + Math.Sign(_countToAdd);
            if (_endText is not null) _endText.Value = _value.ToString(CultureInfo.InvariantCulture);
            Tweens.Complete(_destination);
            _destination.PunchScale(_restScale * Accessibility.Punch(_s.EndPunchScaleMultiplier), _s.EndPunchScaleDuration, _s.EndPunchScaleVibration, _s.EndPunchScaleElasticy);
            if (_s.Clip.Length > 0) AudioController.Instance?.PlaySFX(_s.Clip);
            Remaining--;
            Destroy(icon.GameObject, IconLifetimeAfterArrival);
        }

        private static int ReadCount(Text text)
        {
            if (int.TryParse(text.Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var count)) return count;
            Log.Error($"The fly-out's counter shows \"{text.Value}\", not a whole number; it counts from 0");
            return 0;
        }
    }
}
