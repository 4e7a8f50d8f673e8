namespace Quorvane.Platform.Basics;

/// <summary>Keeps one object in one file.</summary>
public interface IFilePersistency
{
    /// <summary>The stored object; none when there is no file.</summary>
    T? Read<T>();

    void Write(object? value);

    void Delete();
}

/// <summary>A file store whose writes are atomic: a crash leaves the old content or the new, never a part.</summary>
public sealed class FilePersistency : IFilePersistency
{
    private readonly string _filepath;
    private readonly ISerializer _serializer;

    public FilePersistency(string? filepath, ISerializer? serializer)
    {
        if (string.IsNullOrEmpty(filepath) || filepath.AsSpan().ContainsAny(Path.GetInvalidPathChars()) || serializer is null)
        {
            throw new InvalidFilePersistencyParametersException(filepath, serializer);
        }

        (_filepath, _serializer) = (filepath, serializer);
    }

    /// <summary>For a file with secrets in it, which other users of the machine must not read.</summary>
    public bool OwnerOnly { get; init; }

    public T? Read<T>() => Read(typeof(T)) is { } value ? (T)value : default;

    public object? Read(Type type) =>
        Host.Files.Exists(_filepath) ? _serializer.DeserializeObject(Host.Files.ReadBytes(_filepath), type) : null;

    public void Write(object? value) => Host.Files.WriteBytes(_filepath, _serializer.SerializeObject(value), OwnerOnly);

    public void Delete() => Host.Files.Delete(_filepath);
}

/// <summary>A file store was asked for without a usable path or without a serializer.</summary>
public sealed class InvalidFilePersistencyParametersException(string? filepath, ISerializer? serializer) : Exception(
    $"Error trying to create new FilePersistency with parameters: filepath: `{filepath}`, serializer: `{serializer}`");
