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
    public shpBtnHandl? button;
    /// <summary>The moment's group on the card, hidden but while it plays.</summary>
    public GameObject? moment;
    public Image? glow;
    public Image? padlock;
    public RectTransform? ribbon;
    public CanvasGroup? ribbonGroup;
    public List<Image> stars = new();
    /// <summary>The chime rings as the ribbon pops, once the game's sound is back from under the video (0.4 s), seconds.</summary>
    public float chimeAt = 0.42f;
    public float length = 3.2f;

    private readonly SubscriptionBag _bag = new();
    private bool _locked;
    private double _startedAt = double.NaN;
    private bool _chimed;

    /// <summary>True while the moment plays.</summary>
    public bool Playing => !double.IsNaN(_startedAt);

    protected override void OnStart()
    {
        moment?.SetActive(false);
        if (button is null) return;
        _locked = button.locked.Value;
        _bag.Add(button.locked.Subscribe(OnLocked));
    }

    protected override void OnDisabled() => _bag.Dispose();

    private void OnLocked(bool locked)
    {
        bool opened = _locked && !locked;
        _locked = locked;
        if (!opened) return;
        _startedAt = runtime.Time.unscaledTime;
        _chimed = false;
        moment?.SetActive(true);
        Pose(0f);
    }

    protected override void OnFrame()
    {
        if (!Playing) return;
        float t = (float)(runtime.Time.unscaledTime - _startedAt);
        if (!_chimed && t >= chimeAt)
        {
            _chimed = true;
            SoundController.inst?.Play("unlock", false);
        }
        if (t >= length)
        {
            _startedAt = double.NaN;
            moment?.SetActive(false);
            return;
        }
        Pose(t);
    }

    /// <summary>Everything of the moment at <paramref name="t"/> seconds into it.</summary>
    private void Pose(float t)
    {
        if (padlock is not null)
        {
            float k = Clamp01(t / 0.45f);
            Scale(padlock.transform, 1f + 0.7f * EaseOut(k));
            padlock.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.32f * k);
            padlock.color = padlock.color with { A = 1f - k };
        }
        if (glow is not null)
        {
            float k = Clamp01(t / 0.9f);
            Scale(glow.transform, 0.4f + 0.85f * EaseOut(k));
            glow.color = glow.color with { A = 0.85f * (1f - k) };
        }
        for (int i = 0; i < stars.Count; i++)
        {
            float k = Clamp01((t - 0.05f) / 0.9f);
            float a = i * MathF.Tau / stars.Count + 0.3f;
            float r = 150f * EaseOut(k);
            var s = (RectTransform)stars[i].transform;
            s.anchoredPosition = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            s.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 2.5f * k);
            Scale(s, 0.6f + 0.6f * MathF.Sin(MathF.PI * k));
            stars[i].color = stars[i].color with { A = t < 0.05f ? 0f : 1f - k };
        }
        if (ribbon is not null)
        {
            // Pops in from 0.2 s (overshoots to 1.15 and settles), holds, fades over the last 0.5 s.
            float k = Clamp01((t - 0.2f) / 0.35f);
            float pop = k < 0.6f ? 1.15f * EaseOut(k / 0.6f) : 1.15f - 0.15f * EaseOut((k - 0.6f) / 0.4f);
            Scale(ribbon, pop);
            if (ribbonGroup is not null) ribbonGroup.alpha = Clamp01((length - t) / 0.5f) * (t < 0.2f ? 0f : 1f);
        }
    }

    private static void Scale(Transform t, float s) => t.localScale = new Vector3(s, s, 1f);
    private static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;
    private static float EaseOut(float k) => 1f - (1f - k) * (1f - k) * (1f - k);
}
