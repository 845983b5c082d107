using System.Numerics;
using BoatGame.Boat;
using BoatGame.Content;
using BoatGame.Localization;
using BoatGame.Menus;
using BoatGame.Services;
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

    private static readonly Vector2 CardSize = new(360, 440);
    private const float CardSpacing = 400f;
    /// <summary>Stars of the fastest boat; the others get their share of its top speed.</summary>
    private const int RatingStars = 5;

    public static void Build(Runtime rt)
    {
        rt.CreateObject(nameof(GameDate)).AddComponent<GameDate>();
        rt.CreateObject("Phrases").AddComponent<PhraseTable>();

        var canvas = UiKit.Canvas(rt, "SelectionCanvas");
        UiKit.Backdrop(canvas.transform);

        var heading = UiKit.Label(canvas.transform, "Heading", Caption.Localized(TextKeys.SelectTitle), UiKit.HeadingSize + 8,
            UiKit.Text, shadow: true);
        UiKit.Rect(heading).Place(new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(1000, 60));

        var ships = UiKit.Group(canvas.transform, "Ships");
        float top = MaxSpeed();
        for (int i = 0; i < BoatButtonNames.Count; i++)
        {
            int number = i + 1;
            var param = Inputmanager.Inst.ships.FirstOrDefault(p => p.Number == number);
            int stars = param is null || top <= 0 ? 1 : Math.Clamp((int)MathF.Round(param.maxSpeed / top * RatingStars), 1, RatingStars);
            BoatCard(ships, number, locked: number != 1, stars, new Vector2((i - 1) * CardSpacing, -14));
        }

        var load = LoadingIndicator(canvas.transform);
        var window = QuestionWindow(canvas.transform);

        var ui = rt.CreateObject("SelectionUI").AddComponent<SelectedUIHandl>();
        ui.ships = ships.gameObject;
        ui.load = load;
        ui.popupW = window;
    }

    private static float MaxSpeed()
    {
        float top = 0;
        foreach (var p in Inputmanager.Inst.ships) top = MathF.Max(top, p.maxSpeed);
        return top;
    }

    private static void BoatCard(RectTransform parent, int number, bool locked, int stars, Vector2 position)
    {
        var rt = parent.gameObject.runtime;
        var card = UiKit.Card(parent, BoatButtonNames[number - 1], CardSize);
        UiKit.Rect(card).anchoredPosition = position;
        var press = card.gameObject.AddComponent<Button>();
        press.highlightedColor = new Color(1f, 1f, 1f);
        press.pressedColor = new Color(0.82f, 0.82f, 0.82f);

        // The card picture's sea window spans x 20..340, y 18..268 of the 360 × 440 card (top-left origin).
        var picture = UiKit.Image(card.transform, "Picture", UiKit.BoatPicture(rt, number));
        UiKit.Rect(picture).Place(new Vector2(0.5f, 1f), new Vector2(0, -48), new Vector2(320, 200));

        var (nameKey, typeKey) = BoatTextKeys[number - 1];
        var boatName = UiKit.LocalizedLabel(card.transform, "Name", nameKey, UiKit.ButtonSize, UiKit.Text);
        UiKit.Rect(boatName).Place(new Vector2(0.5f, 1f), new Vector2(0, -280), new Vector2(320, 40));
        var boatType = UiKit.LocalizedLabel(card.transform, "Type", typeKey, UiKit.CaptionSize, UiKit.TextSecondary);
        UiKit.Rect(boatType).Place(new Vector2(0.5f, 1f), new Vector2(0, -320), new Vector2(320, 24));

        // Rating row: "Speed" then the stars, centred together on the card (y 360..420).
        const float starSize = 32f, gap = 4f, labelWidth = 96f, labelGap = 12f;
        float rowWidth = labelWidth + labelGap + RatingStars * starSize + (RatingStars - 1) * gap;
        float x0 = -rowWidth / 2;
        var speed = UiKit.Label(card.transform, "SpeedLabel", Caption.Localized(TextKeys.SpeedLabel), UiKit.CaptionSize + 2,
            UiKit.TextSecondary, TextAnchor.MiddleRight);
        UiKit.Rect(speed).Place(new Vector2(0.5f, 1f), new Vector2(x0 + labelWidth / 2, -390), new Vector2(labelWidth, 32),
            new Vector2(0.5f, 0.5f));
        for (int s = 0; s < RatingStars; s++)
        {
            var star = UiKit.Image(card.transform, $"Star{s + 1}", UiKit.StarSprite(rt, s < stars));
            float cx = x0 + labelWidth + labelGap + s * (starSize + gap) + starSize / 2;
            UiKit.Rect(star).Place(new Vector2(0.5f, 1f), new Vector2(cx, -390), new Vector2(starSize, starSize), new Vector2(0.5f, 0.5f));
        }

        // The lock badge over the picture window; the button shows it exactly while the boat is locked.
        var badge = UiKit.Image(card.transform, "Lock", UiKit.RoundedPanel(rt, "lock_dim", Palette.LockBadge.WithAlpha(0.62f), Color.Clear));
        UiKit.Rect(badge).Place(new Vector2(0.5f, 1f), new Vector2(0, -18), new Vector2(320, 250));
        var padlock = UiKit.Image(badge.transform, "Padlock", UiKit.LockSprite(rt));
        UiKit.Rect(padlock).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(112, 112));

        var handler = card.gameObject.AddComponent<shpBtnHandl>();
        handler.UnlockImage = badge;
        handler.isLock = locked;
        handler.shipnumber = number;
    }

    private static GameObject LoadingIndicator(Transform parent)
    {
        var group = UiKit.Group(parent, "Loading");
        var panel = UiKit.Panel(group, "LoadingPanel");
        UiKit.Rect(panel).Place(new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(620, 220));
        var label = UiKit.Label(panel.transform, "LoadingLabel", Caption.Localized(TextKeys.Loading), UiKit.HeadingSize, UiKit.Text);
        UiKit.Rect(label).Place(new Vector2(0.5f, 1f), new Vector2(0, -34), new Vector2(560, 52));
        var bar = UiKit.Progress(panel.transform, "ProgressBar", new Vector2(520, 48));
        UiKit.Rect(bar).Place(new Vector2(0.5f, 0f), new Vector2(0, 42), new Vector2(520, 48));
        group.gameObject.AddComponent<LoadingProgress>().bar = bar;
        group.gameObject.SetActive(false);
        return group.gameObject;
    }

    private static popup QuestionWindow(Transform parent)
    {
        var rt = parent.gameObject.runtime;
        var root = UiKit.Group(parent, "Popup");
        UiKit.DimLayer(root);
        var panel = UiKit.Panel(root, "PopupPanel", UiKit.PanelSolid.WithAlpha(0.94f));
        UiKit.Rect(panel).Place(new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(700, 350));
        var icon = UiKit.Image(panel.transform, "Padlock", UiKit.LockSprite(rt));
        UiKit.Rect(icon).Place(new Vector2(0.5f, 1f), new Vector2(0, 52), new Vector2(104, 104));

        var question = UiKit.Label(panel.transform, "Question", Caption.PhraseOf("ShowAdDesc"), UiKit.HeadingSize - 4, UiKit.Text);
        UiKit.Rect(question).Place(new Vector2(0.5f, 1f), new Vector2(0, -92), new Vector2(600, 110));

        var yes = UiKit.PrimaryButton(panel.transform, "YesButton", Caption.PhraseOf("do"), new Vector2(320, 80));
        UiKit.Rect(yes).Place(new Vector2(0.5f, 0f), new Vector2(0, 44), new Vector2(320, 80), new Vector2(0.5f, 0f));
        // An icon rather than a caption: the window's other texts come from the two-language phrase table.
        var close = UiKit.IconButton(panel.transform, "CloseButton", UiKit.CloseIcon(rt), 64);
        UiKit.Rect(close).Place(new Vector2(1f, 1f), new Vector2(-18, -18), new Vector2(64, 64));

        var window = root.gameObject.AddComponent<popup>();
        window.do_ = yes;
        window.close_ = close;
        root.gameObject.SetActive(false);
        return window;
    }
}
