/*
 * Calls its listeners with one value in the order they were added, logging any exception and
 * carrying on.
 */
using Engine.Logging;

namespace Engine.Input;

/// <summary>A list of listeners taking one argument.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> listeners = [];

    public int Count => listeners.Count;

    public void AddListener(Action<T> a) => listeners.Add(a);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        // Loops over a copy, so listeners may add or clear listeners meanwhile; that takes effect
        // at the next Invoke.
        foreach (var l in listeners.ToArray())
        {
            try
            {
                l(value);
            }
            catch (Exception e)
            {
                Log.Error(e.ToString());
            }
        }
    }
}
