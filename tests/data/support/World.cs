using System.Collections.Concurrent;
using Kelbrine.Backend;

namespace Kelbrine.Data.Tests;

/// <summary>The real server with the shipped configuration, and the data folders of the devices that play against it.</summary>
public abstract class World : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("orvasta-world-").FullName;
    private LocalServer _server;

    protected World()
    {
        CopyFiles(Content.PathOf("config"), Folder("config"));
        _server = StartServer();
    }

    /// <summary>What the server said about its own faults.</summary>
    protected ConcurrentQueue<string> ServerLog { get; } = new();

    public void Dispose()
    {
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(_root, recursive: true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Starts the game on a device, and lets it run until it has nothing more to say to the server.</summary>
    protected Game Start(string device = "home", bool offline = false, Action? prepare = null) =>
        new Game(Folder(device), _server.Address, offline, prepare).Settle();

    /// <summary>Starts the server again on a database that a failing disk has left unreadable.</summary>
    protected void BreakServerDatabase()
    {
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        var database = Path.Combine(Folder("server"), "server.db");
        Array.ForEach(["-wal", "-shm"], suffix => File.Delete(database + suffix));
        File.WriteAllText(database, "unreadable");
        _server = StartServer();
    }

    protected string Folder(string name) => Directory.CreateDirectory(Path.Combine(_root, name)).FullName;

    protected void Serve(Scope scope, string json) => File.WriteAllText(Path.Combine(Folder("config"), scope.ToFile()), json);

    /// <summary>Gives a second device the account of the first, and nothing else.</summary>
    protected void ShareAccount(string from, string to)
    {
        CopyFiles(Folder($"{from}/Production-Data"), Folder($"{to}/Production-Data"), except: "identification");
        CopyFiles(Folder($"{from}/private"), Folder($"{to}/private"), except: "save.");
    }

    private LocalServer StartServer() => LocalServer.StartAsync(
        new ServerOptions { DataFolder = Folder("server"), ConfigFolder = Folder("config"), Log = ServerLog.Enqueue })
        .GetAwaiter().GetResult();

    private static void CopyFiles(string from, string to, string? except = null)
    {
        foreach (var file in new DirectoryInfo(from).GetFiles().Where(file => except is null || !file.Name.Contains(except)))
        {
            file.CopyTo(Path.Combine(to, file.Name));
        }
    }
}
