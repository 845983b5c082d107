using BoatGame.Localization;
using GameEngine;

namespace BoatGame.Menus;

/// <summary>
/// Opens the link under a click on the rich text of its own object; a click beside every link opens nothing. When no
/// application opens it (no browser, or the opener gives up), the address goes on the clipboard and the notice says
/// so and shows it. Pressed by keys or a gamepad while it has the focus, it opens its first link.
/// </summary>
public sealed class LinkOpener : Component, IPointerClickHandler
{
    /// <summary>Where a failed open is reported; shown then (its object), hidden until.</summary>
    public Text? Notice;
    /// <summary>The notice's texts; the global dictionary when absent.</summary>
    public DTextSource? texts;

    private UrlOpening? _opening;

    public void OnPointerClick(PointerEventData e)
    {
        var text = GetComponent<RichText>();
        if (text is null) return;
        int index = text.FindLinkAt(e.Position);
        // Pressed by keys or a gamepad (the text holds the focus): its first link.
        if (index < 0 && e.FromNavigation) index = 0;
        if (index < 0) return;
        var address = text.GetLinkId(index);
        // The platform hands only http, https and market addresses to the system, as one argument, never through a shell.
        if (!string.IsNullOrEmpty(address)) _opening = Runtime.Platform.OpenUrlWatched(address);
    }

    protected override void OnFrame()
    {
        if (_opening is not { } o || o.State == UrlOpenState.Pending) return;
        _opening = null;
        if (o.State == UrlOpenState.Failed) Report(o);
    }

    private void Report(UrlOpening o)
    {
        if (o.Reason is { } reason) Runtime.Log.Error($"cannot open '{o.Url}': {reason}");
        bool copied = Runtime.Platform.CopyToClipboard(o.Url);
        if (Notice is null) return;
        var source = texts.Exists() ? texts! : DLocalizationManager.Instance;
        string template;
        try { template = source.GetLocalText(copied ? TextKeys.LinkFailedCopied : TextKeys.LinkFailed); }
        catch (LocalizationResourceException) { template = ""; }
        if (!template.Contains(UrlMarker, StringComparison.Ordinal)) template = (template + " " + UrlMarker).Trim();
        Notice.Value = template.Replace(UrlMarker, o.Url, StringComparison.Ordinal);
        Notice.GameObject.SetActive(true);
        for (var t = Notice.Transform.Parent; t is not null && !t.GameObject.ActiveSelf; t = t.Parent) t.GameObject.SetActive(true);
    }

    /// <summary>What stands for the address in the notice's text.</summary>
    public const string UrlMarker = "{url}";
}

/// <summary>
/// Lets keys and a gamepad focus a text with links: pressed, its <see cref="LinkOpener"/> opens the first link. It draws
/// nothing and tints nothing; the focus ring shows it.
/// </summary>
public sealed class LinkFocus : Selectable
{
    public LinkFocus()
    {
        HighlightedColor = PressedColor = Color.White;
    }
}
