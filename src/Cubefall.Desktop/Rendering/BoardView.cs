using System.Numerics;

namespace Cubefall.Desktop.Rendering;

/// <summary>
/// Where the camera stands so the whole board is in sight at any window size. The scene's world is
/// left-handed and seen from +z (board x grows to the left on screen, −z lies behind); the drawing
/// library's world is right-handed, so x is mirrored on the way: a scene point (x, y, z) is drawn at
/// (−x, y, z) and the camera looks from +z toward −z.
/// </summary>
public readonly record struct BoardView(Vector3 CameraPosition, Vector3 CameraTarget, float FovY, float PixelsPerUnitAtZero, float Distance)
{
    /// <summary>Vertical field of view in degrees: narrow enough that the cubes look square, wide enough to show their sides.</summary>
    public const float FOV_Y = 26f;

    /// <summary>The scene area that must stay visible: the 8 × 17 cells (centred on whole numbers) and the frame around them.</summary>
    public static readonly Vector2 AreaMin = new(-1.7f, -1.9f);

    public static readonly Vector2 AreaMax = new(8.7f, 17.0f);

    /// <summary>
    /// Fits the area into a drawing surface of <paramref name="width"/> × <paramref name="height"/> pixels,
    /// of which the given fractions at the top and bottom are covered by a platform strip (an ad banner).
    /// </summary>
    public static BoardView Fit(int width, int height, float reservedTop = 0f, float reservedBottom = 0f)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        var aspect = width / (float)height;
        var tan = MathF.Tan(FOV_Y * MathF.PI / 360f);
        var areaWidth = AreaMax.X - AreaMin.X;
        var areaHeight = AreaMax.Y - AreaMin.Y;

        // The area sits in the part of the window between the margins the game screen's layout keeps
        // free, inside what a banner leaves of the window.
        reservedTop = Math.Clamp(reservedTop, 0f, 0.5f);
        reservedBottom = Math.Clamp(reservedBottom, 0f, 0.5f);
        var inner = 1f - reservedTop - reservedBottom;
        var (layoutTop, layoutBottom) = UiLayout.BoardMargins(width, height * inner);
        var topMargin = reservedTop + (layoutTop * inner);
        var bottomMargin = reservedBottom + (layoutBottom * inner);
        var free = 1f - topMargin - bottomMargin;
        var visibleHeight = Math.Max(areaHeight / free, areaWidth / aspect);
        var distance = visibleHeight / 2f / tan;
        var centreX = (AreaMin.X + AreaMax.X) / 2f;
        var bottom = AreaMin.Y - (visibleHeight * bottomMargin) - (((visibleHeight * free) - areaHeight) / 2f);
        var centreY = bottom + (visibleHeight / 2f);

        var target = ToDrawing(new Vector3(centreX, centreY, 0f));
        var position = target with { Z = distance };
        return new BoardView(position, target, FOV_Y, height / visibleHeight, distance);
    }

    /// <summary>A scene point in the drawing library's coordinates.</summary>
    public static Vector3 ToDrawing(Vector3 scene) => new(-scene.X, scene.Y, scene.Z);

    /// <summary>Pixels per scene unit for a surface at scene depth <paramref name="z"/> (nearer surfaces look bigger).</summary>
    public float PixelsPerUnitAt(float z) => PixelsPerUnitAtZero * Distance / Math.Max(0.01f, Distance - z);

    /// <summary>Where a scene point lands on the surface, in pixels from the top left.</summary>
    public Vector2 ToScreen(Vector3 scene, int width, int height)
    {
        var p = ToDrawing(scene);
        var scale = PixelsPerUnitAt(scene.Z);
        return new Vector2((width / 2f) + ((p.X - CameraTarget.X) * scale), (height / 2f) - ((p.Y - CameraTarget.Y) * scale));
    }
}
