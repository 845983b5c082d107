using System.Numerics;

namespace GameEngine;

/// <summary>
/// Lines the player must see whatever the scene shows (saving is off, the disk is full): a strip along the top of the
/// window over everything else, letting the pointer through. Made at the first frame after a notice appears, kept
/// across scene loads, hidden while there is none.
/// </summary>
public sealed class Notices
{
    public const string BarName = "NoticeBar";
    public const string TextName = "NoticeText";
    /// <summary>Above the game's own canvases and the simulated platform overlays.</summary>
    public const int SortingOrder = 5000;

    private readonly Runtime _rt;
    private readonly List<(string Key, string Text)> _lines = new();
    private GameObject? _bar;
    private Text? _text;
    private bool _dirty;

    internal Notices(Runtime runtime) { _rt = runtime; }

    /// <summary>Shows <paramref name="text"/> under <paramref name="key"/> (replacing that key's earlier one); null takes it away.</summary>
    public void Set(string key, string? text)
    {
        int i = _lines.FindIndex(l => l.Key == key);
        if (text is null) { if (i < 0) return; _lines.RemoveAt(i); }
        else if (i >= 0) { if (_lines[i].Text == text) return; _lines[i] = (key, text); }
        else _lines.Add((key, text));
        _dirty = true;
    }

    /// <summary>Start of a frame: brings the strip up to date.</summary>
    internal void Update()
    {
        if (!_dirty) return;
        _dirty = false;
        if (_lines.Count == 0) { if (_bar.Exists()) _bar!.SetActive(false); return; }
        if (!_bar.Exists()) Make();
        _text!.Value = string.Join("   ·   ", _lines.ConvertAll(l => l.Text));
        _bar!.SetActive(true);
    }

    private void Make()
    {
        var root = _rt.CreateObject("NoticeCanvas", ui: true);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        canvas.FillScreen = true;
        _rt.KeepAcrossLoads(root);

        _bar = _rt.CreateObject(BarName, root.Transform, ui: true);
        // A slim band along the top edge: above the game's top row of controls, which start a little lower.
        ((RectTransform)_bar.Transform).Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(900, 26), new Vector2(0.5f, 1f));
        var strip = _bar.AddComponent<Image>();
        strip.Color = new Color(0.55f, 0.08f, 0.05f, 0.88f);
        strip.RaycastTarget = false;

        var label = _rt.CreateObject(TextName, _bar.Transform, ui: true);
        ((RectTransform)label.Transform).Stretch(12, 1, 12, 1);
        _text = label.AddComponent<Text>();
        _text.FontSize = 17;
        _text.Color = Color.White;
        _text.Wrap = false;
    }
}
