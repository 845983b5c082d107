using GameEngine;

namespace BoatGame.Localization;

/// <summary>Sets the plain text widget on its own object from <see cref="Localization.inst"/> once, when it first becomes active.</summary>
public sealed class L18n : Component
{
    public string? key;

    protected override void OnStart() => Refresh();

    /// <summary>Sets the text again (the language changed).</summary>
    public void Refresh()
    {
        var phrases = Localization.inst;
        // A destroyed instance, or one of another runtime (tests), counts as absent.
        if (!phrases.Exists() || phrases!.Runtime != Runtime)
        {
            Runtime.Log.Error($"L18n on '{Name}': no Localization component in the scene");
            return;
        }
        var widget = TextWidgets.Plain(GameObject);
        var text = phrases.GetString(key ?? "");
        if (widget is not null) widget.Value = text;
    }
}
