namespace OffroadStunts.Platform.Scenes;

/// <summary>A loaded scene: its build index, its name and the objects it made.</summary>
public sealed class Scene
{
    internal Scene(int buildIndex, string name)
    {
        BuildIndex = buildIndex;
        Name = name;
    }

    public int BuildIndex { get; }

    public string Name { get; }

    internal List<GameObject> Objects { get; } = new();

    public IReadOnlyList<GameObject> AllObjects => Objects;

    public IEnumerable<GameObject> RootObjects
    {
        get
        {
            foreach (var o in Objects)
            {
                if (o.Transform.Parent is null && !o.IsDestroyed)
                {
                    yield return o;
                }
            }
        }
    }

    public override string ToString() => $"{BuildIndex} {Name}";
}
