namespace Velmora.Game.Content.Levels;

/// <summary>
/// A level file that cannot be used: which file, which line (1-based; 0 when the fault is the file as a whole) and
/// what is wrong. <see cref="Exception.Message"/> reads "file:line: problem", ready to show.
/// </summary>
public sealed class LevelFormatException : Exception
{
    public LevelFormatException(string file, int line, string problem)
        : base(line > 0 ? $"{file}:{line}: {problem}" : $"{file}: {problem}")
    {
        File = file;
        Line = line;
        Problem = problem;
    }

    public LevelFormatException(string file, int line, string problem, Exception inner)
        : base(line > 0 ? $"{file}:{line}: {problem}" : $"{file}: {problem}", inner)
    {
        File = file;
        Line = line;
        Problem = problem;
    }

    public string File { get; }
    public int Line { get; }

    /// <summary>What is wrong, without the file and line.</summary>
    public string Problem { get; }
}
