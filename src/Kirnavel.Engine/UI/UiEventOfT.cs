using Kirnavel.Engine.Platform;
using Kirnavel.Engine.Scene;

namespace Kirnavel.Engine.UI;

/// <summary>A list of listeners that take one value, invoked in the order they were added.</summary>
public sealed class UiEvent<T> : ICopyOnInstantiate
{
    private readonly List<Action<T>> listeners = new();

    /// <summary>A copied element starts with no listeners: they belong to the objects that added them.</summary>
    public object CopyForInstance() => new UiEvent<T>();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener) => listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var listener in listeners.ToArray())
        {
            try
            {
                listener(value);
            }
            catch (Exception ex)
            {
                Log.Error($"Interface event listener failed: {ex}");
            }
        }
    }
}
