using static Nightgift.SoundGen.Dsp;

namespace Nightgift.SoundGen;

/// <summary>The house around the boy: the drone under every chapter, a creak, the doll's music box.</summary>
static class Ambience
{
    public static IEnumerable<Clip> All()
    {
        yield return new Clip("Sounds/Ambience/Drone", Drone(), Loop: true);
        yield return new Clip("Sounds/Ambience/Creak", Creak());
        yield return new Clip("Sounds/Ambience/MusicBox", MusicBox(), Loop: true);
    }

    // Low E with a slow beat and a brightness that breathes once per loop; a rumble and a little air on top.
    static double[] Drone()
    {
        const double loop = 8;
        int n = Samples(loop);
        double root = Snap(41.2, loop), beat = root + 1 / loop;
        double octave = 2 * root, octaveBeat = octave + 1 / loop, fifth = Snap(61.74, loop);
        // The root alone would vanish on a phone speaker; the harmonics up to a few hundred hertz carry it.
        double[] weights = [0.7, 0.6, 0.45, 0.4, 0.3, 0.22, 0.16, 0.12, 0.08, 0.06];
        var tone = Render(n, i =>
        {
            double t = Time(i);
            double bright = 0.5 + 0.5 * Math.Sin(Tau * t / loop - 1);
            double s = 0;
            for (int k = 1; k <= weights.Length; k++)
            {
                double w = weights[k - 1] * (k < 4 ? 1 : 0.6 + 0.8 * bright);
                s += w * (Sine(t, k * root, 0.3 * k) + 0.8 * Sine(t, k * beat, 1.1 * k));
            }
            s += 0.15 * Sine(t, fifth) + 0.12 * (Sine(t, octave, 2) + Sine(t, octaveBeat));
            return s;
        });

        var rumbleNoise = WhiteNoise(n, 1401);
        var airNoise = WhiteNoise(n, 1402);
        var rumbleLow = Biquad.LowPass(80, 0.7);
        var rumbleLow2 = Biquad.LowPass(80, 0.7);
        var airBand = Biquad.BandPass(650, 2);
        var rumble = Cyclic(n, i => rumbleLow2.Process(rumbleLow.Process(rumbleNoise[i])));
        var air = Cyclic(n, i => airBand.Process(airNoise[i]) * (0.5 + 0.5 * Math.Sin(Tau * 2 * Time(i) / loop)));

        var x = new double[n];
        AddAtRms(x, tone, 0.2);
        AddAtRms(x, rumble, 0.07);
        AddAtRms(x, air, 0.015);
        return x;
    }

    // Old wood under weight: stick-slip pulses ringing the board's resonances, one groan up and one back down.
    static double[] Creak()
    {
        const double length = 1.5;
        int n = Samples(length);
        var rng = new Rng(1501);
        var frictionNoise = WhiteNoise(n, 1502);
        (double Start, double Length, double FromHz, double ToHz, double Gain)[] groans =
            [(0.08, 0.55, 55, 105, 0.8), (0.72, 0.6, 135, 85, 1)];
        Resonator[] wood = [new(330, 0.03), new(810, 0.02), new(1680, 0.012), new(2950, 0.006)];
        double[] woodGains = [1, 0.7, 0.45, 0.2];
        var friction = Biquad.BandPass(1500, 1.2);
        var frictionEnv = new OnePole(150);
        double next = 0;
        var dry = Render(n, i =>
        {
            double t = Time(i);
            double impulse = 0;
            foreach (var g in groans)
            {
                double u = (t - g.Start) / g.Length;
                if (u < 0 || u >= 1 || t < next) continue;
                double rate = g.FromHz + (g.ToHz - g.FromHz) * u + 6 * Math.Sin(Tau * 3 * u);
                impulse = g.Gain * Env.Gate(u, 1, 0.3, 0.4) * rng.Range(0.6, 1);
                next = t + rng.Range(0.9, 1.1) / rate;
            }
            double s = 0;
            for (int j = 0; j < wood.Length; j++) s += woodGains[j] * wood[j].Process(impulse);
            return s + 0.3 * friction.Process(frictionNoise[i]) * frictionEnv.Low(impulse * 20);
        });
        return WithRoom(dry, new Reverb(0.6, 0.5, 0.8), 0.3);
    }

    // The doll's tune: a slow A-minor lullaby on a worn comb, every tine a little out of tune, with a slow wow.
    static double[] MusicBox()
    {
        const double loop = 8, step = 0.5, ring = 3.0;
        int n = Samples(loop);
        (int Step, int Note, double Velocity)[] notes =
        [
            (0, 76, 1), (1, 72, 0.8), (2, 69, 0.8), (3, 71, 0.75),
            (4, 72, 0.9), (6, 76, 0.85), (7, 74, 0.75),
            (8, 72, 0.9), (9, 71, 0.75), (10, 68, 0.85),
            (12, 69, 0.9), (13, 64, 0.7), (14, 69, 0.8),
            (0, 57, 0.55), (4, 53, 0.5), (8, 50, 0.5), (12, 52, 0.5),
        ];
        var rng = new Rng(1601);
        var pluckNoise = WhiteNoise(Samples(0.01), 1602);
        var dry = new double[n];
        foreach (var (at, note, velocity) in notes)
        {
            double detune = Cents(rng.Range(-18, 18));
            int onset = Samples(at * step + rng.Range(0, 0.012));
            double hz = Midi(note) * detune;
            double sustain = 1.1 * Math.Pow(440 / hz, 0.3);
            var tine = new Phasor();
            var pluck = Biquad.HighPass(3000, 0.7);
            int length = Samples(ring);
            for (int k = 0; k < length; k++)
            {
                double t = Time(k);
                double wow = 1 + 0.004 * Math.Sin(Tau * Time(onset + k) / loop);
                double p = tine.Next(hz * wow);
                double s = Math.Sin(Tau * p) * Math.Exp(-t / sustain)
                         + 0.18 * Math.Sin(Tau * 2 * p) * Math.Exp(-t / 0.35)
                         + 0.07 * Math.Sin(Tau * 5.04 * p) * Math.Exp(-t / 0.12)
                         + 0.04 * Math.Sin(Tau * 9.1 * p) * Math.Exp(-t / 0.05);
                if (k < pluckNoise.Length) s += 0.15 * pluck.Process(pluckNoise[k]);
                s *= Math.Min(1, t / 0.0015) * Env.Smooth((ring - t) / 0.5);
                // Tails past the end of the loop ring on into its start.
                dry[(onset + k) % n] += velocity * s;
            }
        }
        var room = new Reverb(0.6, 0.5);
        var wet = Cyclic(n, i => room.Process(dry[i]));
        var x = (double[])dry.Clone();
        AddAtRms(x, wet, 0.3 * Rms(dry));
        return x;
    }
}
