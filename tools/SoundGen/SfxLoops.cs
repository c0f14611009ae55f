using static Nightgift.SoundGen.Dsp;

namespace Nightgift.SoundGen;

/// <summary>
/// The looping effects: the three places the radio tunes to and the chapter 9 music bed.
/// Every modulation has a whole number of periods per loop and every process runs cyclically,
/// so the last sample flows into the first.
/// </summary>
static class SfxLoops
{
    public static IEnumerable<Clip> All()
    {
        yield return new Clip("Sounds/SFX/Forest", Forest(), Loop: true);
        yield return new Clip("Sounds/SFX/Wave", Wave(), Loop: true);
        yield return new Clip("Sounds/SFX/WindCloset", WindCloset(), Loop: true);
        yield return new Clip("Sounds/SFX/Horror4", Horror4(), Loop: true);
    }

    /// <summary>A smooth 0..1 swell built from harmonics of the loop length.</summary>
    static double Gust(double t, double loop, double phase) =>
        Math.Clamp(0.5 + 0.5 * (0.55 * Math.Sin(Tau * t / loop + phase)
                              + 0.3 * Math.Sin(Tau * 2 * t / loop + 0.5 + phase)
                              + 0.15 * Math.Sin(Tau * 5 * t / loop + 2 + phase)), 0, 1);

    // Night forest: wind through the trees, leaves, two crickets and a distant owl.
    static double[] Forest()
    {
        const double loop = 6;
        int n = Samples(loop);
        var windNoise = WhiteNoise(n, 701);
        var leafNoise = WhiteNoise(n, 702);
        var flickNoise = WhiteNoise(n, 703);

        // Wind heard through trees, not on a microphone: no rumble below the leaves' own range.
        var pink = new Pink();
        var windLow = new Biquad();
        var windHigh = Biquad.HighPass(150, 0.7);
        var wind = Cyclic(n, i =>
        {
            double gust = Gust(Time(i), loop, -1.2);
            windLow.SetLowPass(400 + 900 * gust, 0.6);
            return windLow.Process(windHigh.Process(pink.Next(windNoise[i]))) * (0.35 + 0.65 * gust);
        });

        // Leaves flutter faster than the wind that moves them.
        var leafHigh = Biquad.HighPass(2200, 0.7);
        var flick = Biquad.LowPass(18, 0.7);
        var leaves = Cyclic(n, i =>
        {
            double gust = Gust(Time(i), loop, -1.5);
            return leafHigh.Process(leafNoise[i]) * Math.Abs(flick.Process(flickNoise[i])) * (0.15 + gust * gust);
        });

        double cricketA = Snap(4300, loop), cricketB = Snap(3750, loop);
        var crickets = Render(n, i =>
        {
            double t = Time(i);
            return Cricket(t, cricketA, 0.75, 0.1, 3) + 0.7 * Cricket(t, cricketB, 1.0, 0.43, 4);
        });
        var owl = Render(n, i =>
        {
            double t = Time(i);
            return Hoot(t, 1.6, 0.38, 390) + Hoot(t, 2.25, 0.16, 385) + Hoot(t, 2.5, 0.42, 375);
        });

        var distant = new double[n];
        AddAtPeak(distant, owl, 0.25);
        AddAtPeak(distant, crickets, 0.06);
        var trees = new Reverb(0.8, 0.5);
        var far = Cyclic(n, i => trees.Process(distant[i]));

        var x = new double[n];
        AddAtRms(x, wind, 0.2);
        AddAtRms(x, leaves, 0.08);
        Add(x, distant, 0.5);
        AddAtRms(x, far, Rms(distant) * 0.8);
        return x;
    }

    /// <summary>Bursts of a few quick pulses every <paramref name="period"/> seconds.</summary>
    static double Cricket(double t, double hz, double period, double offset, int pulses)
    {
        const double spacing = 0.045, width = 0.022;
        double local = ((t - offset) % period + period) % period;
        int pulse = (int)(local / spacing);
        double inPulse = local - pulse * spacing;
        if (pulse >= pulses || inPulse >= width) return 0;
        double env = Math.Sin(Math.PI * inPulse / width);
        return env * env * Math.Sin(Tau * hz * t);
    }

    /// <summary>One hoot, sliding a little flat as it fades.</summary>
    static double Hoot(double t, double start, double length, double hz)
    {
        double local = t - start;
        if (local <= 0 || local >= length) return 0;
        double cycles = hz * (local - 0.04 * local * local / length);
        return Env.Gate(local, length, 0.07, length * 0.5) * (Math.Sin(Tau * cycles) + 0.12 * Math.Sin(2 * Tau * cycles));
    }

    // The sea at night: two waves per loop, each a rising roar that breaks and washes back as foam.
    static double[] Wave()
    {
        const double loop = 6;
        int n = Samples(loop);
        (double At, double Gain)[] crests = [(0.6, 1), (3.5, 0.75)];
        double Swell(double t) => crests.Sum(c => c.Gain * Rise(Env.Wrapped(t, c.At, loop), loop));
        double Foam(double t) => crests.Sum(c => c.Gain * Wash(Env.Wrapped(t, c.At, loop), loop));

        var crashNoise = WhiteNoise(n, 801);
        var foamNoise = WhiteNoise(n, 802);
        var rumbleNoise = WhiteNoise(n, 803);
        var pink = new Pink();
        var crashLow = new Biquad();
        var crashHigh = Biquad.HighPass(120, 0.7);
        var crash = Cyclic(n, i =>
        {
            double s = Swell(Time(i));
            crashLow.SetLowPass(300 + 2800 * Math.Pow(Math.Min(s, 1), 1.5), 0.5);
            return crashLow.Process(crashHigh.Process(pink.Next(crashNoise[i]))) * (0.1 + s);
        });
        var foamHigh = Biquad.HighPass(2500, 0.7);
        var foam = Cyclic(n, i => foamHigh.Process(foamNoise[i]) * Foam(Time(i)));
        var rumbleLow = Biquad.LowPass(110, 0.7);
        var rumble = Cyclic(n, i => rumbleLow.Process(rumbleNoise[i]) * (0.8 + 0.2 * Math.Sin(Tau * Time(i) / loop)));

        var x = new double[n];
        AddAtRms(x, crash, 0.2);
        AddAtRms(x, foam, 0.05);
        AddAtRms(x, rumble, 0.05);
        return x;
    }

    /// <summary>A wave's roar around its crest at d = 0: slow build, then a decay that is gone by half a loop away.</summary>
    static double Rise(double d, double loop)
    {
        if (d < 0) return d > -1.4 ? Math.Pow(Env.Smooth((d + 1.4) / 1.4), 2) : 0;
        return Math.Exp(-d / 0.9) * Env.Smooth((loop / 2 - d) / 1.0);
    }

    static double Wash(double d, double loop) =>
        d <= 0 ? 0 : Env.Smooth(d / 0.3) * Math.Exp(-d / 1.6) * Env.Smooth((loop / 2 - d) / 1.0);

    // Cold wind howling through a gap: two narrow resonant bands that slide with the gusts, a thin whistle, a low body.
    static double[] WindCloset()
    {
        const double loop = 6;
        int n = Samples(loop);
        double Howl(double t) => 560 + 170 * Math.Sin(Tau * t / loop) + 80 * Math.Sin(Tau * 3 * t / loop + 0.7);
        double Gust(double t) => 0.3 + 0.7 * Math.Clamp(0.5 + 0.5 * (0.7 * Math.Sin(Tau * t / loop - 1) + 0.3 * Math.Sin(Tau * 4 * t / loop)), 0, 1);

        var noiseA = WhiteNoise(n, 901);
        var noiseB = WhiteNoise(n, 902);
        var noiseC = WhiteNoise(n, 903);
        var noiseD = WhiteNoise(n, 904);
        var bandA = new Biquad();
        var bandB = new Biquad();
        var whistleBand = new Biquad();
        var howl = Cyclic(n, i =>
        {
            double t = Time(i);
            bandA.SetBandPass(Howl(t), 9);
            return bandA.Process(noiseA[i]) * Gust(t);
        });
        var howlHigh = Cyclic(n, i =>
        {
            double t = Time(i);
            bandB.SetBandPass(1.52 * Howl(t) + 40 * Math.Sin(Tau * 2 * t / loop), 12);
            return bandB.Process(noiseB[i]) * Gust(t);
        });
        var whistle = Cyclic(n, i =>
        {
            double t = Time(i);
            whistleBand.SetBandPass(1350 + 300 * Math.Sin(Tau * 2 * t / loop + 2), 35);
            double g = Gust(t);
            return whistleBand.Process(noiseC[i]) * g * g;
        });
        var bodyLow = Biquad.LowPass(250, 0.7);
        var hissHigh = Biquad.HighPass(5000, 0.7);
        var body = Cyclic(n, i => bodyLow.Process(noiseD[i]) * (0.5 + 0.5 * Gust(Time(i))));
        var hiss = Cyclic(n, i => hissHigh.Process(noiseD[(i + n / 2) % n]) * Gust(Time(i)));

        var x = new double[n];
        AddAtRms(x, howl, 0.2);
        AddAtRms(x, howlHigh, 0.1);
        AddAtRms(x, whistle, 0.05);
        AddAtRms(x, body, 0.08);
        AddAtRms(x, hiss, 0.02);
        return x;
    }

    // The dark music bed: a beating low A under a slow cluster whose notes rub a semitone apart.
    static double[] Horror4()
    {
        const double loop = 8;
        int n = Samples(loop);
        double root = Snap(55, loop), rootBeat = root + 1 / loop;
        var drone = Render(n, i =>
        {
            double t = Time(i);
            // Upper harmonics carry the root on small speakers that cannot play 55 Hz.
            double s = 0.2 * Sine(t, root / 2);
            for (int k = 1; k <= 10; k++)
                s += Math.Exp(-(k - 1) / 4.0) * Math.Pow(k, -0.7) * (Sine(t, k * root) + Sine(t, k * rootBeat, k));
            return s;
        });

        // Bb3 against A, E4 against F4, Eb3 a tritone from the root; each swells at its own point in the loop.
        (double Note, double Cycles, double Phase)[] voices = [(58, 1, 0), (64, 1, 0.25), (65, 1, 0.5), (51, 2, 0.125)];
        var pad = Render(n, i =>
        {
            double t = Time(i);
            double s = 0;
            foreach (var (note, cycles, phase) in voices)
            {
                double hz = Snap(Midi(note), loop);
                double swell = 0.5 - 0.5 * Math.Cos(Tau * (cycles * t / loop + phase));
                for (int copy = -1; copy <= 1; copy++)
                    for (int k = 1; k <= 5; k++)
                        s += swell * Math.Pow(k, -1.5) * Sine(t, k * (hz + copy * 2 / loop), copy + k);
            }
            return s;
        });
        var hall = new Reverb(0.85, 0.5);
        var padWet = Cyclic(n, i => hall.Process(pad[i]));

        var breathNoise = WhiteNoise(n, 1001);
        var pink = new Pink();
        var breathLow = Biquad.LowPass(400, 0.7);
        var breath = Cyclic(n, i => breathLow.Process(pink.Next(breathNoise[i])) * (0.5 + 0.5 * Math.Sin(Tau * Time(i) / loop + 1)));

        var x = new double[n];
        AddAtRms(x, drone, 0.16);
        AddAtRms(x, pad, 0.14);
        AddAtRms(x, padWet, 0.08);
        AddAtRms(x, breath, 0.04);
        return x;
    }
}
