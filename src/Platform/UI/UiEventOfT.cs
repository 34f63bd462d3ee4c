/*
 * Holds callbacks in a list that Invoke runs synchronously in the order added, logging an
 * exception under the owner's name and carrying on with the rest.
 */
using System.Collections;
using OffroadStunts.Platform.Logging;

namespace OffroadStunts.Platform.UI;

/// <summary>The actions a widget runs with its new value (a slider's value, a text input's text).</summary>
public sealed class UiEvent<T> : IEnumerable<Action<T>>
{
    private readonly List<Action<T>> _listeners = new();

    public int Count => _listeners.Count;

    public void AddListener(Action<T> action) => _listeners.Add(action);

    /// <summary>
    /// Collection initialisers look for a method of this name on an enumerable type.
    /// </summary>
    public void Add(Action<T> action) => _listeners.Add(action);

    /// <summary>
    /// Drops only the first equal delegate, so an action added twice still runs once.
    /// </summary>
    public bool RemoveListener(Action<T> action) => _listeners.Remove(action);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value, string owner)
    {
        // Count is read afresh each turn, so an action added mid-run is called in this same pass,
        // where a foreach would throw.
        for (int i = 0; i < _listeners.Count; i++)
        {
            try
            {
                _listeners[i](value);
            }
#pragma warning disable CA1031 // an action is game code: whatever it throws is logged and the others run
            catch (Exception e)
#pragma warning restore CA1031
            {
                Log.Error($"an action of {owner} failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    public IEnumerator<Action<T>> GetEnumerator() => _listeners.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
