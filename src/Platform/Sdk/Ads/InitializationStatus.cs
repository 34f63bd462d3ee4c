namespace OffroadStunts.Platform.Sdk.Ads;

/// <summary>The initialisation's outcome: adapter class name to status, in the order the adapters were started.</summary>
public sealed class InitializationStatus
{
    private readonly List<KeyValuePair<string, AdapterStatus>> _entries;

    internal InitializationStatus(List<KeyValuePair<string, AdapterStatus>> entries) => _entries = entries;

    /// <summary>The adapter map, in start order (the network's own adapter first).</summary>
    public IReadOnlyList<KeyValuePair<string, AdapterStatus>> GetAdapterStatusMap() => _entries;

    public AdapterStatus? GetAdapterStatus(string className)
    {
        foreach (var e in _entries)
        {
            if (e.Key == className)
            {
                return e.Value;
            }
        }
        return null;
    }
}
