using BoatGame.Localization;
using GameEngine;

namespace BoatGame.Menus;

/// <summary>
/// Names the boat the unlock question is about: follows the window's <see cref="popup.tempName"/> and puts that boat's
/// name into the question (its "{boat}" marker) and its picture beside it.
/// </summary>
public sealed class PopupBoat : Component, ILanguageFollower
{
    /// <summary>What stands for the boat's name in the question's text.</summary>
    public const string BoatMarker = "{boat}";

    /// <summary>One boat: its button's object name, the key of its name and its picture.</summary>
    public readonly record struct Entry(string Button, string NameKey, Sprite? Picture);

    public popup? Window;
    /// <summary>The question: a template whose last substitute replaces <see cref="BoatMarker"/> by the boat's name.</summary>
    public DLocalizeMe? Question;
    public Image? Picture;
    public List<Entry> Boats = new();

    private string? _shown;

    protected override void OnStart() => Refresh();

    public void LanguageChanged() => Refresh();

    protected override void OnFrame()
    {
        if (!ReferenceEquals(Window?.tempName, _shown)) Refresh();
    }

    private void Refresh()
    {
        _shown = Window?.tempName;
        if (_shown is null) return;
        foreach (var b in Boats)
        {
            if (b.Button != _shown) continue;
            if (Question is { substitutes: [.., var name] })
            {
                name.result = b.NameKey;
                Question.Init();
                if (Question.GetComponent<Text>() is { } shown) Runtime.Log.Info($"unlock question: {shown.Value}");
            }
            if (Picture is not null) Picture.Sprite = b.Picture;
            return;
        }
    }
}
