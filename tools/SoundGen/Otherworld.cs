using static Nightgift.SoundGen.Dsp;

namespace Nightgift.SoundGen;

/// <summary>The places beyond the closets: the drone of the cat's land and the hum of the father's cell.</summary>
static class Otherworld
{
    public static IEnumerable<Clip> All()
    {
        yield return new Clip("Sounds/Ambience/LandDrone", LandDrone(), Loop: true);
        yield return new Clip("Sounds/Ambience/CellDrone", CellDrone(), Loop: true);
    }

    // Higher and stranger than the house: a fifth that sours into a tritone and back, under a thin wind.
    static double[] LandDrone()
    {
        const double loop = 10;
        int n = Samples(loop);
        double root = Snap(55, loop), fifth = Snap(82.4, loop), tritone = Snap(77.8, loop), high = Snap(220, loop), highBeat = high + 2 / loop;
        var tone = Render(n, i =>
        {
            double t = Time(i);
            // How far the fifth has soured: one slow swell per loop.
            double sour = 0.5 - 0.5 * Math.Cos(Tau * t / loop);
            double s = 0;
            for (int k = 1; k <= 6; k++) s += Sine(t, k * root, 0.4 * k) / k;
            s += 0.5 * (1 - sour) * Sine(t, fifth) + 0.5 * sour * Sine(t, tritone, 1.3);
            s += 0.12 * (Sine(t, high) + Sine(t, highBeat, 0.7)) * (0.4 + 0.6 * sour);
            return s;
        });
        var windNoise = WhiteNoise(n, 2101);
        var windBand = Biquad.BandPass(900, 3);
        var wind = Cyclic(n, i => windBand.Process(windNoise[i]) * (0.5 + 0.5 * Math.Sin(Tau * 3 * Time(i) / loop)));
        var x = new double[n];
        AddAtRms(x, tone, 0.2);
        AddAtRms(x, wind, 0.03);
        return x;
    }

    // A closed stone room: a mains-like hum, the room's low rumble, and water dripping somewhere in it.
    static double[] CellDrone()
    {
        const double loop = 6;
        int n = Samples(loop);
        double hum = Snap(50, loop);
        var tone = Render(n, i =>
        {
            double t = Time(i);
            return Sine(t, hum) + 0.5 * Sine(t, 2 * hum, 0.5) + 0.25 * Sine(t, 3 * hum, 1) + 0.1 * Sine(t, 5 * hum, 2);
        });
        var rumbleNoise = WhiteNoise(n, 2201);
        var rumbleLow = Biquad.LowPass(70, 0.7);
        var rumble = Cyclic(n, i => rumbleLow.Process(rumbleNoise[i]));

        // Drops at uneven times, each a short falling ring; the ring fades well before the loop comes round.
        (double At, double Hz)[] drops = [(0.7, 1700), (2.3, 1450), (3.05, 1800), (4.6, 1550)];
        var drip = Render(n, i =>
        {
            double t = Time(i), s = 0;
            foreach (var (at, hz) in drops)
            {
                double d = t - at;
                if (d < 0 || d > 0.4) continue;
                s += Math.Sin(Tau * hz * d * (1 - 0.6 * d)) * Math.Exp(-d / 0.05);
            }
            return s;
        });
        var dry = new double[n];
        AddAtRms(dry, tone, 0.12);
        AddAtRms(dry, rumble, 0.06);
        AddAtRms(dry, drip, 0.03);
        return dry;
    }
}
