namespace OffroadStunts.Platform.Scenes;

/// <summary>The scenes a run knows, by build index. Development scenes get indices from 100 up.</summary>
public sealed class SceneRegistry
{
    public const int FirstDevelopmentIndex = 100;

    private readonly SortedDictionary<int, SceneDefinition> _byIndex = new();

    public void Register(int buildIndex, string name, Action<Scene> build) =>
        _byIndex[buildIndex] = new SceneDefinition(buildIndex, name, build);

    /// <summary>Registers a scene reached only from the command line.</summary>
    public int RegisterDevelopment(string name, Action<Scene> build)
    {
        var existing = Find(name);
        int index = existing?.BuildIndex ?? Math.Max(FirstDevelopmentIndex, _byIndex.Count == 0 ? 0 : _byIndex.Keys.Max() + 1);
        Register(index, name, build);
        return index;
    }

    public SceneDefinition? Get(int buildIndex) => _byIndex.GetValueOrDefault(buildIndex);

    public SceneDefinition? Find(string name) =>
        _byIndex.Values.FirstOrDefault(d => string.Equals(d.Name, name, StringComparison.OrdinalIgnoreCase));

    public IEnumerable<SceneDefinition> All => _byIndex.Values;
}
