using Kirnavel.Engine.Platform;
using Kirnavel.Engine.Scene;

namespace Kirnavel.Engine.UI;

/// <summary>A list of listeners invoked in the order they were added; a listener that throws is logged and the rest still run.</summary>
public sealed class UiEvent : ICopyOnInstantiate
{
    private readonly List<Action> listeners = new();

    /// <summary>A copied element starts with no listeners: they belong to the objects that added them.</summary>
    public object CopyForInstance() => new UiEvent();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        foreach (var listener in listeners.ToArray())
        {
            try
            {
                listener();
            }
            catch (Exception ex)
            {
                Log.Error($"Interface event listener failed: {ex}");
            }
        }
    }
}
