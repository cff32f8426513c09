namespace FourCorners.Engine;

/// <summary>Seedable random numbers of one engine instance.</summary>
public sealed class GameRandom
{
    private Random random = null!; // made by Reseed in the constructor

    public GameRandom(int seed) => Reseed(seed);

    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        random = new Random(seed);
    }

    /// <summary>An integer in [min, max); returns min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : random.Next(min, max);

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max)
    {
        if (max <= min) return min;
        // NextDouble is in [0,1); stretch a 2^24 grid over [0,1] so both ends can occur.
        double u = random.Next(0, (1 << 24) + 1) / (double)(1 << 24);
        return (float)(min + (max - min) * u);
    }

    /// <summary>A float in [0, 1].</summary>
    public float Value => Range(0f, 1f);

    public double NextDouble() => random.NextDouble();
}
