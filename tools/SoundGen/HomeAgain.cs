using static Nightgift.SoundGen.Dsp;

namespace Nightgift.SoundGen;

/// <summary>Home again: the ringing in his ears after the fall, and the doll's music box run down in the empty house.</summary>
static class HomeAgain
{
    public static IEnumerable<Clip> All()
    {
        yield return new Clip("Sounds/SFX/Ringing", Ringing());
        yield return new Clip("Sounds/Ambience/Lament", Lament(), Loop: true);
    }

    // A thin high whine that wavers and fades, over a slow, heavy heartbeat and muffled room noise.
    static double[] Ringing()
    {
        const double length = 7;
        int n = Samples(length);
        var hissNoise = WhiteNoise(n, 4101);
        var hiss = Biquad.LowPass(350, 0.7);
        var x = Render(n, i =>
        {
            double t = Time(i);
            double wobble = 1 + 0.004 * Math.Sin(Tau * 0.7 * t);
            double whine = Sine(t, 3520 * wobble) + 0.4 * Sine(t, 3527 * wobble, 1.3);
            double whineEnv = Env.Hit(t, 0.05, 2.6) * (0.8 + 0.2 * Math.Sin(Tau * 0.35 * t));
            double beat = 0;
            for (double at = 0.3; at < length - 0.5; at += 1.15)
                beat += Thump(t - at, 62, 0.6, 0.05, 0.12) + 0.6 * Thump(t - at - 0.28, 55, 0.6, 0.05, 0.1);
            double room = hiss.Process(hissNoise[i]) * 0.5;
            return 0.22 * whine * whineEnv + 0.9 * beat * (1 - 0.08 * t) + room;
        });
        Fade(x, 0.01, 1.2);
        return x;
    }

    // The doll's tune, slower and lower, with wandering pitch and notes the worn comb no longer plays.
    static double[] Lament()
    {
        const double loop = 12, step = 0.75;
        int n = Samples(loop);
        (int Step, int Note, double Velocity)[] notes =
        [
            (0, 69, 0.9), (1, 65, 0.7), (2, 62, 0.7),
            (4, 65, 0.85), (6, 69, 0.7), (7, 67, 0.6),
            (8, 65, 0.8), (9, 64, 0.6),
            (12, 62, 0.8), (14, 57, 0.6),
            (0, 50, 0.5), (8, 46, 0.45), (12, 45, 0.45),
        ];
        var rng = new Rng(4201);
        var x = new double[n];
        foreach (var (at, note, velocity) in notes)
        {
            double detune = Cents(rng.Range(-35, 35));
            int onset = Samples(at * step + rng.Range(0, 0.05));
            double hz = Midi(note) * detune;
            int ring = Samples(4);
            for (int k = 0; k < ring; k++)
            {
                double t = Time(k);
                // The spring runs down: the pitch sags a little as each note rings.
                double sag = 1 - 0.006 * t;
                double s = Sine(t, hz * sag) + 0.3 * Sine(t, 2.01 * hz * sag, 0.4) + 0.12 * Sine(t, 4.2 * hz, 1.1);
                x[(onset + k) % n] += velocity * s * Env.Hit(t, 0.003, 0.9);
            }
        }
        return Cyclic(n, i => x[i], 1);
    }
}
