using BoatGame.Localization;
using GameEngine;

namespace BoatGame.Menus;

/// <summary>
/// Names the boat the unlock question is about: follows the window's <see cref="popup.tempName"/> and puts that boat's
/// name into the question (its "{boat}" marker) and its picture beside it.
/// </summary>
public sealed class PopupBoat : Component
{
    /// <summary>What stands for the boat's name in the question's text.</summary>
    public const string BoatMarker = "{boat}";

    /// <summary>One boat: its button's object name, the key of its name and its picture.</summary>
    public readonly record struct Entry(string Button, string NameKey, Sprite? Picture);

    public popup? window;
    /// <summary>The question: a template whose last substitute replaces <see cref="BoatMarker"/> by the boat's name.</summary>
    public DLocalizeMe? question;
    public Image? picture;
    public List<Entry> boats = new();

    private string? _shown;

    protected override void OnStart() => Refresh();

    protected override void OnFrame()
    {
        if (!ReferenceEquals(window?.tempName, _shown)) Refresh();
    }

    private void Refresh()
    {
        _shown = window?.tempName;
        if (_shown is null) return;
        foreach (var b in boats)
        {
            if (b.Button != _shown) continue;
            if (question is { substitutes: [.., var name] })
            {
                name.result = b.NameKey;
                question.Init();
                if (question.GetComponent<Text>() is { } shown) runtime.Log.Info($"unlock question: {shown.text}");
            }
            if (picture is not null) picture.sprite = b.Picture;
            return;
        }
    }
}
