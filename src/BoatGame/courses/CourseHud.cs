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
public sealed class CourseHud : Component, ILanguageFollower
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

    public TimeTrials? Trials;
    /// <summary>The canvas the boards stand on (their screen places are its units).</summary>
    public Canvas? BoardCanvas;
    /// <summary>The chase and cabin cameras: the arrow turns with the one in use.</summary>
    public Camera? Chase, Cabin;

    // Parts that come and go are shown and hidden by their group's opacity: switching objects on and off would cost
    // memory each time, and the HUD must not allocate while a run goes.
    public CanvasGroup? RunPanel;
    public Text? CourseName, ClockWhole, ClockFraction, GateCount, SplitWhole, SplitFraction;
    public CanvasGroup? SplitGroup;
    public CanvasGroup? ArrowGroup;
    public Image? Arrow;
    public Text? ArrowDistance;
    public CanvasGroup? NoticeGroup;
    public Text? Notice;
    public CourseResultPanel? Result;
    public List<CourseBoard> Boards = new();

    private string[][] _gateTexts = [];
    private string[][] _missedTexts = [];
    private string[] _distances = [];
    private string[] _names = [];
    private string _leftArea = "", _timeUp = "", _moved = "";
    private double _splitUntil = -1, _noticeUntil = -1;
    // What the panel and the result show, to re-text them.
    private CourseRun? _run;
    private CourseResult? _result;

    /// <summary>The course names in the run's language, in <see cref="TimeTrials.Courses"/> order.</summary>
    public IReadOnlyList<string> Names => _names;
    public string GateText(int course, int gate) => _gateTexts[course][gate];
    public string MissedText(int course, int gate) => _missedTexts[course][gate];

    protected override void OnStart() => MakeTexts();

    /// <summary>The language chosen in the settings: the tables made again and what shows re-texted (a notice runs out as it is).</summary>
    public void LanguageChanged()
    {
        MakeTexts();
        if (_run is { } run && RunPanel.IsShown())
        {
            int c = CourseIndex(run.Course);
            if (CourseName is not null) CourseName.Value = c >= 0 ? _names[c] : run.Course.Id;
            Count(run);
        }
        if (Result is { Showing: true } && _result is { } r)
        {
            int c = CourseIndex(r.Course);
            Result.Retext(r, c >= 0 ? _names[c] : r.Course.Id);
        }
    }

    private void MakeTexts()
    {
        var courses = Trials?.Courses ?? [];
        string T(string key, string english) => TextLookup.Get(Runtime, null, key, english);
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
        foreach (var b in Boards) b.Fill(this);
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
        RunPanel.Show(false);
        SplitGroup.Show(false);
    }

    public void RunStarted(CourseRun run)
    {
        _run = run;
        int c = CourseIndex(run.Course);
        Result?.Hide();
        NoticeGroup.Show(false);
        SplitGroup.Show(false);
        if (CourseName is not null) CourseName.Value = c >= 0 ? _names[c] : run.Course.Id;
        if (GateCount is not null && c >= 0) GateCount.Value = _gateTexts[c][run.NextGate];
        RunPanel.Show(true);
        ShowClock(0);
    }

    /// <summary>A gate passed; <paramref name="deltaMs"/> is its split against the best run (negative: ahead), if there is one.</summary>
    public void GatePassed(CourseRun run, int? deltaMs)
    {
        Count(run);
        if (deltaMs is not int d || SplitWhole is null || SplitFraction is null) return;
        // A tie is neither ahead nor behind.
        var colour = d < 0 ? Ahead : d > 0 ? Behind : UiKit.Text;
        SplitWhole.Value = TimeTexts.SplitWhole(d);
        SplitFraction.Value = TimeTexts.SplitFraction(d);
        SplitWhole.Color = colour;
        SplitFraction.Color = colour;
        SplitGroup.Show(true);
        _splitUntil = Runtime.Time.Time + SplitSeconds;
    }

    public void GateMissed(CourseRun run, int gate)
    {
        Count(run);
        int c = CourseIndex(run.Course);
        if (c >= 0) ShowNotice(_missedTexts[c][gate], Behind);
    }

    public void Finished(CourseResult r)
    {
        _result = r;
        RunPanel.Show(false);
        SplitGroup.Show(false);
        int c = CourseIndex(r.Course);
        Result?.Show(r, c >= 0 ? _names[c] : r.Course.Id);
        foreach (var b in Boards) b.Fill(this);
    }

    public void Abandoned(AbandonReason reason)
    {
        RunPanel.Show(false);
        SplitGroup.Show(false);
        ShowNotice(reason switch { AbandonReason.LeftArea => _leftArea, AbandonReason.TimeUp => _timeUp, _ => _moved }, Color.White);
    }

    private void Count(CourseRun run)
    {
        int c = CourseIndex(run.Course);
        if (GateCount is not null && c >= 0) GateCount.Value = _gateTexts[c][Math.Min(run.NextGate, run.Course.Gates.Count)];
    }

    private void ShowNotice(string text, Color colour)
    {
        if (Notice is null) return;
        Notice.Value = text;
        Notice.Color = colour;
        NoticeGroup.Show(true);
        _noticeUntil = Runtime.Time.Time + NoticeSeconds;
    }

    private int CourseIndex(Course course) => Trials is null ? -1 : Trials.Courses.IndexOf(course);

    // ---------------------------------------------------------------- every frame

    protected override void OnFrame()
    {
        double now = Runtime.Time.Time;
        if (_splitUntil >= 0 && now >= _splitUntil) { _splitUntil = -1; SplitGroup.Show(false); }
        if (_noticeUntil >= 0 && now >= _noticeUntil) { _noticeUntil = -1; NoticeGroup.Show(false); }
        if (Trials is null) return;
        if (Trials.Run is not null) ShowClock(Trials.ClockMs);
        var camera = Cabin is { IsActiveAndEnabled: true } ? Cabin : Chase;
        Point(camera);
        PlaceBoards(camera);
    }

    private void ShowClock(int ms)
    {
        if (ClockWhole is not null) ClockWhole.Value = TimeTexts.ClockWhole(ms);
        if (ClockFraction is not null) ClockFraction.Value = TimeTexts.ClockFraction(ms);
    }

    /// <summary>The gate the arrow points to: the next one of the run, or the nearest start gate; null when there is none.</summary>
    public Gate? Target()
    {
        if (Trials is null) return null;
        if (Trials.Run is { } run) return run.NextGate < run.Course.Gates.Count ? run.Course.Gates[run.NextGate] : null;
        Gate? best = null;
        float bestD = float.MaxValue;
        foreach (var c in Trials.Courses)
        {
            float d = Vector2.DistanceSquared(c.Start.Centre, Trials.Position);
            if (d < bestD) { bestD = d; best = c.Start; }
        }
        return best;
    }

    private void Point(Camera? camera)
    {
        if (ArrowGroup is null || Arrow is null) return;
        var target = Target();
        if (target is not { } g || camera is null || Trials is null)
        {
            ArrowGroup.Show(false);
            return;
        }
        var to = g.Centre - Trials.Position;
        var f = camera.Transform.Forward;
        var look = new Vector2(f.X, f.Z);
        if (look.LengthSquared() < 1e-6f || to.LengthSquared() < 1e-6f) return;
        // Bearing of the target from the camera's heading, degrees clockwise seen from above.
        float bearing = (MathF.Atan2(to.X, to.Y) - MathF.Atan2(look.X, look.Y)) * 180f / MathF.PI;
        Arrow.Transform.LocalRotation = Euler.FromEuler(0f, 0f, -bearing);
        int metres = (int)MathF.Round(to.Length() / DistanceStep);
        if (ArrowDistance is not null) ArrowDistance.Value = _distances[Math.Clamp(metres, 0, _distances.Length - 1)];
        ArrowGroup.Show(true);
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
        if (Trials is { Run: null } && camera is not null)
        {
            float bestD = BoardRange * BoardRange;
            for (int c = 0; c < Trials.Courses.Count; c++)
            {
                float d = Vector2.DistanceSquared(Trials.Courses[c].Start.Centre, Trials.Position);
                if (d <= bestD) { bestD = d; nearest = c; }
            }
            if (bestD < BoardNear * BoardNear) nearest = -1;
        }
        var screen = Runtime.Input.ScreenSize;
        float scale = BoardCanvas is { ScaleFactor: > 0 } cv ? cv.ScaleFactor : 1f;
        var size = screen / scale;
        foreach (var b in Boards)
        {
            bool show = false;
            if (b.Course == nearest && camera!.WorldToScreen(Trials!.Courses[b.Course].Start.World, screen, out var at))
            {
                var top = at / scale - new Vector2(0f, BoardGap);
                var r = ((RectTransform)b.Transform).SizeDelta;
                // Slid along the screen's side when the gate is near it; a gate out to the side shows no board.
                show = top.X > -r.X / 2f && top.X < size.X + r.X / 2f && top.Y <= size.Y - TopBand && top.Y - r.Y >= UiKit.BannerHeight;
                float lo = LeftColumn + r.X / 2f, hi = MathF.Max(lo, size.X - RightColumn - r.X / 2f);
                if (show) b.Place(new Vector2(Math.Clamp(top.X, lo, hi), top.Y));
            }
            b.Group.Show(show);
        }
    }

    // ---------------------------------------------------------------- building

    public const float Margin = WaterHud.Margin;

    public static CourseHud Build(Runtime rt, Transform hud, TimeTrials trials, Camera chase, Camera cabin)
    {
        var content = CourseContent.Of(rt);
        var o = rt.CreateObject("CourseHud", hud, ui: true);
        UiKit.Rect(o.Transform).Stretch();
        var h = o.AddComponent<CourseHud>();
        h.Trials = trials;
        h.Chase = chase;
        h.Cabin = cabin;

        // The boards stand in the world: a canvas of their own under the HUD and under the cabin's dashboard.
        var boards = UiKit.Canvas(rt, "CourseBoards", sortingOrder: -2);
        h.BoardCanvas = boards;
        for (int c = 0; c < trials.Courses.Count; c++) h.Boards.Add(CourseBoard.Build(boards.Transform, c, content));

        // The run panel, below the steering-mode buttons.
        var panel = UiKit.Panel(o.Transform, "RunPanel", catchesPointer: false);
        UiKit.Rect(panel).Place(new Vector2(0f, 1f), new Vector2(Margin, -164f), new Vector2(300f, 128f));
        h.RunPanel = Shown.Add(panel.GameObject, false);
        h.CourseName = UiKit.Label(panel.Transform, "RunCourse", "", 18f, UiKit.TextSecondary, TextAnchor.MiddleLeft);
        UiKit.Rect(h.CourseName).Place(new Vector2(0f, 1f), new Vector2(16f, -8f), new Vector2(270f, 24f));
        h.CourseName.Wrap = false;
        h.ClockWhole = UiKit.Label(panel.Transform, "RunClock", "0:00", 46f, UiKit.Text, TextAnchor.MiddleRight);
        UiKit.Rect(h.ClockWhole).Place(new Vector2(0f, 1f), new Vector2(10f, -32f), new Vector2(128f, 56f));
        h.ClockWhole.Wrap = false;
        h.ClockFraction = UiKit.Label(panel.Transform, "RunClockFraction", ".00", 28f, UiKit.Text, TextAnchor.MiddleLeft);
        UiKit.Rect(h.ClockFraction).Place(new Vector2(0f, 1f), new Vector2(138f, -44f), new Vector2(70f, 40f));
        h.ClockFraction.Wrap = false;
        h.GateCount = UiKit.Label(panel.Transform, "RunGate", "", 18f, UiKit.Text, TextAnchor.MiddleRight);
        UiKit.Rect(h.GateCount).Place(new Vector2(1f, 1f), new Vector2(-14f, -8f), new Vector2(120f, 24f));
        h.GateCount.Wrap = false;
        var splitPlate = UiKit.Image(panel.Transform, "RunSplit", UiKit.RoundedPanel(rt, "course_plate", Plate, Color.Clear));
        var split = UiKit.Rect(splitPlate);
        split.Place(new Vector2(0f, 0f), new Vector2(10f, 8f), new Vector2(200f, 34f), Vector2.Zero);
        h.SplitGroup = Shown.Add(split.GameObject, false);
        h.SplitWhole = UiKit.Label(split, "SplitWhole", "+0", 28f, Behind, TextAnchor.MiddleRight);
        UiKit.Rect(h.SplitWhole).Place(Vector2.Zero, new Vector2(0f, 0f), new Vector2(100f, 34f), Vector2.Zero);
        h.SplitWhole.Wrap = false;
        h.SplitFraction = UiKit.Label(split, "SplitFraction", ".00", 22f, Behind, TextAnchor.MiddleLeft);
        UiKit.Rect(h.SplitFraction).Place(Vector2.Zero, new Vector2(100f, -2f), new Vector2(70f, 34f), Vector2.Zero);
        h.SplitFraction.Wrap = false;

        // The arrow, left of the speed (the pause button is right of it), with the distance under it on one plate.
        var arrowPlate = UiKit.Panel(o.Transform, "CourseArrow", catchesPointer: false);
        UiKit.Rect(arrowPlate).Place(new Vector2(0.5f, 1f), new Vector2(-176f, -Margin), new Vector2(100f, 96f), new Vector2(0.5f, 1f));
        h.Arrow = UiKit.Image(arrowPlate.Transform, "Arrow", content.Arrow, Palette.UiAccent);
        UiKit.Rect(h.Arrow).Place(new Vector2(0.5f, 1f), new Vector2(0f, -36f), new Vector2(58f, 58f), new Vector2(0.5f, 0.5f));
        h.ArrowDistance = UiKit.Label(arrowPlate.Transform, "ArrowDistance", "", 18f, UiKit.Text, TextAnchor.MiddleCenter);
        UiKit.Rect(h.ArrowDistance).Place(new Vector2(0.5f, 0f), new Vector2(0f, 4f), new Vector2(96f, 24f), new Vector2(0.5f, 0f));
        h.ArrowDistance.Wrap = false;
        h.ArrowGroup = Shown.Add(arrowPlate.GameObject, false);

        // Notices: a missed gate, an abandoned run.
        var plate = UiKit.Image(o.Transform, "CourseNotice", UiKit.RoundedPanel(rt, "course_plate", Plate, Color.Clear));
        UiKit.Rect(plate).Place(new Vector2(0.5f, 1f), new Vector2(0f, -296f), new Vector2(560f, 46f), new Vector2(0.5f, 1f));
        h.Notice = UiKit.Label(plate.Transform, "CourseNoticeText", "", 24f, UiKit.Text, TextAnchor.MiddleCenter);
        UiKit.Rect(h.Notice).Stretch(12, 2, 12, 2);
        h.NoticeGroup = Shown.Add(plate.GameObject, false);

        h.Result = CourseResultPanel.Build(o.Transform, content);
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

    public int Course;
    public CanvasGroup? Group;
    public Text? Title, Best, Hint;
    public Text?[] Medals = new Text?[3];

    public void Place(Vector2 canvasPoint) => ((RectTransform)Transform).AnchoredPosition = canvasPoint;

    /// <summary>Fills the texts for the boat being driven (after a run, the new best too).</summary>
    public void Fill(CourseHud hud)
    {
        if (hud.Trials is not { } trials || Course >= trials.Courses.Count) return;
        var c = trials.Courses[Course];
        string T(string key, string english) => TextLookup.Get(Runtime, null, key, english);
        if (Title is not null) Title.Value = Course < hud.Names.Count ? hud.Names[Course] : c.Id;
        if (Best is not null)
            Best.Value = trials.BestOf(Course) is int ms
                ? CourseHud.Fill(T(TextKeys.CourseBest, "Best: {time}"), ("{time}", TimeTexts.Result(ms)))
                : T(TextKeys.CourseNoTime, "No time yet");
        var m = c.MedalsFor(trials.BoatNumber);
        for (int i = 0; i < 3; i++)
            if (Medals[i] is { } t) t.Value = TimeTexts.Result(m.Of(i == 0 ? Medal.Gold : i == 1 ? Medal.Silver : Medal.Bronze));
        if (Hint is not null) Hint.Value = T(TextKeys.CourseStartHint, "Drive through the start gate");
    }

    public static CourseBoard Build(Transform parent, int course, CourseContent content)
    {
        var panel = UiKit.Panel(parent, $"CourseBoard{course + 1}", catchesPointer: false);
        UiKit.Rect(panel).Place(Vector2.Zero, Vector2.Zero, BoardSize, new Vector2(0.5f, 1f));
        var b = panel.GameObject.AddComponent<CourseBoard>();
        b.Course = course;
        Text Row(string name, float size, Color colour, float y)
        {
            var t = UiKit.Label(panel.Transform, name, "", size, colour, TextAnchor.MiddleCenter);
            UiKit.Rect(t).Place(new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(BoardSize.X - 16f, size + 4f), new Vector2(0.5f, 1f));
            t.Wrap = false;
            return t;
        }
        b.Title = Row("BoardTitle", 20f, UiKit.Text, -4f);
        b.Best = Row("BoardBest", 16f, Palette.UiAccent, -28f);
        Medal[] order = [Medal.Gold, Medal.Silver, Medal.Bronze];
        for (int i = 0; i < 3; i++)
        {
            float x = -92f + i * 92f;
            var icon = UiKit.Image(panel.Transform, $"BoardMedal{i + 1}", content.Medal, CourseArt.Of(order[i]));
            UiKit.Rect(icon).Place(new Vector2(0.5f, 1f), new Vector2(x - 30f, -58f), new Vector2(18f, 18f), new Vector2(0.5f, 0.5f));
            var t = UiKit.Label(panel.Transform, $"BoardMedalTime{i + 1}", "", 16f, UiKit.Text, TextAnchor.MiddleLeft);
            UiKit.Rect(t).Place(new Vector2(0.5f, 1f), new Vector2(x - 18f, -58f), new Vector2(70f, 20f), new Vector2(0f, 0.5f));
            t.Wrap = false;
            b.Medals[i] = t;
        }
        b.Hint = Row("BoardHint", 16f, UiKit.TextSecondary, -72f);
        b.Group = Shown.Add(panel.GameObject, false);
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
    public CanvasGroup? Group;
    public Text? Heading, Course, Time, Penalty, MedalLine, BestLine;
    public Image?[] Medals = new Image?[3];
    public Text?[] MedalTimes = new Text?[3];

    private double _until = -1;

    public bool Showing => Group.IsShown();

    public void Hide()
    {
        _until = -1;
        Group.Show(false);
    }

    /// <summary>The result shown again in the language now chosen, for the rest of its time.</summary>
    public void Retext(CourseResult r, string courseName)
    {
        double until = _until;
        Show(r, courseName);
        _until = until;
    }

    public void Show(CourseResult r, string courseName)
    {
        string T(string key, string english) => TextLookup.Get(Runtime, null, key, english);
        if (Heading is not null) Heading.Value = T(TextKeys.CourseFinished, "Finished!");
        if (Course is not null) Course.Value = courseName;
        if (Time is not null) Time.Value = TimeTexts.Result(r.TimeMs);
        if (Penalty is not null)
            Penalty.Value = r.PenaltyMs > 0
                ? CourseHud.Fill(T(TextKeys.CoursePenalty, "Penalty: +{seconds} s"), ("{seconds}", TimeTexts.Seconds(r.PenaltyMs)))
                : "";
        if (MedalLine is not null)
        {
            MedalLine.Value = r.Medal switch
            {
                Medal.Gold => T(TextKeys.MedalGold, "Gold"),
                Medal.Silver => T(TextKeys.MedalSilver, "Silver"),
                Medal.Bronze => T(TextKeys.MedalBronze, "Bronze"),
                _ => T(TextKeys.CourseNoMedal, "No medal"),
            };
            MedalLine.Color = r.Medal == Medal.None ? UiKit.TextSecondary : UiKit.Text;
        }
        var times = r.Course.MedalsFor(r.Boat);
        Medal[] order = [Medal.Gold, Medal.Silver, Medal.Bronze];
        for (int i = 0; i < 3; i++)
        {
            bool reached = r.Medal >= order[i];
            if (Medals[i] is { } m) m.Color = CourseArt.Of(order[i]).WithAlpha(reached ? 1f : 0.3f);
            if (MedalTimes[i] is { } t)
            {
                t.Value = TimeTexts.Result(times.Of(order[i]));
                t.Color = reached ? UiKit.Text : UiKit.TextSecondary;
            }
        }
        if (BestLine is not null)
        {
            BestLine.Value = r.NewBest
                ? T(TextKeys.CourseNewBest, "New best!")
                : CourseHud.Fill(T(TextKeys.CourseBest, "Best: {time}"), ("{time}", TimeTexts.Result(r.PreviousBestMs ?? 0)));
            BestLine.Color = r.NewBest ? Palette.UiAccent : UiKit.TextSecondary;
        }
        Group.Show(true);
        _until = Runtime.Time.Time + CourseHud.ResultSeconds;
    }

    protected override void OnFrame()
    {
        if (_until >= 0 && Runtime.Time.Time >= _until) Hide();
    }

    public static CourseResultPanel Build(Transform parent, CourseContent content)
    {
        var panel = UiKit.Panel(parent, "CourseResult", UiKit.PanelTint.WithAlpha(0.9f), catchesPointer: false);
        UiKit.Rect(panel).Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(480f, 318f));
        var p = panel.GameObject.AddComponent<CourseResultPanel>();
        Text L(string name, float size, Color colour, float y, float height)
        {
            var t = UiKit.Label(panel.Transform, name, "", size, colour, TextAnchor.MiddleCenter);
            UiKit.Rect(t).Place(new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(450f, height), new Vector2(0.5f, 1f));
            t.Wrap = false;
            return t;
        }
        p.Heading = L("ResultHeading", UiKit.HeadingSize, Palette.UiAccent, -12f, 44f);
        p.Course = L("ResultCourse", 20f, UiKit.TextSecondary, -56f, 26f);
        p.Time = L("ResultTime", UiKit.TitleSize, UiKit.Text, -82f, 64f);
        p.Penalty = L("ResultPenalty", 18f, CourseHud.Behind, -146f, 24f);
        p.MedalLine = L("ResultMedal", UiKit.ButtonSize, UiKit.Text, -170f, 34f);
        Medal[] order = [Medal.Gold, Medal.Silver, Medal.Bronze];
        for (int i = 0; i < 3; i++)
        {
            float x = -140f + i * 140f;
            var icon = UiKit.Image(panel.Transform, $"ResultMedal{i + 1}", content.Medal, CourseArt.Of(order[i]));
            UiKit.Rect(icon).Place(new Vector2(0.5f, 1f), new Vector2(x - 40f, -226f), new Vector2(30f, 30f), new Vector2(0.5f, 0.5f));
            p.Medals[i] = icon;
            var t = UiKit.Label(panel.Transform, $"ResultMedalTime{i + 1}", "", 20f, UiKit.Text, TextAnchor.MiddleLeft);
            UiKit.Rect(t).Place(new Vector2(0.5f, 1f), new Vector2(x - 20f, -226f), new Vector2(90f, 28f), new Vector2(0f, 0.5f));
            t.Wrap = false;
            p.MedalTimes[i] = t;
        }
        p.BestLine = L("ResultBest", 22f, UiKit.TextSecondary, -258f, 30f);
        p.Group = Shown.Add(panel.GameObject, false);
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
        g.Alpha = shown ? 1f : 0f;
        g.BlocksRaycasts = shown;
        g.Interactable = shown;
    }

    public static bool IsShown(this CanvasGroup? g) => g is { Alpha: > 0f };
}
