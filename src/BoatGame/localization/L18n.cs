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
        if (!phrases.Exists() || phrases!.runtime != runtime)
        {
            runtime.Log.Error($"L18n on '{name}': no Localization component in the scene");
            return;
        }
        var widget = TextWidgets.Plain(gameObject);
        var text = phrases.GetString(key ?? "");
        if (widget is not null) widget.text = text;
    }
}
