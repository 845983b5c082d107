using System.Numerics;
using BoatGame.Content;
using BoatGame.Localization;
using BoatGame.Scenes;
using GameEngine;

namespace BoatGame.Courses;

/// <summary>
/// The time trials on the HUD, in the HUD's look (dark plates, white text, the accent for what matters now): the run
/// panel below the steering-mode buttons (course, running time, gate count, the split against the best run at each
/// gate, green ahead and red behind), an arrow beside the speed that points to the next gate (or, between runs, to
/// the nearest start gate) with its distance, a notice for a missed gate or an abandoned run, the result with the
/// medal times when a run ends, and a small board over each start gate between runs. Every text a run changes comes
/// from tables made when the scene starts, so a run formats nothing.
/// </summary>
public sealed class CourseHud : Component
{
    /// <summary>How long a split and a notice stay, seconds of game time; the result stays until tapped or this long.</summary>
    public const float SplitSeconds = 3.5f, NoticeSeconds = 3f, ResultSeconds = 12f;
    /// <summary>
    /// A board shows within this distance of its start gate (m), this far below the gate's foot on the screen, never into
    /// the band along the top that the controls take (canvas units).
    /// </summary>
    public const float BoardRange = 260f, BoardGap = 10f, TopBand = 175f;
    /// <summary>A board keeps clear of the steering controls along the left and the lever on the right (canvas units).</summary>
    public const float LeftColumn = 330f, RightColumn = 160f;
    /// <summary>Nearer to its start gate than this (m) the board goes: the gate is being driven through.</summary>
    public const float BoardNear = 35f;
    /// <summary>Distances the arrow's label shows, in steps of <see cref="DistanceStep"/> m up to <see cref="MaxDistance"/>.</summary>
    public const int DistanceStep = 5, MaxDistance = 3000;

    /// <summary>Green ahead, red behind: light enough to read on the dark plates (a contrast of 4.5 and more).</summary>
    public static readonly Color Ahead = Color.FromHex("#5BE37D"), Behind = Color.FromHex("#FF7A6E");
    /// <summary>The plates under coloured texts: darker than the panels, so a red reads on them.</summary>
    public static readonly Color Plate = UiKit.PanelSolid.WithAlpha(0.92f);

    public TimeTrials? trials;
    /// <summary>The canvas the boards stand on (their screen places are its units).</summary>
    public Canvas? boardCanvas;
    /// <summary>The chase and cabin cameras: the arrow turns with the one in use.</summary>
    public Camera? chase, cabin;

    // Parts that come and go are shown and hidden by their group's opacity: switching objects on and off would cost
    // memory each time, and the HUD must not allocate while a run goes.
    public CanvasGroup? runPanel;
    public Text? courseName, clockWhole, clockFraction, gateCount, splitWhole, splitFraction;
    public CanvasGroup? splitGroup;
    public CanvasGroup? arrowGroup;
    public Image? arrow;
    public Text? arrowDistance;
    public CanvasGroup? noticeGroup;
    public Text? notice;
    public CourseResultPanel? result;
    public List<CourseBoard> boards = new();

    private string[][] _gateTexts = [];
    private string[][] _missedTexts = [];
    private string[] _distances = [];
    private string[] _names = [];
    private string _leftArea = "", _timeUp = "", _moved = "";
    private double _splitUntil = -1, _noticeUntil = -1;

    /// <summary>The course names in the run's language, in <see cref="TimeTrials.courses"/> order.</summary>
    public IReadOnlyList<string> Names => _names;
    public string GateText(int course, int gate) => _gateTexts[course][gate];
    public string MissedText(int course, int gate) => _missedTexts[course][gate];

    protected override void OnStart()
    {
        var courses = trials?.courses ?? [];
        string T(string key, string english) => TextLookup.Get(runtime, null, key, english);
        string gate = T(TextKeys.CourseGate, "Gate {gate}/{gates}"), missed = T(TextKeys.CourseMissed, "Gate {gate} missed: +{seconds} s");
        _names = new string[courses.Count];
        _gateTexts = new string[courses.Count][];
        _missedTexts = new string[courses.Count][];
        var penalty = (CourseRun.PenaltyPerGateMs / 1000).ToString(System.Globalization.CultureInfo.InvariantCulture);
        for (int c = 0; c < courses.Count; c++)
        {
            _names[c] = T(courses[c].NameKey, courses[c].Id);
            int n = courses[c].Gates.Count;
            _gateTexts[c] = new string[n + 1];
            _missedTexts[c] = new string[n];
            for (int i = 0; i <= n; i++) _gateTexts[c][i] = Fill(gate, ("{gate}", Number(Math.Min(i + 1, n))), ("{gates}", Number(n)));
            for (int i = 0; i < n; i++) _missedTexts[c][i] = Fill(missed, ("{gate}", Number(i + 1)), ("{seconds}", penalty));
        }
        string metres = T(TextKeys.CourseDistance, "{metres} m");
        _distances = new string[MaxDistance / DistanceStep + 1];
        for (int i = 0; i < _distances.Length; i++) _distances[i] = Fill(metres, ("{metres}", Number(i * DistanceStep)));
        _leftArea = T(TextKeys.CourseLeftArea, "You left the course: run abandoned");
        _timeUp = T(TextKeys.CourseTimeUp, "Out of time: run abandoned");
        _moved = T(TextKeys.CourseBoatMoved, "Run abandoned");
        foreach (var b in boards) b.Fill(this);
    }

    /// <summary>A dictionary text with its named markers ("{gate}") replaced.</summary>
    public static string Fill(string template, params (string Marker, string Value)[] values)
    {
        foreach (var (marker, value) in values) template = template.Replace(marker, value, StringComparison.Ordinal);
        return template;
    }

    private static string Number(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // ---------------------------------------------------------------- what the time trials tell

    public void ShowIdle()
    {
        runPanel.Show(false);
        splitGroup.Show(false);
    }

    public void RunStarted(CourseRun run)
    {
        int c = CourseIndex(run.Course);
        result?.Hide();
        noticeGroup.Show(false);
        splitGroup.Show(false);
        if (courseName is not null) courseName.text = c >= 0 ? _names[c] : run.Course.Id;
        if (gateCount is not null && c >= 0) gateCount.text = _gateTexts[c][run.NextGate];
        runPanel.Show(true);
        ShowClock(0);
    }

    /// <summary>A gate passed; <paramref name="deltaMs"/> is its split against the best run (negative: ahead), if there is one.</summary>
    public void GatePassed(CourseRun run, int? deltaMs)
    {
        Count(run);
        if (deltaMs is not int d || splitWhole is null || splitFraction is null) return;
        // A tie is neither ahead nor behind.
        var colour = d < 0 ? Ahead : d > 0 ? Behind : UiKit.Text;
        splitWhole.text = TimeTexts.SplitWhole(d);
        splitFraction.text = TimeTexts.SplitFraction(d);
        splitWhole.color = colour;
        splitFraction.color = colour;
        splitGroup.Show(true);
        _splitUntil = runtime.Time.time + SplitSeconds;
    }

    public void GateMissed(CourseRun run, int gate)
    {
        Count(run);
        int c = CourseIndex(run.Course);
        if (c >= 0) Notice(_missedTexts[c][gate], Behind);
    }

    public void Finished(CourseResult r)
    {
        runPanel.Show(false);
        splitGroup.Show(false);
        int c = CourseIndex(r.Course);
        result?.Show(r, c >= 0 ? _names[c] : r.Course.Id);
        foreach (var b in boards) b.Fill(this);
    }

    public void Abandoned(AbandonReason reason)
    {
        runPanel.Show(false);
        splitGroup.Show(false);
        Notice(reason switch { AbandonReason.LeftArea => _leftArea, AbandonReason.TimeUp => _timeUp, _ => _moved }, Color.White);
    }

    private void Count(CourseRun run)
    {
        int c = CourseIndex(run.Course);
        if (gateCount is not null && c >= 0) gateCount.text = _gateTexts[c][Math.Min(run.NextGate, run.Course.Gates.Count)];
    }

    private void Notice(string text, Color colour)
    {
        if (notice is null) return;
        notice.text = text;
        notice.color = colour;
        noticeGroup.Show(true);
        _noticeUntil = runtime.Time.time + NoticeSeconds;
    }

    private int CourseIndex(Course course) => trials is null ? -1 : trials.courses.IndexOf(course);

    // ---------------------------------------------------------------- every frame

    protected override void OnFrame()
    {
        double now = runtime.Time.time;
        if (_splitUntil >= 0 && now >= _splitUntil) { _splitUntil = -1; splitGroup.Show(false); }
        if (_noticeUntil >= 0 && now >= _noticeUntil) { _noticeUntil = -1; noticeGroup.Show(false); }
        if (trials is null) return;
        if (trials.Run is not null) ShowClock(trials.ClockMs);
        var camera = cabin is { isActiveAndEnabled: true } ? cabin : chase;
        Point(camera);
        PlaceBoards(camera);
    }

    private void ShowClock(int ms)
    {
        if (clockWhole is not null) clockWhole.text = TimeTexts.ClockWhole(ms);
        if (clockFraction is not null) clockFraction.text = TimeTexts.ClockFraction(ms);
    }

    /// <summary>The gate the arrow points to: the next one of the run, or the nearest start gate; null when there is none.</summary>
    public Gate? Target()
    {
        if (trials is null) return null;
        if (trials.Run is { } run) return run.NextGate < run.Course.Gates.Count ? run.Course.Gates[run.NextGate] : null;
        Gate? best = null;
        float bestD = float.MaxValue;
        foreach (var c in trials.courses)
        {
            float d = Vector2.DistanceSquared(c.Start.Centre, trials.Position);
            if (d < bestD) { bestD = d; best = c.Start; }
        }
        return best;
    }

    private void Point(Camera? camera)
    {
        if (arrowGroup is null || arrow is null) return;
        var target = Target();
        if (target is not { } g || camera is null || trials is null)
        {
            arrowGroup.Show(false);
            return;
        }
        var to = g.Centre - trials.Position;
        var f = camera.transform.forward;
        var look = new Vector2(f.X, f.Z);
        if (look.LengthSquared() < 1e-6f || to.LengthSquared() < 1e-6f) return;
        // Bearing of the target from the camera's heading, degrees clockwise seen from above.
        float bearing = (MathF.Atan2(to.X, to.Y) - MathF.Atan2(look.X, look.Y)) * 180f / MathF.PI;
        arrow.transform.localRotation = Euler.FromEuler(0f, 0f, -bearing);
        int metres = (int)MathF.Round(to.Length() / DistanceStep);
        if (arrowDistance is not null) arrowDistance.text = _distances[Math.Clamp(metres, 0, _distances.Length - 1)];
        arrowGroup.Show(true);
    }

    /// <summary>
    /// The board of the nearest start gate, between runs, hung under the gate on the water (its top just below the
    /// gate's foot on the screen): clear of the controls along the top, above the boat. Shown within
    /// <see cref="BoardRange"/> while the gate is on the screen (or nearly), kept whole on it, clear of the top controls
    /// and the banner.
    /// </summary>
    private void PlaceBoards(Camera? camera)
    {
        int nearest = -1;
        if (trials is { Run: null } && camera is not null)
        {
            float bestD = BoardRange * BoardRange;
            for (int c = 0; c < trials.courses.Count; c++)
            {
                float d = Vector2.DistanceSquared(trials.courses[c].Start.Centre, trials.Position);
                if (d <= bestD) { bestD = d; nearest = c; }
            }
            if (bestD < BoardNear * BoardNear) nearest = -1;
        }
        var screen = runtime.Input.screenSize;
        float scale = boardCanvas is { scaleFactor: > 0 } cv ? cv.scaleFactor : 1f;
        var size = screen / scale;
        foreach (var b in boards)
        {
            bool show = false;
            if (b.course == nearest && camera!.WorldToScreen(trials!.courses[b.course].Start.World, screen, out var at))
            {
                var top = at / scale - new Vector2(0f, BoardGap);
                var r = ((RectTransform)b.transform).sizeDelta;
                // Slid along the screen's side when the gate is near it; a gate out to the side shows no board.
                show = top.X > -r.X / 2f && top.X < size.X + r.X / 2f && top.Y <= size.Y - TopBand && top.Y - r.Y >= UiKit.BannerHeight;
                float lo = LeftColumn + r.X / 2f, hi = MathF.Max(lo, size.X - RightColumn - r.X / 2f);
                if (show) b.Place(new Vector2(Math.Clamp(top.X, lo, hi), top.Y));
            }
            b.group.Show(show);
        }
    }

    // ---------------------------------------------------------------- building

    public const float Margin = WaterHud.Margin;

    public static CourseHud Build(Runtime rt, Transform hud, TimeTrials trials, Camera chase, Camera cabin)
    {
        var content = CourseContent.Of(rt);
        var o = rt.CreateObject("CourseHud", hud, ui: true);
        UiKit.Rect(o.transform).Stretch();
        var h = o.AddComponent<CourseHud>();
        h.trials = trials;
        h.chase = chase;
        h.cabin = cabin;

        // The boards stand in the world: a canvas of their own under the HUD and under the cabin's dashboard.
        var boards = UiKit.Canvas(rt, "CourseBoards", sortingOrder: -2);
        h.boardCanvas = boards;
        for (int c = 0; c < trials.courses.Count; c++) h.boards.Add(CourseBoard.Build(rt, boards.transform, c, content));

        // The run panel, below the steering-mode buttons.
        var panel = UiKit.Panel(o.transform, "RunPanel", catchesPointer: false);
        UiKit.Rect(panel).Place(new Vector2(0f, 1f), new Vector2(Margin, -164f), new Vector2(300f, 128f));
        h.runPanel = Shown.Add(panel.gameObject, false);
        h.courseName = UiKit.Label(panel.transform, "RunCourse", "", 18f, UiKit.TextSecondary, TextAnchor.MiddleLeft);
        UiKit.Rect(h.courseName).Place(new Vector2(0f, 1f), new Vector2(16f, -8f), new Vector2(270f, 24f));
        h.courseName.wrap = false;
        h.clockWhole = UiKit.Label(panel.transform, "RunClock", "0:00", 46f, UiKit.Text, TextAnchor.MiddleRight);
        UiKit.Rect(h.clockWhole).Place(new Vector2(0f, 1f), new Vector2(10f, -32f), new Vector2(128f, 56f));
        h.clockWhole.wrap = false;
        h.clockFraction = UiKit.Label(panel.transform, "RunClockFraction", ".00", 28f, UiKit.Text, TextAnchor.MiddleLeft);
        UiKit.Rect(h.clockFraction).Place(new Vector2(0f, 1f), new Vector2(138f, -44f), new Vector2(70f, 40f));
        h.clockFraction.wrap = false;
        h.gateCount = UiKit.Label(panel.transform, "RunGate", "", 18f, UiKit.Text, TextAnchor.MiddleRight);
        UiKit.Rect(h.gateCount).Place(new Vector2(1f, 1f), new Vector2(-14f, -8f), new Vector2(120f, 24f));
        h.gateCount.wrap = false;
        var splitPlate = UiKit.Image(panel.transform, "RunSplit", UiKit.RoundedPanel(rt, "course_plate", Plate, Color.Clear));
        var split = UiKit.Rect(splitPlate);
        split.Place(new Vector2(0f, 0f), new Vector2(10f, 8f), new Vector2(200f, 34f), Vector2.Zero);
        h.splitGroup = Shown.Add(split.gameObject, false);
        h.splitWhole = UiKit.Label(split, "SplitWhole", "+0", 28f, Behind, TextAnchor.MiddleRight);
        UiKit.Rect(h.splitWhole).Place(Vector2.Zero, new Vector2(0f, 0f), new Vector2(100f, 34f), Vector2.Zero);
        h.splitWhole.wrap = false;
        h.splitFraction = UiKit.Label(split, "SplitFraction", ".00", 22f, Behind, TextAnchor.MiddleLeft);
        UiKit.Rect(h.splitFraction).Place(Vector2.Zero, new Vector2(100f, -2f), new Vector2(70f, 34f), Vector2.Zero);
        h.splitFraction.wrap = false;

        // The arrow, right of the speed, with the distance under it on one plate.
        var arrowPlate = UiKit.Panel(o.transform, "CourseArrow", catchesPointer: false);
        UiKit.Rect(arrowPlate).Place(new Vector2(0.5f, 1f), new Vector2(176f, -Margin), new Vector2(100f, 96f), new Vector2(0.5f, 1f));
        h.arrow = UiKit.Image(arrowPlate.transform, "Arrow", content.Arrow, Palette.UiAccent);
        UiKit.Rect(h.arrow).Place(new Vector2(0.5f, 1f), new Vector2(0f, -36f), new Vector2(58f, 58f), new Vector2(0.5f, 0.5f));
        h.arrowDistance = UiKit.Label(arrowPlate.transform, "ArrowDistance", "", 18f, UiKit.Text, TextAnchor.MiddleCenter);
        UiKit.Rect(h.arrowDistance).Place(new Vector2(0.5f, 0f), new Vector2(0f, 4f), new Vector2(96f, 24f), new Vector2(0.5f, 0f));
        h.arrowDistance.wrap = false;
        h.arrowGroup = Shown.Add(arrowPlate.gameObject, false);

        // Notices: a missed gate, an abandoned run.
        var plate = UiKit.Image(o.transform, "CourseNotice", UiKit.RoundedPanel(rt, "course_plate", Plate, Color.Clear));
        UiKit.Rect(plate).Place(new Vector2(0.5f, 1f), new Vector2(0f, -296f), new Vector2(560f, 46f), new Vector2(0.5f, 1f));
        h.notice = UiKit.Label(plate.transform, "CourseNoticeText", "", 24f, UiKit.Text, TextAnchor.MiddleCenter);
        UiKit.Rect(h.notice).Stretch(12, 2, 12, 2);
        h.noticeGroup = Shown.Add(plate.gameObject, false);

        h.result = CourseResultPanel.Build(rt, o.transform, content);
        return h;
    }
}

/// <summary>
/// The small board of a course's start gate between runs: the course's name, this boat's best time (or that there is
/// none yet), the three medal times, and how to start. The HUD keeps it under the gate as the camera moves.
/// </summary>
public sealed class CourseBoard : Component
{
    public static readonly Vector2 BoardSize = new(300f, 96f);

    public int course;
    public CanvasGroup? group;
    public Text? title, best, hint;
    public Text?[] medals = new Text?[3];

    public void Place(Vector2 canvasPoint) => ((RectTransform)transform).anchoredPosition = canvasPoint;

    /// <summary>Fills the texts for the boat being driven (after a run, the new best too).</summary>
    public void Fill(CourseHud hud)
    {
        if (hud.trials is not { } trials || course >= trials.courses.Count) return;
        var c = trials.courses[course];
        string T(string key, string english) => TextLookup.Get(runtime, null, key, english);
        if (title is not null) title.text = course < hud.Names.Count ? hud.Names[course] : c.Id;
        if (best is not null)
            best.text = trials.BestOf(course) is int ms
                ? CourseHud.Fill(T(TextKeys.CourseBest, "Best: {time}"), ("{time}", TimeTexts.Result(ms)))
                : T(TextKeys.CourseNoTime, "No time yet");
        var m = c.MedalsFor(trials.Boat);
        for (int i = 0; i < 3; i++)
            if (medals[i] is { } t) t.text = TimeTexts.Result(m.Of(i == 0 ? Medal.Gold : i == 1 ? Medal.Silver : Medal.Bronze));
        if (hint is not null) hint.text = T(TextKeys.CourseStartHint, "Drive through the start gate");
    }

    public static CourseBoard Build(Runtime rt, Transform parent, int course, CourseContent content)
    {
        var panel = UiKit.Panel(parent, $"CourseBoard{course + 1}", catchesPointer: false);
        UiKit.Rect(panel).Place(Vector2.Zero, Vector2.Zero, BoardSize, new Vector2(0.5f, 1f));
        var b = panel.gameObject.AddComponent<CourseBoard>();
        b.course = course;
        Text Row(string name, float size, Color colour, float y)
        {
            var t = UiKit.Label(panel.transform, name, "", size, colour, TextAnchor.MiddleCenter);
            UiKit.Rect(t).Place(new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(BoardSize.X - 16f, size + 4f), new Vector2(0.5f, 1f));
            t.wrap = false;
            return t;
        }
        b.title = Row("BoardTitle", 20f, UiKit.Text, -4f);
        b.best = Row("BoardBest", 16f, Palette.UiAccent, -28f);
        Medal[] order = [Medal.Gold, Medal.Silver, Medal.Bronze];
        for (int i = 0; i < 3; i++)
        {
            float x = -92f + i * 92f;
            var icon = UiKit.Image(panel.transform, $"BoardMedal{i + 1}", content.Medal, CourseArt.Of(order[i]));
            UiKit.Rect(icon).Place(new Vector2(0.5f, 1f), new Vector2(x - 30f, -58f), new Vector2(18f, 18f), new Vector2(0.5f, 0.5f));
            var t = UiKit.Label(panel.transform, $"BoardMedalTime{i + 1}", "", 16f, UiKit.Text, TextAnchor.MiddleLeft);
            UiKit.Rect(t).Place(new Vector2(0.5f, 1f), new Vector2(x - 18f, -58f), new Vector2(70f, 20f), new Vector2(0f, 0.5f));
            t.wrap = false;
            b.medals[i] = t;
        }
        b.hint = Row("BoardHint", 16f, UiKit.TextSecondary, -72f);
        b.group = Shown.Add(panel.gameObject, false);
        return b;
    }
}

/// <summary>
/// The result of a finished run, in the middle of the screen: the course, the time (and what missed gates cost), the
/// medal won, the three medal times with the one reached lit, and a new best or the best to beat. It goes after
/// <see cref="CourseHud.ResultSeconds"/> or when the next run starts; it takes no touch, so nothing under it stops working.
/// </summary>
public sealed class CourseResultPanel : Component
{
    public CanvasGroup? group;
    public Text? heading, course, time, penalty, medalLine, bestLine;
    public Image?[] medals = new Image?[3];
    public Text?[] medalTimes = new Text?[3];

    private double _until = -1;

    public bool Showing => group.IsShown();

    public void Hide()
    {
        _until = -1;
        group.Show(false);
    }

    public void Show(CourseResult r, string courseName)
    {
        string T(string key, string english) => TextLookup.Get(runtime, null, key, english);
        if (heading is not null) heading.text = T(TextKeys.CourseFinished, "Finished!");
        if (course is not null) course.text = courseName;
        if (time is not null) time.text = TimeTexts.Result(r.TimeMs);
        if (penalty is not null)
            penalty.text = r.PenaltyMs > 0
                ? CourseHud.Fill(T(TextKeys.CoursePenalty, "Penalty: +{seconds} s"), ("{seconds}", TimeTexts.Seconds(r.PenaltyMs)))
                : "";
        if (medalLine is not null)
        {
            medalLine.text = r.Medal switch
            {
                Medal.Gold => T(TextKeys.MedalGold, "Gold"),
                Medal.Silver => T(TextKeys.MedalSilver, "Silver"),
                Medal.Bronze => T(TextKeys.MedalBronze, "Bronze"),
                _ => T(TextKeys.CourseNoMedal, "No medal"),
            };
            medalLine.color = r.Medal == Medal.None ? UiKit.TextSecondary : UiKit.Text;
        }
        var times = r.Course.MedalsFor(r.Boat);
        Medal[] order = [Medal.Gold, Medal.Silver, Medal.Bronze];
        for (int i = 0; i < 3; i++)
        {
            bool reached = r.Medal >= order[i];
            if (medals[i] is { } m) m.color = CourseArt.Of(order[i]).WithAlpha(reached ? 1f : 0.3f);
            if (medalTimes[i] is { } t)
            {
                t.text = TimeTexts.Result(times.Of(order[i]));
                t.color = reached ? UiKit.Text : UiKit.TextSecondary;
            }
        }
        if (bestLine is not null)
        {
            bestLine.text = r.NewBest
                ? T(TextKeys.CourseNewBest, "New best!")
                : CourseHud.Fill(T(TextKeys.CourseBest, "Best: {time}"), ("{time}", TimeTexts.Result(r.PreviousBestMs ?? 0)));
            bestLine.color = r.NewBest ? Palette.UiAccent : UiKit.TextSecondary;
        }
        group.Show(true);
        _until = runtime.Time.time + CourseHud.ResultSeconds;
    }

    protected override void OnFrame()
    {
        if (_until >= 0 && runtime.Time.time >= _until) Hide();
    }

    public static CourseResultPanel Build(Runtime rt, Transform parent, CourseContent content)
    {
        var panel = UiKit.Panel(parent, "CourseResult", UiKit.PanelTint.WithAlpha(0.9f), catchesPointer: false);
        UiKit.Rect(panel).Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(480f, 318f));
        var p = panel.gameObject.AddComponent<CourseResultPanel>();
        Text L(string name, float size, Color colour, float y, float height)
        {
            var t = UiKit.Label(panel.transform, name, "", size, colour, TextAnchor.MiddleCenter);
            UiKit.Rect(t).Place(new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(450f, height), new Vector2(0.5f, 1f));
            t.wrap = false;
            return t;
        }
        p.heading = L("ResultHeading", UiKit.HeadingSize, Palette.UiAccent, -12f, 44f);
        p.course = L("ResultCourse", 20f, UiKit.TextSecondary, -56f, 26f);
        p.time = L("ResultTime", UiKit.TitleSize, UiKit.Text, -82f, 64f);
        p.penalty = L("ResultPenalty", 18f, CourseHud.Behind, -146f, 24f);
        p.medalLine = L("ResultMedal", UiKit.ButtonSize, UiKit.Text, -170f, 34f);
        Medal[] order = [Medal.Gold, Medal.Silver, Medal.Bronze];
        for (int i = 0; i < 3; i++)
        {
            float x = -140f + i * 140f;
            var icon = UiKit.Image(panel.transform, $"ResultMedal{i + 1}", content.Medal, CourseArt.Of(order[i]));
            UiKit.Rect(icon).Place(new Vector2(0.5f, 1f), new Vector2(x - 40f, -226f), new Vector2(30f, 30f), new Vector2(0.5f, 0.5f));
            p.medals[i] = icon;
            var t = UiKit.Label(panel.transform, $"ResultMedalTime{i + 1}", "", 20f, UiKit.Text, TextAnchor.MiddleLeft);
            UiKit.Rect(t).Place(new Vector2(0.5f, 1f), new Vector2(x - 20f, -226f), new Vector2(90f, 28f), new Vector2(0f, 0.5f));
            t.wrap = false;
            p.medalTimes[i] = t;
        }
        p.bestLine = L("ResultBest", 22f, UiKit.TextSecondary, -258f, 30f);
        p.group = Shown.Add(panel.gameObject, false);
        return p;
    }
}

/// <summary>Showing and hiding a part of the HUD by its group's opacity (the part stays active and costs nothing to switch).</summary>
public static class Shown
{
    public static CanvasGroup Add(GameObject o, bool shown)
    {
        var g = o.AddComponent<CanvasGroup>();
        g.Show(shown);
        return g;
    }

    public static void Show(this CanvasGroup? g, bool shown)
    {
        if (g is null) return;
        g.alpha = shown ? 1f : 0f;
        g.blocksRaycasts = shown;
        g.interactable = shown;
    }

    public static bool IsShown(this CanvasGroup? g) => g is { alpha: > 0f };
}
