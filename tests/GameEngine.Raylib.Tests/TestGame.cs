using System.Numerics;

namespace GameEngine.Raylib.Tests;

/// <summary>
/// A small scene that exercises the window host: a red cube left of centre and a green sphere right of it under one light,
/// a quad drawn by a custom shader with a named uniform, a cube whose shader cannot build, and a canvas with a button,
/// a slider and a rich-text line whose link spans four scripts.
/// </summary>
internal sealed class TestGame : IGameApp
{
    public static readonly Color DebugColor = new(1f, 0.5f, 0f);

    public const string LateText = "鯨龍";

    /// <summary>Sets a text at 0.6 s whose characters no resource has: the atlas must grow for them.</summary>
    private sealed class LateWriter : Component
    {
        public Text? Target;
        protected override void OnFrame()
        {
            if (Target is { Value: "" } && Runtime.Time.UnscaledTime >= 0.6) Target.Value = LateText;
        }
    }

    /// <summary>A debug cube in the middle of the view, seen only with the overlay on.</summary>
    private sealed class DebugMarker : Component
    {
        protected override void OnDebugDraw(IDebugDraw draw) => draw.SolidCube(new Vector3(0, 1.5f, 0), 0.4f, DebugColor);
    }

    public const string Line = "Tap <link=docs><#0099FF>Hello Привет 你好 こんにちは</color></link> now";
    public static readonly Color ButtonColor = Color.FromHex("#FFB330");
    public static readonly Color SliderBack = Color.FromHex("#0E2433");
    public static readonly Color SliderFill = Color.FromHex("#6FA35A");
    public static readonly Color UniformTint = new(0.9f, 0.2f, 0.9f);
    public static readonly Color CornerColor = Color.FromHex("#F4FBFF");
    public static readonly Color OverCube = Color.FromHex("#FFFFFF");

    public string DataFolderName => "raylib-host-test";
    public int Clicks;
    public Button? Button;
    public Slider? Slider;
    public RichText? Text;
    public Camera? Camera;

    public const string TintShaderVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;
    public const string TintShaderFragment = """
        #version 330
        uniform vec4 tint;
        uniform float time;
        out vec4 finalColor;
        void main() { finalColor = vec4(tint.rgb, 1.0) + vec4(0.0 * time); }
        """;

    /// <summary>Where the spot quad stands; its shader is handed this point and paints what lies near it.</summary>
    public static readonly Vector3 SpotCentre = new(-2f, 3.1f, 2f);
    public static readonly Color SpotNear = new(1f, 0.9f, 0f), SpotFar = new(0.3f, 0f, 0.6f);

    public const string SpotShaderVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 world;
        void main() { world = vec3(matModel * vec4(vertexPosition, 1.0)); gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;
    public const string SpotShaderFragment = """
        #version 330
        in vec3 world;
        uniform vec4 spot;
        uniform vec4 near;
        uniform vec4 far;
        out vec4 finalColor;
        void main() { finalColor = vec4(distance(world, spot.xyz) < 0.2 ? near.rgb : far.rgb, 1.0); }
        """;

    public void Configure(Runtime runtime) => runtime.RegisterScene(new SceneDefinition(0, "test", Build));

    private void Build(Runtime rt)
    {
        var cam = rt.CreateObject("camera");
        cam.Transform.Position = new Vector3(0, 1.5f, -6);
        Camera = cam.AddComponent<Camera>();
        var sun = rt.CreateObject("sun");
        sun.Transform.Rotation = Euler.FromEuler(50, 30, 0);
        sun.AddComponent<Light>();
        sun.AddComponent<DebugMarker>();

        Solid(rt, "cube", Primitives.Cube(1.4f), new Vector3(-2f, 1.5f, 0), new Material("red") { Color = new Color(0.85f, 0.1f, 0.1f) });
        Solid(rt, "sphere", Primitives.Sphere(0.8f), new Vector3(2f, 1.5f, 0), new Material("green") { Color = new Color(0.1f, 0.8f, 0.2f) });
        var tint = new Material("tint") { Shader = new Shader("tint", TintShaderVertex, TintShaderFragment) };
        tint.Uniforms["tint"] = UniformTint.ToVector4();
        var quad = Solid(rt, "quad", Primitives.Plane(1.2f, 1.2f), new Vector3(0, 2.6f, 0), tint);
        quad.Transform.Rotation = Euler.FromEuler(-90, 0, 0);   // faces the camera (−z)
        var spot = new Material("spot") { Shader = new Shader("spot", SpotShaderVertex, SpotShaderFragment) };
        spot.WorldPoints["spot"] = SpotCentre;
        spot.Uniforms["near"] = SpotNear.ToVector4();
        spot.Uniforms["far"] = SpotFar.ToVector4();
        Solid(rt, "spot", Primitives.Plane(0.8f, 0.8f), SpotCentre, spot).Transform.Rotation = Euler.FromEuler(-90, 0, 0);
        Solid(rt, "broken", Primitives.Cube(0.6f), new Vector3(0, 0.5f, 0),
            new Material("broken") { Shader = new Shader("broken", "not glsl", "not glsl either"), Color = new Color(0.2f, 0.3f, 0.9f) });

        var canvas = rt.CreateObject("canvas", ui: true);
        canvas.AddComponent<Canvas>();
        var b = rt.CreateObject("Button", canvas.Transform, ui: true);
        ((RectTransform)b.Transform).Place(new Vector2(0, 1), new Vector2(40, -40), new Vector2(200, 80));
        b.AddComponent<Image>().Color = ButtonColor;
        Button = b.AddComponent<Button>();
        Button.OnClick += () => Clicks++;

        // A small control in the very corner, where the debug line would go first.
        var corner = rt.CreateObject("Corner", canvas.Transform, ui: true);
        ((RectTransform)corner.Transform).Place(new Vector2(0, 1), new Vector2(8, -4), new Vector2(60, 36));
        corner.AddComponent<Image>().Color = CornerColor;

        var s = rt.CreateObject("Slider", canvas.Transform, ui: true);
        ((RectTransform)s.Transform).Place(new Vector2(1, 0), new Vector2(-40, 40), new Vector2(300, 40));
        s.AddComponent<Image>().Color = SliderBack;
        var fill = rt.CreateObject("Fill", s.Transform, ui: true);
        var fillRect = ((RectTransform)fill.Transform).Stretch();
        var fillImage = fill.AddComponent<Image>();
        fillImage.Color = SliderFill;
        fillImage.RaycastTarget = false;
        Slider = s.AddComponent<Slider>();
        Slider.OnValueChanged += v => fillRect.AnchorMax = new Vector2(v, 1);
        Slider.Value = 0.25f;

        // A bar turned a quarter turn (as the steering wheel turns), a half-filled picture and a nine-sliced frame.
        var bar = rt.CreateObject("Bar", canvas.Transform, ui: true);
        ((RectTransform)bar.Transform).Place(new Vector2(0, 0.5f), new Vector2(150, 0), new Vector2(200, 20), new Vector2(0.5f, 0.5f));
        bar.Transform.LocalRotation = Euler.FromEuler(0, 0, 90);
        bar.AddComponent<Image>().Color = Color.Cyan;
        var filled = rt.CreateObject("Filled", canvas.Transform, ui: true);
        ((RectTransform)filled.Transform).Place(Vector2.Zero, new Vector2(40, 40), new Vector2(200, 60));
        var fillPicture = filled.AddComponent<Image>();
        fillPicture.Sprite = new Sprite(Texture.Solid("yellow", new Color(1, 1, 0)));
        fillPicture.Type = ImageType.Filled;
        fillPicture.FillAmount = 0.5f;
        var frame = rt.CreateObject("Frame", canvas.Transform, ui: true);
        ((RectTransform)frame.Transform).Place(Vector2.Zero, new Vector2(260, 40), new Vector2(200, 60));
        var framePicture = frame.AddComponent<Image>();
        framePicture.Sprite = new Sprite(FrameTexture()) { Border = (4, 4, 4, 4) };
        framePicture.Type = ImageType.Sliced;

        // Black at half opacity through a canvas group: the sky shows through at half strength.
        var group = rt.CreateObject("Group", canvas.Transform, ui: true);
        ((RectTransform)group.Transform).Place(Vector2.One, new Vector2(-40, -40), new Vector2(100, 60));
        group.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var shade = rt.CreateObject("Shade", group.Transform, ui: true);
        ((RectTransform)shade.Transform).Stretch();
        shade.AddComponent<Image>().Color = Color.Black;

        // A picture over the red cube: the UI is drawn after the scene, so the cube never shows through it.
        var over = rt.CreateObject("OverCube", canvas.Transform, ui: true);
        ((RectTransform)over.Transform).Place(new Vector2(0, 0.5f), new Vector2(432, 0), new Vector2(40, 40), new Vector2(0.5f, 0.5f));
        over.AddComponent<Image>().Color = OverCube;

        var late = rt.CreateObject("Late", canvas.Transform, ui: true);
        ((RectTransform)late.Transform).Place(Vector2.One, new Vector2(-40, -120), new Vector2(140, 60));
        late.AddComponent<Image>().Color = Color.Black;
        var lateText = rt.CreateObject("LateText", late.Transform, ui: true);
        ((RectTransform)lateText.Transform).Stretch();
        var lt = lateText.AddComponent<Text>();
        lt.FontSize = 40;
        late.AddComponent<LateWriter>().Target = lt;

        var t = rt.CreateObject("Line", canvas.Transform, ui: true);
        ((RectTransform)t.Transform).Place(new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(900, 60), new Vector2(0.5f, 0.5f));
        Text = t.AddComponent<RichText>();
        Text.Value = Line;
        Text.FontSize = 36;
        Text.Color = Color.White;
        Text.Shadow = true;
    }

    public static readonly Color FrameEdge = Color.FromHex("#202020"), FrameInside = Color.FromHex("#E0E0E0");

    /// <summary>12 × 12: a 4-pixel dark border around a light centre.</summary>
    private static Texture FrameTexture()
    {
        var px = new byte[12 * 12 * 4];
        for (int y = 0; y < 12; y++)
            for (int x = 0; x < 12; x++)
            {
                var c = x < 4 || x >= 8 || y < 4 || y >= 8 ? FrameEdge : FrameInside;
                int i = (y * 12 + x) * 4;
                px[i] = (byte)(c.R * 255); px[i + 1] = (byte)(c.G * 255); px[i + 2] = (byte)(c.B * 255); px[i + 3] = 255;
            }
        return new Texture("frame", 12, 12, px) { Smooth = false };
    }

    private static GameObject Solid(Runtime rt, string name, Mesh mesh, Vector3 at, Material material)
    {
        var o = rt.CreateObject(name);
        o.Transform.Position = at;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterials.Add(material);
        return o;
    }
}
