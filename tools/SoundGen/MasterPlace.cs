using static Nightgift.SoundGen.Dsp;
using static Nightgift.SoundGen.Env;

namespace Nightgift.SoundGen;

/// <summary>The master's place: a red-hot drone that throbs like a held breath, and the burst of the thrown spell.</summary>
static class MasterPlace
{
    public static IEnumerable<Clip> All()
    {
        yield return new Clip("Sounds/Ambience/MasterDrone", Drone(), Loop: true);
        yield return new Clip("Sounds/SFX/Banish", Banish());
    }

    // A minor second rubbing low (F against G flat), pulsing twice a loop, with a hiss that swells between.
    static double[] Drone()
    {
        const double loop = 6;
        int n = Samples(loop);
        double a = Snap(43.65, loop), b = Snap(46.25, loop);
        var tone = Render(n, i =>
        {
            double t = Time(i);
            double throb = 0.55 + 0.45 * Math.Pow(0.5 + 0.5 * Math.Sin(Tau * 2 * t / loop), 3);
            double s = 0;
            for (int k = 1; k <= 8; k++)
                s += (0.8 / k) * (Sine(t, k * a, 0.7 * k) + 0.7 * Sine(t, k * b, 1.3 * k));
            return s * throb;
        });
        var hissNoise = WhiteNoise(n, 7101);
        var band = Biquad.BandPass(1200, 1.5);
        var hiss = Cyclic(n, i => band.Process(hissNoise[i]) * (0.5 - 0.5 * Math.Cos(Tau * 2 * Time(i) / loop)));
        var x = new double[n];
        AddAtRms(x, tone, 0.2);
        AddAtRms(x, hiss, 0.02);
        return x;
    }

    // A rising rush that tears into a bright chord, then a long falling moan that dies into a low thud.
    static double[] Banish()
    {
        const double length = 6;
        int n = Samples(length);
        var noise = WhiteNoise(n, 7102);
        var sweep = new Biquad();
        var rush = Render(n, i =>
        {
            double t = Time(i);
            sweep.SetBandPass(300 + 2500 * Math.Min(t / 1.2, 1), 2);
            return sweep.Process(noise[i]) * Gate(t, 1.6, 1.1, 0.5);
        });
        var chord = Render(n, i =>
        {
            double t = Time(i) - 1.2;
            if (t < 0) return 0;
            double env = Hit(t, 0.01, 1.4);
            return env * (Sine(t, 440) + 0.8 * Sine(t, 554.4) + 0.7 * Sine(t, 659.3) + 0.4 * Sine(t, 880));
        });
        var moan = Render(n, i =>
        {
            double t = Time(i) - 1.6;
            if (t < 0) return 0;
            double hz = 180 * Math.Pow(0.25, t / 3.5);
            return Gate(t, 3.8, 0.3, 1.5) * (Sine(t, hz) + 0.5 * Sine(t, 2 * hz, 1) + 0.25 * Sine(t, 3 * hz, 2));
        });
        var thud = Render(n, i =>
        {
            double t = Time(i) - 5.1;
            return t < 0 ? 0 : Thump(t, 70, 0.5, 0.15, 0.5);
        });
        var x = new double[n];
        AddAtPeak(x, rush, 0.5);
        AddAtPeak(x, chord, 0.6);
        AddAtPeak(x, moan, 0.5);
        AddAtPeak(x, thud, 0.8);
        return WithRoom(x, new Reverb(0.85, 0.5), 0.35);
    }
}
