using System.Text;

namespace Kelbrine.Engine;

/// <summary>The disk. Every write is made of a few virtual steps, so a test can make any one of them fail.</summary>
public class FileSystem
{
    /// <summary>The ending of a file that is still being written.</summary>
    public const string PartialSuffix = ".tmp";

    public virtual bool Exists(string path) => KeptInside(path) && File.Exists(path);

    public virtual bool DirectoryExists(string path) => KeptInside(path) && Directory.Exists(path);

    public virtual void CreateDirectory(string path)
    {
        KeptInside(path);
        Directory.CreateDirectory(path);
    }

    /// <summary>The full paths of a folder's files in name order; none when the folder is missing.</summary>
    public virtual string[] ListFiles(string folder, string pattern = "*") =>
        KeptInside(folder) && Directory.Exists(folder)
            ? [.. Directory.GetFiles(folder, pattern).Order(StringComparer.Ordinal)]
            : [];

    public virtual byte[] ReadBytes(string path)
    {
        KeptInside(path);
        return File.ReadAllBytes(path);
    }

    public string ReadText(string path) => Encoding.UTF8.GetString(ReadBytes(path)).TrimStart('\uFEFF');

    /// <summary>
    /// Writes aside, flushes and renames, so the file is always either the old one or the new one. The file aside is always
    /// made new: whatever had its name, even a link to somewhere else, is removed first and never written through.
    /// </summary>
    public void WriteBytes(string path, byte[] content, bool ownerOnly = false)
    {
        CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        KeptInside(path);
        var partial = path + PartialSuffix;
        WriteAndFlush(partial, content, ownerOnly);
        Move(partial, path);
    }

    /// <inheritdoc cref="WriteBytes"/>
    public void WriteText(string path, string content, bool ownerOnly = false) =>
        WriteBytes(path, Encoding.UTF8.GetBytes(content), ownerOnly);

    /// <summary>Renames a file, replacing whatever has the new name.</summary>
    public virtual void Move(string from, string to)
    {
        KeptInside(from);
        KeptInside(to);
        File.Move(from, to, overwrite: true);
    }

    public virtual void MoveDirectory(string from, string to)
    {
        KeptInside(from);
        KeptInside(to);
        Directory.Move(from, to);
    }

    public virtual void Delete(string path)
    {
        if (KeptInside(path) && File.Exists(path))
        {
            File.Delete(path);
        }
    }

    public virtual void DeleteDirectory(string path)
    {
        if (KeptInside(path) && Directory.Exists(path))
        {
            Directory.Delete(path, recursive: true);
        }
    }

    /// <summary>Makes a folder, or narrows one that exists, so that only the user can list or open what is in it.</summary>
    public virtual void CreatePrivateDirectory(string path)
    {
        KeptInside(path);
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
            return;
        }

        const UnixFileMode userOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        var folder = Directory.CreateDirectory(path, userOnly);
        if (folder.UnixFileMode != userOnly)
        {
            folder.UnixFileMode = userOnly;
        }
    }

    /// <summary>
    /// Sets aside any link on the way to a path in the data folder, so that nothing goes through one; see
    /// <see cref="OwnFolder"/>.
    /// </summary>
    /// <returns>Whether the path may still be there: false when a link was set aside in its place.</returns>
    protected static bool KeptInside(string path)
    {
        if (Host.Started is not { } host || OwnFolder.SetAsideLinks(host.DataFolder, path) is not { } setAside)
        {
            return true;
        }

        Log.Warning(setAside);
        return false;
    }

    protected virtual void WriteAndFlush(string path, byte[] content, bool ownerOnly)
    {
        // Deleting a link removes the link and not what it points to, and a new file refuses a name that is taken again
        // meanwhile, link or not, so the content lands in this folder and nowhere else.
        File.Delete(path);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (ownerOnly && !OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        using var stream = new FileStream(path, options);
        stream.Write(content);
        stream.Flush(flushToDisk: true);
    }
}
