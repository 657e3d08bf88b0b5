using System.Numerics;
using PopTroop.Engine;

namespace PopTroop.Game;

/// <summary>
/// The floating "+N" over a picked-up collectible: it grows, drifts, fades and goes. Texts shown through
/// <see cref="Show"/> go back, inactive, into their template's pool at the end of the frame in which a throw-away text
/// would have been destroyed, and the next pick-up shows the same object again as a fresh clone.
/// </summary>
public sealed class CollectibleLootText : Component
{
    /// <summary>Seconds a text takes to fade when a newer one takes its place.</summary>
    private const float GiveWayDuration = 0.12f;

    internal TextLabel? _messageText;
    internal float _appearDuration = 0.5f;
    internal Ease _appearEase = Ease.OutBack;
    internal Vector3 _moveOffset = new(0f, 1f, 0f);
    internal Ease _moveEase = Ease.OutQuad;
    internal float _fadeDelay = 0.5f;
    internal float _fadeDuration = 0.5f;
    internal Ease _fadeEase = Ease.Linear;

    /// <summary>Editor setting: how this text stacks with others shown near it.</summary>
    internal LootTextStackData _stack = LootTextStackData.Defaults;

    // the live texts in the order they came, as a scene search would list them, and the places scratch of a search
    private static readonly List<CollectibleLootText> Live = [];
    private static CollectibleLootText?[] _holders = [];
    private static readonly ClonePool<CollectibleLootText> Free = new(t => t.GameObject);

    static CollectibleLootText() => Runtime.OnReset(static () => Live.Clear());

    private Vector3 _origin;
    private int _stackPlace = -1;
    private float _shownAt;
    private bool _givingWay;
    private Action? _destroySelf;

    /// <summary>The template a pooled text goes back to; null for one cloned outside the pool.</summary>
    private GameObject? _poolTemplate;
    private bool _leaving;
    private Action? _putAway;

    /// <summary>The place in its stack of nearby texts (0 the lowest), or -1 before it is shown.</summary>
    public int StackPlace => _stackPlace;

    /// <summary>Tops the texts of the template waiting up towards <paramref name="count"/>, making at most <paramref name="most"/>; returns how many it made.</summary>
    public static int Fill(CollectibleLootText template, int count, int most = int.MaxValue) => Free.Fill(template.GameObject, count, go =>
    {
        var text = go.GetComponent<CollectibleLootText>()!;
        text.AdoptBy(template);
        return text;
    }, most);

    /// <summary>Makes room for <paramref name="texts"/> texts shown at once, in as many stack places as the template has.</summary>
    public static void KeepRoom(CollectibleLootText template, int texts)
    {
        Live.EnsureCapacity(texts);
        if (_holders.Length < template._stack.Places) _holders = new CollectibleLootText?[template._stack.Places];
    }

    /// <summary>Shows a text of <paramref name="template"/> at <paramref name="at"/>: one put away earlier, or a new clone.</summary>
    public static CollectibleLootText Show(CollectibleLootText template, Vector3 at, string message, Color textColor)
    {
        CollectibleLootText text;
        if (Free.TryTake(template.GameObject, out var reused))
        {
            reused.Reuse(template);
            ClonePool.Restart(reused.GameObject);
            reused.GameObject.SetActive(true);
            text = reused;
        }
        else
        {
            text = Instantiate(template);
            text.AdoptBy(template);
        }
        text.Transform.Position = at;
        text.Transform.Rotation = 0f;
        text.ShowMessage(message, textColor);
        return text;
    }

    /// <summary>Puts back what a fresh clone of <paramref name="template"/> has: its pose, its label and no stack place.</summary>
    private void Reuse(CollectibleLootText template)
    {
        var from = template.Transform;
        Transform.LocalPosition = from.LocalPosition;
        Transform.LocalRotation = from.LocalRotation;
        Transform.LocalScale = from.LocalScale;
        if (_messageText is not null && template._messageText is { } label)
        {
            _messageText.Text = label.Text;
            _messageText.Color = label.Color;
        }
        _origin = default;
        _stackPlace = -1;
        _shownAt = 0f;
        _givingWay = false;
        _leaving = false;
    }

    /// <summary>Shows <paramref name="message"/> in <paramref name="textColor"/>, then goes once faded.</summary>
    public void ShowMessage(string message, Color textColor)
    {
        if (_messageText is null) return;
        var label = _messageText;
        label.Text = message;
        label.Color = textColor;
        // coins picked up together would print on top of each other; each takes the lowest free place of
        // the texts still showing around it, a little to the side and higher than the one below
        _origin = Transform.Position;
        _shownAt = Time.UnscaledTime;
        _stackPlace = FreeStackPlace();
        var (side, rise) = StackOffset(_stackPlace);
        var start = Transform.LocalPosition + new Vector3(side, 0f, 0f);
        Transform.LocalPosition = start;
        Transform.ScaleTo(1f, _appearDuration).SetEase(_appearEase).SetRecyclable();
        Transform.LocalMoveTo(start + _moveOffset + new Vector3(0f, rise, 0f), _appearDuration + _fadeDelay).SetEase(_moveEase).SetRecyclable();
        Tweens.Complete(label);
        label.Color = label.Color.WithAlpha(1f);
        label.FadeTo(0f, _fadeDuration)
            .SetDelay(_appearDuration + _fadeDelay).SetEase(_fadeEase)
            .OnComplete(_destroySelf ??= DestroySelf).SetRecyclable();
    }

    /// <summary>Place 0 stays put; then right, left, right... one side step further out every two places.</summary>
    private (float Side, float Rise) StackOffset(int place)
    {
        if (place <= 0) return (0f, 0f);
        var side = _stack.SideStep * ((place + 1) / 2) * (place % 2 == 1 ? 1f : -1f);
        return (side, _stack.RiseStep * place);
    }

    /// <summary>
    /// The lowest free place; when every place is taken, the place whose text has shown longest, and that text gives
    /// way: a burst of pick-ups keeps at most one text per place, so the stack stays readable however many arrive.
    /// </summary>
    private int FreeStackPlace()
    {
        var places = _stack.Places;
        if (_holders.Length < places) _holders = new CollectibleLootText?[places];
        var holders = _holders;
        Array.Clear(holders);
        foreach (var other in Live)
        {
            // texts of other collectibles files may stack further up than this one's places reach
            if (other == this || other._stackPlace < 0 || other._stackPlace >= places || other._givingWay) continue;
            if (Vector2.Distance(other._origin.XY(), _origin.XY()) > _stack.Radius) continue;
            if (holders[other._stackPlace] is not { } held || other._shownAt > held._shownAt) holders[other._stackPlace] = other;
        }
        var place = 0;
        var free = -1;
        for (var i = 0; i < places && free < 0; i++)
        {
            if (holders[i] is null) free = i;
            else if (holders[i]!._shownAt < holders[place]!._shownAt) place = i;
        }
        var givingWay = free < 0 ? holders[place] : null;
        // the scratch holds no text between searches
        Array.Clear(holders);
        if (free >= 0) return free;
        givingWay!.GiveWay();
        return place;
    }

    /// <summary>Fades out at once and goes, leaving its place to a newer text.</summary>
    private void GiveWay()
    {
        if (_messageText is not { } label) return;
        _givingWay = true;
        Tweens.Kill(label);
        label.FadeTo(0f, GiveWayDuration).OnComplete(_destroySelf ??= DestroySelf).SetRecyclable();
    }

    /// <summary>Makes the text the pool's, with the callbacks its fade hands out made now rather than at its first showing.</summary>
    private void AdoptBy(CollectibleLootText template)
    {
        _poolTemplate = template.GameObject;
        _destroySelf ??= DestroySelf;
        _putAway ??= PutAway;
    }

    private void DestroySelf()
    {
        if (_poolTemplate is null) Destroy(GameObject);
        else if (!_leaving)
        {
            // put away at the end of the frame, when a destroyed one would go
            _leaving = true;
            Runtime.AtEndOfFrame(_putAway ??= PutAway);
        }
    }

    private void PutAway()
    {
        if (IsDestroyed || _poolTemplate is null) return;
        Tweens.Kill(Transform);
        if (_messageText is not null) Tweens.Kill(_messageText);
        GameObject.SetActive(false);
        Free.Put(_poolTemplate, this);
    }

    protected override void OnEnable() => Live.Add(this);

    protected override void OnDisable() => Live.RemoveSame(this);

    protected override void OnDestroy()
    {
        Tweens.Kill(Transform);
        if (_messageText is not null) Tweens.Kill(_messageText);
    }
}
