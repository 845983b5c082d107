/*
 * Drives the sound controller through every throttle state and checks which engine loop plays,
 * when the short "gaz" burst fires and how pitch is bent. Initialize subscribes to the boat's
 * EngineOn value; switching on starts a routine that reads GetStatus at once and then every 0.1 s
 * of game time, and switching off ends it. Tests therefore set the throttle first, flip the
 * switch, and move on with NextPass. Listen advances the sources separately, which lets
 * JustStarted tell a fresh start from a sound that is still running.
 */
using BoatGame.Boat;
using BoatGame.Sound;
using GameEngine;

namespace BoatGame.Tests.Sound;

/// <summary>
/// The engine-sound model against a boat whose throttle values the tests set by hand (its object is inactive, so
/// its own physics step leaves them alone). The device clock is attached: sources move only when a test renders,
/// so a source's position 0 right after a pass means that pass started it.
/// </summary>
public sealed class EngineSoundTests : SoundFixture
{
    private readonly SoundController _sound;
    private readonly player _boat;
    /// <summary>
    /// Interleaved stereo: two samples per output frame, for a tenth of the output rate.
    /// </summary>
    private readonly float[] _tenthOfASecond = new float[2 * AudioMixer.DefaultOutputRate / 10];

    public EngineSoundTests()
    {
        Rt.Audio.DeviceAttached = true;
        _sound = Place(GameClips());
        var boatObject = Rt.CreateObject("boat");
        // Deactivated before the component is added: an active boat's own set-up initialises the
        // sound, and these tests need to choose that moment themselves.
        boatObject.SetActive(false);
        _boat = boatObject.AddComponent<player>();
        _boat.maxSpeed = 1f;
        player.inst = _boat;
    }

    private AudioSource S(string name) => Src(_sound, name);

    /// <summary>
    /// The speeds fit the maxSpeed of 1 set in the constructor: 0.3 lies between the 0.15 threshold
    /// and half speed, 0.8 is above half, and -0.5 is well past the astern threshold.
    /// </summary>
    private void SetState(statSound s)
    {
        (_boat.Gaz, _boat.BackGaz, _boat.speed) = s switch
        {
            statSound.back => (false, true, -0.5f),
            statSound.lowGaz => (true, false, 0.3f),
            statSound.bigGaz => (true, false, 0.8f),
            _ => (false, false, 0f),
        };
    }

    /// <summary>One pass of the routine per 0.1 s frame, then 0.1 s of sound.</summary>
    private void NextPass()
    {
        // Only game time moves here. Source positions stay put until Listen renders, so a sound
        // started by this pass still reads 0 afterwards.
        Host.Frame(0.1f);
    }

    private void Listen() => Rt.Audio.Render(_tenthOfASecond);

    /// <summary>
    /// Tells a new start from a continuing sound only if Listen ran since the previous start;
    /// otherwise the older sound would read 0 as well.
    /// </summary>
    private bool JustStarted(string name) => S(name).IsPlaying && S(name).Time == 0f;

    /// <summary>
    /// Half of maxSpeed is tested ahead of the 0.15 threshold and includes its boundary: 0.5 of 1
    /// is bigGaz, and 0.15 of 0.3 is bigGaz too although 0.15 of 1 gives none. The 0.15 threshold
    /// itself is exclusive in both directions, and astern needs a negative speed.
    /// </summary>
    [Theory]
    // Gaz, BackGaz, engine on, speed, maxSpeed
    [InlineData(true, false, true, 0.15f, 1f, statSound.none)]
    [InlineData(true, false, true, 0.16f, 1f, statSound.lowGaz)]
    [InlineData(true, false, true, 0.49f, 1f, statSound.lowGaz)]
    [InlineData(true, false, true, 0.5f, 1f, statSound.bigGaz)]
    [InlineData(true, false, true, 0.15f, 0.3f, statSound.bigGaz)]     // half is 0.15: no low throttle at all
    [InlineData(true, false, true, 0.1f, 0.3f, statSound.none)]
    [InlineData(true, false, true, -0.5f, 1f, statSound.none)]
    [InlineData(true, false, false, 0.8f, 1f, statSound.none)]         // ahead with the engine off
    [InlineData(false, true, true, -0.15f, 1f, statSound.none)]
    [InlineData(false, true, true, -0.16f, 1f, statSound.back)]
    [InlineData(false, true, false, -0.5f, 1f, statSound.back)]        // astern ignores the switch
    [InlineData(false, false, true, -0.5f, 1f, statSound.none)]
    [InlineData(true, true, true, -0.5f, 1f, statSound.none)]
    public void GetStatus_ClassifiesTheThrottle(bool gaz, bool backGaz, bool engineOn, float speed, float maxSpeed, statSound expected)
    {
        (_boat.Gaz, _boat.BackGaz, _boat.speed, _boat.maxSpeed) = (gaz, backGaz, speed, maxSpeed);
        _boat.EngineOn.Value = engineOn;
        Assert.Equal(expected, _sound.GetStatus());
    }

    [Fact]
    public void GetStatus_WithoutABoat_IsNone()
    {
        player.inst = null;
        Assert.Equal(statSound.none, _sound.GetStatus());
    }

    [Fact]
    public void Initialize_LoopsTheWaterAndWatchesTheSwitch_CalledBackAtOnce()
    {
        _sound.Initialize();
        var wave = S("wave");
        Assert.Equal((true, true, 0.5f), (wave.IsPlaying, wave.Loop, wave.Volume));
        // The one handle in the bag is the subscription to the engine switch.
        Assert.Equal(1, _sound.disp.Count);
        // The immediate call-back with "off" stopped the three loops, which sets their volume.
        Assert.All(new[] { "back_gaz", "hight_gaz", "m_gaz" }, n => Assert.Equal(0.5f, S(n).Volume));
        // Full volume shows that the call-back did not stop the burst, since Stop would have left
        // it at 0.5.
        Assert.Equal(1f, S("gaz").Volume);
        Assert.Equal(0, Rt.Routines.Count);
    }

    [Fact]
    public void Initialize_FindsTheScenesBoat_WhenNoneIsKnown()
    {
        // The boat from the constructor is inactive, so this is the one the search has to return.
        var active = Rt.CreateObject("active boat").AddComponent<player>();
        // The boat's own set-up has already initialised the sound; start again with no boat known.
        _sound.REinitialize();
        player.inst = null;
        _sound.Initialize();
        Assert.Same(active, player.inst);
        active.EngineOn.Value = true;
        // A running routine proves that the subscription went to the boat just found.
        Assert.Equal(1, Rt.Routines.Count);
    }

    [Fact]
    public void Initialize_WithTheEngineAlreadyOn_StartsTheRoutineAtOnce()
    {
        // The throttle is set before Initialize because the call-back arrives inside that call and
        // the first pass reads the state straight away, with no frame in between.
        SetState(statSound.bigGaz);
        _boat.EngineOn.Value = true;
        _sound.Initialize();
        Assert.True(S("hight_gaz").IsPlaying);
        Assert.Equal(1f, S("hight_gaz").Volume);   // never touched by Stop before: full volume
    }

    [Theory]
    [InlineData(statSound.back, "back_gaz")]
    [InlineData(statSound.lowGaz, "m_gaz")]
    [InlineData(statSound.bigGaz, "hight_gaz")]
    [InlineData(statSound.none, null)]
    public void EachState_KeepsExactlyItsLoopPlaying(statSound state, string? loop)
    {
        _sound.Initialize();
        // Low and then high throttle come first, so the final state has to silence loops that
        // really were started and not merely leave them idle.
        SetState(statSound.lowGaz);
        _boat.EngineOn.Value = true;
        NextPass();
        SetState(statSound.bigGaz);
        NextPass();
        SetState(state);
        NextPass();
        foreach (var n in new[] { "back_gaz", "m_gaz", "hight_gaz" })
        {
            Assert.Equal(n == loop, S(n).IsPlaying);
            if (n == loop) Assert.True(S(n).Loop);
        }
        Assert.Equal(state != statSound.none, S("gaz").IsPlaying);   // no load cuts a burst short
        Assert.True(S("wave").IsPlaying);
    }

    /// <summary>
    /// The routine remembers which state last burst. High throttle leaves that marker alone, so
    /// "lowGaz bigGaz lowGaz" bursts once; no load clears it, so "lowGaz none lowGaz" bursts twice.
    /// Going between astern and low throttle changes it, so "back lowGaz back" bursts three times.
    /// </summary>
    [Theory]
    [InlineData("none lowGaz bigGaz lowGaz", 1)]
    [InlineData("lowGaz none lowGaz", 2)]
    [InlineData("back bigGaz lowGaz", 2)]
    [InlineData("none bigGaz none", 0)]
    [InlineData("lowGaz lowGaz lowGaz", 1)]
    [InlineData("back lowGaz back", 3)]
    [InlineData("back back bigGaz back", 1)]
    public void TheBurst_PlaysOnEnteringAsternOrLowThrottleFromAnotherBurst(string sequence, int bursts)
    {
        _sound.Initialize();
        int played = 0;
        var states = sequence.Split(' ').Select(Enum.Parse<statSound>).ToArray();
        for (int k = 0; k < states.Length; k++)
        {
            SetState(states[k]);
            // Switching on runs the first pass itself, so the first state needs no frame; a
            // NextPass here would add a second pass in the same state.
            if (k == 0) _boat.EngineOn.Value = true; else NextPass();
            if (JustStarted("gaz")) played++;
            // Moves a running burst off position 0, so that the next pass does not count it again.
            Listen();
        }
        Assert.Equal(bursts, played);
        Assert.False(S("gaz").Loop);
    }

    [Fact]
    public void PassesComeEveryTenthOfASecondOfGameTime_AndHoldWhileTimeIsPaused()
    {
        _sound.Initialize();
        // The pass made on switching on sees no load, so hight_gaz can only start from a later
        // pass.
        SetState(statSound.none);
        _boat.EngineOn.Value = true;
        SetState(statSound.bigGaz);
        Host.Frame(0.05f);
        Assert.False(S("hight_gaz").IsPlaying);
        Rt.Time.TimeScale = 0f;
        // Ten paused frames of 0.05 s must add nothing to the wait. The 0.05 s before them and the
        // 0.05 s after make up the 0.1 s that lets the pass run.
        Host.Frames(10, 0.05f);
        Assert.False(S("hight_gaz").IsPlaying);
        Rt.Time.TimeScale = 1f;
        Host.Frame(0.05f);
        Assert.True(S("hight_gaz").IsPlaying);
    }

    [Fact]
    public void SwitchingOff_StopsTheLoopsAtOnce_LetsTheBurstRun_AndNoPassFollows()
    {
        _sound.Initialize();
        SetState(statSound.lowGaz);
        _boat.EngineOn.Value = true;
        Assert.True(S("m_gaz").IsPlaying);
        Assert.True(JustStarted("gaz"));

        _boat.EngineOn.Value = false;
        Assert.False(S("m_gaz").IsPlaying);
        Assert.True(S("gaz").IsPlaying);

        // Ten frames would bring ten passes if the routine lived; the burst moves on by 1 s, which
        // also makes the restart below visible as position 0.
        for (int k = 0; k < 10; k++) { NextPass(); Listen(); }
        Assert.False(S("m_gaz").IsPlaying);
        Assert.True(S("gaz").IsPlaying);      // 10 s burst, and no pass stopped it
        Assert.Equal(0, Rt.Routines.Count);

        // On again: a fresh routine with its marker back at 0 bursts again in the same state.
        _boat.EngineOn.Value = true;
        Assert.True(JustStarted("gaz"));
        Assert.True(S("m_gaz").IsPlaying);
        Assert.Equal(1, Rt.Routines.Count);
    }

    [Fact]
    public void REinitialize_EndsTheRoutineAndTheSubscription()
    {
        _sound.Initialize();
        SetState(statSound.lowGaz);
        _boat.EngineOn.Value = true;
        _sound.REinitialize();
        // This covers the water loop too, which Initialize had started.
        Assert.All(_sound.sourses, s => Assert.False(s.IsPlaying));

        // The frame would show a routine that survived, and the off-and-on that follows would
        // start a new one if the subscription were still there.
        NextPass();
        _boat.EngineOn.Value = false;
        _boat.EngineOn.Value = true;
        NextPass();
        Assert.All(_sound.sourses, s => Assert.False(s.IsPlaying));
        Assert.Equal(0, Rt.Routines.Count);
    }

    private Slider Slider(float value)
    {
        var s = Rt.CreateObject("pitch", ui: true).AddComponent<Slider>();
        // The range is opened to -1 before the value is set, so that the negative test case lies
        // within it.
        s.MinValue = -1f;
        s.Value = value;
        return s;
    }

    /// <summary>
    /// Pitch is 0.8 times the slider value, sign included: 1 gives 0.8 and -0.5 gives -0.4.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.8f)]
    [InlineData(-0.5f, -0.4f)]
    [InlineData(0f, 0f)]
    public void SetPinch_BendsTheThreeEngineLoopsOnly(float value, float pitch)
    {
        _sound.Initialize();
        _boat.EngineOn.Value = true;
        _sound.SetPinch(Slider(value));
        foreach (var n in SoundController.ClipNames)
            Assert.Equal(n is "back_gaz" or "hight_gaz" or "m_gaz" ? pitch : 1f, S(n).Pitch);

        _boat.EngineOn.Value = false;
        _boat.EngineOn.Value = true;
        Assert.Equal(pitch, S("m_gaz").Pitch);   // nothing resets it
    }

    /// <summary>
    /// With the engine off the call is dropped, not stored for later: the slider's 1 would
    /// otherwise show up as a pitch of 0.8 after switching on.
    /// </summary>
    [Fact]
    public void SetPinch_WithTheEngineOff_ChangesNothing_EvenAfterSwitchingOn()
    {
        _sound.Initialize();
        _sound.SetPinch(Slider(1f));
        _boat.EngineOn.Value = true;
        Assert.All(_sound.sourses, s => Assert.Equal(1f, s.Pitch));
    }

    [Fact]
    public void SetPinch_SkipsALoopWithoutASource()
    {
        // Removed before Initialize, so the stop of the three loops on the first call-back must
        // also cope with the missing source.
        _sound.sourses.RemoveAll(s => s.Clip!.Name == "hight_gaz");
        _sound.Initialize();
        _boat.EngineOn.Value = true;
        _sound.SetPinch(Slider(1f));
        Assert.Equal((0.8f, 0.8f), (S("back_gaz").Pitch, S("m_gaz").Pitch));
    }
}
