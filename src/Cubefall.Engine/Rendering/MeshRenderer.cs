namespace Cubefall.Engine;

/// <summary>The shapes the renderer knows how to draw.</summary>
public enum MeshShape
{
    /// <summary>A unit cube centred on the object's position.</summary>
    Cube,

    /// <summary>A unit square in the object's x/y plane, centred on its position.</summary>
    Quad,
}

/// <summary>Draws its object's shape with a material. Objects that are inactive in the hierarchy are not drawn.</summary>
public sealed class MeshRenderer : Component
{
    public MeshShape Shape { get; set; } = MeshShape.Cube;

    public Material? Material { get; set; }
}

/// <summary>A text shown on the front face of its object (a cube's number).</summary>
public sealed class TextLabel : Component
{
    public string Text { get; set; } = "";

    /// <summary>Glyph height as a fraction of the face height.</summary>
    public float Size { get; set; } = 0.45f;
}

/// <summary>
/// A play-once effect (the merge pulse). It needs no per-frame work: its progress is read from the
/// scene clock by whoever draws it.
/// </summary>
public sealed class EffectAnimation : Component
{
    private double _startedAt = double.NegativeInfinity;

    /// <summary>Seconds one play lasts.</summary>
    public float Length { get; set; } = 0.25f;

    public int PlayCount { get; private set; }

    public void Play()
    {
        _startedAt = Clock.TimeAsDouble;
        PlayCount++;
    }

    public bool IsPlaying => Progress < 1f;

    /// <summary>0 at the start of a play, 1 once it has ended (or never played).</summary>
    public float Progress
    {
        get
        {
            var t = (Clock.TimeAsDouble - _startedAt) / Length;
            return t >= 1 || double.IsNaN(t) ? 1f : (float)Math.Max(0, t);
        }
    }
}
