namespace Nightgift.SoundGen;

/// <summary>
/// Seeded noise source. Our own generator rather than System.Random so the clips stay
/// byte-identical whatever runtime regenerates them.
/// </summary>
sealed class Rng(ulong seed)
{
    ulong state = seed;

    public ulong NextBits()
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double Next() => (NextBits() >> 11) * (1.0 / (1UL << 53));

    public double Range(double low, double high) => low + (high - low) * Next();

    /// <summary>Uniform in [-1, 1).</summary>
    public double White() => 2 * Next() - 1;
}
