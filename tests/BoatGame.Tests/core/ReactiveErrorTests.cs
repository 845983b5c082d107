/*
 * Checks that an exception in one subscriber of an ObservableValue is logged as an error and does
 * not stop delivery to the others.
 */
using BoatGame.Core;
using BoatGame.Tests.Menus;
using GameEngine;

namespace BoatGame.Tests.Core;

public class ReactiveErrorTests
{
    [Fact]
    public void ASubscriberThatThrows_ReachesTheGameLog_AndTheOthersStillHear()
    {
        using var f = GameFixture.AtMenu();
        var value = new ObservableValue<int>(1);
        var heard = new List<int>();
        // Subscribed before the listener, so the listener hears 2 only if the exception is caught
        // per subscriber.
        using var a = value.Subscribe(v => { if (v == 2) throw new InvalidOperationException("subscriber broke"); });
        using var b = value.Subscribe(heard.Add);
        value.Value = 2;
        Assert.Equal([1, 2], heard);
        var error = Assert.Single(f.Rt.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.StartsWith("InvalidOperationException in a reactive subscriber: subscriber broke", error.Text, StringComparison.Ordinal);
    }
}
