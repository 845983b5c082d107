using GameEngine;

namespace BoatGame.Localization;

internal static class TextWidgets
{
    /// <summary>The plain text widget on the object; a rich-text widget is also a <see cref="Text"/> and does not count.</summary>
    public static Text? Plain(GameObject o)
    {
        foreach (var t in o.GetComponents<Text>())
            if (t is not RichText) return t;
        return null;
    }
}
