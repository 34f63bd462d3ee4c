namespace OffroadStunts.Platform.Scenes;

/// <summary>The scenes a run knows, by build index. Development scenes get indices from 100 up.</summary>
public sealed class SceneRegistry
{
    public const int FirstDevelopmentIndex = 100;

    // A handful of scenes, kept in index order in a plain list: a sorted dictionary keyed by int and the queries
    // over it had their code compiled at start-up, some milliseconds before the first scene could be built.
    private readonly List<SceneDefinition> _byIndex = new();

    public void Register(int buildIndex, string name, Action<Scene> build)
    {
        var definition = new SceneDefinition(buildIndex, name, build);
        int at = 0;
        while (at < _byIndex.Count && _byIndex[at].BuildIndex < buildIndex)
        {
            at++;
        }
        if (at < _byIndex.Count && _byIndex[at].BuildIndex == buildIndex)
        {
            _byIndex[at] = definition;
        }
        else
        {
            _byIndex.Insert(at, definition);
        }
    }

    /// <summary>Registers a scene reached only from the command line.</summary>
    public int RegisterDevelopment(string name, Action<Scene> build)
    {
        var existing = Find(name);
        int index = existing?.BuildIndex ?? Math.Max(FirstDevelopmentIndex, _byIndex.Count == 0 ? 0 : _byIndex[^1].BuildIndex + 1);
        Register(index, name, build);
        return index;
    }

    public SceneDefinition? Get(int buildIndex)
    {
        foreach (var d in _byIndex)
        {
            if (d.BuildIndex == buildIndex)
            {
                return d;
            }
        }
        return null;
    }

    public SceneDefinition? Find(string name)
    {
        foreach (var d in _byIndex)
        {
            if (string.Equals(d.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                return d;
            }
        }
        return null;
    }

    /// <summary>Every scene, in index order.</summary>
    public IEnumerable<SceneDefinition> All => _byIndex;
}
