/*
 * Synthesises six short clips sample by sample, each rendered only when the caller enumerating All
 * reaches it. A method builds its layers over the same n samples by passing seeded noise and sines
 * through filters and envelopes, then returns the render or mixes the layers at set peak or RMS
 * levels, with a reverb for the three heaviest sounds. Filters, resonators, phasors and Rng carry
 * state from sample to sample, so the lambdas rely on i rising by one and on each layer having its
 * own instances. Seeds are fixed, so changing one alters that layer's noise.
 */
using static Nightgift.SoundGen.Dsp;

namespace Nightgift.SoundGen;

/// <summary>One-shot effects: the menu's click and tape, the radio's static and the story's shocks.</summary>
static class Sfx
{
    public static IEnumerable<Clip> All()
    {
        yield return new Clip("Sounds/SFX/Click", Click());
        yield return new Clip("Sounds/SFX/Tape", Tape());
        yield return new Clip("Sounds/SFX/Noise", Noise());
        yield return new Clip("Sounds/SFX/HandNoise", HandNoise());
        yield return new Clip("Sounds/SFX/Hand", Hand());
        yield return new Clip("Sounds/SFX/Fall", Fall());
    }

    // Heard on every press in the menu, so it is round and quiet rather than sharp.
    static double[] Click()
    {
        int n = Samples(0.06);
        var noise = WhiteNoise(n, 101);
        var tick = Biquad.BandPass(3200, 1.2);
        var soft = new OnePole(5500);
        return Render(n, i =>
        {
            double t = Time(i);
            double body = 0.7 * Sine(t, 1700) * Env.Hit(t, 0.0006, 0.005)
                        + 0.35 * Sine(t, 620) * Env.Hit(t, 0.0008, 0.01);
            double grit = 0.6 * tick.Process(noise[i]) * Env.Hit(t, 0.0003, 0.0018);
            return soft.Low(body + grit);
        });
    }

    // The play key going down on a cassette deck, then the motor taking up the tape.
    static double[] Tape()
    {
        const double length = 1.2;
        int n = Samples(length);
        var clickNoise = WhiteNoise(n, 201);
        var latch = Biquad.BandPass(2300, 2);
        var latchHigh = Biquad.BandPass(3400, 3);
        var shell = new Resonator(850, 0.03);
        var shellHigh = new Resonator(1530, 0.02);
        var clunk = Render(n, i =>
        {
            double t = Time(i);
            double knock = Thump(t - 0.005, 180, 0.5, 0.02, 0.05) + 0.35 * Thump(t - 0.085, 230, 0.8, 0.01, 0.02);
            // The 0.085 here matches the second Thump above: knock and click are two halves of one
            // contact and must move together.
            double clickEnv = Env.Hit(t - 0.006, 0.0005, 0.006) + 0.6 * Env.Hit(t - 0.085, 0.0005, 0.004);
            double click = (latch.Process(clickNoise[i]) + 0.5 * latchHigh.Process(clickNoise[i])) * clickEnv;
            // The shell resonators are fed the click after its envelope, so they are struck by it
            // and go on ringing once it has closed.
            return knock + 1.5 * click + 0.25 * (shell.Process(click) + shellHigh.Process(click));
        });

        var reelNoise = WhiteNoise(n, 202);
        var hissNoise = WhiteNoise(n, 203);
        var reel = Biquad.BandPass(550, 1.5);
        var hissHigh = Biquad.HighPass(3000, 0.7);
        var hissLow = new OnePole(7000);
        var motor = new Phasor();
        // Fades the motor layers in from 0.14 s, after both clicks, to full at 0.34 s, and out
        // from 0.85 s to silence at 1.2 s.
        double Run(double t) => Env.Smooth((t - 0.14) / 0.2) * Env.Smooth((length - t) / 0.35);
        // Spin-up from 0.75 to full speed between 0.14 s and 0.44 s, which takes the hum from 82.5
        // Hz to 110 Hz.
        double Speed(double t) => 0.75 + 0.25 * Env.Smooth((t - 0.14) / 0.3);
        var hum = Render(n, i =>
        {
            double t = Time(i);
            // The pitch changes all the time, so the phase is accumulated by the phasor; computing
            // it as frequency times t would make it jump as Speed moves. The harmonics below use
            // multiples of the same p and so stay locked together.
            double p = motor.Next(110 * Speed(t) * (1 + 0.004 * Sine(t, 5.5)));
            return Run(t) * (0.6 * Math.Sin(Tau * p) + 0.3 * Math.Sin(2 * Tau * p) + 0.15 * Math.Sin(3 * Tau * p));
        });
        var flutter = Render(n, i => Run(Time(i)) * reel.Process(reelNoise[i]) * (0.6 + 0.4 * Sine(Time(i), 7.5 * Speed(Time(i)))));
        var hiss = Render(n, i => Run(Time(i)) * hissLow.Low(hissHigh.Process(hissNoise[i])));

        var x = new double[n];
        // The clunk is set by peak because it is mostly silence, which would make an RMS level
        // misleading; the steady layers are set by RMS.
        AddAtPeak(x, clunk, 1);
        AddAtRms(x, hum, 0.02);
        AddAtRms(x, flutter, 0.04);
        AddAtRms(x, hiss, 0.05);
        return x;
    }

    // Static between stations: a breathing band of noise, pops and a whistle that hunts across the dial.
    static double[] Noise()
    {
        const double length = 1.0;
        int n = Samples(length);
        var rng = new Rng(301);
        var white = WhiteNoise(n, 302);
        var band = Biquad.BandPass(1800, 0.45);
        var top = Biquad.HighPass(4500, 0.7);
        var speaker = Biquad.LowPass(6500, 0.7);
        var popRing = Biquad.BandPass(2500, 1.5);
        var levelSmoother = new OnePole(25);
        var whistle = new Phasor();
        int segment = Samples(0.035);
        double target = 0.7;
        return Render(n, i =>
        {
            double t = Time(i);
            // A new loudness is drawn every 35 ms, starting at sample 0, and the 25 Hz smoother
            // turns the steps into a waver.
            if (i % segment == 0) target = rng.Range(0.35, 1.0);
            double level = levelSmoother.Low(target);
            // Each sample draws once and a pop draws again, from the same Rng that sets the
            // levels, so changing the threshold also changes every later level and pop. The pop is
            // a single-sample impulse that popRing stretches into a sound.
            double pop = rng.Next() < 0.0025 ? rng.White() * 6 : 0;
            // The half sine fits the 1.0 s length: 900 Hz at the ends, about 2300 Hz in the
            // middle, plus or minus the 200 Hz wobble. A longer clip would need it rescaled, since
            // past 1 s the sine turns negative and drags the pitch below zero.
            double whistleHz = 900 + 1400 * Math.Sin(Math.PI * t) + 200 * Sine(t, 3.1);
            double tone = 0.08 * whistle.Sine(whistleHz) * (0.5 + 0.5 * Sine(t, 11));
            double s = level * (1.2 * band.Process(white[i]) + 0.35 * top.Process(white[i])) + popRing.Process(pop) + tone;
            // The gate comes after the tanh, so the fades scale the saturated signal without
            // changing how hard it is driven.
            return Math.Tanh(1.5 * speaker.Process(s)) * Env.Gate(t, length, 0.02, 0.15);
        });
    }

    // Something heavy dragged over boards in the dark, under a low rumble and a faint sour whine.
    static double[] HandNoise()
    {
        const double length = 1.5;
        int n = Samples(length);
        var rng = new Rng(401);
        var rumbleNoise = WhiteNoise(n, 402);
        var gritNoise = WhiteNoise(n, 403);
        var rumbleLow = Biquad.LowPass(150, 0.8);
        // A second instance, not a second call on the first: each filter keeps its own history,
        // and two in series cut more steeply above 150 Hz.
        var rumbleLow2 = Biquad.LowPass(150, 0.8);
        double Swell(double t) => Env.Smooth(t / 0.45) * Env.Smooth((length - t) / 0.5);
        var rumble = Render(n, i =>
        {
            double t = Time(i);
            // The 49 and 52 Hz sines beat three times a second.
            double sub = 0.5 * (Sine(t, 49) + Sine(t, 52));
            return Swell(t) * (rumbleLow2.Process(rumbleLow.Process(rumbleNoise[i])) * 8 + 0.1 * sub);
        });

        // Stick-slip: an irregular pulse train whose rate drags up and back down.
        var woodA = new Resonator(1100, 0.012);
        var woodB = new Resonator(2350, 0.008);
        var woodC = new Resonator(520, 0.02);
        var grit = Biquad.BandPass(3000, 1);
        var gritEnv = new OnePole(60);
        double nextPulse = 0.18;
        var scrape = Render(n, i =>
        {
            double t = Time(i);
            double u = Math.Clamp((t - 0.18) / 1.15, 0, 1);
            // Pulses per second: 38 at 0.18 s, 68 midway at 0.755 s, and 38 again at 1.33 s. The
            // end time 1.33 is 0.18 + 1.15, so these numbers, also used in the gate below, change
            // together.
            double rate = 38 + 30 * Math.Sin(Math.PI * u);
            double impulse = 0;
            if (t >= nextPulse && t < 1.33)
            {
                impulse = rng.Range(0.4, 1);
                // The next pulse is counted from the scheduled time, not from t, so rounding to
                // whole samples does not add up. At 68 pulses a second the gap is between 11.8 and
                // 18.4 ms.
                nextPulse += rng.Range(0.8, 1.25) / rate;
            }
            // Smoothing each pulse gives the grit noise a short burst per catch of the wood,
            // scaled by that pulse's strength.
            double e = gritEnv.Low(impulse * 40);
            double body = woodA.Process(impulse) + 0.6 * woodB.Process(impulse) + 0.8 * woodC.Process(impulse);
            return Env.Gate(t - 0.18, 1.15, 0.2, 0.35) * (body + 0.4 * grit.Process(gritNoise[i]) * e);
        });

        var whine = Render(n, i =>
        {
            double t = Time(i);
            // 698 and 740 Hz lie a semitone apart, which gives the whine its roughness.
            return Env.Smooth((t - 0.3) / 0.7) * Env.Smooth((length - t) / 0.4) * (Sine(t, 698) + Sine(t, 740, 1) + 0.5 * Sine(t, 1047, 2));
        });

        var dry = new double[n];
        AddAtRms(dry, rumble, 0.2);
        AddAtRms(dry, scrape, 0.16);
        AddAtRms(dry, whine, 0.02);
        return WithRoom(dry, new Reverb(0.75, 0.4), 0.3);
    }

    // A grab out of nowhere: air rushing, then the hand landing.
    static double[] Hand()
    {
        const double length = 0.8, impact = 0.3;
        int n = Samples(length);
        var airNoise = WhiteNoise(n, 501);
        var hitNoise = WhiteNoise(n, 502);
        var air = new Biquad();
        var whoosh = Render(n, i =>
        {
            double t = Time(i);
            double p = Math.Clamp(t / impact, 0, 1);
            // Retuned before each Process call, as the filter was created without a setting. The
            // centre climbs three octaves by the impact: 250 Hz at p = 0, about 707 at 0.5, 2000
            // at 1.
            air.SetBandPass(250 * Math.Pow(8, p), 1.4);
            // p is clamped to 1 from the impact on, so both branches meet at 1 and the rush dies
            // away with a 30 ms time constant, without a step.
            double env = p * p * (t < impact ? 1 : Math.Exp(-(t - impact) / 0.03));
            return air.Process(airNoise[i]) * env;
        });
        var thud = Biquad.LowPass(400, 0.7);
        var slap = Biquad.BandPass(1400, 1.2);
        var flesh = new Resonator(260, 0.03);
        var hit = Render(n, i =>
        {
            double th = Time(i) - impact;
            double burst = 1.5 * thud.Process(hitNoise[i]) * Env.Hit(th, 0.001, 0.03);
            // The low burst is heard directly and also strikes the flesh resonator, so the two
            // stay in time.
            return 0.8 * Thump(th, 180, 0.4, 0.025, 0.1)
                 + burst + 0.8 * flesh.Process(burst)
                 + 0.8 * slap.Process(hitNoise[i]) * Env.Hit(th, 0.0005, 0.006);
        });
        var dry = new double[n];
        AddAtPeak(dry, whoosh, 0.8);
        AddAtPeak(dry, hit, 1);
        return WithRoom(dry, new Reverb(0.5, 0.5, 0.8), 0.25);
    }

    // A body going down on a wooden floor: one heavy landing and the smaller knocks after it.
    static double[] Fall()
    {
        const double length = 1.0;
        int n = Samples(length);
        var noise = WhiteNoise(n, 601);
        var clothNoise = WhiteNoise(n, 602);
        (double At, double Gain, double Hz)[] impacts = [(0.08, 1, 95), (0.2, 0.5, 125), (0.31, 0.28, 170), (0.41, 0.14, 150)];
        var burstLow = Biquad.LowPass(500, 0.7);
        var snap = Biquad.LowPass(2000, 0.7);
        var boardLow = new Resonator(190, 0.1);
        var boardHigh = new Resonator(430, 0.06);
        var cloth = Biquad.BandPass(2500, 0.8);
        var body = Render(n, i =>
        {
            double t = Time(i);
            double knock = 0, burst = 0, crack = 0;
            // Only the envelopes are summed per impact. The filters below run once per sample;
            // calling them inside this loop would advance their state four times per sample and
            // change their tuning.
            foreach (var (at, gain, hz) in impacts)
            {
                double th = t - at;
                knock += gain * Thump(th, hz, 0.45, 0.04, 0.14);
                burst += gain * Env.Hit(th, 0.001, 0.03);
                crack += gain * Env.Hit(th, 0.0005, 0.008);
            }
            double thud = burstLow.Process(noise[i]) * burst * 1.6 + 0.5 * snap.Process(noise[i]) * crack;
            // The boards are driven by the noise thud alone, not by the pitched knock, and their
            // resonance carries on between landings.
            double boards = 0.5 * boardLow.Process(thud) + 0.35 * boardHigh.Process(thud);
            double rustle = 0.15 * cloth.Process(clothNoise[i]) * Env.Gate(t, 0.12, 0.04, 0.05);
            return knock + thud + boards + rustle;
        });
        return WithRoom(body, new Reverb(0.55, 0.5, 0.7), 0.25);
    }
}
