namespace ArmyRunner.Game.Tests.Level;

/// <summary>A generator that answers Next(min, max) from a script and records the ranges asked; any other draw fails the test.</summary>
internal sealed class ScriptedRandom : Random
{
    private readonly Queue<int> answers;

    public ScriptedRandom(params int[] answers)
    {
        this.answers = new Queue<int>(answers);
    }

    public List<(int Min, int Max)> Calls { get; } = new();

    public override int Next(int minValue, int maxValue)
    {
        Calls.Add((minValue, maxValue));
        int a = answers.Dequeue();
        Assert.InRange(a, minValue, Math.Max(minValue, maxValue - 1));
        return a;
    }

    public override int Next() => throw new InvalidOperationException("unexpected Next()");

    public override int Next(int maxValue) => throw new InvalidOperationException("unexpected Next(max)");

    public override double NextDouble() => throw new InvalidOperationException("unexpected NextDouble()");
}
