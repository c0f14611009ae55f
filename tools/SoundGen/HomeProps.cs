/*
 * Synthesises three one-shot household sounds sample by sample, from seeded white noise shaped by
 * filters and envelopes. Each builder first fixes its event times and creates its filters, then
 * hands Render a lambda that sums the layers. The filters and resonators carry state, so that
 * lambda must run once per sample in rising order, on fresh instances for each clip. Fixed seeds
 * make the output repeatable.
 */
using static Nightgift.SoundGen.Dsp;

namespace Nightgift.SoundGen;

/// <summary>The house answering the boy in chapter 2: the stove that warms his meal, the closet that will not give.</summary>
static class HomeProps
{
    public static IEnumerable<Clip> All()
    {
        yield return new Clip("Sounds/SFX/Stove", Stove());
        yield return new Clip("Sounds/SFX/Rattle", Rattle());
        yield return new Clip("Sounds/SFX/Crash", Crash());
    }

    // The igniter ticks, the gas catches with a soft whump, a steady roar and the pan ticking as it heats; off at the end.
    static double[] Stove()
    {
        const double length = 6.4;
        int n = Samples(length);
        var gasNoise = WhiteNoise(n, 1701);
        var tickNoise = WhiteNoise(n, 1702);
        var roarBand = Biquad.BandPass(380, 0.6);
        var roarLow = Biquad.LowPass(1200, 0.7);
        var hiss = Biquad.HighPass(3500, 0.7);
        var tickBand = Biquad.BandPass(3200, 3);
        double[] igniter = [0.05, 0.22, 0.39];
        double[] panTicks = [1.9, 2.7, 3.15, 4.0, 4.6, 5.3];
        return Render(n, i =>
        {
            double t = Time(i);
            // Opens at 0.45 s, together with the whump, and is shut again by 6.05 s, leaving 0.35
            // s of quiet before the clip ends.
            double flame = Env.Gate(t - 0.45, 5.6, 0.25, 0.35);
            double flicker = 0.85 + 0.15 * Math.Sin(Tau * 5.3 * t) * Math.Sin(Tau * 0.7 * t);
            double roar = roarLow.Process(roarBand.Process(gasNoise[i])) * 2.2 * flame * flicker;
            double air = 0.12 * hiss.Process(gasNoise[i]) * flame;
            double whump = 0.9 * Thump(t - 0.45, 90, 0.5, 0.05, 0.18);
            double ticks = 0;
            // Env.Hit is zero before its start, so ticks still to come add nothing and the whole
            // list can be summed at every sample.
            foreach (var at in igniter) ticks += Env.Hit(t - at, 0.0003, 0.004);
            double pan = 0;
            foreach (var at in panTicks) pan += 0.35 * Env.Hit(t - at, 0.0005, 0.01);
            return roar + air + whump + tickBand.Process(tickNoise[i]) * (1.4 * ticks + pan);
        });
    }

    // Two wooden doors shoved against a catch that will not give: quick knocks in bursts, the latch clacking.
    static double[] Rattle()
    {
        const double length = 2.3;
        int n = Samples(length);
        var noise = WhiteNoise(n, 1801);
        var rng = new Rng(1802);
        var knocks = new List<(double At, double Gain)>();
        // Jitter of up to 15 ms is smaller than the 75 ms spacing, so knocks stay in order; the
        // first burst ends near 0.43 s, well before the next at 0.85 s. Changing a count shifts
        // the random draws of all later knocks.
        foreach (var (start, count) in new[] { (0.05, 6), (0.85, 7), (1.6, 5) })
            for (int k = 0; k < count; k++) knocks.Add((start + k * 0.075 + rng.Range(0, 0.015), rng.Range(0.5, 1.0)));
        var woodLow = new Resonator(210, 0.05);
        var woodHigh = new Resonator(520, 0.03);
        var latch = Biquad.BandPass(2600, 2.5);
        var burst = Biquad.LowPass(900, 0.7);
        var dry = Render(n, i =>
        {
            double t = Time(i), hit = 0, clack = 0;
            foreach (var (at, gain) in knocks)
            {
                hit += gain * Env.Hit(t - at, 0.0008, 0.02);
                clack += gain * Env.Hit(t - at - 0.006, 0.0003, 0.005);
            }
            double thud = burst.Process(noise[i]) * hit * 2;
            return thud + 0.6 * woodLow.Process(thud) + 0.4 * woodHigh.Process(thud) + 0.5 * latch.Process(noise[i]) * clack;
        });
        return WithRoom(dry, new Reverb(0.5, 0.5, 0.7), 0.2);
    }

    // Something breaking in another room: a pane giving way and the shards settling.
    static double[] Crash()
    {
        const double length = 1.8;
        int n = Samples(length);
        var noise = WhiteNoise(n, 1901);
        var rng = new Rng(1902);
        var shards = new List<(double At, double Hz, double Gain)>();
        // The power crowds shards towards the start: a draw of 0.5 gives 0.05 + 0.287 × 1.3, about
        // 0.42 s, while a draw of 1 gives 1.35 s.
        for (int k = 0; k < 26; k++) shards.Add((0.05 + Math.Pow(rng.Range(0, 1), 1.8) * 1.3, rng.Range(2500, 7000), rng.Range(0.2, 1.0)));
        var body = Biquad.LowPass(700, 0.7);
        var glass = Biquad.HighPass(2200, 0.7);
        // One resonator per shard, in the same order, because the render loop pairs them by index.
        var rings = shards.Select(s => new Resonator(s.Hz, 0.04)).ToArray();
        var dry = Render(n, i =>
        {
            double t = Time(i);
            double impact = Env.Hit(t - 0.02, 0.001, 0.08);
            double s = 1.4 * body.Process(noise[i]) * impact + 0.8 * glass.Process(noise[i]) * Env.Hit(t - 0.02, 0.001, 0.25);
            for (int k = 0; k < shards.Count; k++)
                s += shards[k].Gain * 0.5 * rings[k].Process(noise[i] * Env.Hit(t - shards[k].At, 0.0003, 0.003));
            return s;
        });
        // The wet part is only as long as the dry one, so any reverb left at 1.8 s is cut off.
        return WithRoom(dry, new Reverb(0.65, 0.45, 0.8), 0.35);
    }
}
