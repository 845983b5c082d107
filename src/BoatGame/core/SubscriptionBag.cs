using R3;

namespace BoatGame.Core;

/// <summary>Subscription handles released together; a handle added after the bag was disposed is disposed at once.</summary>
public sealed class SubscriptionBag : IDisposable
{
    private readonly CompositeDisposable _handles = new();

    public void Add(IDisposable handle) => _handles.Add(handle);
    public int Count => _handles.Count;
    public bool IsDisposed => _handles.IsDisposed;
    public void Dispose() => _handles.Dispose();
}
