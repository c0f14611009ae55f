namespace Nightgift.SoundGen;

/// <summary>A generated sound: its resource path without extension, raw samples, and whether it loops.</summary>
sealed record Clip(string Path, double[] Samples, bool Loop = false);

/// <summary>The last steps every clip goes through before it is written.</summary>
static class Master
{
    const double PeakDb = -3;

    public static double[] Finish(Clip clip)
    {
        var x = (double[])clip.Samples.Clone();
        if (clip.Loop)
        {
            // Removing the mean keeps the loop periodic; a filter here would leave a seam.
            double mean = x.Average();
            for (int i = 0; i < x.Length; i++) x[i] -= mean;
        }
        else
        {
            var dc = new OnePole(20);
            for (int i = 0; i < x.Length; i++) x[i] = dc.High(x[i]);
            Dsp.Fade(x, 0.0015, 0.008);
        }
        Dsp.Normalise(x, PeakDb);
        return x;
    }
}
