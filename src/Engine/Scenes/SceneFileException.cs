namespace Engine;

/// <summary>A scene file, template or list file that cannot be loaded; names the file, the object path and the field.</summary>
public sealed class SceneFileException : Exception
{
    public SceneFileException(string file, string objectPath, string field, string problem)
        : base(Format(file, objectPath, field, problem))
    {
        File = file; ObjectPath = objectPath; Field = field; Problem = problem;
    }

    public string File { get; }
    public string ObjectPath { get; }
    public string Field { get; }
    public string Problem { get; }

    private static string Format(string file, string obj, string field, string problem)
    {
        var s = file;
        if (obj.Length > 0) s += $": object '{obj}'";
        if (field.Length > 0) s += $", field '{field}'";
        return s + ": " + problem;
    }
}
