/*
 * Pins down the subscription rules the game's code relies on: a subscriber hears the current value
 * at once and then real changes, until its handle is disposed, directly or through a
 * SubscriptionBag. Button clicks follow the same handle rule.
 */
using BoatGame.Core;

namespace BoatGame.Tests.Core;

public class SharedTypesTests
{
    [Fact]
    public void SubscribeDeliversTheCurrentValueAtOnce_ThenEveryChange()
    {
        var v = new ObservableValue<int>(3);
        var seen = new List<int>();
        v.Subscribe(seen.Add);
        Assert.Equal(new[] { 3 }, seen);
        v.Value = 4;
        // A repeated value is not delivered, so 4 appears once.
        v.Value = 4;
        v.Value = 5;
        Assert.Equal(new[] { 3, 4, 5 }, seen);
    }

    [Fact]
    public void DisposingOneHandleEndsOnlyThatSubscription()
    {
        var v = new ObservableValue<bool>();
        int a = 0, b = 0;
        var ha = v.Subscribe(_ => a++);
        v.Subscribe(_ => b++);
        ha.Dispose();
        v.Value = true;
        // Both counted the delivery on subscribing; only b was left to count the change.
        Assert.Equal((1, 2), (a, b));
    }

    [Fact]
    public void ABagDisposesEveryHandle_AndAtOnceWhatIsAddedAfterwards()
    {
        var v = new ObservableValue<int>();
        var bag = new SubscriptionBag();
        var seen = new List<string>();
        bag.Add(v.Subscribe(x => seen.Add($"a{x}")));
        bag.Dispose();
        // Subscribe delivers "b0" before the bag receives the handle and disposes it, so the later
        // 1 reaches neither subscriber.
        bag.Add(v.Subscribe(x => seen.Add($"b{x}")));
        v.Value = 1;
        Assert.Equal(new[] { "a0", "b0" }, seen);
    }

    [Fact]
    public void ClickStreamDeliversClicksUntilDisposed()
    {
        using var host = new GameEngine.HeadlessHost();
        var button = host.Runtime.CreateObject("b", ui: true).AddComponent<GameEngine.Button>();
        int n = 0;
        var h = button.SubscribeClick(() => n++);
        button.Click();
        h.Dispose();
        button.Click();
        Assert.Equal(1, n);
    }
}
