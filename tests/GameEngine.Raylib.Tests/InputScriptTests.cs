/*
 * Tests the text scripts that drive a game's input: how lines become timed commands, which lines
 * are refused, and what the commands do to a running game. Parse gives each command an absolute
 * time, and a player then applies the commands that are due to the runtime's input before the
 * frame that reads it. Some tests leave that loop to RunScript; the gamepad and pointer tests call
 * Apply and Frame themselves to look at the input in between. Scene builds the two-button stage
 * that several tests share, and its caller must dispose of the host.
 */
using System.Numerics;

namespace GameEngine.Raylib.Tests;

public class InputScriptTests
{
    [Fact]
    public void CommandsCarryTheirTimes_WaitAddsAndAtJumpsAhead()
    {
        var s = InputScript.Parse("""
            # a comment
            wait 1.5
            click @Play        # trailing comment
            at 3
            key press Escape
            down 10 20
            move 30.5 40
            up
            tilt -0.4
            at 2               # never goes back in time
            quit
            """);
        // `wait` and `at` only move the clock and leave no command. The clock goes 0, 1.5, then 3;
        // `at 2` leaves it at 3, so `quit` is timed 3 as well.
        Assert.Equal(
            [(ScriptCommandKind.Click, 1.5), (ScriptCommandKind.KeyPress, 3), (ScriptCommandKind.PointerDown, 3), (ScriptCommandKind.PointerMove, 3),
             (ScriptCommandKind.PointerUp, 3), (ScriptCommandKind.Tilt, 3), (ScriptCommandKind.Quit, 3)],
            s.Commands.Select(c => (c.Kind, c.Time)));
        Assert.Equal("Play", s.Commands[0].Target);
        Assert.Equal(Key.Escape, s.Commands[1].Key);
        Assert.Equal(new Vector2(30.5f, 40), s.Commands[3].Point);
        // An `up` without coordinates has a null point, which keeps it distinct from a release at
        // (0, 0).
        Assert.Null(s.Commands[4].Point);
        Assert.Equal(-0.4f, s.Commands[5].Value);
    }

    [Theory]
    [InlineData("jump 1 2", "unknown command")]
    [InlineData("wait -1", "not a time")]
    [InlineData("wait soon", "not a time")]
    [InlineData("key down Foo", "unknown key")]
    [InlineData("key hold A", "expected key down")]
    [InlineData("down 10", "expected X Y or @Name")]
    [InlineData("click", "a point")]
    [InlineData("tilt abc", "not a number")]
    // The enum parser takes comma lists and ORs them into an index past the key table.
    [InlineData("key down F12,B", "unknown key")]
    [InlineData("key press A,Escape", "unknown key")]
    [InlineData("key up 7", "unknown key")]
    [InlineData("key down None", "unknown key")]
    [InlineData("wait 1e308\nwait 1e308", "run past")]
    [InlineData("at 90000", "run past")]
    [InlineData("wait 86399.5", "run past")]
    public void ABadLineIsRefusedWithItsNumber(string line, string why)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse("wait 1\n" + line));
        Assert.Contains("line 2", e.Message);
        Assert.Contains(why, e.Message);
    }

    /// <summary>
    /// The long part is in turn a target name, a command word and a key name. The whole message
    /// must stay within 200 characters however long the line is.
    /// </summary>
    [Theory]
    [InlineData("click @", 5_000_000)]
    [InlineData("frobnicate ", 100_000)]
    [InlineData("key down ", 10_000)]
    public void ALongBadLine_IsQuotedOnlyAsAShortExcerpt(string start, int length)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse("wait 1\n" + start + new string('x', length)));
        Assert.Contains("line 2", e.Message);
        Assert.InRange(e.Message.Length, 1, 200);
    }

    [Fact]
    public async Task AScriptFileOverTheLimit_OrAPipe_IsRefusedBeforeItIsRead()
    {
        var dir = Directory.CreateTempSubdirectory("script-").FullName;
        try
        {
            var big = Path.Combine(dir, "big.txt");
            // A line is 7 bytes. The division drops at most 6 bytes and the ten extra lines add
            // 70, so the file ends at least 64 bytes over the limit. The lines are well formed,
            // and the expected IOException tells a refusal by size from a parse error, which is a
            // FormatException.
            File.WriteAllText(big, string.Concat(Enumerable.Repeat("wait 1\n", (int)(InputScript.MaxBytes / 7) + 10)));
            Assert.Contains("limit", Assert.Throws<IOException>(() => InputScript.Load(big)).Message);
            var pipe = Path.Combine(dir, "pipe");
            using (var p = System.Diagnostics.Process.Start("mkfifo", [pipe])) p.WaitForExit();
            // Before, reading a pipe hung for good: fail instead of hanging the suite.
            await Task.Run(() => Assert.Throws<IOException>(() => InputScript.Load(pipe))).WaitAsync(TimeSpan.FromSeconds(20));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void ACommandThatThrows_StopsTheScript_NotTheRun()
    {
        using var host = new HeadlessHost();
        host.Runtime.RegisterScene(new SceneDefinition(0, "s", _ => { }));
        host.Runtime.LoadSceneNow(0);
        // The handler runs while the script's `quit` is being applied, so its exception arises
        // inside the player.
        host.Platform.QuitRequested += () => throw new InvalidOperationException("quit handler broke");
        var player = host.RunScript(InputScript.Parse("wait 0.1\nquit\nwait 1\nkey press A"), maxSeconds: 5);
        // The script counts as finished although `key press A` was still to come at 1.1 s, and
        // RunScript returns instead of throwing.
        Assert.True(player.Finished);
        Assert.Contains(host.Runtime.Log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("input script stopped", StringComparison.Ordinal)
            && l.Text.Contains("quit handler broke", StringComparison.Ordinal));
    }

    /// <summary>
    /// Records what a component sees from its frame hook. Escapes counts key-down edges, so a key
    /// held over many frames adds one; Tilt keeps the latest value.
    /// </summary>
    private sealed class Probe : Component
    {
        public int Escapes;
        public float Tilt;
        protected override void OnFrame()
        {
            if (Runtime.Input.GetKeyDown(Key.Escape)) Escapes++;
            Tilt = Runtime.Input.Acceleration.X;
        }
    }

    /// <summary>
    /// Hands the click counts back as functions because they change after this method returns;
    /// plain ints would stay at 0.
    /// </summary>
    private static (HeadlessHost, Func<int> TopClicks, Func<int> MiddleClicks, Probe) Scene()
    {
        var host = new HeadlessHost();
        int top = 0, middle = 0;
        Probe? probe = null;
        host.Runtime.RegisterScene(new SceneDefinition(0, "s", rt =>
        {
            var canvas = rt.CreateObject("canvas", ui: true);
            canvas.AddComponent<Canvas>();
            var a = rt.CreateObject("TopLeft", canvas.Transform, ui: true);
            ((RectTransform)a.Transform).Place(new Vector2(0, 1), new Vector2(0, 0), new Vector2(200, 100));   // x 0…200, y 0…100 from the top
            a.AddComponent<Image>();
            a.AddComponent<Button>().OnClick += () => top++;
            var b = rt.CreateObject("Middle", canvas.Transform, ui: true);
            ((RectTransform)b.Transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
            b.AddComponent<Image>();
            b.AddComponent<Button>().OnClick += () => middle++;
            probe = rt.CreateObject("probe").AddComponent<Probe>();
        }));
        // The scene's builder runs here and assigns the probe, so it is not null by the return
        // below.
        host.Runtime.LoadSceneNow(0);
        host.Frame();
        return (host, () => top, () => middle, probe!);
    }

    [Fact]
    public void ClicksLandByNameAndByTopLeftReferencePoint_AndADownUpInOneInstantStillClicks()
    {
        var (host, top, middle, _) = Scene();
        using (host)
        {
            var player = host.RunScript(InputScript.Parse("""
                wait 0.1
                click @Middle
                wait 0.1
                click 100 50
                wait 0.1
                down 100 30
                up
                wait 0.1
                click 100 650      # bottom-left area: nothing there
                """));
            Assert.True(player.Finished);
            Assert.Equal(1, middle());
            // The click at (100, 50) and the press and release at (100, 30) both fall in the 200
            // by 100 corner button. The point (100, 650) tests the direction of y: counted from
            // the bottom of the 720-high reference area, it would be 70 from the top and score a
            // third click.
            Assert.Equal(2, top());
        }
    }

    [Fact]
    public void KeysAndTiltReachTheGame_AndQuitEndsTheRun()
    {
        var (host, _, _, probe) = Scene();
        using (host)
        {
            host.RunScript(InputScript.Parse("wait 0.1\nkey press Escape\ntilt 0.35\nwait 0.2\nkey down Escape\nwait 0.1\nkey up Escape\nquit\nwait 5\ntilt 1"));
            Assert.True(host.Runtime.QuitRequested);
            // One edge comes from the press at 0.1 s and one from the key held from 0.3 to 0.4 s.
            // The quit at 0.4 s cuts off the rest, so the tilt stays 0.35 and never becomes 1.
            Assert.Equal(2, probe.Escapes);
            Assert.Equal(0.35f, probe.Tilt);
            Assert.True(host.Runtime.Time.UnscaledTime < 1, "the run went on after quit");
        }
    }

    [Fact]
    public void GamepadButtonsStickAndTriggersReachTheInput_APressReleasingOnTheNextFrame()
    {
        var host = new HeadlessHost();
        using (host)
        {
            var player = new InputScriptPlayer(InputScript.Parse("pad press Start\npad down B\nstick -0.5 1\ntrigger right 0.75\nwait 0.1\npad up B"));
            var input = host.Runtime.Input;
            var seen = new List<string>();
            for (int i = 0; i < 10; i++)
            {
                // Passing the time at which the coming frame ends applies the commands due within
                // that frame before it runs. The edges are read before Frame, while they are still
                // set.
                player.Apply(host.Runtime, host.Runtime.Time.UnscaledTime + host.FrameTime);
                if (input.GetPadButtonDown(PadButton.Start)) seen.Add("start down");
                if (input.GetPadButtonUp(PadButton.Start)) seen.Add("start up");
                if (input.GetPadButtonUp(PadButton.B)) seen.Add("b up");
                host.Frame();
            }
            Assert.Equal(["start down", "start up", "b up"], seen);
            Assert.Equal((new Vector2(-0.5f, 1f), 0.75f, 0f, true),
                (input.GamepadLeftStick, input.GamepadRightTrigger, input.GamepadLeftTrigger, input.GamepadConnected));
        }
    }

    /// <summary>
    /// .NET's enum parser accepts a bare number such as `3`, so button numbers need a refusal of
    /// their own. The stick's 2 and the trigger's 1.5 are refused for their range.
    /// </summary>
    [Theory]
    [InlineData("pad press Z")]
    [InlineData("pad press 3")]
    [InlineData("pad hold A")]
    [InlineData("stick 2 0")]
    [InlineData("trigger middle 0.5")]
    [InlineData("trigger left 1.5")]
    public void ABadGamepadLineIsRefused(string line) => Assert.Throws<FormatException>(() => InputScript.Parse(line));

    [Fact]
    public void WhileTheScriptRunsItsPointerWinsOverTheDevice_AndAfterwardsTheDeviceHasItBack()
    {
        var (host, _, _, _) = Scene();
        using (host)
        {
            var rt = host.Runtime;
            var player = new InputScriptPlayer(InputScript.Parse("down 100 50\nwait 0.5\nup"));
            rt.Input.PointerPosition = new Vector2(900, 100);      // where the device says the mouse is
            player.Apply(rt, rt.Time.UnscaledTime + 0.1);
            // Scripts count y from the top and the UI reference from the bottom: 720 - 50 = 670.
            Assert.Equal(rt.UI.ReferenceToScreen(new Vector2(100, 670)), rt.Input.PointerPosition);
            Assert.True(rt.Input.PointerDown);
            host.Frame();
            // Plays the part of the device, writing its own state over the script's between
            // frames; the next Apply must put the press back.
            rt.Input.PointerPosition = new Vector2(900, 100); rt.Input.PointerDown = false;
            player.Apply(rt, rt.Time.UnscaledTime + 0.1);
            Assert.True(rt.Input.PointerDown, "the script's press must hold against the device");
            host.Frame();
            // One second ahead is past the `up` at 0.5 s, so this call applies the last command.
            player.Apply(rt, rt.Time.UnscaledTime + 1);
            host.Frame();
            Assert.True(player.Finished);
            rt.Input.PointerPosition = new Vector2(900, 100);
            player.Apply(rt, rt.Time.UnscaledTime + 0.1);
            Assert.Equal(new Vector2(900, 100), rt.Input.PointerPosition);
        }
    }

    [Fact]
    public void AClickOnAMissingObjectIsLoggedAndSkipped()
    {
        var (host, top, _, _) = Scene();
        using (host)
        {
            // The bad click is due at once and the good one 0.1 s later, so the count of one shows
            // that the script carried on after the error.
            host.RunScript(InputScript.Parse("click @Nowhere\nwait 0.1\nclick @TopLeft"));
            Assert.Equal(1, top());
            Assert.Contains(host.Runtime.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("no active UI object named 'Nowhere'"));
        }
    }
}
