namespace Nightgift.Engine.Content;

/// <summary>A content file that cannot be used, with the file and line to look at.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, int line, string message)
        : base(line > 0 ? $"{file}:{line}: {message}" : $"{file}: {message}")
    {
        File = file;
        Line = line;
        Problem = message;
    }

    public string File { get; }
    public int Line { get; }
    public string Problem { get; }
}

/// <summary>Marks a content field that must be filled in; the content check reports it when empty.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RequiredAttribute : Attribute { }
