namespace Nightgift.SoundGen;

sealed class OnePole
{
    double a, y;

    public OnePole(double hz) => Set(hz);

    public void Set(double hz) => a = 1 - Math.Exp(-Dsp.Tau * hz / Dsp.Rate);

    public double Low(double x) => y += a * (x - y);

    public double High(double x) => x - Low(x);
}

/// <summary>Second-order filter with the usual cookbook low-, high- and band-pass shapes.</summary>
sealed class Biquad
{
    double b0, b1, b2, a1, a2, x1, x2, y1, y2;

    public static Biquad LowPass(double hz, double q) { var f = new Biquad(); f.SetLowPass(hz, q); return f; }

    public static Biquad HighPass(double hz, double q) { var f = new Biquad(); f.SetHighPass(hz, q); return f; }

    public static Biquad BandPass(double hz, double q) { var f = new Biquad(); f.SetBandPass(hz, q); return f; }

    public void SetLowPass(double hz, double q)
    {
        var (cos, alpha) = Angles(hz, q);
        Set((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public void SetHighPass(double hz, double q)
    {
        var (cos, alpha) = Angles(hz, q);
        Set((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>A gain of one at the centre frequency.</summary>
    public void SetBandPass(double hz, double q)
    {
        var (cos, alpha) = Angles(hz, q);
        Set(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public double Process(double x)
    {
        double y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        x2 = x1; x1 = x;
        y2 = y1; y1 = y;
        return y;
    }

    static (double Cos, double Alpha) Angles(double hz, double q)
    {
        double w = Dsp.Tau * Math.Clamp(hz, 10, 0.45 * Dsp.Rate) / Dsp.Rate;
        return (Math.Cos(w), Math.Sin(w) / (2 * q));
    }

    void Set(double nb0, double nb1, double nb2, double na0, double na1, double na2)
    {
        b0 = nb0 / na0; b1 = nb1 / na0; b2 = nb2 / na0;
        a1 = na1 / na0; a2 = na2 / na0;
    }
}

/// <summary>A decaying sine ring: an impulse of 1 rings at about amplitude 1 for <c>decay</c> seconds (time constant).</summary>
sealed class Resonator
{
    readonly double c1, c2, gain;
    double y1, y2;

    public Resonator(double hz, double decay)
    {
        double w = Dsp.Tau * hz / Dsp.Rate;
        double r = Math.Exp(-1 / (decay * Dsp.Rate));
        c1 = 2 * r * Math.Cos(w);
        c2 = -r * r;
        gain = Math.Sin(w);
    }

    public double Process(double x)
    {
        double y = gain * x + c1 * y1 + c2 * y2;
        y2 = y1; y1 = y;
        return y;
    }
}

/// <summary>Pink-ish noise from white (three leaky integrators): softer, more natural for wind and sea.</summary>
sealed class Pink
{
    double s0, s1, s2;

    public double Next(double white)
    {
        s0 = 0.99765 * s0 + white * 0.0990460;
        s1 = 0.96300 * s1 + white * 0.2965164;
        s2 = 0.57000 * s2 + white * 1.0526913;
        return (s0 + s1 + s2 + white * 0.1848) * 0.25;
    }
}

/// <summary>
/// A small mono room: parallel damped combs into series all-passes. Returns the wet signal only;
/// callers mix it with the dry one.
/// </summary>
sealed class Reverb
{
    readonly Comb[] combs;
    readonly AllPass[] allPasses;

    /// <param name="size">0..1, longer tail as it grows.</param>
    /// <param name="damp">0..1, darker tail as it grows.</param>
    /// <param name="scale">Stretches the delay lengths: below 1 a smaller room.</param>
    public Reverb(double size = 0.7, double damp = 0.4, double scale = 1)
    {
        double feedback = 0.7 + 0.28 * size;
        combs = [.. new[] { 558, 594, 638, 678, 711, 745 }.Select(d => new Comb(Length(d, scale), feedback, damp))];
        allPasses = [.. new[] { 278, 220, 170, 112 }.Select(d => new AllPass(Length(d, scale)))];
    }

    public double Process(double x)
    {
        double s = 0;
        foreach (var comb in combs) s += comb.Process(x * 0.05);
        foreach (var allPass in allPasses) s = allPass.Process(s);
        return s;
    }

    static int Length(int samples, double scale) => Math.Max(8, (int)Math.Round(samples * scale));

    sealed class Comb(int length, double feedback, double damp)
    {
        readonly double[] buffer = new double[length];
        int index;
        double store;

        public double Process(double x)
        {
            double y = buffer[index];
            store = y * (1 - damp) + store * damp;
            buffer[index] = x + store * feedback;
            index = (index + 1) % buffer.Length;
            return y;
        }
    }

    sealed class AllPass(int length)
    {
        readonly double[] buffer = new double[length];
        int index;

        public double Process(double x)
        {
            double b = buffer[index];
            buffer[index] = x + b * 0.5;
            index = (index + 1) % buffer.Length;
            return b - x;
        }
    }
}
