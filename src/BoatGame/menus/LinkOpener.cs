using GameEngine;

namespace BoatGame.Menus;

/// <summary>Opens the link under a click on the rich text of its own object; a click beside every link opens nothing.</summary>
public sealed class LinkOpener : Component, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData e)
    {
        var text = GetComponent<RichText>();
        if (text is null) return;
        int index = text.FindLinkAt(e.position);
        if (index < 0) return;
        var address = text.GetLinkId(index);
        // The platform hands only http, https and market addresses to the system, as one argument, never through a shell.
        if (!string.IsNullOrEmpty(address)) runtime.Platform.OpenUrl(address);
    }
}
