using System.Numerics;
using PopTroop.Engine;

namespace PopTroop.Game;

/// <summary>What a bubble holds and how it lets it go: troops seated in slots, the power-up's icon, coins, gems and luck tokens.</summary>
public sealed partial class Bubble
{
    /// <summary>A spilled collectible's hop is higher or lower by up to this share of the jump height.</summary>
    private const float CollectibleJumpHeightJitterShare = 0.1f;

    /// <summary>How far (world units, before scaling) a seated troop or icon strays from its slot.</summary>
    private const float SeatJitter = 0.06f;

    /// <summary>Sorting order of seated troops within the bubble's layer: above the body, below icon and label.</summary>
    private const int SeatedTroopOrder = 1;

    // made on first use: a clone copies this field's reference, so the template must not hold a list
    private List<(Renderer Look, int Layer, int Order)>? _seatedLooks;

    // the looks of the troop being seated, gathered into one list for every seat
    private static readonly List<Renderer> LooksOfTroop = [];

    private void SpawnUnits()
    {
        if (_unitSO is null || _unitsAnchors.Count == 0 || _unitsSizes.Count == 0) return;
        var slot = Math.Clamp(_unitAmount - 1, 0, _unitsSizes.Count - 1);
        var size = _unitsSizes[slot];
        var anchors = _unitsAnchors[Math.Clamp(_unitAmount - 1, 0, _unitsAnchors.Count - 1)].Transform;
        var seats = anchors.ChildCount;
        var level = PlayerController.Instance?.GetCardLevel(_unitSO) ?? 1;
        var units = UnitsController.Instance;
        if (units is null || seats == 0) return;
        for (var i = 0; i < _unitAmount; i++)
        {
            var unit = units.SpawnUnit(true, _unitSO, level, Transform.Position, 0f);
            _originalUnitsScale = unit.Transform.LocalScale;
            unit.Transform.LocalScale = new Vector3(size * InBubbleScale(unit));
            var seat = anchors.GetChild(i % seats).Position;
            var jitter = GameRandom.InsideUnitCircle * SeatJitter;
            unit.Transform.Position = new Vector3(seat.X + jitter.X, seat.Y + jitter.Y, seat.Z);
            unit.Transform.Rotation = GameRandom.Range(-10, 10);
            unit.Transform.SetParent(anchors);
            unit.Stop(false);
            SeatLooks(unit);
            _units.Add(unit);
        }
    }

    /// <summary>
    /// Gives each group of seats room for the troops it seats beside its seats: a group seats as many as it is
    /// numbered, the last also every larger crowd, up to <paramref name="mostSeated"/>.
    /// </summary>
    internal void KeepSeatRoom(int mostSeated)
    {
        for (var k = 0; k < _unitsAnchors.Count; k++)
        {
            var troops = k == _unitsAnchors.Count - 1 ? Math.Max(k + 1, mostSeated) : k + 1;
            _unitsAnchors[k].Transform.KeepRoomForMoreChildren(troops);
        }
    }

    /// <summary>The scale a troop's looks ask for inside a bubble, before the bubble's own size factor.</summary>
    private static float InBubbleScale(Unit unit) => unit.GetComponent<Visual>()?.InBubbleScale ?? 1f;

    /// <summary>
    /// A seated troop is drawn with the bubble, over its body and under its health number, so that it shows
    /// inside; its own sorting comes back when it jumps out.
    /// </summary>
    private void SeatLooks(Unit unit)
    {
        unit.GameObject.CollectComponentsInChildren(LooksOfTroop, includeInactive: true);
        foreach (var look in LooksOfTroop)
        {
            (_seatedLooks ??= []).Add((look, look.SortingLayerId, look.SortingOrder));
            look.SortingLayerId = _bubbleRenderer?.SortingLayerId ?? look.SortingLayerId;
            look.SortingOrder = SeatedTroopOrder;
        }
        LooksOfTroop.Clear();
    }

    private void UnseatLooks(Unit unit)
    {
        if (_seatedLooks is null) return;
        foreach (var (look, layer, order) in _seatedLooks)
        {
            if (!look.GameObject.IsAlive() || !look.Transform.IsChildOf(unit.Transform)) continue;
            look.SortingLayerId = layer;
            look.SortingOrder = order;
        }
    }

    private void ShowPowerup()
    {
        if (_powerupRenderer is null) return;
        var icon = _powerupRenderer.Transform;
        if (_powerupSO is not null && Engine.Art.SpriteLibrary.TryGet(_powerupSO.Icon, out var sprite)) _powerupRenderer.Sprite = sprite;
        icon.LocalScale = new Vector3(_powerupSO?.InBubbleSize ?? 1f);
        icon.LocalRotation = GameRandom.Range(-10, 10);
        var jitter = GameRandom.InsideUnitCircle * SeatJitter;
        icon.LocalPosition += new Vector3(jitter, 0f);
    }

    private void FlyToBase(Unit unit)
    {
        var target = LevelController.Instance?.GetPlayerUnitRandomSpawnPosition() ?? Vector3.Zero;
        UnseatLooks(unit);
        UnitsController.Instance?.AttachUnit(unit);
        var t = unit.Transform;
        t.Position = t.Position with { Z = target.Z };
        t.JumpTo(target, _jumpHeight, 1, _jumpDuration).SetEase(_jumpEase).OnComplete(unit.StartUnitCall).SetRecyclable();
        t.RotateTo(0f, _jumpDuration).SetEase(_jumpEase).SetRecyclable();
        t.ScaleTo(_originalUnitsScale, _jumpDuration).SetEase(_jumpEase).SetRecyclable();
    }

    private void ActivateCollectible(bool withBonus)
    {
        if (_collectibleTemplate is null) return;
        var amount = _collectibleAmount;
        if (withBonus)
        {
            var luck = LuckItemsController.Instance;
            if (_collectibleTemplate.Type == Collectible.TYPE.COIN)
            {
                if (GameRandom.Value < (luck?.CoinsBonus ?? 0f))
                {
                    amount++;
                    Log.Info("Extra coin from luck bonus!");
                }
            }
            else if (_collectibleTemplate.Type == Collectible.TYPE.GEM)
            {
                if (GameRandom.Value < (luck?.GemsBonus ?? 0f)) amount++;
            }
        }
        for (var i = 0; i < amount; i++)
        {
            var collectible = CollectiblePool.Take(_collectibleTemplate, Transform.Position);
            collectible.Value = _collectibleValue;
            LaunchCollectible(collectible);
        }
    }

    private void LaunchCollectible(Collectible collectible)
    {
        var target = LevelController.Instance?.GetRandomCollectiblePosition() ?? Vector3.Zero;
        var height = _collectibleJumpHeight + GameRandom.Range(-CollectibleJumpHeightJitterShare, CollectibleJumpHeightJitterShare) * _collectibleJumpHeight;
        var t = collectible.Transform;
        t.JumpTo(target, height, 1, _collectibleJumpDuration).SetEase(_collectibleJumpEase).SetRecyclable();
        if (collectible.Type != Collectible.TYPE.LUCK)
            t.RotateTo(GameRandom.Range(-360, 360), _collectibleJumpDuration).SetEase(_collectibleJumpEase).SetRecyclable();
        t.SetParent(LevelController.Instance?.GetMovingParent()?.Transform);
    }

    private void ActivateLuck()
    {
        if (_luckCollectibleTemplate is not null)
        {
            var token = CollectiblePool.Take(_luckCollectibleTemplate, Transform.Position);
            token.Value = 1;
            LaunchCollectible(token);
        }
        if (_luckBubblesCoinsYield <= 0) return;
        _collectibleAmount = _luckBubblesCoinsYield;
        _collectibleValue = 1;
        ActivateCollectible(false);
        _luckBubblesCoinsYield = 0;
    }
}
