namespace ReamRunner.Content.Config;

/// <summary>
/// A content file that cannot be used: missing, malformed, or a field that is absent or of the
/// wrong kind. The message is meant for the person who edits the file and is shown as it stands.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string? field, string message) : base(message)
    {
        File = file;
        Field = field;
    }

    /// <summary>The file as the designer knows it, e.g. "content/core.json".</summary>
    public string File { get; }

    /// <summary>The field path inside the file, e.g. "colorSchemes[2].fogColor"; null when the whole file is at fault.</summary>
    public string? Field { get; }
}
