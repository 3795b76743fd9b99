/*
 * Turns small distance formulas into white sprites whose alpha channel carries the shape. Each
 * icon has a lazy field that runs Draw with its shape function on first use, and a property that
 * returns the finished sprite. DrawAllAhead can force those same fields on pool threads
 * beforehand, but the properties work without it. Shapes are built from RoundedBox, Segment and
 * Polygon: the minimum of two distances joins them, the maximum with a negated one cuts a hole,
 * and subtracting a constant thickens a line.
 */
using System.Numerics;
using Cubefall.Engine;

/// <summary>
/// The interface's icons, drawn once at start-up as white shapes on transparency (images tint them).
/// Each icon is a signed distance function over a unit square (x right, y down, 0..1); its pixels are
/// covered by how far inside the shape they lie, which gives smooth edges at any drawn size.
/// </summary>
public static class UiIcons
{
    /// <summary>
    /// Side of the sprite in pixels; at four bytes a pixel one icon takes 128 * 128 * 4 = 65,536
    /// bytes.
    /// </summary>
    public const int SIZE = 128;

    /// <summary>
    /// This form of Lazy lets one thread run the factory while others asking for the value wait, so
    /// an icon is drawn once even if a pool thread and the interface want it together.
    /// </summary>
    private static readonly Lazy<Sprite> _pause = new(() => Draw("icon.pause", Pause));
    private static readonly Lazy<Sprite> _gear = new(() => Draw("icon.gear", Gear));
    /// <summary>
    /// Mirrors the sample point with 1 - x, so the left turn is the exact reflection of TurnRight
    /// and follows its changes.
    /// </summary>
    private static readonly Lazy<Sprite> _turnLeft = new(() => Draw("icon.turn-left", p => TurnRight(new Vector2(1f - p.X, p.Y))));
    private static readonly Lazy<Sprite> _turnRight = new(() => Draw("icon.turn-right", TurnRight));
    private static readonly Lazy<Sprite> _drop = new(() => Draw("icon.drop", Drop));
    private static readonly Lazy<Sprite> _check = new(() => Draw("icon.check", Check));
    private static readonly Lazy<Sprite> _chevron = new(() => Draw("icon.chevron-down", Chevron));
    private static readonly Lazy<Sprite> _star = new(() => Draw("icon.star", Star));
    private static readonly Lazy<Sprite> _podium = new(() => Draw("icon.podium", Podium));
    private static readonly Lazy<Sprite> _chart = new(() => Draw("icon.chart", Chart));

    /// <summary>
    /// Must stay below the fields it lists: static initialisers run in textual order, and an
    /// earlier array would capture nulls. An icon left out is still drawn, but only on first use.
    /// </summary>
    private static readonly Lazy<Sprite>[] _all = [_pause, _gear, _turnLeft, _turnRight, _drop, _check, _chevron, _star, _podium, _chart];

    public static Sprite PauseIcon => _pause.Value;

    public static Sprite GearIcon => _gear.Value;

    public static Sprite TurnLeftIcon => _turnLeft.Value;

    public static Sprite TurnRightIcon => _turnRight.Value;

    public static Sprite DropIcon => _drop.Value;

    public static Sprite CheckIcon => _check.Value;

    public static Sprite ChevronDownIcon => _chevron.Value;

    public static Sprite StarIcon => _star.Value;

    public static Sprite PodiumIcon => _podium.Value;

    /// <summary>A line chart rising over its two axes (the statistics).</summary>
    public static Sprite ChartIcon => _chart.Value;

    /// <summary>
    /// Starts drawing every icon at once, each on a pool thread: the interface built next finds them drawn,
    /// or waits only for the one still being drawn (drawing them one by one costs a start tens of milliseconds).
    /// </summary>
    public static void DrawAllAhead()
    {
        foreach (var icon in _all)
        {
            // The icon travels as the state argument, so the static lambda captures nothing;
            // reading Value does the drawing and the result stays in the Lazy.
            ThreadPool.UnsafeQueueUserWorkItem(static icon => _ = icon.Value, icon, preferLocal: false);
        }
    }

    /// <summary>Rasterises <paramref name="distance"/> (negative inside, in unit-square units) into a white sprite.</summary>
    public static Sprite Draw(string id, Func<Vector2, float> distance)
    {
        var rgba = new byte[SIZE * SIZE * 4];
        const float pixel = 1f / SIZE;
        for (var y = 0; y < SIZE; y++)
        {
            for (var x = 0; x < SIZE; x++)
            {
                // Samples the pixel's centre, so x = 0 maps to 0.5 / 128, about 0.004.
                var d = distance(new Vector2((x + 0.5f) * pixel, (y + 0.5f) * pixel));
                // Alpha ramps over one pixel across the edge: half a pixel inside gives 1, on the
                // edge 0.5 (stored as 128), half a pixel outside 0. This relies on distances being
                // in unit-square units.
                var coverage = Math.Clamp(0.5f - (d / pixel), 0f, 1f);
                var o = ((y * SIZE) + x) * 4;
                // Colour stays white even where alpha is 0, so only the alpha byte describes the
                // shape.
                rgba[o] = 255;
                rgba[o + 1] = 255;
                rgba[o + 2] = 255;
                rgba[o + 3] = (byte)MathF.Round(coverage * 255f);
            }
        }

        return new Sprite(id, SIZE, SIZE, rgba);
    }

    private static float Pause(Vector2 p) => MathF.Min(
        RoundedBox(p, new Vector2(0.35f, 0.5f), new Vector2(0.09f, 0.3f), 0.05f),
        RoundedBox(p, new Vector2(0.65f, 0.5f), new Vector2(0.09f, 0.3f), 0.05f));

    private static float Gear(Vector2 p)
    {
        var c = p - new Vector2(0.5f);
        var body = c.Length() - 0.27f;
        var teeth = float.MaxValue;
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4f;
            // Turning the point by -a equals turning the tooth by a, so one fixed box serves all
            // eight teeth, 45 degrees apart. It starts at radius 0.23, inside the 0.27 body, which
            // leaves no gap.
            var (s, co) = MathF.SinCos(-a);
            var r = new Vector2((c.X * co) - (c.Y * s), (c.X * s) + (c.Y * co));
            teeth = MathF.Min(teeth, RoundedBox(r, new Vector2(0.32f, 0f), new Vector2(0.09f, 0.075f), 0.025f));
        }

        var outer = MathF.Min(body, teeth);
        // Positive within 0.11 of the centre, so the maximum below marks that disc as outside.
        var hole = 0.11f - c.Length();
        return MathF.Max(outer, hole);
    }

    // A clockwise arc from the left over the top to the right, ending in an arrowhead pointing down.
    private static float TurnRight(Vector2 p)
    {
        const float radius = 0.26f;
        const float thickness = 0.065f;
        var centre = new Vector2(0.5f, 0.56f);
        // With y pointing down, angles grow clockwise: 200 degrees is left and slightly above the
        // centre, 270 the top, and 10 right and slightly below.
        var from = 200f * MathF.PI / 180f;
        var to = 10f * MathF.PI / 180f;
        var c = p - centre;
        var a = MathF.Atan2(c.Y, c.X);
        // Atan2 gives -180 to 180 degrees; shifting negatives makes the top 270 instead of -90, as
        // the test against from and to expects.
        if (a < 0f)
        {
            a += 2f * MathF.PI;
        }

        var start = centre + (radius * new Vector2(MathF.Cos(from), MathF.Sin(from)));
        var end = centre + (radius * new Vector2(MathF.Cos(to), MathF.Sin(to)));
        // Within the sweep the distance is to the circle; in the gap it is to the nearer end
        // point, which rounds the ends.
        var arc = a >= from || a <= to
            ? MathF.Abs(c.Length() - radius) - thickness
            : MathF.Min((p - start).Length(), (p - end).Length()) - thickness;

        var normal = new Vector2(MathF.Cos(to), MathF.Sin(to));
        var tangent = new Vector2(-MathF.Sin(to), MathF.Cos(to));
        // Moves the arrowhead's base back along the arc so that the two overlap.
        var baseCentre = end - (tangent * 0.03f);
        var head = Triangle(p, baseCentre - (normal * 0.15f), baseCentre + (normal * 0.15f), end + (tangent * 0.17f));
        return MathF.Min(arc, head);
    }

    private static float Drop(Vector2 p)
    {
        // The shaft ends at y = 0.52, just past the head's base at 0.5, so they join; the floor
        // starts at 0.82, below the tip at 0.76.
        var shaft = RoundedBox(p, new Vector2(0.5f, 0.36f), new Vector2(0.075f, 0.16f), 0.03f);
        var head = Triangle(p, new Vector2(0.26f, 0.5f), new Vector2(0.74f, 0.5f), new Vector2(0.5f, 0.76f));
        var floor = RoundedBox(p, new Vector2(0.5f, 0.86f), new Vector2(0.28f, 0.04f), 0.03f);
        return MathF.Min(MathF.Min(shaft, head), floor);
    }

    /// <summary>
    /// Both strokes share the point (0.42, 0.72), so thickening them after the minimum gives a
    /// rounded corner.
    /// </summary>
    private static float Check(Vector2 p) => MathF.Min(
        Segment(p, new Vector2(0.22f, 0.52f), new Vector2(0.42f, 0.72f)),
        Segment(p, new Vector2(0.42f, 0.72f), new Vector2(0.78f, 0.3f))) - 0.075f;

    private static float Chevron(Vector2 p) => MathF.Min(
        Segment(p, new Vector2(0.25f, 0.38f), new Vector2(0.5f, 0.63f)),
        Segment(p, new Vector2(0.5f, 0.63f), new Vector2(0.75f, 0.38f))) - 0.07f;

    private static float Star(Vector2 p)
    {
        Span<Vector2> points = stackalloc Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // Starts straight up and steps 36 degrees, alternating outer and inner radius; the
            // first tip is at (0.5, 0.12).
            var a = (-MathF.PI / 2f) + (i * MathF.PI / 5f);
            var r = i % 2 == 0 ? 0.42f : 0.18f;
            points[i] = new Vector2(0.5f + (MathF.Cos(a) * r), 0.54f + (MathF.Sin(a) * r));
        }

        return Polygon(p, points);
    }

    /// <summary>
    /// The three blocks end at the same y = 0.85, for example 0.55 + 0.3; keep centre plus half
    /// height equal when changing one.
    /// </summary>
    private static float Podium(Vector2 p) => MathF.Min(
        RoundedBox(p, new Vector2(0.5f, 0.55f), new Vector2(0.12f, 0.3f), 0.03f),
        MathF.Min(
            RoundedBox(p, new Vector2(0.24f, 0.67f), new Vector2(0.11f, 0.18f), 0.03f),
            RoundedBox(p, new Vector2(0.76f, 0.73f), new Vector2(0.11f, 0.12f), 0.03f)));

    private static float Chart(Vector2 p)
    {
        var axes = MathF.Min(
            Segment(p, new Vector2(0.18f, 0.18f), new Vector2(0.18f, 0.82f)),
            Segment(p, new Vector2(0.18f, 0.82f), new Vector2(0.84f, 0.82f))) - 0.05f;
        var line = MathF.Min(
            MathF.Min(Segment(p, new Vector2(0.32f, 0.66f), new Vector2(0.48f, 0.46f)), Segment(p, new Vector2(0.48f, 0.46f), new Vector2(0.61f, 0.57f))),
            Segment(p, new Vector2(0.61f, 0.57f), new Vector2(0.8f, 0.3f))) - 0.055f;
        return MathF.Min(axes, line);
    }

    private static float RoundedBox(Vector2 p, Vector2 center, Vector2 half, float radius)
    {
        // The half size includes the rounding: the box shrinks by the radius here and grows back
        // below. The radius must not exceed the smaller half size.
        var q = Vector2.Abs(p - center) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a;
        var ba = b - a;
        // The clamp keeps the nearest point between a and b; a zero-length segment uses a itself,
        // avoiding 0 / 0.
        var h = ba.LengthSquared() == 0f ? 0f : Math.Clamp(Vector2.Dot(pa, ba) / ba.LengthSquared(), 0f, 1f);
        return (pa - (ba * h)).Length();
    }

    private static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        Span<Vector2> points = [a, b, c];
        return Polygon(p, points);
    }

    // Distance to a simple polygon's edges, negative inside (even-odd rule).
    private static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        var d = float.MaxValue;
        var inside = false;
        // j trails i and starts at the last vertex, so the closing edge is included.
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            d = MathF.Min(d, Segment(p, v[j], v[i]));
            // The strict comparison on both ends counts a shared vertex once and skips horizontal
            // edges, so the division below never has a zero divisor.
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y)
                && p.X < ((v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y)) + v[i].X)
            {
                inside = !inside;
            }
        }

        return inside ? -d : d;
    }
}
