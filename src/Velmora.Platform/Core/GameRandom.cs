namespace Velmora.Platform.Core;

/// <summary>Seeded random source of an engine; tests seed it to make draws repeatable.</summary>
public sealed class GameRandom
{
    private Random random;

    public GameRandom(int seed) => random = new Random(seed);

    public void Reseed(int seed) => random = new Random(seed);

    /// <summary>Integer in [min, maxExclusive).</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : random.Next(min, maxExclusive);

    /// <summary>Float in [min, max], both bounds reachable.</summary>
    public float Range(float min, float max) => min + (float)(random.NextDouble() * (max - min));

    public float Value => (float)random.NextDouble();
}

/// <summary>Engine facade for the seeded random source.</summary>
public static class RandomSource
{
    public static int Range(int min, int maxExclusive) => Engine.Current.Random.Range(min, maxExclusive);
    public static float Range(float min, float max) => Engine.Current.Random.Range(min, max);
    public static float Value => Engine.Current.Random.Value;
}
