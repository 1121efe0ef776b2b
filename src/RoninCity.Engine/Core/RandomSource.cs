// The one sanctioned use of System.Random: the draws are the runtime's own, repeatable from the seed.
#pragma warning disable RS0030

namespace RoninCity.Engine;

/// <summary>
/// Uniform random numbers; seedable so tests, headless runs and replays are repeatable. This is the one random
/// source of the engine, packages and game (the others are banned there): a run's seed gives the same draws.
/// </summary>
public sealed class RandomSource
{
    private Random _random;

    public RandomSource(int? seed = null) => _random = seed is int s ? new Random(s) : new Random();

    public void Seed(int seed) => _random = new Random(seed);

    /// <summary>A float in [min, max] (inclusive, like the engine's range for floats).</summary>
    public float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    /// <summary>An int in [min, max) (exclusive upper bound); returns min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A float in [0, 1].</summary>
    public float Value => (float)_random.NextDouble();

    /// <summary>A double in [0, 1).</summary>
    public double NextDouble() => _random.NextDouble();

    /// <summary>An int in [0, max).</summary>
    public int Next(int max) => _random.Next(max);
}
