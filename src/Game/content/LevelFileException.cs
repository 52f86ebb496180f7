namespace Curbside.Game.Content;

/// <summary>A level file that cannot be used, with the file and the field at fault.</summary>
public sealed class LevelFileException(string path, string field, string problem)
    : Exception($"{path}: {field}: {problem}")
{
    public LevelFileException(LevelProblem problem) : this(problem.Path, problem.Field, problem.Reason) { }

    public string Path { get; } = path;
    public string Field { get; } = field;
    public string Problem { get; } = problem;
}
