/*
 * Checks the boat catalogue and the player's choices held by the shared input state: the defaults
 * of a fresh run, the lookup by ship number, the notifications of the steering mode, and how long
 * a choice lasts. The state belongs to the current runtime, so a host exists before each test
 * touches it.
 */
using BoatGame.Boat;
using GameEngine;

namespace BoatGame.Tests.Boat;

/// <summary>Each test runs in a runtime of its own, as a fresh run of the game.</summary>
public sealed class CatalogueTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so no choice leaks from one case to the
    /// next.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void AFreshRunDrivesBoatOne_WithTheWheel()
    {
        var im = Inputmanager.Inst;
        Assert.Equal(WheelStatus.wheel, im.wheelStatus.Value);
        Assert.Equal(1, im.getParametrship()?.Number);
    }

    [Theory]
    [InlineData(1, 0.6f, -0.25f)]
    [InlineData(3, 1.25f, -0.4f)]
    public void GetParametrship_ReturnsTheCataloguesOwnEntryForTheChosenBoat(int number, float max, float back)
    {
        var im = Inputmanager.Inst;
        im.ShipNumber = number;
        var p = im.getParametrship();
        Assert.NotNull(p);
        Assert.Equal(number, p.Number);
        Assert.Equal(max, p.maxSpeed);
        Assert.Equal(back, p.maxBackSpeeed);
        // Ship numbers start at 1 and list positions at 0; the entry is the catalogue's own
        // object, not a copy.
        Assert.Same(im.ships[number - 1], p);
    }

    /// <summary>
    /// The numbers just below and just above the valid range of 1 to 3.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void GetParametrship_ReturnsNoneForANumberOutsideTheCatalogue(int number)
    {
        Inputmanager.Inst.ShipNumber = number;
        Assert.Null(Inputmanager.Inst.getParametrship());
    }

    [Fact]
    public void SteeringModeDeliversTheCurrentModeAtOnce_AndNotifiesOnlyOnChange()
    {
        var seen = new List<WheelStatus>();
        using var sub = Inputmanager.Inst.wheelStatus.Subscribe(seen.Add);
        // Sets the value it already has, so the list gains nothing; only the subscription and the
        // change to Gsens add entries.
        Inputmanager.Inst.wheelStatus.Value = WheelStatus.wheel;
        Inputmanager.Inst.wheelStatus.Value = WheelStatus.Gsens;
        Assert.Equal(new[] { WheelStatus.wheel, WheelStatus.Gsens }, seen);
    }

    [Fact]
    public void TheChoiceSurvivesSceneLoads_AndTheNextRunStartsAfresh()
    {
        var first = Inputmanager.Inst;
        first.ShipNumber = 2;
        _host.Runtime.RegisterScene(new SceneDefinition(1, "menu", static _ => { }));
        _host.Runtime.LoadSceneNow(1);
        Assert.Same(first, Inputmanager.Inst);

        // The first host is still alive; the newer one becomes current and brings its own state.
        using var nextRun = new HeadlessHost();
        Assert.NotSame(first, Inputmanager.Inst);
        Assert.Equal(1, Inputmanager.Inst.ShipNumber);
    }
}
