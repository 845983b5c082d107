/*
 * Builds a small policy scene by hand: a text source, a canvas with a fade group, two hidden
 * windows and a view wired to them. The constructor registers this scene and loads it at once, so
 * the properties are filled when it returns. A test can then call Init on the view itself, or call
 * Gate to add a PolicyManager that drives the view. Style makes recognisable styles for both ways.
 */
using System.Numerics;
using BoatGame.Localization;
using BoatGame.Menus;
using GameEngine;

namespace BoatGame.Tests.Menus;

/// <summary>
/// A policy view with two bare layouts in an otherwise empty scene, for what the game's own scene does not vary:
/// the style choice, the layout choice, the fade and the OK wiring.
/// </summary>
internal sealed class PolicyStage : IDisposable
{
    public HeadlessHost Host { get; }
    public Runtime Rt => Host.Runtime;
    /// <summary>
    /// This and the other scene objects are assigned by the scene's build callback, hence the null!
    /// until the constructor has loaded the scene.
    /// </summary>
    public PolicyView View { get; private set; } = null!;
    public PolicyWindow Landscape { get; private set; } = null!;
    public PolicyWindow Portrait { get; private set; } = null!;
    public CanvasGroup Group { get; private set; } = null!;
    public DTextSource Source { get; private set; } = null!;

    /// <summary>
    /// By default the canvas starts fully transparent and fades in over one second.
    /// </summary>
    public PolicyStage(float transitionsDuration = 1f, float startAlpha = 0f, SystemLanguage language = SystemLanguage.English)
    {
        Host = new HeadlessHost(language: language);
        Rt.RegisterScene(new SceneDefinition(0, "stage", rt =>
        {
            Source = rt.CreateObject("texts").AddComponent<DTextSource>();
            Source.resource = "Localization";
            var canvas = rt.CreateObject("canvas", ui: true);
            canvas.AddComponent<Canvas>();
            Group = canvas.AddComponent<CanvasGroup>();
            // Set while the scene is being built, so the fade starts from this value and not from
            // the group's own default.
            Group.Alpha = startAlpha;
            // Both windows are children of the canvas, so its group's opacity covers whichever one
            // is shown.
            Landscape = Window(canvas.Transform, "landscape");
            Portrait = Window(canvas.Transform, "portrait");
            View = rt.CreateObject("view").AddComponent<PolicyView>();
            View.windowLandscape = Landscape;
            View.windowPortrait = Portrait;
            View.transitionCanvas = Group;
            View.transitionsDuration = transitionsDuration;
        }));
        // Loads without waiting for a frame. No frame has run when the constructor returns, so
        // tests can still add listeners before the first one.
        Rt.LoadSceneNow(0);
    }

    /// <summary>Adds a gate over the view, as a scene would author it.</summary>
    public PolicyManager Gate(List<PolicyViewStyle> styles, PolicyTypeStyleEnum type, PolicyViewOrientation orientation = PolicyViewOrientation.Landscape)
    {
        PolicyManager gate = null!;
        // The gate is created and wired inside one Build call, so its fields are filled by the
        // time the build ends. The callback must run before Build returns, or the method would
        // hand back null.
        Rt.Build(() =>
        {
            gate = Rt.CreateObject("gate").AddComponent<PolicyManager>();
            gate.view = View;
            gate.textSource = Source;
            gate.styles = styles;
            gate.typeStyle = type;
            gate.viewOrientation = orientation;
            gate.urlLink = "https://example.org/privacy";
        });
        return gate;
    }

    /// <summary>A style whose sprites and colours are its own, so a test can tell which one was applied.</summary>
    public static PolicyViewStyle Style(PolicyTypeStyleEnum type, string name)
    {
        // The low eight bits of the hash, scaled to 0 to 1: 128 becomes about 0.5. .NET seeds
        // string hashes per process, so the shade differs between runs; compare with the style's
        // own fields, never with a fixed number.
        float shade = (name.GetHashCode(StringComparison.Ordinal) & 0xFF) / 255f;
        return new PolicyViewStyle
        {
            typeStyle = type,
            windowImageSprite = new Sprite(Texture.Solid(name + "-window", Color.White), name + "-window"),
            okButtonSprite = new Sprite(Texture.Solid(name + "-ok", Color.White), name + "-ok"),
            headerTextColor = new Color(shade, 0.1f, 0.2f),
            mainTextColor = new Color(0.3f, shade, 0.4f),
            okTextColor = new Color(0.5f, 0.6f, shade),
            hypertextColor = Color.Red,
        };
    }

    /// <summary>
    /// Builds a window with every part the view fills in: background, header, main text, and an OK
    /// button with image and caption.
    /// </summary>
    private PolicyWindow Window(Transform parent, string name)
    {
        var root = Rt.CreateObject(name, parent, ui: true);
        ((RectTransform)root.Transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 500));
        var w = root.AddComponent<PolicyWindow>();
        w.windowImage = root.AddComponent<Image>();
        w.headerText = Text(root.Transform, "header");
        w.mainText = Text(root.Transform, "main");
        var ok = Rt.CreateObject("ok", root.Transform, ui: true);
        var okImage = Rt.CreateObject("okImage", ok.Transform, ui: true).AddComponent<Image>();
        // Hidden on purpose: the style must reach an inactive image too.
        okImage.GameObject.SetActive(false);
        w.okButton = ok.AddComponent<Button>();
        w.okText = Text(ok.Transform, "okText");
        // Starts hidden, so a window that is active later was shown by the view.
        root.SetActive(false);
        return w;
    }

    private RichText Text(Transform parent, string name)
    {
        var t = Rt.CreateObject(name, parent, ui: true).AddComponent<RichText>();
        // A marker text: a window still holding it after Init was not written to.
        t.Value = "as authored";
        return t;
    }

    public void Dispose()
    {
        Host.Dispose();
    }
}
