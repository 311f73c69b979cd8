namespace Dating.Platform;

/// <summary>Seedable random numbers with the two draws the system uses.</summary>
public sealed class RandomSource(int? seed = null)
{
    private const int FloatSteps = 1 << 24;
    private readonly Random random = seed.HasValue ? new Random(seed.Value) : new Random();

    /// <summary>A uniform integer in [min, max): the upper bound is excluded (min when max is not above it).</summary>
    public int Range(int min, int max) => max <= min ? min : random.Next(min, max);

    /// <summary>A uniform float in [min, max]: both bounds are possible.</summary>
    public float Range(float min, float max) => min + (max - min) * (random.Next(0, FloatSteps + 1) / (float)FloatSteps);
}
