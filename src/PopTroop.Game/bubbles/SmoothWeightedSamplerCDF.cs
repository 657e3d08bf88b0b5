using PopTroop.Engine;

namespace PopTroop.Game;

/// <summary>
/// Picks items with long-run shares given by cumulative rates while keeping short stretches close to those
/// shares: items behind their quota in a sliding window of recent picks weigh more, every possible item keeps a
/// small floor weight, and the item picked last is damped by the length of its run. Draws come from the global
/// random source, so a seeded level repeats its picks.
/// </summary>
public sealed class SmoothWeightedSamplerCDF<T>
{
    /// <summary>The items in order, with non-decreasing cumulative rates. Replaced wholesale by the owner.</summary>
    public ItemCumulative<T>[]? ItemsCDF;

    /// <summary>Length of the history window; also the scale of the quotas.</summary>
    public int WindowSize = 30;

    /// <summary>Floor weight of every item whose base probability is above zero.</summary>
    public float Epsilon = 0.001f;

    /// <summary>Strength of the damping of the item picked last; 0 or less turns it off.</summary>
    public float RunPenalty = 1f;

    private const float DecreaseTolerance = 0.000001f;
    private const float CoveredEnough = 0.999999f;
    private const float MinimumDivisor = 0.000000001f;

    private float[]? _probs;
    private int[] _counts = [];
    private int[] _window = [];
    private int _head;
    private int _size;
    private int _lastType = -1;
    private int _lastRunLen;

    // the weights of one pick, kept between picks so that drawing allocates nothing
    private float[] _weights = [];

    /// <summary>The number of items; 0 while no table is set.</summary>
    public int TypeCount => ItemsCDF?.Length ?? 0;

    /// <summary>
    /// Checks the table, computes the base probabilities and forgets the whole history. Throws when the table is
    /// empty or decreases; the sampler is then left as it was.
    /// </summary>
    public void Init()
    {
        var items = ItemsCDF;
        if (items is null || items.Length == 0) throw new InvalidOperationException("No items configured.");
        for (var i = 1; i < items.Length; i++)
            if (items[i].cumulative + DecreaseTolerance < items[i - 1].cumulative)
                throw new InvalidOperationException("Cumulative weights must be non-decreasing.");

        var n = items.Length;
        var probs = new float[n];
        var prev = 0f;
        for (var i = 0; i < n; i++)
        {
            var clamped = Math.Clamp(items[i].cumulative, 0f, 1f);
            probs[i] = MathF.Max(clamped - prev, 0f);
            prev = clamped;
        }
        // the part of the unit interval the table leaves uncovered belongs to the last item
        if (prev < CoveredEnough) probs[n - 1] += 1f - prev;
        var sum = 0f;
        foreach (var p in probs) sum += p;
        var divisor = MathF.Max(sum, MinimumDivisor);
        for (var i = 0; i < n; i++) probs[i] /= divisor;

        _probs = probs;
        _weights = new float[n];
        _counts = new int[n];
        _window = new int[Math.Max(WindowSize, 1)];
        _head = 0;
        _size = 0;
        _lastType = -1;
        _lastRunLen = 0;
    }

    /// <summary>Draws one item, records it in the history and returns its value.</summary>
    public T PickAndRecord()
    {
        var index = Pick();
        Record(index);
        return ItemsCDF![index].data;
    }

    private int Pick()
    {
        if (_probs is null) Init();
        var sum = ComputeWeights(_weights);
        if (sum <= 0f) return WeightedBy(_probs!);
        return FirstReaching(_weights, sum * GameRandom.Value);
    }

    /// <summary>
    /// Fills <paramref name="weights"/> with each item's weight for the next pick and returns their sum (added in
    /// double precision, then rounded to float).
    /// </summary>
    internal float ComputeWeights(float[] weights)
    {
        var probs = _probs!;
        double total = 0;
        for (var i = 0; i < probs.Length; i++)
        {
            var quota = probs[i] * WindowSize;
            var weight = MathF.Max(quota - (_counts[i] + 1), 0f);
            if (quota > 0f) weight += Epsilon;
            if (RunPenalty > 0f && i == _lastType && _lastRunLen >= 1) weight *= 1f / (1f + RunPenalty * _lastRunLen);
            weights[i] = weight;
            total += weight;
        }
        return (float)total;
    }

    /// <summary>The base probability of each item; null until initialised.</summary>
    internal IReadOnlyList<float>? BaseProbabilities => _probs;

    /// <summary>How often each item index occurs in the window.</summary>
    internal IReadOnlyList<int> WindowCounts => _counts;

    internal void Record(int typeIndex)
    {
        if (_probs is null) Init();
        if (_size == WindowSize)
        {
            var leaving = _window[_head];
            _counts[leaving] = Math.Max(_counts[leaving] - 1, 0);
        }
        else
        {
            _size++;
        }
        _window[_head] = typeIndex;
        _counts[typeIndex]++;
        _head++;
        if (_head >= WindowSize) _head = 0;
        if (typeIndex == _lastType) _lastRunLen++;
        else
        {
            _lastType = typeIndex;
            _lastRunLen = 1;
        }
    }

    /// <summary>A plain draw over the probabilities; index 0 without drawing when they sum to 0 or less.</summary>
    private static int WeightedBy(float[] probs)
    {
        var sum = 0f;
        foreach (var p in probs) sum += p;
        if (sum <= 0f) return 0;
        return FirstReaching(probs, sum * GameRandom.Value);
    }

    /// <summary>
    /// The first index whose running total reaches the target; a target on a boundary goes to the lower index.
    /// When rounding leaves the total short of the target, the last index.
    /// </summary>
    private static int FirstReaching(float[] weights, float target)
    {
        var running = 0f;
        for (var i = 0; i < weights.Length; i++)
        {
            running += weights[i];
            if (running >= target) return i;
        }
        return weights.Length - 1;
    }
}
