namespace Vexa;

/// <summary>
/// Equality by a predicate. Every value hashes to 0, so set operations compare each pair with the
/// predicate (quadratic, fine for the short lists it serves).
/// </summary>
public sealed class LambdaComparer<T> : IEqualityComparer<T>
{
    private readonly Func<T, T, bool> _expression;

    public LambdaComparer(Func<T, T, bool> lambda) => _expression = lambda ?? throw new ArgumentNullException(nameof(lambda));

    public bool Equals(T? x, T? y) => _expression(x!, y!);

    public int GetHashCode(T obj) => 0;
}
