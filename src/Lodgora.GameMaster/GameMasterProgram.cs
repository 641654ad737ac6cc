using System.Globalization;

namespace Lodgora.GameMaster;

/// <summary>The server program: <c>dotnet run --project src/Lodgora.GameMaster [-- --port N] [--data-dir DIR]</c>.</summary>
public static class GameMasterProgram
{
    public static async Task<int> Main(string[] args)
    {
        var options = new GameMasterOptions();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--port" when i + 1 < args.Length
                    && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int port) && port <= 65535:
                    options.Port = port;
                    i++;
                    break;
                case "--data-dir" when i + 1 < args.Length && args[i + 1].Length > 0:
                    options.DataDir = Path.GetFullPath(args[i + 1]);
                    i++;
                    break;
                case "--help" or "-h":
                    Console.WriteLine("Lodgora game-master server (127.0.0.1 only).");
                    Console.WriteLine($"  --port N       port to listen on (default {GameMasterOptions.DefaultPort}; 0 takes a free one and prints it)");
                    Console.WriteLine($"  --data-dir DIR database, credentials and configuration (default {GameMasterOptions.DefaultDataDir()})");
                    return 0;
                default:
                    Console.Error.WriteLine($"Unknown or incomplete option \"{args[i]}\" (try --help).");
                    return 2;
            }
        }

        // the store's reads run on the request's own thread and wait for SQLite: with more requests at once than
        // cores the pool would add threads one by one while the requests queue
        ThreadPool.GetMinThreads(out int workers, out int ports);
        ThreadPool.SetMinThreads(Math.Max(workers, 64), Math.Max(ports, 64));

        GameMasterServer server;
        try
        {
            server = await GameMasterServer.StartAsync(options, line => Console.WriteLine(line));
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"Could not listen on 127.0.0.1:{options.Port}: {e.Message}");
            return 1;
        }
        Console.WriteLine($"port: {server.Port}");
        // the host's own console lifetime turns Ctrl+C and SIGTERM into a stop
        await server.WaitForShutdownAsync();
        await server.DisposeAsync();
        return 0;
    }
}
