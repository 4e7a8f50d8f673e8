namespace Quorvane.Platform.Tests;

/// <summary>A disk that is full for the files whose path contains a text.</summary>
public sealed class FailingDisk(string part) : FileSystem
{
    protected override void WriteAndFlush(string path, byte[] content, bool ownerOnly)
    {
        if (path.Contains(part))
        {
            throw new IOException("No space left on device");
        }

        base.WriteAndFlush(path, content, ownerOnly);
    }
}
