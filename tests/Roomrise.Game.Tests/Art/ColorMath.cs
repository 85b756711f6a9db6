
/*
 * Turns colours into numbers that palette checks can compare. Each measure first undoes the sRGB
 * curve with Linear, because luminance, Lab and the colour-blind matrices work on linear light;
 * only Simulate goes back through Encode. Alpha plays no part.
 */
namespace Roomrise.Game.Tests.Art;

/// <summary>Colour measures for the palette checks: relative luminance, contrast ratio, CIELAB distance, colour-blind views.</summary>
internal static class ColorMath
{
    /// <summary>
    /// The sRGB curve is a straight line near black and a power above it; Encode is its inverse,
    /// with the threshold on the linear side.
    /// </summary>
    private static double Linear(double c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    private static double Encode(double c) => c <= 0.0031308 ? c * 12.92 : 1.055 * Math.Pow(c, 1 / 2.4) - 0.055;

    public static double Luminance(Color c) => 0.2126 * Linear(c.r) + 0.7152 * Linear(c.g) + 0.0722 * Linear(c.b);

    /// <summary>
    /// Lighter over darker, so argument order does not matter. White on black gives 1.05 / 0.05 =
    /// 21, equal colours give 1.
    /// </summary>
    public static double Contrast(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>
    /// X and Z are divided by the D65 white point, so white comes out near l = 100 with a and b
    /// near 0.
    /// </summary>
    public static (double l, double a, double b) Lab(Color c)
    {
        double r = Linear(c.r), g = Linear(c.g), bl = Linear(c.b);
        double x = (0.4124 * r + 0.3576 * g + 0.1805 * bl) / 0.95047;
        double y = 0.2126 * r + 0.7152 * g + 0.0722 * bl;
        double z = (0.0193 * r + 0.1192 * g + 0.9505 * bl) / 1.08883;
        static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : 7.787 * t + 16.0 / 116;
        return (116 * F(y) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }

    public static double DeltaE(Color p, Color q)
    {
        var (l1, a1, b1) = Lab(p); var (l2, a2, b2) = Lab(q);
        return Math.Sqrt((l1 - l2) * (l1 - l2) + (a1 - a2) * (a1 - a2) + (b1 - b2) * (b1 - b2));
    }

    /// <summary>How the colour looks with full protanopia (red-blind) or deuteranopia (green-blind), after Machado et al. 2009.</summary>
    public static Color Simulate(Color c, bool protan)
    {
        double[] m = protan
            ? new[] { 0.152286, 1.052583, -0.204868, 0.114503, 0.786281, 0.099216, -0.003882, -0.048116, 1.051998 }
            : new[] { 0.367322, 0.860646, -0.227968, 0.280085, 0.672501, 0.047413, -0.011820, 0.042940, 0.968881 };
        double r = Linear(c.r), g = Linear(c.g), b = Linear(c.b);
        double R = m[0] * r + m[1] * g + m[2] * b, G = m[3] * r + m[4] * g + m[5] * b, B = m[6] * r + m[7] * g + m[8] * b;
        // Negative matrix entries can push a channel below 0, as pure blue does to red under
        // protan, so values are clamped before encoding.
        float E(double v) => (float)Encode(Math.Clamp(v, 0, 1));
        return new Color(E(R), E(G), E(B));
    }
}
