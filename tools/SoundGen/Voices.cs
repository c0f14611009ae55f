using static Nightgift.SoundGen.Dsp;

namespace Nightgift.SoundGen;

/// <summary>
/// The blips the dialogue box plays for each typed character. They repeat dozens of times a line,
/// so every one is short, soft-edged and low-passed; each speaker has a pitch range and colour of its own.
/// </summary>
static class Voices
{
    /// <summary>First three formants of a vowel, adult values; speakers scale them.</summary>
    readonly record struct Vowel(double F1, double F2, double F3);

    static readonly Vowel A = new(730, 1090, 2440), E = new(530, 1840, 2480), I = new(300, 2200, 2900),
        O = new(570, 840, 2410), U = new(330, 870, 2240);

    /// <summary>How one speaker's blip is made; the three variants differ in pitch and vowel.</summary>
    sealed record Voice(
        string Label, double[] Pitches, Vowel[] Vowels, double FormantScale, double Length,
        double Attack, double Release, double PitchStart, double PitchEnd, double Tilt = 1.1,
        double VibratoDepth = 0, double VibratoHz = 0, double ChorusRatio = 0, double ChorusGain = 0,
        double Jitter = 0, double Subharmonic = 0, double Breath = 0, double RollHz = 0, double RollDepth = 0,
        double Drive = 0, double Brightness = 3500);

    static readonly Voice[] Cast =
    [
        // A small boy: high, quick, a little rise and fall.
        new("SON", [365, 390, 345], [A, E, O], 1.3, 0.055, 0.006, 0.035, 1.02, 0.97),
        // Warm and tired: lower, darker, falling.
        new("MOM", [215, 228, 204], [A, O, E], 1.15, 0.07, 0.008, 0.045, 1.02, 0.96, Tilt: 1.3),
        new("DAD", [118, 125, 111], [O, A, U], 1.0, 0.075, 0.008, 0.045, 1.0, 0.94, Tilt: 1.2),
        // A rolled, purring blip that lifts at the end like a question on a form.
        new("CAT", [280, 296, 266], [U, O, A], 1.2, 0.085, 0.008, 0.04, 0.97, 1.03, RollHz: 32, RollDepth: 0.7, Breath: 0.08),
        // Bright, a shade too sweet: a second voice a quarter-tone up and a quick vibrato.
        new("KID", [520, 550, 495], [I, E, A], 1.35, 0.06, 0.006, 0.035, 0.98, 1.05,
            VibratoDepth: 0.015, VibratoHz: 9, ChorusRatio: 1.03, ChorusGain: 0.45, Brightness: 4200),
        // Clipped and level, a little pressed.
        new("COP", [155, 162, 148], [E, A, E], 1.05, 0.05, 0.003, 0.025, 1.0, 0.99, Drive: 1.2),
        // Slow, cold gravel: an unsteady low pitch with its octave below and breath in it.
        new("ASHGRIN", [82, 78, 87], [O, U, A], 0.9, 0.09, 0.01, 0.05, 1.0, 0.9,
            Tilt: 1.0, Jitter: 0.06, Subharmonic: 0.5, Breath: 0.15, Brightness: 2800),
    ];

    public static IEnumerable<Clip> All()
    {
        foreach (var voice in Cast)
            for (int k = 0; k < 3; k++)
                yield return new Clip($"Sounds/Voice/{voice.Label}{k + 1}", Speak(voice, k, 1200 + (ulong)k));
        double[] dollNotes = [1568, 1661, 1480];
        for (int k = 0; k < 3; k++)
            yield return new Clip($"Sounds/Voice/DOLL{k + 1}", Tick(dollNotes[k], 1300 + (ulong)k));
    }

    static double[] Speak(Voice v, int variant, ulong seed)
    {
        int n = Samples(v.Length);
        double f0 = v.Pitches[variant];
        var vowel = v.Vowels[variant];
        double[] formants = [vowel.F1 * v.FormantScale, vowel.F2 * v.FormantScale, vowel.F3 * v.FormantScale];
        double[] widths = [90 * v.FormantScale, 110 * v.FormantScale, 170 * v.FormantScale];
        double[] gains = [1, 0.6, 0.25];

        // Each harmonic's strength: falling with its number, lifted near the vowel's resonances.
        double Weight(int k, double hz)
        {
            // A firm fundamental keeps the blip round and the speaker's pitch clear.
            double w = k == 1 ? 0.55 : 0.15;
            for (int j = 0; j < 3; j++)
            {
                double d = (hz - formants[j]) / (widths[j] / 2);
                w += gains[j] / (1 + d * d);
            }
            return w * Math.Pow(k, -v.Tilt);
        }

        var rng = new Rng(seed);
        var jitterNoise = WhiteNoise(n, seed + 100);
        var breathNoise = WhiteNoise(n, seed + 200);
        var jitterLow = new OnePole(60);
        var breathBand = Biquad.BandPass(formants[0] * 1.5, 0.8);
        var phase = new Phasor();
        var chorus = new Phasor();
        var octaveBelow = new Phasor();
        double vibratoPhase = rng.Next();

        double Harmonics(double p, double hz)
        {
            double s = 0;
            int top = (int)(v.Brightness / hz);
            for (int k = 1; k <= top; k++) s += Weight(k, k * hz) * Math.Sin(Tau * k * p);
            return s;
        }

        var raw = Render(n, i =>
        {
            double t = Time(i), u = t / v.Length;
            double hz = f0 * (v.PitchStart + (v.PitchEnd - v.PitchStart) * u)
                      * (1 + v.VibratoDepth * Math.Sin(Tau * (v.VibratoHz * t + vibratoPhase)))
                      * (1 + v.Jitter * 8 * jitterLow.Low(jitterNoise[i]));
            double p = phase.Next(hz);
            double s = Harmonics(p, hz);
            if (v.ChorusGain > 0) s += v.ChorusGain * Harmonics(chorus.Next(hz * v.ChorusRatio), hz * v.ChorusRatio);
            if (v.Subharmonic > 0) s += v.Subharmonic * Weight(1, hz) * octaveBelow.Sine(hz / 2);
            if (v.RollDepth > 0)
            {
                double roll = 0.5 + 0.5 * Math.Cos(Tau * v.RollHz * t);
                s *= 1 - v.RollDepth + v.RollDepth * roll * roll;
            }
            return s + v.Breath * 4 * breathBand.Process(breathNoise[i]);
        });

        double peak = Peak(raw);
        var soft = new OnePole(v.Brightness);
        return Render(n, i =>
        {
            double s = raw[i] / peak;
            if (v.Drive > 0) s = Math.Tanh(v.Drive * s) / Math.Tanh(v.Drive);
            return soft.Low(s) * Env.Gate(Time(i), v.Length, v.Attack, v.Release);
        });
    }

    // The doll speaks in music-box ticks: a pure tine, a faint overtone, a tiny pluck.
    static double[] Tick(double hz, ulong seed)
    {
        const double length = 0.06;
        int n = Samples(length);
        var noise = WhiteNoise(n, seed);
        var pluck = Biquad.HighPass(3000, 0.7);
        return Render(n, i =>
        {
            double t = Time(i);
            double tine = Math.Sin(Tau * hz * t) * Env.Hit(t, 0.0015, 0.022)
                        + 0.12 * Math.Sin(Tau * 3.01 * hz * t) * Env.Hit(t, 0.0015, 0.007);
            double click = 0.15 * pluck.Process(noise[i]) * Env.Hit(t, 0.0003, 0.0012);
            return (tine + click) * Env.Gate(t, length, 0.001, 0.015);
        });
    }
}
