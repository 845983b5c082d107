using R3;

namespace BoatGame.Core;

/// <summary>
/// A value others can watch. Subscribing calls back at once with the current value, then on every change;
/// assigning an equal value notifies nobody; every subscriber is called before the assignment returns.
/// </summary>
public sealed class ObservableValue<T> : IDisposable
{
    private readonly ReactiveProperty<T> _property;

    public ObservableValue() : this(default!) { }
    public ObservableValue(T initial) { _property = new ReactiveProperty<T>(initial); }

    public T Value
    {
        get => _property.Value;
        set => _property.Value = value;
    }

    /// <summary>Disposing the handle ends this subscription only.</summary>
    public IDisposable Subscribe(Action<T> onValue) => _property.Subscribe(onValue);

    public void Dispose() => _property.Dispose();

    public override string ToString() => $"{Value}";
}
