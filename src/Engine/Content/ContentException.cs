namespace Buccaneer.Engine;

/// <summary>
/// A content file that cannot be used as it stands. The message names the file, the object (as a
/// path of names) and the field, so a designer can go straight to the line that needs fixing.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string? objectPath, string? field, string problem, Exception? inner = null)
        : base(Compose(file, objectPath, field, problem), inner)
    {
        File = file;
        ObjectPath = objectPath;
        Field = field;
        Problem = problem;
    }

    /// <summary>Path of the file under the content folder.</summary>
    public string File { get; }
    public string? ObjectPath { get; }
    public string? Field { get; }
    public string Problem { get; }

    private static string Compose(string file, string? obj, string? field, string problem)
    {
        var where = file;
        if (!string.IsNullOrEmpty(obj)) where += $", object '{obj}'";
        if (!string.IsNullOrEmpty(field)) where += $", field '{field}'";
        return $"{where}: {problem}";
    }
}

/// <summary>Where in a content file a value is being read: used to name the place in errors.</summary>
internal readonly record struct ContentPlace(string File, string? ObjectPath = null, string? Field = null)
{
    public ContentPlace WithField(string field) => this with { Field = field };
    public ContentPlace Sub(string part) => this with { Field = Field is null ? part : part.StartsWith('[') ? Field + part : Field + "." + part };
    public ContentPlace WithObject(string path) => this with { ObjectPath = path, Field = null };
    public ContentException Error(string problem, Exception? inner = null) => new(File, ObjectPath, Field, problem, inner);
}
