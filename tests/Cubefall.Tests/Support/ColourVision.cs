/*
 * Measures how far apart two colours look, with normal vision or under a simulated dichromacy.
 * Distance sends both colours through the same chain: Simulate undoes the sRGB encoding and
 * applies the matrix for the vision kind, ToLab converts the result to CIELAB, and Ciede2000
 * reduces the two Lab colours to one number. The methods keep no state and share just the three
 * constant matrices. Simulate hands linear values to ToLab, so a caller that uses ToLab directly
 * must pass linear channels too, not encoded bytes.
 */
using Cubefall.Engine;

namespace Cubefall.Tests.Support;

/// <summary>The kinds of colour vision the palette is checked under.</summary>
public enum VisionKind
{
    Normal,
    Protanopia,
    Deuteranopia,
    Tritanopia,
}

/// <summary>
/// Simulated colour vision and perceptual colour distance. The dichromacies use the simulation matrices
/// of Machado, Oliveira and Fernandes (2009), "A Physiologically-based Model for Simulation of Color
/// Vision Deficiency", at severity 1.0, applied to linear sRGB. Distances are CIEDE2000 (Sharma, Wu and
/// Dalal 2005 formulation) between CIELAB colours under the D65 white.
/// </summary>
public static class ColourVision
{
    /// <summary>
    /// Rows give the new R, G and B, columns the weights of the old ones. Each row sums to 1 within
    /// rounding, here as in the other two matrices, so greys and white come out unchanged.
    /// </summary>
    private static readonly double[,] _protanopia =
    {
        { 0.152286, 1.052583, -0.204868 },
        { 0.114503, 0.786281, 0.099216 },
        { -0.003882, -0.048116, 1.051998 },
    };

    private static readonly double[,] _deuteranopia =
    {
        { 0.367322, 0.860646, -0.227968 },
        { 0.280085, 0.672501, 0.047413 },
        { -0.011820, 0.042940, 0.968881 },
    };

    private static readonly double[,] _tritanopia =
    {
        { 1.255528, -0.076749, -0.178779 },
        { -0.078411, 0.930809, 0.147602 },
        { 0.004733, 0.691367, 0.303900 },
    };

    /// <summary>The colour as seen with <paramref name="kind"/>, in linear sRGB from 0 to 1.</summary>
    public static (double R, double G, double B) Simulate(ColorRgba colour, VisionKind kind)
    {
        double r = ToLinear(colour.R), g = ToLinear(colour.G), b = ToLinear(colour.B);
        var m = kind switch
        {
            VisionKind.Protanopia => _protanopia,
            VisionKind.Deuteranopia => _deuteranopia,
            VisionKind.Tritanopia => _tritanopia,
            _ => null,
        };
        // Normal has no matrix and skips the clamp, since ToLinear already yields 0 to 1.
        if (m is null)
        {
            return (r, g, b);
        }

        // The weights can push a channel out of range: pure green under protanopia gives R =
        // 1.052583, cut to 1, and pure blue gives R = -0.204868, raised to 0.
        return (
            Math.Clamp((m[0, 0] * r) + (m[0, 1] * g) + (m[0, 2] * b), 0, 1),
            Math.Clamp((m[1, 0] * r) + (m[1, 1] * g) + (m[1, 2] * b), 0, 1),
            Math.Clamp((m[2, 0] * r) + (m[2, 1] * g) + (m[2, 2] * b), 0, 1));
    }

    /// <summary>CIELAB (D65) of a linear sRGB colour.</summary>
    public static (double L, double A, double B) ToLab((double R, double G, double B) linear)
    {
        var (r, g, b) = linear;
        // Dividing by the white point makes white (1, 1, 1) give x = y = z = 1, hence L = 100 and
        // A = B = 0; y needs no divisor because its weights already sum to 1.
        var x = ((0.4124564 * r) + (0.3575761 * g) + (0.1804375 * b)) / 0.95047;
        var y = (0.2126729 * r) + (0.7151522 * g) + (0.0721750 * b);
        var z = ((0.0193339 * r) + (0.1191920 * g) + (0.9503041 * b)) / 1.08883;
        double fx = F(x), fy = F(y), fz = F(z);
        return ((116 * fy) - 16, 500 * (fx - fy), 200 * (fy - fz));

        // The straight line replaces the cube root near black, where the root is too steep; the
        // branches meet at t = 216/24389. For black, F(0) = 16/116, which makes L exactly 0.
        static double F(double t) => t > 216.0 / 24389.0 ? Math.Cbrt(t) : ((24389.0 / 27.0 * t) + 16) / 116;
    }

    /// <summary>The CIEDE2000 distance between two colours as seen with <paramref name="kind"/>.</summary>
    public static double Distance(ColorRgba a, ColorRgba b, VisionKind kind) =>
        Ciede2000(ToLab(Simulate(a, kind)), ToLab(Simulate(b, kind)));

    /// <summary>CIEDE2000 colour difference (kL = kC = kH = 1).</summary>
    public static double Ciede2000((double L, double A, double B) lab1, (double L, double A, double B) lab2)
    {
        var (l1, a1, b1) = lab1;
        var (l2, a2, b2) = lab2;
        var cBar = (Math.Sqrt((a1 * a1) + (b1 * b1)) + Math.Sqrt((a2 * a2) + (b2 * b2))) / 2;
        // Stretches the a axis by up to 1.5 for near-greys and hardly at all for vivid colours.
        // Pow7(25) also keeps the divisor above zero when both colours are grey.
        var g = 0.5 * (1 - Math.Sqrt(Pow7(cBar) / (Pow7(cBar) + Pow7(25))));
        double a1p = (1 + g) * a1, a2p = (1 + g) * a2;
        double c1p = Math.Sqrt((a1p * a1p) + (b1 * b1)), c2p = Math.Sqrt((a2p * a2p) + (b2 * b2));
        double h1p = Hue(b1, a1p), h2p = Hue(b2, a2p);

        var dL = l2 - l1;
        var dC = c2p - c1p;
        var dh = 0.0;
        if (c1p * c2p != 0)
        {
            dh = h2p - h1p;
            // Takes the short way round the hue circle: from 350 to 10 degrees the raw difference
            // is -340, which becomes 20.
            dh = dh > 180 ? dh - 360 : dh < -180 ? dh + 360 : dh;
        }

        var dH = 2 * Math.Sqrt(c1p * c2p) * Math.Sin(Radians(dh / 2));
        var lBar = (l1 + l2) / 2;
        var cBarP = (c1p + c2p) / 2;
        double hBar;
        if (c1p * c2p == 0)
        {
            // A grey has no hue and Hue reports 0 for it, so the sum is simply the other colour's
            // hue.
            hBar = h1p + h2p;
        }
        else if (Math.Abs(h1p - h2p) <= 180)
        {
            hBar = (h1p + h2p) / 2;
        }
        else
        {
            // The mean must lie on the shorter arc: hues 200 and 10 give (210 + 360) / 2 = 285,
            // not 105, and 350 and 20 give (370 - 360) / 2 = 5.
            hBar = h1p + h2p < 360 ? (h1p + h2p + 360) / 2 : (h1p + h2p - 360) / 2;
        }

        var t = 1 - (0.17 * Math.Cos(Radians(hBar - 30))) + (0.24 * Math.Cos(Radians(2 * hBar)))
            + (0.32 * Math.Cos(Radians((3 * hBar) + 6))) - (0.20 * Math.Cos(Radians((4 * hBar) - 63)));
        var dTheta = 30 * Math.Exp(-Math.Pow((hBar - 275) / 25, 2));
        var rC = 2 * Math.Sqrt(Pow7(cBarP) / (Pow7(cBarP) + Pow7(25)));
        var sL = 1 + (0.015 * Math.Pow(lBar - 50, 2) / Math.Sqrt(20 + Math.Pow(lBar - 50, 2)));
        var sC = 1 + (0.045 * cBarP);
        var sH = 1 + (0.015 * cBarP * t);
        // Couples the chroma and hue differences for blues: dTheta peaks at 30 when the mean hue
        // is 275 and fades within a few tens of degrees.
        var rT = -Math.Sin(Radians(2 * dTheta)) * rC;
        double l = dL / sL, c = dC / sC, h = dH / sH;
        return Math.Sqrt((l * l) + (c * c) + (h * h) + (rT * c * h));

        static double Pow7(double v) => Math.Pow(v, 7);
        static double Radians(double degrees) => degrees * Math.PI / 180;
        static double Hue(double b, double ap) => b == 0 && ap == 0 ? 0 : (Math.Atan2(b, ap) * 180 / Math.PI + 360) % 360;
    }

    private static double ToLinear(byte channel)
    {
        var c = channel / 255.0;
        // Near black the sRGB curve is a straight line: byte 10 (0.0392) is divided by 12.92,
        // while byte 11 (0.0431) already takes the power branch.
        return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }
}
