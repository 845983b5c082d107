using System.Numerics;
using BoatGame.Boat;
using BoatGame.Content;
using BoatGame.Localization;
using BoatGame.Menus;
using BoatGame.Services;
using BoatGame.Sound;
using GameEngine;
using PhraseTable = BoatGame.Localization.Localization;

namespace BoatGame.Scenes;

/// <summary>
/// Scene 2, boat selection: three boat cards side by side (boat 1 open, boats 2 and 3 locked until a rewarded
/// video unlocks them), the unlock question window and the loading indicator of the water scene's load.
/// </summary>
public static class SelectionScene
{
    /// <summary>Object names of the boat buttons: the keys of the saved unlocks, so they never change.</summary>
    public static readonly IReadOnlyList<string> BoatButtonNames = ["Boat1", "Boat2", "Boat3"];

    private static readonly (string Name, string Type)[] BoatTextKeys =
    [
        (TextKeys.BoatRunabout, TextKeys.BoatRunaboutType),
        (TextKeys.BoatSport, TextKeys.BoatSportType),
        (TextKeys.BoatCruiser, TextKeys.BoatCruiserType),
    ];

    /// <summary>The keys of boat <paramref name="number"/>'s name and kind (1…3; others clamp).</summary>
    public static (string Name, string Kind) BoatTexts(int number) => BoatTextKeys[Math.Clamp(number, 1, BoatTextKeys.Length) - 1];

    private static readonly Vector2 CardSize = new(360, 440);
    private const float CardSpacing = 400f;
    /// <summary>Stars of the fastest boat; the others get their share of its top speed.</summary>
    private const int RatingStars = 5;

    public static void Build(Runtime rt)
    {
        rt.CreateObject(nameof(GameDate)).AddComponent<GameDate>();
        rt.CreateObject("Phrases").AddComponent<PhraseTable>();

        MenuBackdrop.Build(rt, Inputmanager.Inst.ShipNumber, Backdrop).Boat.FollowsChosen = true;

        var canvas = UiKit.Canvas(rt, "SelectionCanvas");
        var shade = UiKit.TopShade(canvas.Transform, "HeadingShade");
        UiKit.Rect(shade).Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0, 150), new Vector2(0.5f, 1f));
        UiKit.Rect(shade).AnchorMin = new Vector2(0f, 1f);
        UiKit.Rect(shade).AnchorMax = new Vector2(1f, 1f);

        var heading = UiKit.Label(canvas.Transform, "Heading", Caption.Localized(TextKeys.SelectTitle), UiKit.HeadingSize + 8,
            UiKit.Text, shadow: true);
        UiKit.Rect(heading).Place(new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(1000, 60));

        var ships = UiKit.Group(canvas.Transform, "Ships");
        // With the boats: once one is chosen, back does nothing and the button goes with them.
        var back = BackButton(ships);
        float top = MaxSpeed();
        for (int i = 0; i < BoatButtonNames.Count; i++)
        {
            int number = i + 1;
            var param = Inputmanager.Inst.ships.FirstOrDefault(p => p.Number == number);
            int stars = param is null || top <= 0 ? 1 : Math.Clamp((int)MathF.Round(param.maxSpeed / top * RatingStars), 1, RatingStars);
            BoatCard(ships, number, locked: number != 1, stars, new Vector2((i - 1) * CardSpacing, -14));
        }

        var load = LoadingIndicator(canvas.Transform);
        var window = QuestionWindow(canvas.Transform);

        var ui = rt.CreateObject("SelectionUI").AddComponent<SelectedUIHandl>();
        ui.ships = ships.GameObject;
        ui.load = load;
        ui.popupW = window;
        back.OnClick += () => SelectedUIHandl.inst?.Back();
    }

    /// <summary>
    /// The boat lies low in the middle of the screen, bow to the left, so it shows below the cards and, once a boat is
    /// chosen, below the loading panel; the camera looks toward the turbine island.
    /// </summary>
    public static readonly MenuBackdrop.Stage Backdrop = new(new Vector2(-10f, 15f), 250f,
        new MenuCameraDrift.Settings(Distance: 9.5f, Height: 2.6f, Bearing: 200f, Swing: 12f, Period: 70f, Screen: new Vector2(0f, -0.6f)));

    /// <summary>Top left: back to the start menu, as the back key.</summary>
    private static Button BackButton(Transform parent)
    {
        var rt = parent.GameObject.Runtime;
        var b = UiKit.SecondaryButton(parent, "BackButton", Caption.Localized(TextKeys.MenuBack), new Vector2(196, 68));
        UiKit.Rect(b).Place(new Vector2(0f, 1f), new Vector2(28, -28), new Vector2(196, 68));
        var caption = UiKit.CaptionOf(b)!;
        UiKit.Rect(caption).Stretch(64, 4, 14, 4);
        var icon = UiKit.Image(b.Transform, "BackIcon", UiKit.Picture(rt, "back"));
        UiKit.Rect(icon).Place(new Vector2(0f, 0.5f), new Vector2(8, 0), new Vector2(56, 56), new Vector2(0f, 0.5f));
        b.OnClick += () => SoundController.inst?.Play("click", false);
        return b;
    }

    private static float MaxSpeed()
    {
        float top = 0;
        foreach (var p in Inputmanager.Inst.ships) top = MathF.Max(top, p.maxSpeed);
        return top;
    }

    private static void BoatCard(RectTransform parent, int number, bool locked, int stars, Vector2 position)
    {
        var rt = parent.GameObject.Runtime;
        var card = UiKit.Card(parent, BoatButtonNames[number - 1], CardSize);
        UiKit.Rect(card).AnchoredPosition = position;
        var press = card.GameObject.AddComponent<Button>();
        // The boat chosen last is where the keys start.
        press.MainAction = number == Inputmanager.Inst.ShipNumber;
        press.HighlightedColor = new Color(1f, 1f, 1f);
        press.PressedColor = new Color(0.82f, 0.82f, 0.82f);

        // The card picture's sea window spans x 20..340, y 18..268 of the 360 × 440 card (top-left origin).
        var picture = UiKit.Image(card.Transform, "Picture", UiKit.BoatPicture(rt, number));
        UiKit.Rect(picture).Place(new Vector2(0.5f, 1f), new Vector2(0, -48), new Vector2(320, 200));

        var (nameKey, typeKey) = BoatTextKeys[number - 1];
        var boatName = UiKit.LocalizedLabel(card.Transform, "Name", nameKey, UiKit.ButtonSize, UiKit.Text);
        UiKit.Rect(boatName).Place(new Vector2(0.5f, 1f), new Vector2(0, -280), new Vector2(320, 40));
        var boatType = UiKit.LocalizedLabel(card.Transform, "Type", typeKey, UiKit.CaptionSize, UiKit.TextSecondary);
        UiKit.Rect(boatType).Place(new Vector2(0.5f, 1f), new Vector2(0, -320), new Vector2(320, 24));

        // Rating row: "Speed" then the stars, centred together on the card (y 360..420).
        const float starSize = 32f, gap = 4f, labelWidth = 96f, labelGap = 12f;
        float rowWidth = labelWidth + labelGap + RatingStars * starSize + (RatingStars - 1) * gap;
        float x0 = -rowWidth / 2;
        var speed = UiKit.Label(card.Transform, "SpeedLabel", Caption.Localized(TextKeys.SpeedLabel), UiKit.CaptionSize + 2,
            UiKit.TextSecondary, TextAnchor.MiddleRight);
        UiKit.Rect(speed).Place(new Vector2(0.5f, 1f), new Vector2(x0 + labelWidth / 2, -390), new Vector2(labelWidth, 32),
            new Vector2(0.5f, 0.5f));
        for (int s = 0; s < RatingStars; s++)
        {
            var star = UiKit.Image(card.Transform, $"Star{s + 1}", UiKit.StarSprite(rt, s < stars));
            float cx = x0 + labelWidth + labelGap + s * (starSize + gap) + starSize / 2;
            UiKit.Rect(star).Place(new Vector2(0.5f, 1f), new Vector2(cx, -390), new Vector2(starSize, starSize), new Vector2(0.5f, 0.5f));
        }

        // The lock badge over the picture window; the button shows it exactly while the boat is locked.
        var badge = UiKit.Image(card.Transform, "Lock", UiKit.RoundedPanel(rt, "lock_dim", Palette.LockBadge.WithAlpha(0.62f), Color.Clear));
        UiKit.Rect(badge).Place(new Vector2(0.5f, 1f), new Vector2(0, -18), new Vector2(320, 250));
        var padlock = UiKit.Image(badge.Transform, "Padlock", UiKit.LockSprite(rt));
        UiKit.Rect(padlock).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(112, 112));

        var handler = card.GameObject.AddComponent<shpBtnHandl>();
        handler.UnlockImage = badge;
        handler.isLock = locked;
        handler.shipnumber = number;
        UnlockedMoment(card.Transform, handler);
    }

    /// <summary>The moment the card's boat opens: over the picture window, hidden until then.</summary>
    private static void UnlockedMoment(Transform card, shpBtnHandl button)
    {
        var rt = card.GameObject.Runtime;
        var group = UiKit.Group(card, "UnlockedMoment");
        UiKit.Rect(group).Place(new Vector2(0.5f, 1f), new Vector2(0, -143), new Vector2(320, 250), new Vector2(0.5f, 0.5f));
        var glow = UiKit.Image(group, "UnlockGlow", UiKit.Disc(rt), UiKit.Accent.WithAlpha(0.85f));
        UiKit.Rect(glow).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(260, 260), new Vector2(0.5f, 0.5f));
        var moment = card.GameObject.AddComponent<UnlockMoment>();
        for (int i = 0; i < 10; i++)
        {
            var star = UiKit.Image(group, $"UnlockStar{i + 1}", UiKit.StarSprite(rt, true));
            UiKit.Rect(star).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(30, 30), new Vector2(0.5f, 0.5f));
            moment.Stars.Add(star);
        }
        var padlock = UiKit.Image(group, "UnlockPadlock", UiKit.LockSprite(rt));
        UiKit.Rect(padlock).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(112, 112), new Vector2(0.5f, 0.5f));
        var ribbon = UiKit.Image(group, "UnlockRibbon", UiKit.ButtonSprite(rt));
        UiKit.Rect(ribbon).Place(new Vector2(0.5f, 0.5f), new Vector2(0, -6), new Vector2(280, 64), new Vector2(0.5f, 0.5f));
        var label = UiKit.LocalizedLabel(ribbon.Transform, "UnlockLabel", TextKeys.UnlockDone, UiKit.ButtonSize, UiKit.TextOnAccent);
        UiKit.Rect(label).Stretch(12, 6, 12, 2);
        moment.Button = button;
        moment.Moment = group.GameObject;
        moment.Glow = glow;
        moment.Padlock = padlock;
        moment.Ribbon = UiKit.Rect(ribbon);
        moment.RibbonGroup = ribbon.GameObject.AddComponent<CanvasGroup>();
    }

    private static GameObject LoadingIndicator(Transform parent)
    {
        var group = UiKit.Group(parent, "Loading");
        var panel = UiKit.Panel(group, "LoadingPanel");
        UiKit.Rect(panel).Place(new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(620, 220));
        var label = UiKit.Label(panel.Transform, "LoadingLabel", Caption.Localized(TextKeys.Loading), UiKit.HeadingSize, UiKit.Text);
        UiKit.Rect(label).Place(new Vector2(0.5f, 1f), new Vector2(0, -34), new Vector2(560, 52));
        var bar = UiKit.Progress(panel.Transform, "ProgressBar", new Vector2(520, 48));
        UiKit.Rect(bar).Place(new Vector2(0.5f, 0f), new Vector2(0, 42), new Vector2(520, 48));
        group.GameObject.AddComponent<LoadingProgress>().Bar = bar;
        group.GameObject.SetActive(false);
        return group.GameObject;
    }

    /// <summary>
    /// The unlock question: an opaque panel over a strong dim, the boat's picture and the question naming it, with
    /// Watch (the rewarded video) and Not now. Every text comes from the dictionary.
    /// </summary>
    private static popup QuestionWindow(Transform parent)
    {
        var rt = parent.GameObject.Runtime;
        var root = UiKit.Group(parent, "Popup");
        var dim = UiKit.DimLayer(root);
        dim.Color = UiKit.StrongDim;
        var panel = UiKit.Panel(root, "PopupPanel", UiKit.PanelSolid);
        UiKit.Rect(panel).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(760, 456));

        var picture = UiKit.Image(panel.Transform, "PopupPicture", UiKit.BoatPicture(rt, 2));
        UiKit.Rect(picture).Place(new Vector2(0.5f, 1f), new Vector2(0, -24), new Vector2(336, 210), new Vector2(0.5f, 1f));
        picture.PreserveAspect = true;
        var padlock = UiKit.Image(picture.Transform, "Padlock", UiKit.LockSprite(rt));
        UiKit.Rect(padlock).Place(new Vector2(1f, 0f), new Vector2(-10, 10), new Vector2(76, 76), new Vector2(1f, 0f));

        var question = UiKit.Label(panel.Transform, "Question", Caption.Of(""), UiKit.HeadingSize - 6, UiKit.Text);
        UiKit.Rect(question).Place(new Vector2(0.5f, 1f), new Vector2(0, -246), new Vector2(680, 96), new Vector2(0.5f, 1f));
        var localize = question.GameObject.AddComponent<DLocalizeMe>();
        // The question's template with the boat's name in it: the second substitute's key is the boat's, set when it opens.
        localize.code = "{question}";
        localize.substitutes =
        [
            new DLocalizeMe.Substitute { code = "{question}", result = TextKeys.UnlockQuestion },
            new DLocalizeMe.Substitute { code = PopupBoat.BoatMarker, result = BoatTextKeys[1].Name },
        ];

        var yes = UiKit.PrimaryButton(panel.Transform, "YesButton", Caption.Localized(TextKeys.UnlockWatch), new Vector2(300, 80));
        yes.MainAction = true;
        UiKit.Rect(yes).Place(new Vector2(0.5f, 0f), new Vector2(166, 36), new Vector2(300, 80), new Vector2(0.5f, 0f));
        var close = UiKit.SecondaryButton(panel.Transform, "CloseButton", Caption.Localized(TextKeys.UnlockNotNow), new Vector2(300, 80));
        UiKit.Rect(close).Place(new Vector2(0.5f, 0f), new Vector2(-166, 36), new Vector2(300, 80), new Vector2(0.5f, 0f));
        // Scene-bound clicks; the window's own listeners answer the buttons.
        yes.OnClick += () => SoundController.inst?.Play("click", false);
        close.OnClick += () => SoundController.inst?.Play("click", false);

        var window = root.GameObject.AddComponent<popup>();
        window.do_ = yes;
        window.close_ = close;
        var names = root.GameObject.AddComponent<PopupBoat>();
        names.Window = window;
        names.Question = localize;
        names.Picture = picture;
        for (int i = 0; i < BoatButtonNames.Count; i++)
            names.Boats.Add(new PopupBoat.Entry(BoatButtonNames[i], BoatTextKeys[i].Name, UiKit.BoatPicture(rt, i + 1)));
        root.GameObject.SetActive(false);
        return window;
    }
}
