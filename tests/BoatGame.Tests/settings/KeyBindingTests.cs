/*
 * Checks the rules for rebinding keys and pad buttons, first on a bare KeyBindings and then
 * through a running game where bindings are saved. Bind writes one slot of one action and reports
 * through its out value which slot received the displaced key, or null when there was none. Taking
 * a bound value is therefore an exchange, and a refused one returns false and leaves the table
 * untouched. The two tests that use GameFixture add the saved preferences: a reset has to reach
 * them, and a second start has to read them.
 */
using BoatGame.Boat;
using BoatGame.Settings;
using BoatGame.Tests.Menus;
using GameEngine;

namespace BoatGame.Tests.Settings;

public class KeyBindingTests
{
    [Fact]
    public void AKeyBoundElsewhereMovesHere_AndThatSlotTakesThisOnesOldKey()
    {
        var keys = new KeyBindings();
        Assert.True(keys.Bind(GameAction.Engine, BindingSlot.Key, (int)Key.W, out var swapped));
        Assert.Equal(Key.W, keys.KeyOf(GameAction.Engine));
        Assert.Equal(Key.E, keys.KeyOf(GameAction.ThrottleAhead));
        // The swap describes the other side of the exchange: ThrottleAhead lost W, and now holds
        // E, which Engine gave up.
        Assert.Equal(new KeyBindings.Swap(GameAction.ThrottleAhead, BindingSlot.Key, (int)Key.E), swapped);
    }

    [Fact]
    public void AKeyFromTheActionsOtherSlotSwapsWithinIt_AnUnboundOneSwapsNothing()
    {
        var keys = new KeyBindings();
        keys.Bind(GameAction.ThrottleAhead, BindingSlot.Key, (int)Key.Up, out var within);
        // W and Up both belong to ThrottleAhead, so asking for Up as the first key turns (W, Up)
        // into (Up, W), and the swap names the action's own second slot.
        Assert.Equal((Key.Up, Key.W), (keys.KeyOf(GameAction.ThrottleAhead), keys.OtherKeyOf(GameAction.ThrottleAhead)));
        Assert.Equal(BindingSlot.OtherKey, within!.Value.Slot);

        keys.Bind(GameAction.Engine, BindingSlot.OtherKey, (int)Key.K, out var none);
        Assert.Null(none);
        // K was free, so there is nothing to hand back. Only the second slot is written, and E
        // stays as the first key.
        Assert.Equal((Key.E, Key.K), (keys.KeyOf(GameAction.Engine), keys.OtherKeyOf(GameAction.Engine)));
    }

    [Fact]
    public void PadButtonsSwapAmongThePadSlots()
    {
        var keys = new KeyBindings();
        keys.Bind(GameAction.Cabin, BindingSlot.Pad, (int)PadButton.X, out var swapped);
        Assert.Equal((PadButton.X, PadButton.Y), (keys.PadOf(GameAction.Cabin), keys.PadOf(GameAction.Engine)));
        Assert.Equal(GameAction.Engine, swapped!.Value.Action);
    }

    [Theory]
    [InlineData(GameAction.Engine, BindingSlot.Key, (int)Key.F11)]        // the window's
    [InlineData(GameAction.Engine, BindingSlot.Key, (int)Key.F2)]
    [InlineData(GameAction.Engine, BindingSlot.OtherKey, (int)Key.Escape)] // the back key everywhere
    [InlineData(GameAction.Back, BindingSlot.Key, (int)Key.Q)]            // Escape stays the back key
    [InlineData(GameAction.SteerLeft, BindingSlot.Pad, (int)PadButton.A)] // the stick steers
    [InlineData(GameAction.Pause, BindingSlot.Pad, 0)]
    public void WhatCannotBeBoundIsRefused_AndNothingChanges(GameAction action, BindingSlot slot, int value)
    {
        var keys = new KeyBindings();
        // ToList takes the snapshot now. A lazy Select would run only at the comparison, after
        // Bind, and would then compare the changed table with itself.
        var before = KeyBindings.Actions.Select(a => (keys.KeyOf(a), keys.OtherKeyOf(a), keys.PadOf(a))).ToList();
        Assert.False(keys.Bind(action, slot, value, out _));
        Assert.Equal(before, KeyBindings.Actions.Select(a => (keys.KeyOf(a), keys.OtherKeyOf(a), keys.PadOf(a))));
    }

    [Fact]
    public void ResetBringsBackTheShippedBindings_Saved()
    {
        using var f = GameFixture.AtMenu();
        var keys = PlayerSettings.Of(f.Rt).Keys;
        keys.Bind(GameAction.Pause, BindingSlot.Key, (int)Key.Space, out _);
        keys.Bind(GameAction.Help, BindingSlot.Pad, (int)PadButton.LeftShoulder, out _);
        keys.ResetToDefaults();
        foreach (var a in KeyBindings.Actions)
            Assert.Equal(KeyBindings.Default(a), (keys.KeyOf(a), keys.OtherKeyOf(a), keys.PadOf(a)));
        // The loop above sees only the bindings in memory; this reads the stored value, where a
        // leftover Space would come back at the next start.
        Assert.Equal((int)Key.P, f.Rt.Preferences.GetInt("Key.Pause"));
    }

    [Fact]
    public void AReboundKeyWorksAfterARestart_AndTheOldKeyNoLonger()
    {
        using var first = GameFixture.AtMenu();
        PlayerSettings.Of(first.Rt).Keys.Bind(GameAction.Engine, BindingSlot.Key, (int)Key.K, out _);

        // A second game on the same data folder plays the restart. The first is still open, so the
        // binding must have been stored by Bind itself and not on closing.
        using var second = new GameFixture(dataDir: first.DataDir);
        second.Host.Frames(2);
        second.Rt.LoadScene(SceneIndex.Water);
        second.RunUntilScene(SceneIndex.Water);
        // An ad may lie over the scene; it is closed when present so that it cannot take the key
        // presses.
        if (second.Rt.Find("AdCloseButton") is not null) second.Tap("AdCloseButton");
        second.Host.Advance(0.5);
        var engine = player.inst!.EngineOn;
        Assert.True(engine.Value);

        // The old key goes first, while the engine is on. If E still worked, the engine would be
        // off here, and K would switch it on again.
        second.PressKey(Key.E);
        Assert.True(engine.Value);
        second.PressKey(Key.K);
        Assert.False(engine.Value);
    }

    [Theory]
    [InlineData(Key.Up, "↑")]
    [InlineData(Key.Digit3, "3")]
    [InlineData(Key.Keypad7, "Num 7")]
    [InlineData(Key.Escape, "Esc")]
    [InlineData(Key.None, "—")]
    public void KeysAreNamedAsOnTheirCaps(Key k, string name) => Assert.Equal(name, KeyBindings.KeyName(k));
}
