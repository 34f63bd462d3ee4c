using System.Runtime.InteropServices;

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

    /// <summary>
    /// Takes an object out of the scene's list. The search compares references only: a level holds tens of
    /// thousands of objects, and the list's own search calls each one's Equals, reading every object from memory.
    /// </summary>
    internal void Forget(GameObject go)
    {
        var all = CollectionsMarshal.AsSpan(Objects);
        for (int i = all.Length - 1; i >= 0; i--)
        {
            if (ReferenceEquals(all[i], go))
            {
                Objects.RemoveAt(i);
                return;
            }
        }
    }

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
