namespace Twinblade.Engine;

/// <summary>The debug log: one service whose lines the Desktop program prints and tests capture.</summary>
public sealed class DebugLog
{
    private const int Keep = 256;
    private readonly Queue<string> recent = new();

    /// <summary>Receives every line as it is written.</summary>
    public event Action<string>? Sink;

    public int LineCount { get; private set; }

    /// <summary>The last lines written, oldest first.</summary>
    public IReadOnlyCollection<string> Recent => recent;

    public void Write(string line)
    {
        LineCount++;
        if (recent.Count == Keep) recent.Dequeue();
        recent.Enqueue(line);
        Sink?.Invoke(line);
    }
}
