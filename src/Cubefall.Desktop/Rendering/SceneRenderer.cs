using System.Numerics;
using Cubefall.Desktop.Text;
using Cubefall.Engine;
using Raylib_cs;
using Transform = Cubefall.Engine.Transform;

namespace Cubefall.Desktop.Rendering;

/// <summary>
/// Draws a scene: every object active in the hierarchy with a renderer — cubes as lit 3D boxes with
/// their label on the front face, quads (the board decor) flat and behind everything else. Objects that
/// are inactive in the hierarchy (and so every pooled cube) are skipped with their whole subtree, and so
/// is anything far outside the board. The walk keeps its lists between frames and allocates nothing.
/// </summary>
internal sealed class SceneRenderer
{
    /// <summary>Cubes are drawn a little smaller than their cell so neighbours stay apart.</summary>
    private const float CUBE_FILL = 0.92f;

    private const int BOARD_COLUMNS = 8;
    private const int BOARD_ROWS = 17;

    /// <summary>Depth kept in front of and behind the board plane by the camera's near and far planes.</summary>
    private const float NEAR_FAR_MARGIN = 12f;

    /// <summary>How far beyond the board an object may be and still be drawn.</summary>
    private const float CULL_MARGIN = 4f;

    /// <summary>Largest share of the face width a label may take.</summary>
    private const float LABEL_MAX_WIDTH = 0.86f;

    /// <summary>Size by which the merge pulse swells a cube at its peak.</summary>
    private const float PULSE = 0.22f;

    /// <summary>How bright the board's background is in the high-contrast theme, relative to the standard one.</summary>
    private const float HIGH_CONTRAST_DECOR = 0.3f;

    private static readonly Vector3 _light = Vector3.Normalize(new Vector3(-0.5f, 1.0f, 0.9f));

    private readonly TextTextureCache? _text;
    private readonly List<CubeItem> _cubes = new(256);
    private QuadItem[] _quads = new QuadItem[128];
    private LabelQuad[] _labels = new LabelQuad[256];
    private int _labelCount;
    private int _quadCount;
    private Transform? _leftOut;

    public SceneRenderer(TextTextureCache? text)
    {
        _text = text;
    }

    public BoardView View { get; private set; } = BoardView.Fit(540, 960);

    /// <summary>The theme whose palette the board and the cubes' edges follow (none: the standard look).</summary>
    public ContrastTheme? Contrast { get; init; }

    /// <summary>The overlay that draws the blocked group at game over, which the cubes then leave out (none: nothing is left out).</summary>
    public GroupHints? Hints { get; init; }

    /// <summary>The warning that tints the rows below the spawn area (none: never tinted).</summary>
    public StackWarning? Warning { get; init; }

    /// <summary>Cubes drawn in the last frame.</summary>
    public int CubeCount => _cubes.Count;

    public IReadOnlyList<CubeItem> Cubes => _cubes;

    /// <summary>Quads drawn in the last frame.</summary>
    public int QuadCount => _quadCount;

    /// <summary>Collects what the scene shows; call once per frame before <see cref="Draw"/>.</summary>
    public void Collect(Scene scene, int renderWidth, int renderHeight)
    {
        var screen = scene.Input.Screen;
        View = BoardView.Fit(renderWidth, renderHeight, screen.ReservedTop / screen.Height, screen.ReservedBottom / screen.Height);
        _leftOut = Hints?.BlockedGroup()?.Transform;
        _cubes.Clear();
        _quadCount = 0;
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            Visit(roots[i].Transform, Matrix4x4.Identity);
        }

        SortQuadsFarToNear();
    }

    /// <summary>Draws what <see cref="Collect"/> found, inside a 3D mode of its own; <paramref name="overlay"/> draws in the same 3D space afterwards.</summary>
    public void Draw(IWorldOverlay? overlay = null)
    {
        BeginView();
        Rlgl.DisableBackfaceCulling();

        // The decor lies behind the board whatever its depth: drawn far to near, it writes no depth,
        // so every cube drawn after it covers it.
        Rlgl.DisableDepthMask();
        var highContrast = Contrast is { IsHighContrast: true };
        for (var i = 0; i < _quadCount; i++)
        {
            DrawQuad(_quads[i], highContrast);
        }

        DrawWell();
        if (Warning is { IsWarning: true })
        {
            DrawWarningRows();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();

        var eye = View.CameraPosition;
        foreach (var cube in _cubes)
        {
            DrawCube(cube, eye);
        }

        if (highContrast)
        {
            // Every cube gets a white edge, so neighbours stay apart against the black board.
            foreach (var cube in _cubes)
            {
                DrawEdge(cube);
            }
        }

        DrawLabels();
        overlay?.DrawInWorld();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    /// <summary>
    /// The camera of <see cref="View"/>, with near and far planes hugging the board (a few units around
    /// it): the front of a cube, its label and its rim lie a hundredth of a unit apart, and the default
    /// planes (0.01 to 1000) leave too little depth precision at this distance to keep them in order.
    /// </summary>
    private void BeginView()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        var aspect = Raylib.GetRenderWidth() / (float)Math.Max(1, Raylib.GetRenderHeight());
        var near = Math.Max(0.5f, View.Distance - NEAR_FAR_MARGIN);
        var far = View.Distance + NEAR_FAR_MARGIN;
        Rlgl.MultMatrixf(Raymath.MatrixPerspective(View.FovY * (MathF.PI / 180f), aspect, near, far));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Raymath.MatrixLookAt(View.CameraPosition, View.CameraTarget, Vector3.UnitY));
        Rlgl.EnableDepthTest();
    }

    // The playing field itself, 8 columns by 17 rows, as a faint well in front of the decor with the
    // cells marked, so the player sees exactly where the columns are.
    private static void DrawWell()
    {
        const float z = -0.5f;
        Rlgl.DisableDepthMask();
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 10);
        FlatQuad(-3.5f, 8f, 4f, 8.5f, z);
        Rlgl.End();
        var line = new Color(255, 255, 255, 30);
        for (var c = 0; c <= BOARD_COLUMNS; c++)
        {
            var x = -(c - 0.5f);
            Raylib.DrawLine3D(new Vector3(x, -0.5f, z), new Vector3(x, BOARD_ROWS - 0.5f, z), line);
        }

        for (var r = 0; r <= BOARD_ROWS; r++)
        {
            var y = r - 0.5f;
            Raylib.DrawLine3D(new Vector3(0.5f, y, z), new Vector3(-(BOARD_COLUMNS - 0.5f), y, z), line);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    // The rows next to the spawn area, tinted red while the stack reaches them (steady, so a still board stays still).
    private static void DrawWarningRows()
    {
        const float z = -0.45f;
        var top = StackWarning.LAST_WARNING_ROW + 0.5f;
        var bottom = StackWarning.FIRST_WARNING_ROW - 0.5f;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(235, 64, 52, 110);
        FlatQuad(-(BOARD_COLUMNS - 1) / 2f, (top + bottom) / 2f, BOARD_COLUMNS / 2f, (top - bottom) / 2f, z);
        Rlgl.End();
    }

    /// <summary>A box in scene coordinates drawn see-through: the landing preview and other hints.</summary>
    public static void DrawGhostCube(Vector3 scenePosition, float size, ColorRgba color, byte alpha)
    {
        var p = BoardView.ToDrawing(scenePosition);
        var h = size * CUBE_FILL / 2f;

        // Whatever was drawn before (the labels) goes out first: the batch would otherwise draw this fill
        // with the last label's texture, and the depth mask must change between draws, not inside one.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.CheckRenderBatchLimit(8);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, alpha);
        Face(p, new Vector3(h), Vector3.UnitZ);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        DrawOutline(p, h, color);
    }

    private void Visit(Transform t, Matrix4x4 parentWorld)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy || ReferenceEquals(t, _leftOut))
        {
            return;
        }

        var world = t.LocalMatrix * parentWorld;
        var position = world.Translation;
        var renderer = obj.GetComponent<MeshRenderer>();
        if (renderer is { Enabled: true } && InView(position))
        {
            var scale = new Vector3(
                new Vector3(world.M11, world.M12, world.M13).Length(),
                new Vector3(world.M21, world.M22, world.M23).Length(),
                new Vector3(world.M31, world.M32, world.M33).Length());
            var color = renderer.Material?.Color ?? ColorRgba.White;
            if (renderer.Shape == MeshShape.Quad)
            {
                AddQuad(new QuadItem(position, scale, color));
            }
            else
            {
                var effect = obj.GetComponent<EffectAnimation>();
                var pulse = effect is not null && effect.IsPlaying ? 1f + (PULSE * MathF.Sin(MathF.PI * effect.Progress)) : 1f;
                var label = FindLabel(obj);
                _cubes.Add(new CubeItem(position, scale, pulse, color, renderer.Material?.TextColor ?? ColorRgba.Black, label));
            }
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            Visit(t.GetChild(i), world);
        }
    }

    private static bool InView(Vector3 p) =>
        p.X > BoardView.AreaMin.X - CULL_MARGIN && p.X < BoardView.AreaMax.X + CULL_MARGIN
        && p.Y > BoardView.AreaMin.Y - CULL_MARGIN && p.Y < BoardView.AreaMax.Y + CULL_MARGIN
        && Math.Abs(p.Z) < 3f * CULL_MARGIN;

    // A cube's label is a text component on the cube itself or on one of its children.
    private static TextLabel? FindLabel(SceneObject obj)
    {
        var own = obj.GetComponent<TextLabel>();
        if (own is not null)
        {
            return own;
        }

        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (child.ActiveInHierarchy && child.GetComponent<TextLabel>() is { } label)
            {
                return label;
            }
        }

        return null;
    }

    private void AddQuad(QuadItem item)
    {
        if (_quadCount == _quads.Length)
        {
            Array.Resize(ref _quads, _quads.Length * 2);
        }

        _quads[_quadCount++] = item;
    }

    // Insertion sort: the decor does not move, so the order is almost always already right.
    private void SortQuadsFarToNear()
    {
        for (var i = 1; i < _quadCount; i++)
        {
            var item = _quads[i];
            var k = i - 1;
            while (k >= 0 && _quads[k].Position.Z > item.Position.Z)
            {
                _quads[k + 1] = _quads[k];
                k--;
            }

            _quads[k + 1] = item;
        }
    }

    // A decor piece is a flat tile: a darker rim around its face, so neighbouring pieces read as tiles.
    // Pieces further back are drawn darker, which sets the frame behind the background apart.
    private static void DrawQuad(in QuadItem q, bool highContrast)
    {
        var p = BoardView.ToDrawing(q.Position);
        var depth = Math.Clamp(1f - (0.2f * Math.Max(0f, -q.Position.Z)), 0.4f, 1f) * (highContrast ? HIGH_CONTRAST_DECOR : 1f);
        float hx = q.Scale.X / 2f, hy = q.Scale.Y / 2f;
        var rim = Math.Min(hx, hy) * 0.04f;
        Rlgl.CheckRenderBatchLimit(20);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(Channel(q.Color.R, depth * 0.8f), Channel(q.Color.G, depth * 0.8f), Channel(q.Color.B, depth * 0.8f), q.Color.A);
        if (q.Color.A == 255)
        {
            // An opaque face hides the rim beneath it: only the band around it is filled, which spares a
            // software renderer a second layer over most of the window. The edges are shared, so the
            // pixels are the same.
            float inX = hx - rim, inY = hy - rim;
            Band(p.X - hx, p.Y + hy, p.X + hx, p.Y + inY, p.Z);
            Band(p.X - hx, p.Y - inY, p.X + hx, p.Y - hy, p.Z);
            Band(p.X - hx, p.Y + inY, p.X - inX, p.Y - inY, p.Z);
            Band(p.X + inX, p.Y + inY, p.X + hx, p.Y - inY, p.Z);
        }
        else
        {
            FlatQuad(p.X, p.Y, hx, hy, p.Z);
        }

        Rlgl.Color4ub(Channel(q.Color.R, depth), Channel(q.Color.G, depth), Channel(q.Color.B, depth), q.Color.A);
        FlatQuad(p.X, p.Y, hx - rim, hy - rim, p.Z);
        Rlgl.End();
    }

    // A rectangle from its top left to its bottom right corner, wound like FlatQuad.
    private static void Band(float left, float top, float right, float bottom, float z)
    {
        Rlgl.Vertex3f(left, top, z);
        Rlgl.Vertex3f(left, bottom, z);
        Rlgl.Vertex3f(right, bottom, z);
        Rlgl.Vertex3f(right, top, z);
    }

    private static void FlatQuad(float x, float y, float hx, float hy, float z)
    {
        Rlgl.Vertex3f(x - hx, y + hy, z);
        Rlgl.Vertex3f(x - hx, y - hy, z);
        Rlgl.Vertex3f(x + hx, y - hy, z);
        Rlgl.Vertex3f(x + hx, y + hy, z);
    }

    // Only the faces that turn toward the camera are drawn: the front always, a side when the camera is past it.
    private static void DrawCube(in CubeItem c, Vector3 eye)
    {
        var p = BoardView.ToDrawing(c.Position);
        var h = c.Scale * (c.Pulse * CUBE_FILL / 2f);
        Rlgl.CheckRenderBatchLimit(24);
        Rlgl.Begin(DrawMode.Quads);
        if (eye.Y > p.Y + h.Y)
        {
            Shade(c.Color, Vector3.UnitY);
            Face(p, h, Vector3.UnitY);
        }
        else if (eye.Y < p.Y - h.Y)
        {
            Shade(c.Color, -Vector3.UnitY);
            Face(p, h, -Vector3.UnitY);
        }

        if (eye.X > p.X + h.X)
        {
            Shade(c.Color, Vector3.UnitX);
            Face(p, h, Vector3.UnitX);
        }
        else if (eye.X < p.X - h.X)
        {
            Shade(c.Color, -Vector3.UnitX);
            Face(p, h, -Vector3.UnitX);
        }

        // The front: a slightly darker rim and the full colour inside it, a hair nearer the camera.
        Shade(c.Color, Vector3.UnitZ, 0.8f);
        Face(p, h, Vector3.UnitZ);
        Shade(c.Color, Vector3.UnitZ);
        Face(p with { Z = p.Z + 0.01f }, new Vector3(h.X * 0.86f, h.Y * 0.86f, h.Z), Vector3.UnitZ);
        Rlgl.End();
    }

    private void DrawLabels()
    {
        if (_text is null)
        {
            return;
        }

        _labelCount = 0;
        foreach (var c in _cubes)
        {
            if (c.Label is not { } label || label.Text.Length == 0)
            {
                continue;
            }

            var p = BoardView.ToDrawing(c.Position);
            var face = c.Scale.Y * CUBE_FILL;
            var frontZ = p.Z + (c.Scale.Z * c.Pulse * CUBE_FILL / 2f) + 0.02f;
            var facePixels = face * View.PixelsPerUnitAt(c.Position.Z + (c.Scale.Z / 2f));

            // Sizes step by two pixels so a window resize does not fill the cache with near-copies.
            var pixelSize = Math.Max(6, (int)MathF.Round(label.Size * facePixels / 2f) * 2);
            var tex = _text.Get(label.Text, pixelSize, c.TextColor, bold: true);
            if (!tex.IsValid)
            {
                continue;
            }

            var unitsPerPixel = face / facePixels;
            var w = tex.Width * unitsPerPixel;
            var h = tex.Height * unitsPerPixel;
            // The size of the texture follows the cube at rest; the pulse only stretches the quad.
            var fit = (w > face * LABEL_MAX_WIDTH ? face * LABEL_MAX_WIDTH / w : 1f) * c.Pulse;
            w *= fit;
            h *= fit;

            // Centred on the face by the line box, which centres digits and capitals well enough.
            AddLabel(new LabelQuad(tex.Texture.Id, p.X - (w / 2f), p.Y + (h / 2f), p.X + (w / 2f), p.Y - (h / 2f), frontZ));
        }

        // A change of texture ends a draw call: the labels of one texture (one number at one size, often
        // a dozen cubes on a full board) are drawn together, in one call.
        _labels.AsSpan(0, _labelCount).Sort(LabelQuad.ByTexture);
        for (var i = 0; i < _labelCount; i++)
        {
            ref readonly var q = ref _labels[i];
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(q.TextureId);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(255, 255, 255, 255);
            Rlgl.TexCoord2f(0, 0);
            Rlgl.Vertex3f(q.Left, q.Top, q.Z);
            Rlgl.TexCoord2f(0, 1);
            Rlgl.Vertex3f(q.Left, q.Bottom, q.Z);
            Rlgl.TexCoord2f(1, 1);
            Rlgl.Vertex3f(q.Right, q.Bottom, q.Z);
            Rlgl.TexCoord2f(1, 0);
            Rlgl.Vertex3f(q.Right, q.Top, q.Z);
            Rlgl.End();
        }

        Rlgl.SetTexture(0);
    }

    private void AddLabel(in LabelQuad quad)
    {
        if (_labelCount == _labels.Length)
        {
            Array.Resize(ref _labels, _labels.Length * 2);
        }

        _labels[_labelCount++] = quad;
    }

    private static void Shade(ColorRgba color, Vector3 normal, float extra = 1f)
    {
        // Lambert light with some ambient, scaled so the front face shows the material's own colour.
        const float ambient = 0.5f;
        var front = ambient + ((1f - ambient) * Math.Max(0f, Vector3.Dot(Vector3.UnitZ, _light)));
        var k = (ambient + ((1f - ambient) * Math.Max(0f, Vector3.Dot(normal, _light)))) / front * extra;
        Rlgl.Color4ub(Channel(color.R, k), Channel(color.G, k), Channel(color.B, k), color.A);
    }

    private static byte Channel(byte c, float k) => (byte)Math.Clamp((int)(c * k), 0, 255);

    private static void Face(Vector3 p, Vector3 h, Vector3 n)
    {
        if (n.Z != 0)
        {
            var z = p.Z + (h.Z * n.Z);
            Rlgl.Vertex3f(p.X - h.X, p.Y + h.Y, z);
            Rlgl.Vertex3f(p.X - h.X, p.Y - h.Y, z);
            Rlgl.Vertex3f(p.X + h.X, p.Y - h.Y, z);
            Rlgl.Vertex3f(p.X + h.X, p.Y + h.Y, z);
        }
        else if (n.Y != 0)
        {
            var y = p.Y + (h.Y * n.Y);
            Rlgl.Vertex3f(p.X - h.X, y, p.Z - h.Z);
            Rlgl.Vertex3f(p.X - h.X, y, p.Z + h.Z);
            Rlgl.Vertex3f(p.X + h.X, y, p.Z + h.Z);
            Rlgl.Vertex3f(p.X + h.X, y, p.Z - h.Z);
        }
        else
        {
            var x = p.X + (h.X * n.X);
            Rlgl.Vertex3f(x, p.Y + h.Y, p.Z + h.Z);
            Rlgl.Vertex3f(x, p.Y - h.Y, p.Z + h.Z);
            Rlgl.Vertex3f(x, p.Y - h.Y, p.Z - h.Z);
            Rlgl.Vertex3f(x, p.Y + h.Y, p.Z - h.Z);
        }
    }

    private static void DrawEdge(in CubeItem c)
    {
        var p = BoardView.ToDrawing(c.Position);
        var h = c.Scale.X * (c.Pulse * CUBE_FILL / 2f);
        DrawOutline(p with { Z = p.Z + 0.01f }, h, ColorRgba.White);
    }

    private static void DrawOutline(Vector3 p, float h, ColorRgba color)
    {
        var z = p.Z + h;
        var c = new Color(color.R, color.G, color.B, (byte)200);
        Vector3 tl = new(p.X - h, p.Y + h, z), bl = new(p.X - h, p.Y - h, z), br = new(p.X + h, p.Y - h, z), tr = new(p.X + h, p.Y + h, z);
        Raylib.DrawLine3D(tl, bl, c);
        Raylib.DrawLine3D(bl, br, c);
        Raylib.DrawLine3D(br, tr, c);
        Raylib.DrawLine3D(tr, tl, c);
    }

    /// <summary>A cube to draw: <see cref="Pulse"/> is the merge effect's momentary growth (1 at rest).</summary>
    internal readonly record struct CubeItem(Vector3 Position, Vector3 Scale, float Pulse, ColorRgba Color, ColorRgba TextColor, TextLabel? Label);

    private readonly record struct QuadItem(Vector3 Position, Vector3 Scale, ColorRgba Color);

    /// <summary>A cube's label as drawn: its text texture on a quad in drawing coordinates.</summary>
    private readonly record struct LabelQuad(uint TextureId, float Left, float Top, float Right, float Bottom, float Z)
    {
        // One delegate for every frame: sorting with it allocates nothing.
        public static readonly Comparison<LabelQuad> ByTexture = (a, b) => a.TextureId.CompareTo(b.TextureId);
    }

}

/// <summary>Something drawn in the board's 3D space after the scene (hints, previews).</summary>
internal interface IWorldOverlay
{
    void DrawInWorld();
}
