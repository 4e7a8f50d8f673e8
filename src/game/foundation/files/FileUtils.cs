/*
 * Stores objects as JSON through FilePersistency and reads them back. TryWrite and the untyped
 * TryRead turn exceptions from the file or the JSON into a log line and false; the generic TryRead
 * builds on the untyped one. The two directory helpers have no such guard, so their failures reach
 * the caller.
 */
using System.Diagnostics.CodeAnalysis;
using Newtonsoft.Json;
using Quorvane.Platform.Basics;
using JsonSerializer = Quorvane.Platform.Basics.JsonSerializer;

namespace Kelbrine.Foundation;

/// <summary>JSON files in a folder. Reading and writing log their failures and never throw.</summary>
public static class FileUtils
{
    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("FileUtils");

    public static void RecreateDirectory(string folder)
    {
        Host.Files.DeleteDirectory(folder);
        Host.Files.CreateDirectory(folder);
    }

    /// <summary>True when the folder had to be created.</summary>
    public static bool CreateIfNotExists(string folder)
    {
        // Must be asked before the call below, which creates the folder.
        var isMissing = !Host.Files.DirectoryExists(folder);
        Host.Files.CreateDirectory(folder);
        return isMissing;
    }

    public static bool TryWrite(string folder, string fileName, object? value, JsonSerializerSettings? settings = null)
    {
        try
        {
            new FilePersistency(Path.Combine(folder, fileName), new JsonSerializer(settings)).Write(value);
            return true;
        }
        catch (Exception error)
        {
            Logger.Error($"Error writing file {fileName} {error.Message}");
            return false;
        }
    }

    public static bool TryRead(string folder, string fileName, Type type, [NotNullWhen(true)] out object? value)
    {
        try
        {
            // The exception lands in the catch below, so a null result is logged and reported like
            // any other failed read.
            value = new FilePersistency(Path.Combine(folder, fileName), new JsonSerializer()).Read(type)
                ?? throw new FileNotFoundException("The file is missing or empty.");
            return true;
        }
        catch (Exception error)
        {
            Logger.Error($"Error reading file {fileName} {error.Message}");
            value = null;
            return false;
        }
    }

    public static bool TryRead<T>(string folder, string fileName, [NotNullWhen(true)] out T? value, T? defaultValue = default)
    {
        // On failure the value is the default, yet the result stays false, so a caller can tell it
        // from stored data.
        value = TryRead(folder, fileName, typeof(T), out var read) ? (T)read : defaultValue;
        return read is not null && value is not null;
    }
}
