namespace Mergefall.Game.Tests.Board;

/// <summary>A generator that answers integer draws from a script and records the bounds it was asked for.</summary>
internal sealed class ScriptedRandom : Random
{
    private readonly Queue<int> _answers;

    public ScriptedRandom(params int[] answers) => _answers = new Queue<int>(answers);

    public List<int> AskedBounds { get; } = [];

    public override int Next(int maxValue)
    {
        AskedBounds.Add(maxValue);
        return _answers.Dequeue();
    }

    public override int Next(int minValue, int maxValue) => throw new InvalidOperationException("only Next(max) is scripted");

    public override int Next() => throw new InvalidOperationException("only Next(max) is scripted");
}
