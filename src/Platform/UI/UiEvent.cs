using System.Collections;
using OffroadStunts.Platform.Logging;

namespace OffroadStunts.Platform.UI;

/// <summary>
/// The actions a widget runs when it fires (a button's click), in the order they were added. A failing
/// action is logged and the others still run. Collection syntax works: <c>OnClick = { Play }</c>.
/// </summary>
public sealed class UiEvent : IEnumerable<Action>
{
    private readonly List<Action> _listeners = new();

    public int Count => _listeners.Count;

    public void AddListener(Action action) => _listeners.Add(action);

    public void Add(Action action) => _listeners.Add(action);

    public bool RemoveListener(Action action) => _listeners.Remove(action);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(string owner)
    {
        for (int i = 0; i < _listeners.Count; i++)
        {
            try
            {
                _listeners[i]();
            }
#pragma warning disable CA1031 // an action is game code: whatever it throws is logged and the others run
            catch (Exception e)
#pragma warning restore CA1031
            {
                Log.Error($"an action of {owner} failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    public IEnumerator<Action> GetEnumerator() => _listeners.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
