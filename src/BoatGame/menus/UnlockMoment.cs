using System.Numerics;
using BoatGame.Core;
using BoatGame.Sound;
using GameEngine;

namespace BoatGame.Menus;

/// <summary>
/// The moment a boat opens on its card while the player looks (its video played to the end): the padlock bursts off
/// the picture, a glow and a ring of stars spread from it, and an "Unlocked!" ribbon pops up with the reward chime,
/// then everything fades. A boat open from the start, or opened while the screen was away, shows nothing.
/// Times are real seconds: the moment begins as the video hands the game back.
/// </summary>
public sealed class UnlockMoment : Component
{
    public shpBtnHandl? Button;
    /// <summary>The moment's group on the card, hidden but while it plays.</summary>
    public GameObject? Moment;
    public Image? Glow;
    public Image? Padlock;
    public RectTransform? Ribbon;
    public CanvasGroup? RibbonGroup;
    public List<Image> Stars = new();
    /// <summary>The chime rings as the ribbon pops, once the game's sound is back from under the video (0.4 s), seconds.</summary>
    public float ChimeAt = 0.42f;
    public float Length = 3.2f;

    private readonly SubscriptionBag _bag = new();
    private bool _locked;
    private double _startedAt = double.NaN;
    private bool _chimed;

    /// <summary>True while the moment plays.</summary>
    public bool Playing => !double.IsNaN(_startedAt);

    protected override void OnStart()
    {
        Moment?.SetActive(false);
        if (Button is null) return;
        _locked = Button.locked.Value;
        _bag.Add(Button.locked.Subscribe(OnLocked));
    }

    protected override void OnDisabled() => _bag.Dispose();

    private void OnLocked(bool locked)
    {
        bool opened = _locked && !locked;
        _locked = locked;
        if (!opened) return;
        _startedAt = Runtime.Time.UnscaledTime;
        _chimed = false;
        Moment?.SetActive(true);
        Pose(0f);
    }

    protected override void OnFrame()
    {
        if (!Playing) return;
        float t = (float)(Runtime.Time.UnscaledTime - _startedAt);
        if (!_chimed && t >= ChimeAt)
        {
            _chimed = true;
            SoundController.inst?.Play("unlock", false);
        }
        if (t >= Length)
        {
            _startedAt = double.NaN;
            Moment?.SetActive(false);
            return;
        }
        Pose(t);
    }

    /// <summary>Everything of the moment at <paramref name="t"/> seconds into it.</summary>
    private void Pose(float t)
    {
        if (Padlock is not null)
        {
            float k = Clamp01(t / 0.45f);
            Scale(Padlock.Transform, 1f + 0.7f * EaseOut(k));
            Padlock.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.32f * k);
            Padlock.Color = Padlock.Color with { A = 1f - k };
        }
        if (Glow is not null)
        {
            float k = Clamp01(t / 0.9f);
            Scale(Glow.Transform, 0.4f + 0.85f * EaseOut(k));
            Glow.Color = Glow.Color with { A = 0.85f * (1f - k) };
        }
        for (int i = 0; i < Stars.Count; i++)
        {
            float k = Clamp01((t - 0.05f) / 0.9f);
            float a = i * MathF.Tau / Stars.Count + 0.3f;
            float r = 150f * EaseOut(k);
            var s = (RectTransform)Stars[i].Transform;
            s.AnchoredPosition = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            s.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 2.5f * k);
            Scale(s, 0.6f + 0.6f * MathF.Sin(MathF.PI * k));
            Stars[i].Color = Stars[i].Color with { A = t < 0.05f ? 0f : 1f - k };
        }
        if (Ribbon is not null)
        {
            // Pops in from 0.2 s (overshoots to 1.15 and settles), holds, fades over the last 0.5 s.
            float k = Clamp01((t - 0.2f) / 0.35f);
            float pop = k < 0.6f ? 1.15f * EaseOut(k / 0.6f) : 1.15f - 0.15f * EaseOut((k - 0.6f) / 0.4f);
            Scale(Ribbon, pop);
            if (RibbonGroup is not null) RibbonGroup.Alpha = Clamp01((Length - t) / 0.5f) * (t < 0.2f ? 0f : 1f);
        }
    }

    private static void Scale(Transform t, float s) => t.LocalScale = new Vector3(s, s, 1f);
    private static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;
    private static float EaseOut(float k) => 1f - (1f - k) * (1f - k) * (1f - k);
}
