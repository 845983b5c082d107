/*
 * Builds one frame's draw commands in a single call to Collect, which first scans the components
 * for the camera, light, sky and button tints, then appends the 3D commands, a Begin2D marker and
 * the 2D commands. Meshes take two steps: CollectMeshes culls and sorts them into scratch arrays,
 * and EmitMeshes turns those into commands and empties the arrays. The emitting methods write
 * through the list that Collect stores at its start, so they depend on Collect having run first.
 * Debug shapes arrive by callback, when the runtime is handed this object as its IDebugDraw. The
 * 2D commands are reordered for batching only once the last of them is in the list.
 */
using System.Numerics;
using Raylib_cs;
using EColor = GameEngine.Color;
using RColor = Raylib_cs.Color;

namespace GameEngine.Raylib;

/// <summary>
/// Turns the scene into a <see cref="DrawCommandList"/>: the camera with the highest depth, the first light, mesh renderers
/// that the camera can see (opaque in queue order, then transparent back to front), debug shapes, then the UI draw list
/// and the overlay.
/// Reads the scene only; uploads what is new. Allocates nothing once the lists have grown to the scene's size.
/// </summary>
internal sealed class Renderer : IDebugDraw
{
    /// <summary>
    /// One visible mesh with its sort keys and what Emit needs. Mesh and Shader are cache slots,
    /// Order is the position among the meshes kept this frame, and Distance is squared and filled
    /// in for transparent items only.
    /// </summary>
    private struct Item
    {
        public MeshRenderer Renderer;
        public Material? Material;
        public Matrix4x4 Model;
        public int Queue, Order, Shader, Mesh;
        public float Distance;
    }

    private readonly MeshCache _meshes;
    private readonly TextureCache _textures;
    private readonly ShaderCache _shaders;
    private readonly FontAtlas _font;
    /// <summary>
    /// Scratch storage reused from frame to frame. Only the first _opaqueCount and
    /// _transparentCount entries are meaningful, and Push doubles an array when it is full.
    /// </summary>
    private Item[] _opaque = new Item[256], _transparent = new Item[64];
    private int _opaqueCount, _transparentCount;
    /// <summary>
    /// Maps a graphic to the Selectable that tints it. Collect rebuilds it before CollectUI reads
    /// it; if two Selectables target the same graphic, the later component wins.
    /// </summary>
    private readonly Dictionary<Graphic, Selectable> _tints = new();
    /// <summary>
    /// Null until the first Collect, so Line and SolidCube may only be called from within a frame,
    /// as DrawDebug does.
    /// </summary>
    private DrawCommandList _list = null!;
    /// <summary>
    /// Text buffer shared by Overlay and FpsCounter, of which at most one runs per frame. The fixed
    /// words of the debug line take 18 characters, leaving 78 for the two numbers.
    /// </summary>
    private readonly char[] _overlay = new char[96];
    private readonly Batching2D _batching = new();

    /// <summary>The last frame's 2D layer: texture changes in the order given, and as drawn.</summary>
    public (int Given, int Drawn) Batches2D => (_batching.BatchesGiven, _batching.BatchesDrawn);

    public bool DebugOverlay { get; set; }
    public int Fps { get; set; }

    public Renderer(MeshCache meshes, TextureCache textures, ShaderCache shaders, FontAtlas font)
    {
        _meshes = meshes; _textures = textures; _shaders = shaders; _font = font;
    }

    /// <summary>Frees the GPU copies of meshes and textures nothing holds any more (a scene's own, once it is gone).</summary>
    public void ReleaseCollected()
    {
        _meshes.ReleaseCollected();
        _textures.ReleaseCollected();
    }

    /// <param name="scale">The 3D render scale (a share of the window's width and height, at most 1).</param>
    /// <param name="quality">The quality level in force (Low to High).</param>
    public void Collect(Runtime rt, DrawCommandList list, int width, int height, float scale, QualityLevel quality)
    {
        _list = list;
        list.Clear();
        // A reference, so the writes below land in the list's own setup. The reset matters:
        // Occluder relies on Has3D being false and OccluderCount being zero until this frame sets
        // them.
        ref var f = ref list.Setup;
        f = default;
        f.Width = width; f.Height = height;
        f.Scale = Math.Clamp(scale, 0.1f, 1f);
        f.Quality = quality;
        f.Time = (float)rt.Time.Time;

        Camera? camera = null; Light? light = null; Sky? sky = null;
        _tints.Clear();
        var all = rt.AllComponents;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            switch (c)
            {
                case Camera cam when cam.IsActiveAndEnabled:
                    // The comparison is strict, so the first camera wins a tie: depths 0, 5, 5
                    // select the second camera.
                    if (camera is null || cam.Depth > camera.Depth) camera = cam;
                    break;
                case Light l when light is null && l.IsActiveAndEnabled: light = l; break;
                case Sky s when sky is null && s.IsActiveAndEnabled: sky = s; break;
                case Selectable sel when sel.TargetGraphic is { } g && sel.IsActiveAndEnabled: _tints[g] = sel; break;
            }
        }

        // Set even without a camera, so a frame with nothing but UI still has a background colour.
        f.Clear = Conv.Color(camera?.BackgroundColor ?? EColor.FromHex("#0E2433"));
        if (camera is not null)
        {
            SetUpCamera(ref f, camera, light, sky, width, height);
            // Meshes wholly outside the view, or past the point where the fog hides everything, are not drawn.
            var view = ViewVolume.Of(camera, height > 0 ? width / (float)height : 1f, sky?.FogEnd ?? float.PositiveInfinity);
            // The culling volume uses the same aspect ratio as the projection. Without a sky its
            // fog limit is infinite, so fog then removes no mesh.
            CollectMeshes(rt, f.CameraPosition, view);
            EmitMeshes();
            // Has to come before Begin2D, since the shapes belong to the 3D part of the list.
            if (DebugOverlay) rt.DrawDebug(this);
        }
        // Index of the first command after Begin2D: with 120 commands so far, the marker goes to
        // 120 and the 2D layer starts at 121.
        int layer = list.Count + 1;
        list.Add(DrawKind.Begin2D);
        CollectUI(rt, height);
        if (DebugOverlay) Overlay(rt, width, height);
        else if (rt.Display.ShowFps) FpsCounter(rt, width, height);
        // Only the commands from layer onwards are handed over, so the 3D order and the marker
        // stay as they are. Anything 2D added after this call would miss the batching.
        _batching.Order(list.From(layer));
    }

    // ---------------------------------------------------------------- 3D

    // Counter-clockwise as seen, so the back-face cull keeps the quad.
    private static readonly Vector2[] SkyCorners = [new(-1.01f, -1.01f), new(1.01f, -1.01f), new(1.01f, 1.01f), new(-1.01f, 1.01f)];

    /// <summary>
    /// Fills the 3D half of the frame setup: view, projection, sky quad, light, sky colours and
    /// fog. Positions and directions pass through Conv.Point on the way from the scene's space to
    /// the renderer's, and a missing light or sky is replaced by fixed defaults.
    /// </summary>
    private static void SetUpCamera(ref FrameSetup f, Camera camera, Light? light, Sky? sky, int width, int height)
    {
        f.Has3D = true;
        var m = camera.Transform.RenderMatrix;
        var eye = m.Translation;
        // The camera looks along its local +Z. TransformNormal ignores the translation, and
        // normalizing removes the scale of the transform and its parents.
        var forward = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, m));
        var up = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, m));
        var eyeR = Conv.Point(eye);
        f.CameraPosition = eyeR;
        f.View = Raymath.MatrixLookAt(eyeR, eyeR + Conv.Point(forward), Conv.Point(up));
        float aspect = height > 0 ? width / (float)height : 1f;
        // Keeps the depth range from collapsing: near 0 and far 0 become 0.001 and 0.002. A zero
        // near plane or equal planes would make the projection divide by zero.
        float near = MathF.Max(0.001f, camera.NearClipPlane), far = MathF.Max(near * 2, camera.FarClipPlane);
        f.Projection = Raymath.MatrixPerspective(camera.FieldOfView * MathF.PI / 180f, aspect, near, far);
        // System.Numerics multiplies row vectors from the left, so the view comes first and the
        // projection second, once both are in its layout.
        var vp = Conv.NumericsLayout(f.View) * Conv.NumericsLayout(f.Projection);
        // The sky's quad: the window's corners (a little beyond, the clipper trims them) on a plane in front of the eye,
        // so each pixel's view ray is the interpolated corner minus the eye.
        if (!Matrix4x4.Invert(vp, out var inv)) inv = Matrix4x4.Identity;
        // Takes each corner back from clip space at z = 0, which in OpenGL's depth range lies
        // between the planes: with near 0.1 and far 1000, about 0.2 in front of the eye. Dividing
        // by W undoes the perspective; a W close to zero would give an infinite point, so a fixed
        // point beside the eye is used instead.
        for (int k = 0; k < 4; k++)
        {
            var p = Vector4.Transform(new Vector4(SkyCorners[k], 0f, 1f), inv);
            f.SkyQuad[k] = MathF.Abs(p.W) > 1e-12f ? new Vector3(p.X, p.Y, p.Z) / p.W : eyeR + Vector3.UnitZ;
        }

        if (light is not null)
        {
            var lm = light.Transform.RenderMatrix;
            // The direction in which the light travels, its local +Z. The lit shader negates it
            // before taking the dot product with the normal.
            f.LightDirection = Conv.Point(Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, lm)));
            // Intensity scales the direct light only; the ambient colour is taken unscaled.
            f.LightColor = Conv.Rgb(light.Color) * light.Intensity;
            f.Ambient = Conv.Rgb(light.Ambient);
        }
        else
        {
            f.LightDirection = Vector3.Normalize(new Vector3(-0.3f, -1f, -0.4f));
            f.LightColor = Vector3.One;
            f.Ambient = new Vector3(0.35f, 0.38f, 0.45f);
        }
        f.SkyZenith = Conv.Rgb(sky?.ZenithColor ?? EColor.FromHex("#5FA8E0"));
        f.SkyHorizon = Conv.Rgb(sky?.HorizonColor ?? EColor.FromHex("#DDF0FF"));
        f.SunColor = Conv.Rgb(sky?.SunColor ?? EColor.FromHex("#FFF4D6"));
        // SunSize is the disc's diameter in degrees, hence the half: the default 3 gives a radius
        // of 1.5° and a cosine of about 0.99966. A size of zero gives 2, which no dot product of
        // unit vectors reaches, so the shader draws no disc.
        float sunRadius = (sky?.SunSize ?? 3f) * 0.5f * MathF.PI / 180f;
        f.SunCos = sunRadius > 0 ? MathF.Cos(sunRadius) : 2f;
        // Without a sky the fog ends at the far plane or at 900, whichever is nearer, so far = 500
        // gives fog from 150 to 500. A sky's own values are used as they are.
        f.Fog = new Vector2(sky?.FogStart ?? 150f, sky?.FogEnd ?? MathF.Min(900f, far));
    }

    private void CollectMeshes(Runtime rt, Vector3 eyeR, in ViewVolume view)
    {
        _opaqueCount = _transparentCount = 0;
        var all = rt.AllComponents;
        int order = 0;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not MeshRenderer r || r.Mesh is null || !r.IsActiveAndEnabled) continue;
            var model = r.Transform.RenderMatrix;
            // Tested in the scene's own space, before Conv.Model, and ahead of the cache lookups,
            // so a mesh out of view does not ask for a slot.
            if (!view.Sees(r.Mesh.Bounds.Transformed(model))) continue;
            int mesh = _meshes.Slot(r.Mesh);
            // A negative slot means there is nothing to draw. Such a mesh is left out and uses up
            // no order number.
            if (mesh < 0) continue;
            // Only the first material counts. With none, the item goes to the geometry queue and
            // Emit draws it in white.
            var mat = r.SharedMaterials.Count > 0 ? r.SharedMaterials[0] : null;
            var item = new Item
            {
                Renderer = r, Material = mat, Model = Conv.Model(model), Mesh = mesh, Order = order++,
                Queue = mat?.RenderQueue ?? Material.GeometryQueue,
                Shader = _shaders.Slot(mat?.Shader, mat?.Unlit ?? false),
            };
            if (mat is { IsTransparent: true })
            {
                // Measured from the object's origin, not the centre of its bounds. The square is
                // enough for comparing: origins 3 and 5 away give 9 and 25, and 25 is drawn first.
                item.Distance = Vector3.DistanceSquared(Conv.Translation(item.Model), eyeR);
                Push(ref _transparent, ref _transparentCount, item);
            }
            else Push(ref _opaque, ref _opaqueCount, item);
        }
        // Span.Sort is not stable, so Order settles ties; otherwise meshes with equal keys could
        // swap places between frames. The static lambda captures nothing and so allocates nothing
        // per frame.
        _opaque.AsSpan(0, _opaqueCount).Sort(static (a, b) => a.Queue != b.Queue ? a.Queue.CompareTo(b.Queue) : a.Order.CompareTo(b.Order));
        // The queue outranks distance: a near item in a lower queue is drawn before a far one in a
        // higher queue. Within a queue the operands are swapped to put the farthest first, which
        // blending needs.
        _transparent.AsSpan(0, _transparentCount).Sort(static (a, b) =>
            a.Queue != b.Queue ? a.Queue.CompareTo(b.Queue) : a.Distance != b.Distance ? b.Distance.CompareTo(a.Distance) : a.Order.CompareTo(b.Order));

        // Takes the array and count by reference, so a resized array replaces the field itself.
        static void Push(ref Item[] items, ref int count, in Item item)
        {
            if (count == items.Length) Array.Resize(ref items, items.Length * 2);
            items[count++] = item;
        }
    }

    private void EmitMeshes()
    {
        for (int i = 0; i < _opaqueCount; i++) Emit(_opaque[i], DrawFlags.None);
        // Transparent meshes follow the opaque ones because they blend with what is already drawn
        // behind them.
        for (int i = 0; i < _transparentCount; i++) Emit(_transparent[i], DrawFlags.Transparent);
        // Drop the references so destroyed objects are not kept alive by the scratch arrays.
        Array.Clear(_opaque, 0, _opaqueCount); Array.Clear(_transparent, 0, _transparentCount);
    }

    private void Emit(in Item item, DrawFlags flags)
    {
        var mat = item.Material;
        // Uniforms go into the list ahead of the mesh that uses them. They are emitted only for a
        // material with its own shader.
        if (mat is { Shader: not null })
        {
            foreach (var (name, value) in mat.Uniforms) Uniform(item.Shader, name, value);
            // W tells the two kinds apart: 1 for points, 0 for directions, so a matrix in the
            // shader would translate only the points.
            foreach (var (name, point) in mat.WorldPoints) Uniform(item.Shader, name, new Vector4(Conv.Point(point), 1f));
            foreach (var (name, direction) in mat.WorldDirections) Uniform(item.Shader, name, new Vector4(Conv.Point(direction), 0f));
        }
        // Finish writing through a returned reference before the next Add, as the list may grow
        // and move its storage.
        ref var c = ref _list.Add(DrawKind.Mesh);
        c.A = item.Mesh; c.B = item.Shader; c.M = item.Model;
        c.T = _textures.Get(mat?.Texture);
        c.C = Conv.Color(mat?.Color ?? EColor.White);
        c.Flags = flags | (mat is { DoubleSided: true } ? DrawFlags.DoubleSided : DrawFlags.None);
    }

    private void Uniform(int shader, string name, Vector4 value)
    {
        int loc = _shaders.Location(shader, name);
        // A name the shader does not have yields no location and is skipped without an error.
        if (loc < 0) return;
        ref var u = ref _list.Add(DrawKind.Uniform);
        u.A = loc; u.B = shader; u.N = value;
    }

    // IDebugDraw: shapes go straight into the 3D part of the list.
    public void Line(Vector3 from, Vector3 to, EColor color)
    {
        ref var c = ref _list.Add(DrawKind.Line3D);
        c.P0 = Conv.Point(from); c.P1 = Conv.Point(to); c.C = Conv.Color(color);
    }

    public void SolidCube(Vector3 center, float edge, EColor color)
    {
        ref var c = ref _list.Add(DrawKind.Cube3D);
        c.P0 = Conv.Point(center); c.P1 = new Vector3(edge); c.C = Conv.Color(color);
    }

    // ---------------------------------------------------------------- UI

    private void CollectUI(Runtime rt, int height)
    {
        // Must precede the glyph calls below and in TextLine, which read or depend on this scale.
        _font.UiScale = rt.UI.Scale;
        var list = rt.UI.DrawList;
        for (int i = 0; i < list.Count; i++)
        {
            var g = list[i];
            if (!g.IsActiveAndEnabled) continue;
            // Group alpha multiplies the graphic's own: 0.5 over a colour alpha of 0.8 leaves 0.4.
            // It is also passed on separately, because glyphs with their own colour do not use the
            // combined one.
            float alpha = UISystem.GroupAlpha(g.Transform);
            if (alpha <= 0.001f) continue;
            var color = g.Color;
            if (_tints.TryGetValue(g, out var sel)) color *= sel.CurrentTint;
            color = color with { A = color.A * alpha };
            if (color.A <= 0.001f) continue;
            switch (g)
            {
                case Image img: ImageQuad(img, color, height); break;
                case Text text: TextGlyphs(text, color, alpha, height); break;
            }
        }
    }

    private void ImageQuad(Image img, EColor color, int height)
    {
        var m = img.RectTransform.LocalToWorldMatrix;
        var r = img.RectTransform.Rect;
        // The matrix rows hold the rectangle's X and Y axes, so their lengths are the scales and
        // the direction of the first is the rotation.
        float sx = new Vector2(m.M11, m.M12).Length(), sy = new Vector2(m.M21, m.M22).Length();
        float angle = MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;
        var sprite = img.Sprite;
        // Shrinks the rectangle to the sprite's shape and centres it. A square sprite in a 200×50
        // rectangle has want = 1 against 4, so the width becomes 50 and X moves by 75.
        if (img.PreserveAspect && sprite is { Rect.Height: > 0 } && r.Height > 0)
        {
            float want = sprite.Rect.Width / (float)sprite.Rect.Height;
            if (r.Width / r.Height > want) { float w = r.Height * want; r = new UIRect(r.X + (r.Width - w) / 2, r.Y, w, r.Height); }
            else { float h = r.Width / want; r = new UIRect(r.X, r.Y + (r.Height - h) / 2, r.Width, h); }
        }
        // Filling runs from the left and cuts destination and source alike: 0.25 of a 200-pixel
        // image shows the sprite's first quarter in 50 pixels, without squeezing it.
        float fill = img.Type == ImageType.Filled ? Math.Clamp(img.FillAmount, 0f, 1f) : 1f;
        if (fill <= 0) return;
        var at = Conv.Screen(new Vector2(m.M41, m.M42), height);
        var dest = new Rectangle(at.X, at.Y, r.Width * sx * fill, r.Height * sy);
        ref var c = ref _list.Add(DrawKind.Rect);
        // D is placed at the pivot and O is the pivot's offset from the top-left corner. O comes
        // from the full rectangle, not the filled width, so the left edge stays put as the fill
        // changes.
        c.D = dest; c.O = Conv.PivotFromTopLeft(r, sx, sy); c.R = Conv.ScreenAngle(angle); c.C = Conv.Color(color);
        if (sprite is null)
        {
            // Only an unrotated rectangle qualifies, since an occluder has no angle. Subtracting
            // the pivot offset turns the pivot position into the top-left corner.
            if (color.A >= 0.999f && c.R == 0f) Occluder(new Rectangle(dest.X - c.O.X, dest.Y - c.O.Y, dest.Width, dest.Height));
            return;
        }
        c.T = _textures.Get(sprite.Texture);
        var (x, y, w0, h0) = sprite.Rect;
        c.S = new Rectangle(x, y, w0 * fill, h0);
        var (bl, bt, br, bb) = sprite.Border;
        // Without borders there is nothing to slice, so the image becomes a plain quad. A sliced
        // image has fill 1, so its source is the whole sprite.
        if (img.Type == ImageType.Sliced && (bl | bt | br | bb) != 0)
        {
            c.Kind = DrawKind.NinePatch;
            c.N = new Vector4(bl, bt, br, bb);
        }
        else c.Kind = DrawKind.Quad;
    }

    /// <summary>
    /// A solid opaque rectangle of the UI hides the scene under it: a large one goes into the frame's occluders, which
    /// fill the depth buffer before the scene is drawn, so nothing under them is shaded (a banner over the sea, a panel).
    /// </summary>
    private void Occluder(Rectangle r)
    {
        ref var f = ref _list.Setup;
        // The minimum is 1% of the window: 9216 square pixels at 1280×720, or a 96×96 box. A
        // rectangle turned away here is still drawn as UI; only the saving is lost.
        if (!f.Has3D || f.OccluderCount >= Occluders.Capacity || r.Width * r.Height < 0.01f * f.Width * f.Height) return;
        f.Occluders[f.OccluderCount++] = r;
    }

    private void TextGlyphs(Text text, EColor color, float alpha, int height)
    {
        var layout = text.Layout;
        if (layout.GlyphCount == 0) return;
        var m = text.RectTransform.LocalToWorldMatrix;
        float sy = new Vector2(m.M21, m.M22).Length();
        float px = text.FontSize * sy;
        if (px < 1) return;
        float lift = (layout.LineHeight - text.FontSize) / 2 * sy;   // centres the glyph box in the line box
        var glyphs = layout.Glyphs;
        // The shadow shifts right and down by an eighteenth of the text size, at least one pixel:
        // 36-pixel text gives 2.
        float shadowOffset = MathF.Max(1f, px / 18f);
        int hovered = text is RichText rich ? rich.HoveredLink : -1;
        // Pass 0 draws all the shadows and pass 1 all the letters, so no shadow covers a
        // neighbouring letter. Text without a shadow starts at pass 1.
        for (int pass = text.Shadow ? 0 : 1; pass < 2; pass++)
            for (int i = 0; i < glyphs.Length; i++)
            {
                ref readonly var g = ref glyphs[i];
                // Spaces and control characters have no picture. A space inside the hovered link
                // is let through in pass 1, or the underline would break between words.
                if (g.Codepoint <= 32 && !(pass == 1 && g.Codepoint == 32 && g.Link >= 0 && g.Link == hovered)) continue;
                var p = Conv.Screen(Vector2.Transform(new Vector2(g.X, g.Top), m), height);
                // Rounded to whole pixels, so that glyphs are not blurred by falling between them.
                var topLeft = new Vector2(MathF.Round(p.X), MathF.Round(p.Y + lift));
                if (pass == 0) topLeft += new Vector2(shadowOffset);
                // A glyph with its own colour keeps its RGB and takes only alpha from outside: 1
                // under a text alpha of 0.5 and a group alpha of 0.5 gives 0.25.
                var col = g.HasColor ? g.Color with { A = g.Color.A * alpha * text.Color.A } : color;
                bool lit = pass == 1 && g.Link >= 0 && g.Link == hovered;
                if (lit)
                {
                    // The hovered link: lighter, and underlined from this glyph to the next one's place on the line.
                    col = EColor.Lerp(col, EColor.White with { A = col.A }, 0.35f);
                    // Reaching to the next glyph's start leaves no gap in the line. At the end of
                    // the link or of the line there is no such neighbour, so the glyph's own
                    // advance is used.
                    float right = i + 1 < glyphs.Length && glyphs[i + 1].Top == g.Top && glyphs[i + 1].Link == g.Link
                        ? Conv.Screen(Vector2.Transform(new Vector2(glyphs[i + 1].X, g.Top), m), height).X
                        : p.X + _font.Advance(g.Codepoint, text.FontSize) * sy;
                    ref var u = ref _list.Add(DrawKind.Rect);
                    u.D = new Rectangle(topLeft.X, topLeft.Y + px * 1.02f, MathF.Max(1f, right - p.X), MathF.Max(1f, MathF.Round(px / 14f)));
                    u.C = Conv.Color(col);
                }
                if (g.Codepoint <= 32) continue;
                if (!_font.Glyph(g.Codepoint, topLeft, px, out var tex, out var src, out var dst)) continue;
                // The shadow is black at 45% of the letter's alpha, so it fades along with the
                // text.
                if (pass == 0) col = new EColor(0, 0, 0, col.A * 0.45f);
                ref var c = ref _list.Add(DrawKind.Quad);
                c.T = tex; c.S = src; c.D = dst; c.C = Conv.Color(col);
            }
    }

    private void Overlay(Runtime rt, int width, int height)
    {
        Span<char> s = _overlay;
        int n = 0;
        Append(s, ref n, "FPS ");
        Fps.TryFormat(s[n..], out int w); n += w;
        Append(s, ref n, "   physics ");
        // The invariant culture keeps the decimal point a dot whatever the system's language.
        rt.Time.LastPhysicsMilliseconds.TryFormat(s[n..], out w, "0.00", System.Globalization.CultureInfo.InvariantCulture); n += w;
        Append(s, ref n, " ms");
        TextLine(rt, s[..n], width, height);
    }

    /// <summary>The player's frame-rate readout ("60 FPS"), where the debug line would go.</summary>
    private void FpsCounter(Runtime rt, int width, int height)
    {
        Span<char> s = _overlay;
        Fps.TryFormat(s, out int n);
        " FPS".AsSpan().CopyTo(s[n..]);
        n += 4;
        TextLine(rt, s[..n], width, height);
    }

    /// <summary>One line of 18 px white text on a dark box, placed where it covers no control.</summary>
    private void TextLine(Runtime rt, ReadOnlySpan<char> s, int width, int height)
    {
        int n = s.Length;
        // The width is estimated at 9.5 pixels per character plus 8 of padding on each side: "60
        // FPS" gives 73.
        var box = OverlaySpot(rt, 16 + n * 9.5f, 30, width, height);
        ref var bg = ref _list.Add(DrawKind.Rect);
        bg.D = box; bg.C = new RColor(0, 0, 0, 160);
        float x = box.X + 8;
        for (int i = 0; i < n; i++)
        {
            int cp = s[i];
            if (_font.Glyph(cp, new Vector2(x, box.Y + 3), 18, out var tex, out var src, out var dst))
            {
                ref var c = ref _list.Add(DrawKind.Quad);
                c.T = tex; c.S = src; c.D = dst; c.C = RColor.White;
            }
            // Advance takes a size in UI units, so 18 pixels are divided by the scale and the
            // result multiplied back: at scale 2 it is asked for size 9 and doubled. The lower
            // bound avoids dividing by zero.
            x += _font.Advance(cp, 18f / MathF.Max(_font.UiScale, 0.01f)) * _font.UiScale;
        }
    }

    /// <summary>
    /// Copies t at position n and moves n past it; CopyTo throws if the buffer is too short.
    /// </summary>
    private static void Append(Span<char> s, ref int n, string t) { t.AsSpan().CopyTo(s[n..]); n += t.Length; }

    /// <summary>
    /// Where the debug line goes (screen pixels, top-left origin): the first place down the left edge, then along the top,
    /// that covers no control (a widget that takes the pointer, or anything belonging to a button or slider); the top-left
    /// corner when there is none.
    /// </summary>
    private static Rectangle OverlaySpot(Runtime rt, float w, float h, int width, int height)
    {
        const float margin = 8f, step = 6f;
        // Stays in the upper half: for a 30-pixel box in a 720-pixel window, y runs from 8 to 326.
        // Each try scans the whole UI draw list, and the search stops at the first free spot.
        for (float y = margin; y + h <= height / 2f; y += step)
            if (Free(rt, new Rectangle(margin, y, w, h), width, height)) return new Rectangle(margin, y, w, h);
        for (float x = margin; x + w <= width - margin; x += step)
            if (Free(rt, new Rectangle(x, margin, w, h), width, height)) return new Rectangle(x, margin, w, h);
        return new Rectangle(margin, margin, w, h);
    }

    private static bool Free(Runtime rt, Rectangle box, int width, int height)
    {
        var list = rt.UI.DrawList;
        Span<Vector2> corners = stackalloc Vector2[4];
        for (int i = 0; i < list.Count; i++)
        {
            var g = list[i];
            // A label that ignores the pointer still counts when it sits inside a button, which is
            // what InControl finds.
            if (!g.IsActiveAndEnabled || !(g.RaycastTarget || InControl(g.Transform))) continue;
            g.RectTransform.GetWorldCorners(corners);
            for (int k = 0; k < 4; k++) corners[k] = Conv.Screen(corners[k], height);
            // The minimum and maximum over all four corners give an upright bounding box even for
            // a rotated graphic, whichever corner comes first.
            float x0 = MathF.Min(MathF.Min(corners[0].X, corners[1].X), MathF.Min(corners[2].X, corners[3].X));
            float x1 = MathF.Max(MathF.Max(corners[0].X, corners[1].X), MathF.Max(corners[2].X, corners[3].X));
            float y0 = MathF.Min(MathF.Min(corners[0].Y, corners[1].Y), MathF.Min(corners[2].Y, corners[3].Y));
            float y1 = MathF.Max(MathF.Max(corners[0].Y, corners[1].Y), MathF.Max(corners[2].Y, corners[3].Y));
            // Whole-window layers (backdrops, dimming) are not controls.
            if ((x1 - x0) * (y1 - y0) > 0.5f * width * height) continue;
            // Strict comparisons: a control that only touches the box's edge does not block it.
            if (x0 < box.X + box.Width && x1 > box.X && y0 < box.Y + box.Height && y1 > box.Y) return false;
        }
        return true;

        static bool InControl(Transform t)
        {
            // Starts at the graphic's own transform and climbs to the root, so a Selectable on the
            // graphic itself counts too.
            for (var x = t; x is not null; x = x.Parent)
                if (x.GameObject.GetComponent<Selectable>() is not null) return true;
            return false;
        }
    }
}
