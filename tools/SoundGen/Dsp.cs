namespace Nightgift.SoundGen;

/// <summary>Sample-rate constants, oscillators and buffer helpers shared by every sound family.</summary>
static class Dsp
{
    public const int Rate = 22050;
    public const double Tau = 2 * Math.PI;

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    public static double Time(int index) => (double)index / Rate;

    /// <summary>The nearest frequency with a whole number of cycles in the loop, so it wraps without a seam.</summary>
    public static double Snap(double hz, double loopSeconds) => Math.Max(1, Math.Round(hz * loopSeconds)) / loopSeconds;

    public static double Midi(double note) => 440 * Math.Pow(2, (note - 69) / 12);

    public static double Cents(double cents) => Math.Pow(2, cents / 1200);

    public static double Sine(double t, double hz, double phase = 0) => Math.Sin(Tau * hz * t + phase);

    /// <summary>
    /// A knock: a sine whose pitch falls from <paramref name="hz"/> towards hz × <paramref name="endRatio"/>
    /// with time constant <paramref name="glide"/>, decaying over <paramref name="decay"/>. The phase is the
    /// exact integral of the glide, so no oscillator state is needed.
    /// </summary>
    public static double Thump(double t, double hz, double endRatio, double glide, double decay)
    {
        if (t < 0) return 0;
        double cycles = hz * (endRatio * t + (1 - endRatio) * glide * (1 - Math.Exp(-t / glide)));
        return Math.Sin(Tau * cycles) * Env.Hit(t, 0.002, decay);
    }

    public static double[] WhiteNoise(int length, ulong seed)
    {
        var rng = new Rng(seed);
        var x = new double[length];
        for (int i = 0; i < length; i++) x[i] = rng.White();
        return x;
    }

    public static double[] Render(int length, Func<int, double> sample)
    {
        var x = new double[length];
        for (int i = 0; i < length; i++) x[i] = sample(i);
        return x;
    }

    /// <summary>
    /// Runs a stateful process over a periodic source several laps and keeps the last one. Filter states
    /// and reverb tails from the end of the loop have then already rung into its start, so the loop is seamless.
    /// The step must read its source by index only (no fresh random draws), or the laps would differ.
    /// </summary>
    public static double[] Cyclic(int length, Func<int, double> step, int laps = 3)
    {
        var x = new double[length];
        for (int lap = 0; lap < laps; lap++)
            for (int i = 0; i < length; i++)
            {
                double v = step(i);
                if (lap == laps - 1) x[i] = v;
            }
        return x;
    }

    public static double Peak(double[] x) => x.Length == 0 ? 0 : x.Max(Math.Abs);

    public static double Rms(double[] x) => x.Length == 0 ? 0 : Math.Sqrt(x.Sum(v => v * v) / x.Length);

    public static void Add(double[] into, double[] layer, double gain, int offset = 0)
    {
        for (int i = 0; i < layer.Length && i + offset < into.Length; i++) into[i + offset] += gain * layer[i];
    }

    /// <summary>Adds a steady layer at a chosen loudness, whatever level its filters left it at.</summary>
    public static void AddAtRms(double[] into, double[] layer, double rms) => Add(into, layer, rms / Math.Max(Rms(layer), 1e-12));

    /// <summary>Adds a sparse or transient layer at a chosen peak.</summary>
    public static void AddAtPeak(double[] into, double[] layer, double peak) => Add(into, layer, peak / Math.Max(Peak(layer), 1e-12));

    /// <summary>Dry plus a room, the wet part mixed relative to the dry loudness.</summary>
    public static double[] WithRoom(double[] dry, Reverb room, double wetRatio)
    {
        var wet = Render(dry.Length, i => room.Process(dry[i]));
        var x = (double[])dry.Clone();
        AddAtRms(x, wet, wetRatio * Rms(dry));
        return x;
    }

    public static void Normalise(double[] x, double peakDb)
    {
        double peak = Peak(x);
        if (peak <= 0) return;
        double gain = Math.Pow(10, peakDb / 20) / peak;
        for (int i = 0; i < x.Length; i++) x[i] *= gain;
    }

    /// <summary>Raised-cosine fades at both ends, so a one-shot never starts or stops with a click.</summary>
    public static void Fade(double[] x, double inSeconds, double outSeconds)
    {
        int fadeIn = Math.Min(Samples(inSeconds), x.Length);
        int fadeOut = Math.Min(Samples(outSeconds), x.Length);
        for (int i = 0; i < fadeIn; i++) x[i] *= Env.Smooth((double)i / fadeIn);
        for (int i = 0; i < fadeOut; i++) x[x.Length - 1 - i] *= Env.Smooth((double)i / fadeOut);
    }
}

/// <summary>Amplitude shapes, all functions of time in seconds.</summary>
static class Env
{
    public static double Smooth(double x)
    {
        x = Math.Clamp(x, 0, 1);
        return x * x * (3 - 2 * x);
    }

    /// <summary>A short raised-cosine rise, then exponential decay with time constant <paramref name="decay"/>.</summary>
    public static double Hit(double t, double attack, double decay)
    {
        if (t < 0) return 0;
        if (t < attack) return 0.5 - 0.5 * Math.Cos(Math.PI * t / attack);
        return Math.Exp(-(t - attack) / decay);
    }

    /// <summary>Zero outside [0, length]; rises over <paramref name="attack"/> and falls over <paramref name="release"/>.</summary>
    public static double Gate(double t, double length, double attack, double release)
    {
        if (t <= 0 || t >= length) return 0;
        double rise = t < attack ? Smooth(t / attack) : 1;
        double fall = t > length - release ? Smooth((length - t) / release) : 1;
        return rise * fall;
    }

    /// <summary>Signed distance from <paramref name="at"/> to t on a loop of <paramref name="period"/> seconds, in [-period/2, period/2).</summary>
    public static double Wrapped(double t, double at, double period)
    {
        double d = (t - at) % period;
        if (d < -period / 2) d += period;
        else if (d >= period / 2) d -= period;
        return d;
    }
}

/// <summary>A phase accumulator for tones whose pitch moves freely (not used inside loops).</summary>
sealed class Phasor
{
    double phase;

    /// <summary>Returns the current phase in cycles [0, 1) and advances by one sample at <paramref name="hz"/>.</summary>
    public double Next(double hz)
    {
        double p = phase;
        phase += hz / Dsp.Rate;
        phase -= Math.Floor(phase);
        return p;
    }

    public double Sine(double hz) => Math.Sin(Dsp.Tau * Next(hz));
}
