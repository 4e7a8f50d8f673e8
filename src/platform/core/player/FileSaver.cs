namespace Quorvane.Platform;

/// <summary>One text file. Errors of the disk reach the caller.</summary>
public interface IFileSaver
{
    bool Exists();

    string Read();

    void Write(string content);
}

/// <summary>A text file that is always either its old or its new content, never a part of one.</summary>
public sealed class FileSaver(string? fileName, string folder) : IFileSaver
{
    public string FullPath { get; } = Path.Combine(folder, fileName ?? "");

    public bool Exists() => !string.IsNullOrEmpty(fileName) && Host.Files.Exists(FullPath);

    public string Read() => Host.Files.ReadText(FullPath);

    public void Write(string content) => Host.Files.WriteText(FullPath, content);
}

/// <summary>Shared handling of the platform's files.</summary>
public static class Storage
{
    /// <summary>Whether the disk refused: it is full, failing, or not ours to use.</summary>
    public static bool IsIoError(this Exception error) => error is IOException or UnauthorizedAccessException;

    /// <summary>Whether a name from outside can be joined to a folder without leading out of it.</summary>
    public static bool IsPlainPathSegment(string? name) =>
        !string.IsNullOrWhiteSpace(name)
        && name is not ("." or "..")
        && !name.Any(character => character is '/' or '\\' or ':' || char.IsControl(character));

    /// <summary>The file's text, or null when it is missing or blank.</summary>
    internal static string? ReadIfPresent(this IFileSaver file) =>
        file.Exists() && file.Read() is var text && !string.IsNullOrWhiteSpace(text) ? text : null;
}
