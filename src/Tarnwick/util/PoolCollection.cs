using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>Builds one pool per configured element when created and keeps them in one list for the whole program.</summary>
public sealed class PoolCollection : Component
{
    private static List<Pool>? _pools;

    public Element[] _poolElements = [];

    protected internal override void Awake()
    {
        _pools = new List<Pool>();
        for (var i = 0; i < _poolElements.Length; i++) CreatePool(i);
    }

    public void CreatePool(int number) => _pools?.Add(new Pool(_poolElements[number], Node));

    public static List<Pool>? GetPools() => _pools;

    public static Pool GetPool(int number) =>
        _pools is not null ? _pools[number] : throw new InvalidOperationException("No pools were built yet.");

    public static Pool? GetPool(string poolName)
    {
        if (_pools is null) return null;
        foreach (var pool in _pools)
            if (string.Equals(pool._name, poolName, StringComparison.Ordinal)) return pool;
        return null;
    }

    protected internal override void OnDestroy()
    {
        // The list outlives a scene only until the next collection is created; a torn-down scene leaves none.
        _pools = null;
    }
}
