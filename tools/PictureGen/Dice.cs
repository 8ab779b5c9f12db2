namespace PictureGen;

/// <summary>Seeded random numbers, so every run draws the same pictures.</summary>
internal sealed class Dice(int seed)
{
    private readonly Random random = new(seed);

    public double Range(double min, double max) => min + (random.NextDouble() * (max - min));

    public int Int(int min, int maxExclusive) => random.Next(min, maxExclusive);

    public bool Chance(double p) => random.NextDouble() < p;

    public T Pick<T>(IReadOnlyList<T> items) => items[random.Next(items.Count)];
}
