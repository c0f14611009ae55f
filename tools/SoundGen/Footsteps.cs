using static Nightgift.SoundGen.Dsp;

namespace Nightgift.SoundGen;

/// <summary>
/// Bare feet on floorboards: a muffled heel, the ball of the foot just after, the board answering.
/// Five variants so a walk never sounds like a loop.
/// </summary>
static class Footsteps
{
    sealed record Step(ulong Seed, double HeelHz, double Gap, double Ball, double Length, double BoardHz, double Brightness, double Creak);

    static readonly Step[] Steps =
    [
        new(1101, 85, 0.060, 0.55, 0.19, 210, 1800, 0),
        new(1102, 78, 0.075, 0.45, 0.22, 190, 1500, 0),
        new(1103, 92, 0.050, 0.65, 0.17, 235, 2100, 0),
        new(1104, 76, 0.085, 0.40, 0.24, 200, 1400, 1),
        new(1105, 88, 0.065, 0.50, 0.20, 225, 1700, 0),
    ];

    public static IEnumerable<Clip> All() =>
        Steps.Select((step, k) => new Clip($"Sounds/Footstep/Barefoot{k + 1}", Synth(step)));

    static double[] Synth(Step step)
    {
        int n = Samples(step.Length);
        var noise = WhiteNoise(n, step.Seed);
        var skinNoise = WhiteNoise(n, step.Seed + 50);
        var muffle = Biquad.LowPass(step.Brightness / 3, 0.7);
        var skin = Biquad.BandPass(1100, 1);
        var board = new Resonator(step.BoardHz, 0.05);
        var boardHigh = new Resonator(step.BoardHz * 2.3, 0.03);
        var creak = new Resonator(640, 0.004);
        var soft = new OnePole(step.Brightness);
        const double heelAt = 0.004;
        double ballAt = heelAt + step.Gap;
        int creakPeriod = Samples(1 / 95.0);
        var dry = Render(n, i =>
        {
            double t = Time(i), heel = t - heelAt, ball = t - ballAt;
            double knock = Thump(heel, step.HeelHz, 0.6, 0.015, 0.035)
                         + step.Ball * Thump(ball, step.HeelHz * 1.35, 0.7, 0.01, 0.025);
            double contact = Env.Hit(heel, 0.002, 0.015) + step.Ball * Env.Hit(ball, 0.002, 0.01);
            double flesh = 2.5 * muffle.Process(noise[i]) * contact;
            double pat = 0.15 * skin.Process(skinNoise[i]) * Env.Hit(ball, 0.004, 0.012);
            double boards = 0.8 * board.Process(flesh) + 0.4 * boardHigh.Process(flesh);
            // One loose board gives a faint short groan under the weight.
            double groan = 0;
            if (step.Creak > 0 && i % creakPeriod == 0) groan = step.Creak * Env.Gate(t - 0.03, 0.09, 0.03, 0.05);
            return soft.Low(knock + flesh + pat + boards + 0.25 * creak.Process(groan * 3));
        });
        // Two early reflections: a small room, not a hall.
        int first = Samples(0.009), second = Samples(0.017);
        return Render(n, i => dry[i] + (i >= first ? 0.18 * dry[i - first] : 0) + (i >= second ? 0.1 * dry[i - second] : 0));
    }
}
