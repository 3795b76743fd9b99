using System.Numerics;

namespace Cubefall.Engine;

/// <summary>How a tween moves from its start to its end value over the clip.</summary>
public enum Easing
{
    Linear,
    EaseInQuad,
    EaseOutQuad,
    EaseInOutQuad,

    /// <summary>Overshoots the end a little and settles back (a pop).</summary>
    EaseOutBack,
}

/// <summary>
/// A short animation of a widget: optional tweens of its scale and of its group's opacity over
/// <see cref="Length"/> seconds. Before its start the clip holds its start values, after its end its end
/// values. Immutable once made.
/// </summary>
public sealed record AnimationClip(string Name, float Length)
{
    public Vector2? ScaleFrom { get; init; }

    public Vector2? ScaleTo { get; init; }

    public float? AlphaFrom { get; init; }

    public float? AlphaTo { get; init; }

    public Easing Easing { get; init; } = Easing.Linear;

    /// <summary>The progress (0 to 1, beyond 1 while overshooting) at <paramref name="time"/> seconds.</summary>
    public float Progress(float time)
    {
        var t = Length <= 0f ? 1f : Math.Clamp(time / Length, 0f, 1f);
        return Ease(Easing, t);
    }

    public static float Ease(Easing easing, float t) => easing switch
    {
        Easing.EaseInQuad => t * t,
        Easing.EaseOutQuad => 1f - ((1f - t) * (1f - t)),
        Easing.EaseInOutQuad => t < 0.5f ? 2f * t * t : 1f - (MathF.Pow((-2f * t) + 2f, 2f) / 2f),
        Easing.EaseOutBack => 1f + (2.70158f * MathF.Pow(t - 1f, 3f)) + (1.70158f * MathF.Pow(t - 1f, 2f)),
        _ => t,
    };
}
