namespace Nestling.Engine;

/// <summary>
/// Moves a value from its start (read through the getter when the tween starts, or given by
/// <see cref="From"/>) to an end value, writing it through the setter every frame.
/// </summary>
public sealed class ValueTween<T> : Tween
{
    private readonly Func<T> _get;
    private readonly Action<T> _set;
    private readonly Func<T, T, float, T> _lerp;
    private T _start = default!;
    private bool _hasFrom;

    /// <param name="lerp">Unclamped interpolation: eases that overshoot pass progress below 0 or above 1.</param>
    internal ValueTween(Func<T> get, Action<T> set, T end, float duration, Func<T, T, float, T> lerp, Ease ease)
        : base(duration, ease)
    {
        _get = get ?? throw new ArgumentNullException(nameof(get));
        _set = set ?? throw new ArgumentNullException(nameof(set));
        _lerp = lerp ?? throw new ArgumentNullException(nameof(lerp));
        EndValue = end;
    }

    public T StartValue => _start;
    public T EndValue { get; }

    /// <summary>Starts from <paramref name="value"/> instead of the current value (shown at once).</summary>
    public ValueTween<T> From(T value)
    {
        if (Started) throw new InvalidOperationException("From: the tween has already started");
        _start = value;
        _hasFrom = true;
        _set(value);
        return this;
    }

    private protected override void OnStarted()
    {
        if (!_hasFrom) _start = _get();
    }

    private protected override void Render(int loop, float t)
    {
        float p = EasedProgress(loop, t);
        if (LoopType == LoopType.Incremental && loop > 0)
        {
            // each loop moves on by (end - start) from where the last one ended
            var from = _lerp(_start, EndValue, loop);
            var to = _lerp(_start, EndValue, loop + 1);
            _set(_lerp(from, to, p));
        }
        else _set(_lerp(_start, EndValue, p));
    }
}
